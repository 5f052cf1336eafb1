using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Enemies.Kinds;

/// <summary>A grenadier's throw that starts over, or is left, before the grenade leaves its hand.</summary>
public class InterruptedThrowTests
{
    private sealed record Thrower(Enemy Enemy, EnemyRangeAttack Attack, Animator Animator);

    // A grenadier in reach of the player, its throw just begun; from its rack or (dropped) newly instantiated grenades.
    private static Thrower Boarded(Harness.GameHarness game, bool fromRack)
    {
        game.Player().Health!.Max = game.Player().Health!.Current = 10_000;
        var enemy = game.Boarded(MonsterTypeId.Zombie_Grenadier_Tier_1, new Vector3(0, 0, -6));
        var attack = enemy.GetComponent<EnemyRangeAttack>()!;
        if (!fromRack) attack.DropRack();
        var animator = ((EnemyAnimatorBase)enemy.EnemyAnimator!).Animator!;
        Assert.True(game.Host.StepUntil(() => animator.IsInState("Attack") && !animator.IsInTransition(), 60));
        animator.Play("Attack");
        return new Thrower(enemy, attack, animator);
    }

    private static List<GrenadeEnemyBullet> InHand(Thrower t) =>
        EngineObject.FindObjectsOfType<GrenadeEnemyBullet>().Where(g => g.Transform.Parent == t.Attack.BulletSpawnPoint).ToList();

    // Every landing marker in the scene that shows, whoever holds it.
    private static List<GameObject> MarkersShown() =>
        EngineObject.FindObjectsOfType<TweenAnimation>()
            .Select(p => p.GameObject).Where(m => m.Name.StartsWith("EnemyGrenadeZone") && m.ActiveInHierarchy).ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_throw_restarted_after_marking_its_landing_holds_the_same_grenade_and_shows_only_the_latest_marker(bool fromRack)
    {
        using var game = KindGame.Boot();
        var t = Boarded(game, fromRack);
        int made = -1;

        GrenadeEnemyBullet? held = null;
        for (int restart = 0; restart < 8; restart++)
        {
            // Past the marking (0.35 s into the throw), short of the release (0.72 s).
            game.StepSeconds(0.5f);
            var hand = InHand(t);
            Assert.Single(hand);
            held ??= hand[0];
            Assert.Same(held, hand[0]);
            Assert.Same(held, t.Attack.SpawnedBullet);
            var marker = Assert.Single(MarkersShown());
            Assert.Equal(t.Attack.TargetPos.X, marker.Transform.Position.X, 3);
            Assert.Equal(t.Attack.TargetPos.Z, marker.Transform.Position.Z, 3);
            if (fromRack) Assert.Equal(GrenadeRack.MadeAhead - 1, t.Attack.Rack!.Ready);
            int grenades = EngineObject.FindObjectsOfType<GrenadeEnemyBullet>(includeInactive: true).Count;
            if (made < 0) made = grenades;
            Assert.Equal(made, grenades);
            game.Player().Transform.Position += new Vector3(0.2f, 0, 0);
            t.Animator.Play("Attack");
        }

        // Let through, the held grenade is the one thrown, and the hand is empty until the next throw.
        Assert.True(game.Host.StepUntil(() => held!.Transform.Parent == null, 60));
        Assert.Empty(InHand(t));
        Assert.Single(MarkersShown());
        if (fromRack)
        {
            // Throwing on, it never runs short of its rack's grenades.
            var seen = new HashSet<GrenadeEnemyBullet>(EngineObject.FindObjectsOfType<GrenadeEnemyBullet>());
            for (int f = 0; f < 60 * 10; f++)
            {
                game.Step();
                seen.UnionWith(EngineObject.FindObjectsOfType<GrenadeEnemyBullet>());
            }
            Assert.True(seen.Count <= GrenadeRack.MadeAhead, $"{seen.Count} grenades");
        }
        Assert.Empty(game.Logs.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_throw_left_before_its_release_takes_its_marker_out_of_sight_and_the_grenadier_gone_takes_it_for_good(bool fromRack)
    {
        using var game = KindGame.Boot();
        var t = Boarded(game, fromRack);
        game.StepSeconds(0.5f);
        var held = Assert.Single(InHand(t));
        var marker = Assert.Single(MarkersShown());

        // Out of reach for a moment: the throw fades out short of its release.
        t.Attack.CanAttack = false;
        t.Enemy.EnemyAnimator!.AttackAnimationStop();
        game.Step();
        Assert.True(marker.ActiveInHierarchy, "shown while the throw fades and may still be released");
        game.StepSeconds(0.3f);
        Assert.False(t.Animator.IsInState("Attack"));
        Assert.Empty(MarkersShown());
        Assert.Same(held, Assert.Single(InHand(t)));

        // Back in reach: the same grenade, and one marker again.
        t.Attack.CanAttack = true;
        game.StepSeconds(0.55f);
        Assert.Same(held, Assert.Single(InHand(t)));
        var again = Assert.Single(MarkersShown());

        EngineObject.Destroy(t.Enemy.GameObject);
        game.Step(2);
        Assert.False(EngineObject.IsAlive(again));
        Assert.Empty(game.Logs.Errors);
    }
}
