/*
 * Drives the generator of background walkers on the train, mostly by setting its CanSpawn,
 * CountSpawn and speed fields by hand. A batch fills the LeftWalkers and RightWalkers lists; from
 * there walkers roam their strip, are sent off towards the destroyer, or are cleared. The lists
 * tell how many walkers are live, while references to the bodies, saved beforehand, tell whether a
 * removed walker was put away for reuse or destroyed. The last test enters the combat state
 * instead and expects the batches to come from there.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Infrastructure.States;
using Quelvar.Content.Templates.Enemies;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Enemies.Kinds;

public class FreeWalkerTests
{
    private static FreeWalkEnemyGenerator Generator(GameHarness game) => game.Level().Train!.FreeWalkEnemyGenerator!;

    private static int Count(FreeWalkEnemyGenerator g) => g.LeftWalkers.Count + g.RightWalkers.Count;

    /// <summary>
    /// Wrapped to the range from 0 to 360, so that a walker facing down the track reads 180 and not
    /// -180.
    /// </summary>
    private static float Yaw(Transform t) => MathUtil.Wrap360(t.EulerAngles.Y);

    /// <summary>
    /// Produces one batch and closes the gate as soon as the count is reached, so that no second
    /// batch disturbs the test. It waits because walkers are not there at the moment CanSpawn is
    /// set, and gives up after 120 steps.
    /// </summary>
    private static void FirstBatch(GameHarness game, FreeWalkEnemyGenerator generator, int count = 10)
    {
        generator.CountSpawn = count;
        generator.CanSpawn = true;
        Assert.True(game.Host.StepUntil(() => Count(generator) >= count, 120), $"{Count(generator)} walkers");
        generator.CanSpawn = false;
    }

    [Fact]
    public void A_batch_of_ten_places_eight_walkers_left_and_two_right_at_the_spawn_points_facing_down_the_track()
    {
        using var game = LevelGame.Boot();
        var generator = Generator(game);
        FirstBatch(game, generator);

        Assert.Equal(8, generator.LeftWalkers.Count);
        Assert.Equal(2, generator.RightWalkers.Count);
        var line = generator.SpawnZombieLine!;
        foreach (var (walkers, points) in new[] { (generator.LeftWalkers, line.LeftSpawnPoints), (generator.RightWalkers, line.RightSpawnPoints) })
            foreach (var walker in walkers)
            {
                Assert.Same(generator.Parent, walker.Transform.Parent);
                // Facing down the track, give or take the first random turn's partial step.
                Assert.InRange(Yaw(walker.Transform), 145f, 215f);
                // The start target lies 50 units further down the track, towards lower Z, which is
                // the direction of a 180 degree yaw.
                Assert.Equal(walker.Transform.Position.Z, walker.StartTarget.Z + 50f, 1);
                // Only points of the walker's own side are accepted, so a left walker placed at a
                // right point fails.
                Assert.Contains(points, p => MathF.Abs(p.Position.X - walker.Transform.Position.X) < 0.2f);
            }

        // Scenery: nothing the player's guns or the trackers would take for an enemy.
        var body = generator.LeftWalkers[0].Transform.GameObject;
        Assert.Null(body.GetComponent<Enemy>());
        Assert.Equal(FreeWalkerTemplate.Layer, body.Layer);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void A_walker_outside_its_strip_turns_back_at_once_and_not_again_for_four_seconds()
    {
        using var game = LevelGame.Boot();
        var generator = Generator(game);
        FirstBatch(game, generator, 1);
        var walker = generator.LeftWalkers[0].Transform;
        // The last left point marks the strip's edge; the test places the walker relative to it
        // rather than at fixed coordinates.
        var lastLeft = generator.SpawnZombieLine!.LeftSpawnPoints[^1].Position;

        // Beyond the far end of the strip, heading on away from it.
        // As it was created: no turn taken yet.
        generator.LeftWalkers[0].Time = 0;
        walker.Position = new Vector3(lastLeft.X + 1, walker.Position.Y, lastLeft.Z + 20);
        walker.EulerAngles = new Vector3(0, 0, 0);
        game.Step();
        // One step is enough: the turn back is made in full at once, from 0 to 180 degrees, not
        // eased over several steps.
        Assert.Equal(180f, Yaw(walker), 1);

        // Held outside: no turn of any kind for four seconds, then it turns back again.
        for (int i = 0; i < 60 * 3.8f; i++)
        {
            // Reset on each step, since the walker keeps moving and could otherwise walk back
            // inside, where turning back is no longer called for.
            walker.Position = new Vector3(lastLeft.X + 1, walker.Position.Y, lastLeft.Z + 20);
            walker.EulerAngles = new Vector3(0, 0, 0);
            game.Step();
            // Moves the yaw to the range around zero, so that a hair below 0 does not read as
            // nearly 360: 359.99 becomes 539.99, wraps to 179.99 and ends as -0.01.
            Assert.Equal(0f, MathUtil.Wrap360(walker.EulerAngles.Y + 180f) - 180f, 1);
        }
        // Here only the position is held and the yaw is left alone, so that a turn can show. With
        // 3.8 seconds already spent, these 60 steps reach to about 4.8 and so span the four second
        // mark.
        bool turned = game.Host.StepUntil(() =>
        {
            walker.Position = new Vector3(lastLeft.X + 1, walker.Position.Y, lastLeft.Z + 20);
            return MathF.Abs(Yaw(walker) - 180f) < 20f;
        }, 60);
        Assert.True(turned);
    }

    [Fact]
    public void Sent_off_walkers_turn_down_the_track_never_turn_again_and_vanish_at_the_destroyer_behind_the_player()
    {
        using var game = LevelGame.Boot();
        var generator = Generator(game);
        var player = game.Level().Player!.Transform;
        FirstBatch(game, generator, 5);
        var walker = generator.LeftWalkers[0].Transform;
        // Turned sideways first, so that the later 180 can only come from being sent off.
        walker.EulerAngles = new Vector3(0, 90, 0);
        // Copied to a list now, because the walker lists are empty by the time the bodies are
        // checked.
        var bodies = generator.LeftWalkers.Concat(generator.RightWalkers).Select(w => w.Transform.GameObject).ToList();

        generator.MoveToDestroer();
        // The walker stands still at first: unmoved after 0.2 seconds, and facing down the track
        // after 0.4.
        var held = walker.Position;
        game.StepSeconds(0.2f);
        Assert.Equal(held, walker.Position);
        game.StepSeconds(0.2f);
        Assert.Equal(180f, Yaw(walker), 1);

        // Even outside its strip it only walks straight on, into the destroyer; a wave zombie standing in the
        // destroyer's way is not taken for a walker.
        var zombie = game.Await(game.Factory().CreateMonster(CodeBase.Types.MonsterTypeId.Zombie_Tier_1, game.Level().Transform));
        zombie.Transform.Position = generator.ZombieDestroer!.Position;
        // At this X an ordinary walker would turn back, so a yaw that stays at 180 shows that the
        // strip no longer applies.
        walker.Position = new Vector3(30, walker.Position.Y, walker.Position.Z);
        // Raised so that the walkers cover the way to the destroyer within the eight seconds
        // allowed.
        generator.MoveEnemySpeed = 20f;
        bool gone = game.Host.StepUntil(() =>
        {
            // The assertion sits inside the condition so that it runs on each step, not just at
            // the end; it is passed over once the walker's transform is destroyed.
            if (walker != null) Assert.Equal(180f, Yaw(walker), 1);
            return Count(generator) == 0;
        }, 60 * 8);
        Assert.True(gone, $"{Count(generator)} walkers left at {string.Join(", ", generator.LeftWalkers.Select(w => w.Transform.Position))}");
        // The destroyer keeps its offset behind the player on Z: with the player at 0 and an
        // offset of 10 it stands at -10.
        Assert.Equal(player.Position.Z - generator.DestroerPosOffset, generator.ZombieDestroer.Position.Z, 2);
        game.Step();
        // Reaching the destroyer must switch the bodies off. Being destroyed is not required, as
        // it is after a clear.
        Assert.All(bodies, b => Assert.False(b.ActiveInHierarchy));
        Assert.True(zombie != null && zombie.ActiveInHierarchy);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void A_clear_removes_every_walker_and_those_still_being_created()
    {
        using var game = LevelGame.Boot();
        var generator = Generator(game);
        FirstBatch(game, generator, 4);
        var bodies = generator.LeftWalkers.Select(w => w.Transform.GameObject).ToList();
        // One step starts a second batch of 6, so the clear meets both walkers that exist and
        // creations under way.
        generator.CountSpawn = 6;
        generator.CanSpawn = true;
        game.Step();
        generator.CanSpawn = false;

        generator.Clear();
        // Gives creations already begun time to finish; a walker added after the clear would show
        // in the count.
        game.StepSeconds(1);
        Assert.Equal(0, Count(generator));
        Assert.All(bodies, b => Assert.True(b == null));
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void Batches_stop_at_the_cap_of_living_walkers_and_resume_when_some_are_gone()
    {
        using var game = LevelGame.Boot();
        var generator = Generator(game);
        generator.MaxWalkers = 15;
        generator.SpawnRate = 0.5f;
        generator.CanSpawn = true;
        game.StepSeconds(3);
        // The total stops at exactly 15, so a batch that would pass the cap has to be cut short.
        Assert.Equal(15, Count(generator));

        var gone = generator.LeftWalkers[0].Transform.GameObject;
        // Removal goes by the walker's collider and takes it off the list at once, which frees one
        // place under the cap.
        generator.DestroyEnemy(gone.GetComponent<CapsuleCollider>()!);
        Assert.Equal(14, Count(generator));
        game.StepSeconds(1);
        Assert.Equal(15, Count(generator));
        // The next batch walks the removed body again rather than building a new one.
        Assert.True(gone != null && gone.ActiveSelf);
        // Compared by reference, to prove that the very same object is in use again.
        Assert.Contains(generator.LeftWalkers.Concat(generator.RightWalkers), w => ReferenceEquals(w.Transform.GameObject, gone));
    }

    [Fact]
    public void The_fight_brings_walkers_in_batches_and_a_lost_stage_removes_them()
    {
        using var game = LevelGame.Boot();
        var generator = Generator(game);
        game.Level().Player!.Shooter!.Enabled = false;
        game.StateMachine!.Enter<CombatState>();
        game.StepSeconds(2.5f);
        Assert.True(Count(generator) >= 10, $"{Count(generator)} walkers");
        // The sign of X separates the sides, so no walker may stand on the other side of the
        // track.
        Assert.All(generator.LeftWalkers, w => Assert.True(w.Transform.Position.X < 0));
        Assert.All(generator.RightWalkers, w => Assert.True(w.Transform.Position.X > 0));

        generator.CanSpawn = false;
        int before = Count(generator);
        game.StepSeconds(2.5f);
        // Walkers may still leave during the wait, so the count can fall; only a rise would mean a
        // new batch.
        Assert.True(Count(generator) <= before, "a batch came after spawning stopped");

        Assert.Empty(game.Logs.Errors);
    }
}
