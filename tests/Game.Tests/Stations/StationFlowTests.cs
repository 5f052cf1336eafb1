/*
 * Follows a station from its building through the arrival, the behaviour of its enemies and the
 * hidden scenery to its removal. BootAtStation starts a level at a station stage and returns once
 * the station stands with its full set of enemies; the tests then step the game and read the
 * services they need from it. StationApproachTests instead comes from a fight on the stage before,
 * so the ground is moving when the station appears.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Services.StaticData;
using CodeBase.Types;
using CodeBase.UI.Services;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Stations;

public class StationFlowTests
{
    private const int FirstStation = 3;
    private const int BossStation = 7;

    /// <summary>
    /// The callback runs in the gap between entering the build state and the station's creation,
    /// the last moment to set up what its arrival depends on. The caller disposes the returned
    /// game.
    /// </summary>
    private static (GameHarness Game, Station Station) BootAtStation(int stage, bool resumed = false, Action<GameHarness>? beforeStation = null)
    {
        var game = LevelGame.Boot(beforeLevel: p =>
        {
            p.CurrentStageIndex = stage;
            p.IsEnterStationState = resumed;
        });
        Assert.IsType<BuildStationState>(game.CurrentState);
        beforeStation?.Invoke(game);
        Assert.True(game.Host.StepUntil(() => game.EnvFactory().Station != null, 60), "no station was built");
        var station = game.EnvFactory().Station!;
        var tracker = game.Service<EnemyDeathTracker>();
        // Waits until every spawner has its enemy and no spawn is pending, because the tests copy
        // the enemy list right after this.
        Assert.True(game.Host.StepUntil(() => tracker.Enemies.Count == station.EnemySpawners.Count && tracker.PendingSpawns == 0, 120),
            $"{tracker.Enemies.Count} of {station.EnemySpawners.Count} station enemies placed");
        return (game, station);
    }

    /// <summary>
    /// Worked through: 5 enemies at 50 percent give 2.5, which goes to 2, while 7 at 50 give 3.5,
    /// which goes to 4. Rounding halves up would turn the 2 into a 3.
    /// </summary>
    [Theory]
    [InlineData(10, 25, 2)]
    [InlineData(10, 30, 3)]
    [InlineData(10, 0, 0)]
    [InlineData(8, 50, 4)]
    [InlineData(5, 50, 2)]
    [InlineData(7, 50, 4)]
    [InlineData(3, 50, 2)]
    public void The_all_attack_threshold_rounds_halves_to_even(int tracked, int percentage, int threshold) =>
        Assert.Equal(threshold, EnemyStationDie.FollowThreshold(tracked, percentage));

    [Fact]
    public void Once_the_set_share_of_station_enemies_is_dead_every_one_left_is_sent_at_the_player()
    {
        var (game, station) = BootAtStation(FirstStation);
        using var _ = game;
        var tracker = game.Service<EnemyDeathTracker>();
        var player = game.Level().Player!;
        var enemies = tracker.Enemies.ToList();
        int percentage = game.Service<IStaticDataService>().StationGlobalSettingsData.ZombiesStartFollowPlayerAmountPercentage;
        int threshold = EnemyStationDie.FollowThreshold(enemies.Count, percentage);
        // At least 2 deaths are needed so that the time before the threshold is tested too, and
        // someone must be left alive to be sent.
        Assert.InRange(threshold, 2, enemies.Count - 1);
        tracker.StartTrack();

        // Being sent takes both a target and a running agent; with the agent off, the enemy would
        // have the target but stay where it is.
        bool SentAtPlayer(Enemy e) => e.EnemyMove!.TargetTransform == player.Transform && e.EnemyMove.Agent!.Enabled;
        for (int killed = 0; killed < threshold; killed++)
        {
            // Checked before each kill, so with a threshold of 2 it covers the moments after 0 and
            // after 1 death. Skip leaves out those already killed.
            Assert.DoesNotContain(enemies.Skip(killed), SentAtPlayer);
            // Killed a frame apart: the dead still lie there, not yet destroyed, when the next one dies.
            enemies[killed].Health!.TakeDamage(1000);
            game.Step();
        }

        var rest = enemies.Skip(threshold).ToList();
        Assert.All(rest, e => Assert.True(SentAtPlayer(e), $"{e.GameObject.Name} was not sent"));
        // Their patrols, slow-downs and turning stopped.
        Assert.All(rest, e => Assert.False(e.GetComponent<RotateEnemyByAnimation>()?.IsRotating ?? false));
        Assert.All(rest, e => Assert.False(e.GetComponent<MoveSlower>()?.Enabled ?? false));
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void Station_enemies_wait_patrolling_or_turning_until_they_see_the_player_inside_then_come_with_their_friends()
    {
        var (game, station) = BootAtStation(FirstStation);
        using var _ = game;
        var enemies = game.Service<EnemyDeathTracker>().Enemies.ToList();
        // The two kinds are told apart by their components: those with a NavPointChanger patrol,
        // the others stand and turn. The test needs both, hence the checks that neither list is
        // empty.
        var patrols = enemies.Where(e => e.GetComponent<NavPointChanger>() != null).ToList();
        var standing = enemies.Except(patrols).ToList();
        Assert.NotEmpty(patrols);
        Assert.NotEmpty(standing);
        Assert.All(standing, e => Assert.True(e.GetComponent<RotateEnemyByAnimation>()!.IsRotating));
        Assert.All(standing, e => Assert.Null(e.EnemyMoveToBarricade));
        Assert.All(enemies, e => Assert.Equal(13f, e.GetComponent<DetectionInRadiusByAngle>()!.DetectionRadius));

        // A patrol walks to its second point, slows there and turns back.
        var patrol = patrols[0];
        var changer = patrol.GetComponent<NavPointChanger>()!;
        var slower = patrol.GetComponent<MoveSlower>()!;
        bool slowed = false;
        // The condition is evaluated on each step, so it also records whether the patrol was ever
        // slowed. The slow-down ends by itself and could be missed by a single look at the end.
        Assert.True(game.Host.StepUntil(() => { slowed |= slower.IsSlowed; return changer.Index == 0; }, 60 * 12), "the patrol never reached its second point");
        Assert.True(slowed);
        // The speed returns only after the slower's own delay, so that time plus a small margin
        // passes before it is read.
        game.StepSeconds(slower.DelayToReturnSpeed + 0.05f);
        Assert.Equal(station.MoveSpeed, patrol.EnemyMove!.Agent!.Speed, 3);

        // The player stands in the middle of the station: nobody looks while the player is not inside.
        var player = game.Level().Player!;
        var near = standing.OrderBy(e => Vector3.Distance(e.Transform.Position, station.Transform.TransformPoint(new Vector3(8, 1.2f, 0)))).First();
        // Two units in front of a standing enemy, well within the detection radius of 13. Being
        // unnoticed here is therefore due to the flag that says the player is not inside.
        player.Transform.Position = near.Transform.Position + near.Transform.Forward * 2f;
        game.Step(5);
        Assert.DoesNotContain(enemies, e => e.EnemyMove!.TargetTransform == player.Transform);

        // Set by hand, since the player was moved here without going through the station's
        // entrance.
        station.IsPlayerOnTheStation = true;
        game.Step(2);
        // An enemy whose CanDetect has gone off has made its sighting. Those within 7.5 units of
        // it are the friends that must come along.
        var seer = enemies.First(e => !e.GetComponent<DetectionInRadiusByAngle>()!.CanDetect);
        var friends = enemies.Where(e => e != seer && Vector3.Distance(e.Transform.Position, seer.Transform.Position) <= 7.5f).ToList();
        Assert.True(seer.EnemyMove!.TargetTransform == player.Transform);
        // Needed because the check on all friends would pass on an empty list.
        Assert.NotEmpty(friends);
        Assert.All(friends, f => Assert.True(f.EnemyMove!.TargetTransform == player.Transform, $"friend {f.GameObject.Name} stayed"));
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void A_boss_station_shows_the_boss_button_and_its_boss_keeps_its_spawn_heading_and_sees_farther()
    {
        var (game, station) = BootAtStation(BossStation);
        using var _ = game;
        var hud = game.Service<IUIFactory>().Hud!;
        Assert.True(game.Host.StepUntil(() => hud.StationBossButton.GameObject.ActiveInHierarchy, 600));
        Assert.False(hud.StationButton.GameObject.ActiveSelf);
        Assert.Equal(StationType.BossFight, station.StationType);

        var boss = Assert.Single(game.Service<EnemyDeathTracker>().Enemies, e => e.IsBoss);
        Assert.Null(boss.GetComponent<RotateEnemyByAnimation>());
        var spawnPoint = boss.Transform.Parent!;
        // The dot product of two unit rotations is the cosine of half the angle between them, so
        // 0.999 allows a turn of about 5 degrees.
        Assert.True(Quaternion.Dot(boss.Transform.Rotation, spawnPoint.Rotation) > 0.999f, "the boss turned away from its spawn heading");
        var sight = boss.GetComponent<DetectionInRadiusByAngle>()!;
        Assert.True(sight.IsBoss);
        // The ordinary enemies of the first station have a radius of 13, so the boss sees 4 units
        // farther.
        Assert.Equal(17f, sight.DetectionRadius);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void A_resumed_station_stage_has_its_station_in_place_its_enemies_and_its_button_at_once()
    {
        var (game, station) = BootAtStation(FirstStation, resumed: true);
        using var _ = game;
        // Nothing is stepped after the boot helper returns, so the place, the button and the
        // mover's flag must already be right. The position has to match to three decimals, as
        // there is no ride in that could leave a remainder.
        var carriage = game.Carriages()[0];
        Assert.Equal(carriage.Transform.Position.Z, station.Transform.Position.Z, 3);
        Assert.True(game.Service<IUIFactory>().Hud!.StationButton.GameObject.ActiveInHierarchy);
        Assert.True(station.StationMover!.IsStationOnPlace);
    }

    // The scenery a station hides on its way in, by its place in the surroundings.
    private static List<string> HiddenOnTheWayIn(bool markersAlwaysOn)
    {
        // Filled in by the callback, which runs inside BootAtStation, so it is set by the time it
        // is read below. Hold has to be called before the station exists for the boxes to be there
        // during the whole approach.
        SceneryMarkers? markers = null;
        var (game, station) = BootAtStation(FirstStation, beforeStation: g =>
        {
            Assert.Null(g.EnvFactory().Station);
            markers = g.Level().Envinronment!.SceneryMarkers!;
            if (markersAlwaysOn) markers.Hold();
        });
        using var _ = game;
        Assert.True(game.Host.StepUntil(() => station.StationMover!.IsStationOnPlace, 600));
        // In the plain run the hold must have ended by the time the station is in place; in the
        // other run the test's own hold is still on.
        Assert.Equal(markersAlwaysOn, markers!.IsHeld);
        var root = game.Level().Envinronment!.Transform;
        // The two runs have different objects, so they are compared by path. Sorting by ordinal
        // value makes the order in which they were hidden irrelevant.
        return game.Service<StationFeature>().HiddenEnvObjects.Select(o => Path(o.Transform, root)).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Climbs from the object to the root and joins the names on the way back, stopping with an
    /// empty string at the root or at an object without a parent. A Pine at index 0 below Trees at
    /// index 2 gives "/Trees#2/Pine#0"; the sibling index keeps objects of the same name apart.
    /// </summary>
    private static string Path(Transform t, Transform root) => t == root || t.Parent == null ? "" : Path(t.Parent, root) + "/" + t.Name + "#" + t.GetSiblingIndex();

    [Fact]
    public void A_station_coming_in_hides_the_same_scenery_as_with_the_marker_boxes_always_in_the_physics_world_and_lets_go_of_them_once_in_place()
    {
        var hidden = HiddenOnTheWayIn(markersAlwaysOn: false);
        // Without this, two runs that hide nothing would count as equal.
        Assert.NotEmpty(hidden);
        Assert.Equal(HiddenOnTheWayIn(markersAlwaysOn: true), hidden);
    }

    [Fact]
    public void The_next_combat_phase_sends_the_station_away_and_destroys_it_bringing_the_hidden_scenery_back()
    {
        var (game, station) = BootAtStation(FirstStation);
        using var _ = game;
        var feature = game.Service<StationFeature>();
        Assert.True(game.Host.StepUntil(() => station.StationMover!.IsStationOnPlace, 600));
        // A copy is needed, because the feature's own list is empty once the station is gone, and
        // the objects must still be checked then.
        var hidden = feature.HiddenEnvObjects.ToList();
        Assert.NotEmpty(hidden);
        Assert.All(hidden, o => Assert.False(o.ActiveSelf));

        game.StateMachine!.Enter<CombatState>();
        // Leaving starts at once, but the station is destroyed only after the delay from the
        // settings, so the test waits that long plus a tenth of a second.
        Assert.True(station.StationMover!.IsStationMoveAway);
        float delay = game.Service<IStaticDataService>().StationGlobalSettingsData.DestroyStationDelay;
        game.StepSeconds(delay + 0.1f);
        Assert.False(EngineObject.IsAlive(station));
        Assert.All(hidden, o => Assert.True(o.ActiveSelf));
        Assert.Empty(feature.HiddenEnvObjects);
    }
}

/// <summary>
/// Covers the arrival on moving ground, where the station rides in from a distance, unlike the
/// resumed stage that has it in place from the start.
/// </summary>
public class StationApproachTests
{
    [Fact]
    public void After_a_fight_on_the_moving_train_the_station_comes_in_with_the_slowing_ground_and_stops_level_with_the_first_carriage()
    {
        // Stage 2 comes just before the station stage, and three seconds of combat come before the
        // switch.
        using var game = LevelGame.Boot(beforeLevel: p => p.CurrentStageIndex = 2);
        game.StateMachine!.Enter<CombatState>();
        game.StepSeconds(3f);
        var progress = game.Progress();
        // The stage index is advanced and the old station and enemy records are cleared before the
        // build state is entered, so the state starts on the new stage with nothing left over from
        // the fight.
        progress.CurrentStageIndex = 3;
        game.Service<StationFeature>().ResetStation();
        game.Service<EnemyDeathTracker>().Restore();
        game.StateMachine.Enter<BuildStationState>();
        Assert.True(game.Host.StepUntil(() => game.EnvFactory().Station != null, 60));
        var station = game.EnvFactory().Station!;
        var hud = game.Service<CodeBase.UI.Services.IUIFactory>().Hud!;
        // Read as soon as the station exists, before it has ridden in, since the distance check
        // below starts from here.
        float startZ = station.Transform.Position.Z;

        Assert.True(game.Host.StepUntil(() => hud.StationButton.GameObject.ActiveInHierarchy, 60 * 10), "the station never arrived");
        var carriage = game.Carriages()[0];
        Assert.Equal(carriage.Transform.Position.Z, station.Transform.Position.Z, 0.3f);
        // It was put upstream by the slowing ground's braking distance and rode in on the ground.
        var escalator = game.Level().Envinronment!.Escalator!;
        // The distance needed to stop from speed v at deceleration a is v² / (2a): a speed of 10
        // slowed by 5 would take 100 / 10 = 10 units.
        float braking = escalator.StationSpeed * escalator.StationSpeed / (2f * escalator.DeccelerationSpeed);
        // Only the length of the ride counts, not its direction, and half a unit is allowed for
        // movement in whole frames.
        Assert.Equal(braking, MathF.Abs(startZ - station.Transform.Position.Z), 0.5f);
        Assert.False(hud.StartAttackButton.GameObject.ActiveSelf);
        Assert.Empty(game.Logs.Errors);
    }
}
