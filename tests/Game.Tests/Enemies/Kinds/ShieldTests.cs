/*
 * The shield zombie's defence is tested from three sides: pieces knocked off by damage, the hand
 * rig that rises for the chase and drops at a break, and real bullets that must wear the shield
 * down first. Most tests damage the shield directly and count the pieces still attached, then step
 * the game until the loose ones have shrunk away. A break also follows from the zombie's death.
 * The last test measures a second break's allocations after a first one has run its course.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Enemies.Kinds;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which suits the
/// allocation counts taken here.
/// </summary>
[Collection(AllocationCounts.Name)]
public class ShieldTests
{
    /// <summary>
    /// Without the chase the zombie is only placed, so its hand rig stays down and the test decides
    /// when to raise it.
    /// </summary>
    private static (Enemy Enemy, Shield Shield, ShieldContoller Hand) ShieldZombie(Quelvar.Game.Tests.Harness.GameHarness game, bool chase = true)
    {
        var enemy = chase ? game.Boarded(MonsterTypeId.Zombie_Shield_Tier_1, new Vector3(0, 0, -6)) : game.Placed(MonsterTypeId.Zombie_Shield_Tier_1, new Vector3(0, 0, -6));
        return (enemy, enemy.GetComponentInChildren<Shield>()!, enemy.GetComponent<ShieldContoller>()!);
    }

    /// <summary>
    /// A piece counts as attached while its body is kinematic; once knocked loose it falls under
    /// physics and drops out of the count.
    /// </summary>
    private static int Attached(Shield shield) => shield.GameObject.GetComponentsInChildren<Rigidbody>().Count(b => b.IsKinematic);

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(100f, 3)]
    public void Hits_knock_pieces_off_by_chance_and_the_break_sheds_the_rest_once(float chance, int knockedByThreeHits)
    {
        using var game = KindGame.Boot();
        var (_, shield, hand) = ShieldZombie(game);
        shield.Chanse = chance;
        int pieces = Attached(shield);
        Assert.Equal(shield.PartsForDamage.Length + shield.PartsForDestroy.Length, pieces);
        int breaks = 0;
        shield.OnShieldDestroed += () => breaks++;
        // Three hits of a tenth leave 70 percent of the health, so the shield is still whole when
        // the knocked-off pieces are counted.
        float hit = shield.Health!.Max / 10f;

        for (int i = 0; i < 3; i++) shield.SetDamage(hit);
        Assert.Equal(pieces - knockedByThreeHits, Attached(shield));
        Assert.True(shield.MainCollider!.Enabled);

        // The first call takes more than is left and breaks the shield; the second strikes one
        // already broken and must not raise the event again.
        shield.SetDamage(shield.Health.Max);
        shield.SetDamage(hit);
        Assert.Equal(1, breaks);
        Assert.Equal(0, Attached(shield));
        Assert.False(shield.MainCollider.Enabled);
        // Loose pieces drop and shrink away.
        game.StepSeconds(2.5f);
        Assert.Empty(shield.GameObject.GetComponentsInChildren<Rigidbody>());
        Assert.Equal(0f, hand.RhandRig!.Weight);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void The_chase_raises_the_hand_and_a_break_during_the_raise_replaces_its_tween()
    {
        using var game = KindGame.Boot();
        var (enemy, shield, hand) = ShieldZombie(game, chase: false);
        Assert.Equal(0f, hand.RhandRig!.Weight);
        enemy.EnemyMoveToBarricade!.MoveToPlayer();
        game.StepSeconds(0.1f);
        // The tween is fetched while the weight is strictly between its ends, so it is known to be
        // running. The break has to end it, or two tweens would be writing the same weight.
        var raise = hand.RunningTween;
        Assert.InRange(hand.RhandRig.Weight, 0.05f, 0.95f);

        shield.SetDamage(shield.Health!.Max);
        Assert.False(raise!.IsActive());
        game.StepSeconds(0.5f);
        Assert.Equal(0f, hand.RhandRig.Weight);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void A_zombie_killed_round_its_shield_lets_the_shield_fall_apart()
    {
        using var game = KindGame.Boot();
        var (enemy, shield, _) = ShieldZombie(game);
        // This damage goes to the zombie's own health, past the shield. No step follows before the
        // checks, so the shield must break within the death itself.
        enemy.Health!.TakeDamage(enemy.Health.Max);
        Assert.True(shield.IsBroken);
        Assert.Equal(0, Attached(shield));
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void The_players_bullets_wear_the_shield_down_before_they_reach_the_zombie()
    {
        using var game = KindGame.Boot();
        var player = game.Player();
        player.Damager!.Enabled = false;
        var (enemy, shield, _) = ShieldZombie(game);
        // Held in place facing the player, so that the test is about what the bullets meet.
        enemy.EnemyMove!.Agent!.Enabled = false;
        enemy.EnemyMove.Enabled = false;
        enemy.Transform.LookAt(player.Transform.Position);
        player.Shooter!.Enabled = true;

        float shieldHp = shield.Health!.Current;
        bool worn = game.Host.StepUntil(() => shield.Health.Current < shieldHp, 60 * 5);
        Assert.True(worn, "no bullet reached the shield");
        // The zombie must still be at full health when the shield first loses some, and again once
        // the shield has broken.
        Assert.Equal(enemy.Health!.Max, enemy.Health.Current);

        Assert.True(game.Host.StepUntil(() => shield.IsBroken, 60 * 30), $"shield left at {shield.Health.Current}");
        Assert.Equal(enemy.Health.Max, enemy.Health.Current);
        // A zombie already killed and removed counts as hit too, and testing for that first keeps
        // its health from being read.
        Assert.True(game.Host.StepUntil(() => enemy == null || enemy.Health.Current < enemy.Health.Max, 60 * 10), "the zombie took no hit after the break");
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void Once_a_shield_has_broken_the_next_break_makes_its_pieces_shrinking_away_without_allocating()
    {
        using var game = KindGame.Boot();
        var (_, first, _) = ShieldZombie(game, chase: false);
        var (_, second, secondHand) = ShieldZombie(game, chase: false);
        // Raising the second hand gives the measured break a weight to bring down, so the hand's
        // tween is part of the measurement.
        secondHand.SetAnimationState(1f);
        game.StepSeconds(0.5f);
        // The first break takes the one-time costs, and the 2.5 seconds let its pieces finish, so
        // that the second can reuse what they held.
        first.SetDamage(first.Health!.Max);
        game.StepSeconds(2.5f);
        // The pieces' colliders are switched on beforehand: switching one on is the physics world's business (as are
        // the landings that follow), not the break's.
        var pieces = second.PartsForDamage.Concat(second.PartsForDestroy).ToArray();
        foreach (var piece in pieces) piece!.Collider!.Enabled = true;
        var sizes = pieces.Select(p => p!.Rigidbody!.Transform.LocalScale.X).ToArray();

        long before = GC.GetAllocatedBytesForCurrentThread();
        second.SetDamage(second.Health!.Max);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        game.StepSeconds(Shield.PieceLinger + Shield.PieceShrink * 0.9f);
        // At nine tenths of the shrink a piece must be small but not yet gone: above zero and at
        // most a fifth of its own starting size.
        for (int i = 0; i < pieces.Length; i++)
            Assert.InRange(pieces[i]!.Rigidbody!.Transform.LocalScale.X, 1e-6f, sizes[i] * 0.2f);
        Assert.Equal(0f, secondHand.RhandRig!.Weight);
        var bodies = pieces.Select(p => p!.Rigidbody!.GameObject).ToArray();
        game.StepSeconds(0.5f);
        Assert.All(bodies, body => Assert.False(EngineObject.IsAlive(body)));
        Assert.Empty(game.Logs.Errors);
    }
}
