/*
 * Tests how the enemy tracker decides that a fight is over. Enemies are registered through the
 * fixture, a completion handler is subscribed, tracking is started and the host is stepped, since
 * counting and completion happen in frames. Completion needs the registered enemies dead and no
 * spawn ticket open, and it is held back while the failed state is current. Further tests cover
 * clearing, restoring and the radius query of the enemy provider.
 */
using CodeBase.Combat;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Flow;

public class EnemyDeathTrackerTests
{
    [Theory]
    // station flag, expected dead count in the frame
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void A_frame_counts_destroyed_enemies_and_in_a_normal_stage_also_those_below_0_1_health(bool station, int dead)
    {
        // The three enemies are one destroyed, one at 0.05 health and one at exactly 0.1. A normal
        // stage counts the first two, as 0.1 is not below the limit; a station counts just the
        // destroyed one.
        using var f = new FlowFixture();
        f.Progress.IsEnterStationState = station;
        var destroyed = f.AddEnemy();
        f.AddEnemy(health: 0.05f);
        f.AddEnemy(health: 0.1f);
        var changes = new List<int>();
        f.Tracker.OnCountEnemiesChanged = () => changes.Add(f.Tracker.CountEnemyIsDead);
        int completions = 0;
        f.Tracker.Subscribe(() => completions++);

        EngineObject.Destroy(destroyed.GameObject);
        // The step lets the destruction take effect before tracking starts, so the tracker meets
        // an enemy that is already gone.
        f.Host.Step();
        f.Tracker.StartTrack();
        // Drops notifications raised up to this point, so the list holds those of the single frame
        // that follows.
        changes.Clear();
        f.Host.Step();

        // The callback runs after each increment, not once a frame: two deaths give 1, 2 and one
        // death gives 1.
        Assert.Equal(Enumerable.Range(1, dead), changes);
        Assert.Equal(dead, f.Tracker.CountEnemyIsDead);
        Assert.Equal(0, completions);
        // Counted enemies stay in the list while the phase goes on; it is emptied at completion.
        Assert.Equal(3, f.Tracker.Enemies.Count);
    }

    [Fact]
    public void An_enemy_counted_dead_below_0_1_health_dies_before_the_completion_and_its_death_spawns_hold_it()
    {
        using var f = new FlowFixture();
        var sliver = f.AddEnemy(health: 0.08f);
        var death = sliver.Death = sliver.GameObject.AddComponent<Death>();
        death.Health = sliver.Health;
        // The ticket is -1 until the death handler replaces it with the one from BeginSpawn.
        int ticket = -1, deaths = 0;
        // A divider's death begins the spawn of its children.
        death.OnEnemyDeath += () => { deaths++; ticket = f.Tracker.BeginSpawn(); };
        int completions = 0;
        f.Tracker.Subscribe(() => completions++);
        f.Host.Step();

        f.Tracker.StartTrack();
        f.Host.Step(2);

        Assert.Equal(1, deaths);
        Assert.True(death.IsDead);
        Assert.Equal(0, sliver.Health!.Current);
        // The enemy's death opened a ticket before completion was decided, so its children still
        // count as coming. If completion were decided first, the phase would end before they
        // appear.
        Assert.Equal(0, completions);

        f.Tracker.EndSpawn(ticket);
        f.Host.Step();
        Assert.Equal(1, completions);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void Completion_fires_once_empties_the_list_and_a_later_handler_waits_for_the_next_phase()
    {
        using var f = new FlowFixture();
        var a = f.AddEnemy();
        var b = f.AddEnemy();
        var fired = new List<string>();
        f.Tracker.Subscribe(() => fired.Add("first"));
        f.Tracker.StartTrack();
        f.Host.Step();
        Assert.Empty(fired);

        // The two enemies die in different ways, by zero health and by destruction, and both must
        // count towards completion.
        a.Health!.Current = 0;
        EngineObject.Destroy(b.GameObject);
        f.Host.Step(2);
        // This handler arrives after completion has fired, so it must wait for the next phase
        // instead of running at once.
        f.Tracker.Subscribe(() => fired.Add("late"));
        f.Host.Step(3);

        Assert.Equal(new[] { "first" }, fired);
        Assert.Empty(f.Tracker.Enemies);
        Assert.False(f.Tracker.IsTracking);

        f.AddEnemy(health: 0);
        f.Tracker.StartTrack();
        f.Host.Step();
        // The second phase runs just the late handler: "first" was dropped when it fired and is
        // not called again.
        Assert.Equal(new[] { "first", "late" }, fired);
    }

    [Fact]
    public void Delayed_start_waits_for_the_first_registration_while_a_spawn_is_outstanding()
    {
        using var f = new FlowFixture();
        int completions = 0;
        f.Tracker.Subscribe(() => completions++);
        int ticket = f.Tracker.BeginSpawn();
        f.Tracker.StartTrackDelayed();
        // Thirty frames with a ticket open and no enemy show that the delayed start does not take
        // an empty list for a finished phase.
        f.Host.Step(30);
        Assert.False(f.Tracker.IsTracking);

        var enemy = f.AddEnemy();
        f.Host.Step();
        Assert.True(f.Tracker.IsTracking);

        // Every registered enemy dead, but the spawner has not finished its share: no completion yet.
        enemy.Health!.Current = 0;
        f.Host.Step(5);
        Assert.Equal(0, completions);

        f.Tracker.EndSpawn(ticket);
        f.Host.Step();
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Delayed_start_with_nothing_outstanding_completes_a_phase_that_has_no_enemies()
    {
        using var f = new FlowFixture();
        int completions = 0;
        f.Tracker.Subscribe(() => completions++);
        f.Tracker.StartTrackDelayed();
        // With no ticket open there is nothing to wait for, so the empty phase completes within
        // two frames and the game cannot hang on it.
        f.Host.Step(2);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Spawn_tickets_of_an_earlier_phase_do_not_release_the_current_one()
    {
        using var f = new FlowFixture();
        int stale = f.Tracker.BeginSpawn();
        f.Tracker.Clear();
        int current = f.Tracker.BeginSpawn();
        // Clear has made this ticket invalid, so ending it must leave the count at 1. A plain
        // counter would drop to 0 and let the current phase complete while its spawner is still
        // busy.
        f.Tracker.EndSpawn(stale);
        Assert.Equal(1, f.Tracker.PendingSpawns);
        f.Tracker.EndSpawn(current);
        Assert.Equal(0, f.Tracker.PendingSpawns);
    }

    [Fact]
    public void No_completion_while_the_player_lies_dead_in_the_failed_state_and_it_follows_a_revive()
    {
        using var f = new FlowFixture();
        var machine = new GameStateMachine(new IExitableState[]
        {
            new FailedState(null!, f.Factory, Inert<IUIFactory>.Create(), null!, f.ProgressService, null!, null!, f.Tracker), new Idle(),
        });
        // The tracker's constructor takes no state machine, so the test connects this one through
        // the service container.
        AllServices.Container.RegisterSingle<IGameStateMachine>(machine);
        machine.SetCurrentState<FailedState>();
        int completions = 0;
        f.Tracker.Subscribe(() => completions++);
        f.AddEnemy(health: 0);
        f.Tracker.StartTrack();

        // The sole enemy has zero health from the start, so the failed state is what holds
        // completion back for these ten frames. The handler is kept and runs in the first frame
        // after the state changes.
        f.Host.Step(10);
        Assert.Equal(0, completions);

        machine.SetCurrentState<Idle>();
        f.Host.Step();
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Restore_destroys_tracked_enemies_and_drops_handlers_and_counting()
    {
        using var f = new FlowFixture();
        var alive = f.AddEnemy();
        var gone = f.AddEnemy();
        // One enemy is already destroyed when Restore runs, so Restore has to cope with a dead
        // entry in the list as well as a live one.
        EngineObject.Destroy(gone.GameObject);
        f.Host.Step();
        int completions = 0;
        f.Tracker.Subscribe(() => completions++);
        f.Tracker.StartTrack();
        f.Tracker.BeginSpawn();

        f.Tracker.Restore();
        f.Host.Step();

        // The engine's own equality reports a destroyed object as null although the reference
        // still exists, so Assert.Null would not do here.
        Assert.True(alive == null);
        Assert.Empty(f.Tracker.Enemies);
        Assert.False(f.Tracker.IsTracking);
        Assert.Equal(0, f.Tracker.PendingSpawns);
        // A whole new phase with a dead enemy would fire any handler that was still subscribed, so
        // 0 shows that Restore dropped it.
        f.AddEnemy(health: 0);
        f.Tracker.StartTrack();
        f.Host.Step();
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Enemies_in_radius_skip_the_enemy_itself_and_destroyed_ones_and_include_the_boundary()
    {
        using var f = new FlowFixture();
        var centre = f.AddEnemy();
        var onEdge = f.AddEnemy();
        // This enemy is exactly 5 away, as 9 + 16 = 25, and counts as inside. The next one, at z =
        // 4.01, is about 5.008 away and does not.
        onEdge.Transform.Position = new System.Numerics.Vector3(3, 0, 4);
        var outside = f.AddEnemy();
        outside.Transform.Position = new System.Numerics.Vector3(3, 0, 4.01f);
        var destroyed = f.AddEnemy();
        EngineObject.Destroy(destroyed.GameObject);
        f.Host.Step();

        Assert.Equal(new[] { onEdge }, f.Provider.EnemiesInRadius(centre, 5));
    }

    private sealed class Idle : IState
    {
        public void Enter() { }
        public void Exit() { }
    }
}
