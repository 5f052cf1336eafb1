/*
 * These tests drive a grenadier in a booted level 1 whose player does not shoot, stepping the game
 * by hand and reading the enemy's range attack, its grenades and the player's health. The first
 * follows one throw from standing by, through the chase, the lob and the landing marker, to the
 * hit and the cleared marker. The second calls the attack's steps out of turn, then kills the
 * grenadier and watches that no further grenades appear. Both end by checking that the game logged
 * no errors.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Content.Templates.Enemies;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Enemies.Kinds;

public class GrenadierTests
{
    [Fact]
    public void Once_chasing_it_stops_at_reach_and_lobs_grenades_that_mark_the_player_spot_and_hurt_the_player()
    {
        using var game = KindGame.Boot();
        var player = game.Player();
        var placed = game.Placed(MonsterTypeId.Zombie_Grenadier_Tier_1, new Vector3(0, 0, -9));
        var attack = placed.GetComponent<EnemyRangeAttack>()!;
        // As on its route, the agent is off until the chase.
        placed.EnemyMove!.Agent!.Enabled = false;
        // Standing by before the chase: no throw, even with the player in reach.
        game.StepSeconds(3f);
        Assert.False(attack.CanAttack);
        Assert.Empty(EngineObject.FindObjectsOfType<GrenadeEnemyBullet>());

        placed.EnemyMoveToBarricade!.MoveToPlayer();
        float before = player.Health!.Current;
        GrenadeEnemyBullet? thrown = null;
        GameObject? zone = null;
        Vector3 aimedAt = default;
        bool hurt = game.Host.StepUntil(() =>
        {
            // A grenade still in the hand has the hand as its parent, so one without a parent has
            // been released. The target is copied in that same frame, because the attack's own
            // value can move on with the next throw.
            foreach (var g in EngineObject.FindObjectsOfType<GrenadeEnemyBullet>())
                if (g.Transform.Parent == null && thrown == null) { thrown = g; aimedAt = attack.TargetPos; }
            if (thrown != null && thrown.SpawnedAttackZone != null) zone = thrown.SpawnedAttackZone;
            return player.Health.Current < before;
        }, 60 * 8);

        Assert.True(hurt, "no grenade hurt the player");
        Assert.NotNull(thrown);
        Assert.NotNull(zone);
        // Exactly one grenade's damage must be missing when the wait ends, to three decimals.
        Assert.Equal(before - attack.Damage, player.Health.Current, 3);
        Assert.True(Vector3.Distance(aimedAt, player.Transform.Position) < 1.6f);
        // It throws from where it came within reach instead of walking on into melee.
        game.StepSeconds(2f);
        float distance = Vector3.Distance(placed.Transform.Position, player.Transform.Position);
        // It started 9 units away, so being under reach plus 0.5 shows that it walked in, and
        // being over 2.5 shows that it stopped there.
        Assert.True(distance > 2.5f && distance < ArmedZombieParts.GrenadierReach + 0.5f, $"at {placed.Transform.Position}, player at {player.Transform.Position}, aimed at {aimedAt}");
        // The blast takes its marker out of sight.
        game.Step();
        Assert.False(zone != null && zone.ActiveInHierarchy);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void Events_without_a_grenade_in_hand_do_nothing_and_the_dead_stop_throwing()
    {
        using var game = KindGame.Boot();
        var enemy = game.Boarded(MonsterTypeId.Zombie_Grenadier_Tier_1, new Vector3(0, 0, -4));
        var attack = enemy.GetComponent<EnemyRangeAttack>()!;
        // Both steps are called directly, before any throw has put a grenade in the hand, so
        // SpawnedBullet has to stay null.
        attack.SpawnAttackZone();
        attack.Attack();
        Assert.Null(attack.SpawnedBullet);

        enemy.Health!.TakeDamage(enemy.Health.Max);
        game.StepSeconds(0.2f);
        Assert.False(attack.CanAttack);
        // A grenade may already be in the scene at the death, so the count is a ceiling: it may
        // fall as grenades go off but must not rise.
        int lobs = EngineObject.FindObjectsOfType<GrenadeEnemyBullet>().Count;
        game.StepSeconds(3f);
        Assert.True(EngineObject.FindObjectsOfType<GrenadeEnemyBullet>().Count <= lobs);
        Assert.Empty(game.Logs.Errors);
    }
}
