/*
 * Checks what a freezer's death does to those around it, and that it is all undone on time. The
 * freezer logic detaches from the dying enemy, holds zombies on the train and halves the player's
 * speed for FreezeTime, then restores them and later destroys its own object. Each test therefore
 * records speeds and colours before the kill, and steps the clock to points just before and just
 * after an expected change.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Enemies.Kinds;

public class FreezerTests
{
    private static Animator AnimatorOf(Enemy e) => e.Model!.GetComponent<Animator>()!;

    private static void SameColour(Color expected, Color actual) =>
        Assert.True(Vector4.Distance(expected.ToVector4(), actual.ToVector4()) < 1e-4f, $"{actual} is not {expected}");

    private static void Kill(Enemy e) => e.Health!.TakeDamage(e.Health.Max);

    /// <summary>
    /// Returns the logic as well as the enemy, because it leaves the body at death and the tests go
    /// on reading it after that.
    /// </summary>
    private static FreezerLogic Freezer(GameHarness game, Vector3 offset, out Enemy enemy)
    {
        enemy = game.Boarded(MonsterTypeId.Zombie_Freezer_Tier_1, offset, track: false);
        // Standing where it was put, so distances stay as set.
        enemy.EnemyMove!.Agent!.Speed = 0;
        return enemy.GetComponentInChildren<FreezerLogic>()!;
    }

    [Fact]
    public void Its_death_freezes_zombies_on_the_train_in_range_and_slows_the_player_then_everything_comes_back()
    {
        using var game = KindGame.Boot();
        var player = game.Player();
        var movement = player.PlayerMovement!;
        float runSpeed = movement.Speed;
        var freezer = Freezer(game, new Vector3(0, 0, -3), out var freezerEnemy);
        var near = game.Boarded(MonsterTypeId.Zombie_Tier_1, new Vector3(0.8f, 0, -4));
        // The control case: offset as far as the other zombie but on the opposite side, so that
        // not being on the train is what spares it.
        var onRoute = game.Placed(MonsterTypeId.Zombie_Tier_1, new Vector3(-0.8f, 0, -4));
        var nearAgent = near.EnemyMove!.Agent!;
        float nearSpeed = nearAgent.Speed;
        var nearColour = near.Renderer!.Material!.Color;
        var routeColour = onRoute.Renderer!.Material!.Color;
        Assert.False(onRoute.IsOnTheTrain);

        Kill(freezerEnemy);
        game.StepSeconds(0.4f);
        Assert.Null(freezer.Transform.Parent);
        Assert.Equal(0f, nearAgent.Speed);
        Assert.Equal(0f, AnimatorOf(near).Speed);
        Assert.NotEqual(nearColour, near.Renderer.Material!.Color);
        SameColour(routeColour, onRoute.Renderer.Material!.Color);
        Assert.NotEqual(0f, AnimatorOf(onRoute).Speed);
        Assert.Equal(runSpeed / 2f, movement.Speed, 4);
        // Exactly one entry: neither the zombie off the train nor the dying freezer itself may be
        // counted.
        Assert.Single(freezer.FreezedEnemies);

        // Still held just before the freeze time is up, all back just after.
        game.StepSeconds(freezer.FreezeTime - 0.5f);
        // By now FreezeTime less 0.1 seconds has passed since the kill, from 0.4 + FreezeTime -
        // 0.5; the next half second brings it to 0.4 past the end.
        Assert.Equal(0f, nearAgent.Speed);
        game.StepSeconds(0.5f);
        Assert.Equal(nearSpeed, nearAgent.Speed);
        Assert.Equal(1f, AnimatorOf(near).Speed);
        Assert.Equal(runSpeed, movement.Speed);
        game.StepSeconds(0.4f);
        // The colour is checked 0.4 seconds after the speeds, since it may still be fading when
        // movement is already back.
        SameColour(nearColour, near.Renderer.Material!.Color);

        // The leftover object goes three seconds later.
        game.StepSeconds(3.1f);
        Assert.True(freezer == null);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void Overlapping_freezes_restore_the_original_speeds_once_the_last_one_ends()
    {
        using var game = KindGame.Boot();
        var player = game.Player();
        float runSpeed = player.PlayerMovement!.Speed;
        var first = Freezer(game, new Vector3(0, 0, -3), out var firstEnemy);
        var second = Freezer(game, new Vector3(0.6f, 0, -3), out var secondEnemy);
        var near = game.Boarded(MonsterTypeId.Zombie_Tier_1, new Vector3(0.8f, 0, -4));
        var agent = near.EnemyMove!.Agent!;
        float speed = agent.Speed;

        Kill(firstEnemy);
        game.StepSeconds(1f);
        Kill(secondEnemy);
        game.Step();
        // Still half, not a quarter: a second freeze must not slow the player again on top of the
        // first.
        Assert.Equal(runSpeed / 2f, player.PlayerMovement.Speed, 4);

        // The first freeze ends while the second still holds.
        game.StepSeconds(first.FreezeTime - 0.9f);
        // The clock stands at about FreezeTime + 0.1 since the first kill and the second freeze
        // began at 1, so only the second one holds the zombie now.
        Assert.Equal(0f, agent.Speed);
        Assert.Equal(runSpeed / 2f, player.PlayerMovement.Speed, 4);
        game.StepSeconds(1.2f);
        // The second freeze began while this speed was already 0. Had it taken that as the value
        // to restore, the zombie would stay stuck.
        Assert.Equal(speed, agent.Speed);
        Assert.Equal(1f, AnimatorOf(near).Speed);
        Assert.Equal(runSpeed, player.PlayerMovement.Speed);
    }

    /// <summary>
    /// Chosen on either side of the limit: with a range of 5, the freezer dies 4.5 or 5.5 units
    /// away.
    /// </summary>
    public static TheoryData<float, bool> PlayerDistances => new()
    {
        // distance of the freezer from the player, in units of its range; slowed
        { 0.9f, true },
        { 1.1f, false },
    };

    [Theory]
    [MemberData(nameof(PlayerDistances))]
    public void The_player_is_slowed_only_within_the_freeze_range_and_a_freezer_alone_only_bursts_and_goes(float distance, bool slowed)
    {
        using var game = KindGame.Boot();
        var player = game.Player();
        float runSpeed = player.PlayerMovement!.Speed;
        var freezer = Freezer(game, new Vector3(0, 0, -1), out var enemy);
        float range = freezer.FreezeRange;
        // Off the train's mesh is fine: it only has to die there.
        enemy.EnemyMove!.Agent!.Enabled = false;
        enemy.Transform.Position = player.Transform.Position + new Vector3(range * distance, 0, 0);
        game.Step();

        Kill(enemy);
        game.Step(2);
        Assert.Equal(slowed ? runSpeed / 2f : runSpeed, player.PlayerMovement.Speed, 4);
        Assert.Empty(freezer.FreezedEnemies);
        // Matched by prefix, so that a suffix added to the name of an instantiated copy does no
        // harm.
        Assert.Contains(EngineObject.FindObjectsOfType<ParticleSystem>(), p => p.GameObject.Name.StartsWith("FrostBurst"));

        game.StepSeconds(freezer.FreezeTime + 3.5f);
        Assert.True(freezer == null);
        Assert.Equal(runSpeed, player.PlayerMovement.Speed);
    }
}
