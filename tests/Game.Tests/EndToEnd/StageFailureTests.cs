/*
 * Plays stages in which the player dies, and checks what follows: giving up and replaying, being
 * revived, and which HUD buttons show meanwhile. DieInStageOne brings a running game to
 * FailedState by disabling the gun, and the tests go on from there through the window's buttons or
 * by setting the machine's state directly. The last test covers a fight that is left before its
 * first wave. The recorded list of states is compared as a whole, so an extra or missing
 * transition fails a test.
 */
using CodeBase.Infrastructure.States;
using CodeBase.Services.Factories;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.EndToEnd;

public class StageFailureTests
{
    /// <summary>Starts stage 1 with the player's gun silenced and waits for the zombies to kill the player.</summary>
    private static void DieInStageOne(PlayedGame play)
    {
        play.Tap(play.Hud.StartAttackButton);
        Assert.IsType<CombatState>(play.Game.CurrentState);
        // The gun is disabled after combat has begun, so that no zombie is shot and the player's
        // death is the expected way out of the stage.
        play.Player.Shooter!.Enabled = false;
        Assert.True(play.StepUntil(() => play.Game.CurrentState is FailedState, 60f), $"the player did not die: {string.Join(" > ", play.States)}, hp {play.Player.Health!.Current}, dead {play.Tracker.CountEnemyIsDead}/{play.Tracker.Enemies.Count}");
    }

    [Fact]
    public void Dying_freezes_the_player_and_declining_the_revive_replays_the_stage_from_its_preparation()
    {
        using var play = new PlayedGame();
        var progress = play.Progress;
        var start = play.Player.Transform.Position;
        // Taken before the fight, as the counter must be back at this value once the player has
        // given up.
        int serialStates = progress.SerialStatesNumber;
        Assert.False(play.Hud.ShowBackPackButton.GameObject.ActiveSelf, "a new player saw the backpack at stage 1");

        DieInStageOne(play);
        Assert.False(play.Level.Result);
        Assert.False(play.Hud.ShowBackPackButton.GameObject.ActiveSelf);
        Assert.False(play.Hud.ShowSettingPanelButton.GameObject.ActiveSelf);
        // Entries can be null in this list, so the living are counted with a null check instead of
        // by the list's length.
        int alive = play.Tracker.Enemies.Count(e => e != null);
        Assert.True(alive > 0);

        // The window appears only after WindowDelay; the extra tenth of a second carries the game
        // past that moment.
        play.StepSeconds(FailedState.WindowDelay + 0.1f);
        var window = Assert.Single(EngineObject.FindObjectsOfType<FailedWindow>());
        Assert.True(window.GameObject.ActiveInHierarchy);
        Assert.False(play.Player.EnemyFinder!.CanCheck);
        Assert.False(play.Game.Service<CodeBase.UI.Services.IUIFactory>().Joystick!.Enabled);

        // The give-up button waits two seconds behind the revive offer.
        Assert.False(window.CloseButton!.GameObject.ActiveSelf);
        Assert.True(window.ReviveButton!.GameObject.ActiveInHierarchy);
        // Without this wait the tap below would find the button still inactive, as asserted just
        // above.
        play.StepSeconds(FailedWindow.CloseButtonDelay);
        play.Tap(window.CloseButton!);
        // The iris closes, the stage is cleared behind it, and it opens on the stage's preparation.
        var splash = Assert.Single(EngineObject.FindObjectsOfType<CircleSplash>());
        Assert.True(splash.GameObject.ActiveSelf);
        // The order matters: the state changes while the iris is still closed, and only then may
        // it open and be switched off.
        Assert.True(play.StepUntil(() => play.Game.CurrentState is BuildingAndRestoreState, 2f), string.Join(" > ", play.States));
        Assert.True(play.StepUntil(() => !splash.GameObject.ActiveSelf, 2f), "the iris stayed on screen");

        Assert.Equal(new[] { "BuildingAndRestoreState", "CombatState", "FailedState", "BuildingAndRestoreState" }, play.States);
        // One for leaving the preparation, one back for giving up.
        Assert.Equal(serialStates, progress.SerialStatesNumber);
        Assert.Equal(0, progress.CurrentContinue);
        Assert.Equal(0, progress.CurrentStageIndex);
        Assert.Equal(0, progress.SerialStageNumber);
        Assert.False(play.Level.Restored);
        Assert.False(play.Level.IsCheck);
        Assert.Empty(play.Tracker.Enemies);
        Assert.Empty(EngineObject.FindObjectsOfType<CodeBase.Combat.Enemy>());
        Assert.False(play.Hud.ShowBackPackButton.GameObject.ActiveSelf, "giving up brought the backpack in at stage 1");
        Assert.True(play.Hud.ShowSettingPanelButton.GameObject.ActiveSelf);
        Assert.True(play.Game.Service<CodeBase.UI.Services.IUIFactory>().Joystick!.Enabled);
        Assert.Equal(play.Player.Health!.Max, play.Player.Health.Current);
        // The distance allows 5 cm, enough for settling on the ground but not for a player left
        // where the death happened.
        Assert.True(System.Numerics.Vector3.Distance(start, play.Player.Transform.Position) < 0.05f, $"player at {play.Player.Transform.Position}");

        // The same stage is played again, this time with the gun working, and won.
        play.Player.Shooter!.Enabled = true;
        // The start button is hidden when the preparation begins and appears a little later, so
        // tapping has to wait for it.
        Assert.False(play.Hud.StartAttackButton.GameObject.ActiveSelf);
        Assert.True(play.StepUntil(() => play.Hud.StartAttackButton.GameObject.ActiveSelf, 2.5f), "the start button did not come back");
        play.Tap(play.Hud.StartAttackButton);
        Assert.IsType<CombatState>(play.Game.CurrentState);
        // Leaving CombatState could also mean another death. The counters below tell the two
        // apart, since they rise to 1 only for a win.
        Assert.True(play.StepUntil(() => play.Game.CurrentState is not CombatState, 60f), "the replayed stage was not won");
        Assert.Equal(1, progress.SerialStageNumber);
        Assert.Equal(1, progress.CurrentStageIndex);
        Assert.Equal(1, play.SavedProgress().GetProperty("SerialStageNumber").GetInt32());
    }

    [Fact]
    public void A_stage_is_never_won_while_the_player_lies_dead_and_a_revive_finishes_it_without_new_waves()
    {
        using var play = new PlayedGame();
        DieInStageOne(play);
        play.StepSeconds(1f);

        // Every zombie falls while the failed window is up: the stage must wait for the player.
        foreach (var enemy in play.Tracker.Enemies)
            if (enemy != null) enemy.Health!.Current = 0;
        // A full second with all the zombies at zero health gives a wrong victory time to show up
        // before the state is checked.
        play.StepSeconds(1f);
        Assert.IsType<FailedState>(play.Game.CurrentState);

        // The revive as the reward feature performs it: back into combat without entering it again.
        int registered = play.Tracker.Enemies.Count;
        play.Game.Service<IGameFactory>().ResetPlayer(resetPos: false);
        // SetCurrentState swaps the state in without the entry that Enter performs; running that
        // entry would be a new start of the stage and not a return to it.
        play.Machine.SetCurrentState<CombatState>();
        // IsCheck is true during a normally entered fight. Because the entry is skipped here, the
        // flag has to be set by hand for the stage to be able to finish.
        play.Level.IsCheck = true;
        play.Step(2);

        // The list goes straight from FailedState to the next preparation, although CombatState
        // was set in between.
        Assert.Equal(new[] { "BuildingAndRestoreState", "CombatState", "FailedState", "BuildingAndRestoreState" }, play.States);
        Assert.Equal(1, play.Progress.SerialStageNumber);
        // Shows that a wave had really been registered, which rules out the immediate win of a
        // stage that has nothing to fight.
        Assert.True(registered > 0);
        Assert.Empty(play.Tracker.Enemies);
    }

    /// <summary>
    /// Level and stage are zero-based indices: the very first stage keeps the backpack hidden,
    /// while a later stage of the same level and the first stage of the next level show it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 2, true)]
    [InlineData(1, 0, true)]
    public void The_failed_screen_hides_the_backpack_and_a_revive_brings_it_back_only_where_the_stage_allows_it(int level, int stage, bool shown)
    {
        using var play = new PlayedGame(beforeLevel: p => { p.CurrectLevelIndex = level; p.CurrentStageIndex = stage; p.TutorialIsComplete = true; });
        // The same expected value is checked before the death and after the revive, so the revive
        // must restore the button's earlier state and not simply switch it on.
        Assert.Equal(shown, play.Hud.ShowBackPackButton.GameObject.ActiveSelf);
        play.Tap(play.Hud.StartAttackButton);
        play.Player.Shooter!.Enabled = false;
        Assert.True(play.StepUntil(() => play.Game.CurrentState is FailedState, 60f), string.Join(" > ", play.States));
        Assert.False(play.Hud.ShowBackPackButton.GameObject.ActiveSelf);

        play.Machine.SetCurrentState<CombatState>();
        Assert.Equal(shown, play.Hud.ShowBackPackButton.GameObject.ActiveSelf);
        Assert.True(play.Hud.ShowSettingPanelButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_phase_left_within_its_first_tenth_of_a_second_spawns_nothing_and_never_completes()
    {
        using var play = new PlayedGame();
        play.Tap(play.Hud.StartAttackButton); // two frames of the 0.1 s
        play.Machine.Enter<BuildingAndRestoreState>();
        // Three seconds is far beyond the tenth of a second, so a delayed spawn or completion that
        // outlived the fight would show in the checks below.
        play.StepSeconds(3f);

        Assert.Empty(play.Tracker.Enemies);
        Assert.Empty(EngineObject.FindObjectsOfType<CodeBase.Combat.Enemy>());
        Assert.False(play.Tracker.IsTracking);
        Assert.Equal(0, play.Progress.SerialStageNumber);
        Assert.Equal(new[] { "BuildingAndRestoreState", "CombatState", "BuildingAndRestoreState" }, play.States);
    }
}
