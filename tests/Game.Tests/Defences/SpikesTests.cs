/*
 * Checks the spike trap's cycle in the real game: an enemy arms it, the spikes rise after a delay,
 * strike, sink, and the trap recharges. Each test boots with the spikes bought, places bare
 * enemies in the trap or moves the player there, and waits for IsReady to turn false as the sign
 * of arming. Later waits are sums of the trap's own durations plus 0.05 seconds of margin, so they
 * follow changes to its settings.
 */
using System.Numerics;
using CodeBase.Env;
using CodeBase.Infrastructure;
using Quelvar.Game.Tests.Harness;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Defences;

public class SpikesTests
{
    /// <summary>
    /// Needs a game booted with the spikes bought; the check stops a test early if the trap is not
    /// active in the scene.
    /// </summary>
    private static Spikes Trap(GameHarness game)
    {
        var spikes = game.First().SpikesActivator!.GetComponentInChildren<Spikes>()!;
        Assert.True(spikes.GameObject.ActiveInHierarchy);
        return spikes;
    }

    /// <summary>
    /// The lift of 0.3 equals the dummy's collider radius, so its sphere just touches the height of
    /// the trap's origin.
    /// </summary>
    private static Vector3 Inside(Spikes spikes) => spikes.Transform.Position + new Vector3(0, 0.3f, 0);

    private static float Up(Spikes spikes) => spikes.SpikesMoving!.LocalPosition.Y;

    [Fact]
    public void An_enemy_arms_the_trap_the_spikes_strike_sink_and_recharge_and_a_second_enemy_meanwhile_changes_nothing()
    {
        using var game = DefenceGame.Boot(spikes: true);
        var spikes = Trap(game);
        float rest = Up(spikes);
        var first = DefenceGame.Dummy(Inside(spikes));

        Assert.True(game.Host.StepUntil(() => !spikes.IsReady, 10));
        game.StepSeconds(spikes.DelayToActivateSpikes + spikes.MoveSpikesDuration + 0.05f);
        Assert.Equal(rest + spikes.Height, Up(spikes), 0.01f);
        Assert.Equal(100 - spikes.Damage, first.Health!.Current);

        // Enters after the strike, while the spikes are still up. It must neither be hurt nor
        // restart the timings that follow.
        var second = DefenceGame.Dummy(Inside(spikes) + new Vector3(0.3f, 0, 0));
        game.StepSeconds(spikes.MoveSpikesBackDelay + spikes.MoveSpikesDuration + 0.05f);
        Assert.Equal(rest, Up(spikes), 0.01f);
        Assert.True(spikes.ScaleParent!.ActiveSelf);
        Assert.False(spikes.IsReady);

        game.StepSeconds(spikes.DelayToActivateTrigger * 0.5f);
        // Halfway through the recharge the gauge should be about half full; the wide range allows
        // for step timing.
        Assert.InRange(spikes.ScaleRestore!.FillAmount, 0.3f, 0.7f);
        Assert.Equal(100f, second.Health!.Current);
        Assert.Equal(100 - spikes.Damage, first.Health.Current);

        game.StepSeconds(spikes.DelayToActivateTrigger * 0.5f + 0.05f);
        Assert.False(spikes.ScaleParent.ActiveSelf);
        Assert.Equal(0f, spikes.ScaleRestore.FillAmount);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void The_strike_hits_whoever_stands_in_it_when_the_spikes_arrive()
    {
        using var game = DefenceGame.Boot(spikes: true);
        var spikes = Trap(game);
        var armer = DefenceGame.Dummy(Inside(spikes));
        Assert.True(game.Host.StepUntil(() => !spikes.IsReady, 10));

        // The enemy that armed the trap is moved three metres off before the strike, so a hit on
        // it would mean the target was picked at arming.
        armer.Transform.Position += new Vector3(0, 0, 3f);
        var latecomer = DefenceGame.Dummy(Inside(spikes));
        game.StepSeconds(spikes.DelayToActivateSpikes + spikes.MoveSpikesDuration + 0.05f);

        Assert.Equal(100f, armer.Health!.Current);
        Assert.Equal(100 - spikes.Damage, latecomer.Health!.Current);
    }

    [Fact]
    public void A_pause_stretches_the_arming_delay_but_not_the_rise()
    {
        using var game = DefenceGame.Boot(spikes: true);
        var spikes = Trap(game);
        float rest = Up(spikes);
        var pause = ProjectContext.Instance!.PauseService!;
        DefenceGame.Dummy(Inside(spikes));
        Assert.True(game.Host.StepUntil(() => !spikes.IsReady, 10));

        game.StepSeconds(0.1f);
        pause.SetPause(true);
        game.StepSeconds(1f);
        Assert.Equal(rest, Up(spikes), 0.001f);
        pause.SetPause(false);
        // A tenth of a second of the delay ran before the pause, so only the rest is waited for.
        // The paused second does not count.
        game.StepSeconds(spikes.DelayToActivateSpikes - 0.1f + 0.05f);
        Assert.True(Up(spikes) > rest, "the spikes did not start rising once the pause ended");

        // Pausing in mid-rise shows that the movement runs to its full height regardless.
        pause.SetPause(true);
        game.StepSeconds(spikes.MoveSpikesDuration + 0.05f);
        Assert.Equal(rest + spikes.Height, Up(spikes), 0.01f);
    }

    [Fact]
    public void The_player_never_arms_the_trap()
    {
        using var game = DefenceGame.Boot(spikes: true);
        var spikes = Trap(game);
        game.Level().Player!.Transform.Position = spikes.Transform.Position;
        game.StepSeconds(0.5f);
        Assert.True(spikes.IsReady);
        Assert.Equal(0f, spikes.SpikesMoving!.LocalPosition.Y - 0f, 0.001f);
    }
}
