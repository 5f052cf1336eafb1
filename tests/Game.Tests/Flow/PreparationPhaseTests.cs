/*
 * Tests the preparation phase in the whole booted game, through the HUD a player would use. Each
 * test starts a PlayedGame, changes progress or level data, enters a state through the machine or
 * taps a button, and then checks the HUD, the current state and the progress counters. The start
 * button appears with a delay, so several tests step past ShowBattleButtonDelay before they tap
 * it.
 */
using Quelvar.Engine;
using CodeBase.Features;
using CodeBase.Infrastructure.States;
using Quelvar.Game.Tests.EndToEnd;

namespace Quelvar.Game.Tests.Flow;

/// <summary>The preparation phase of a normal stage, in the booted game.</summary>
public class PreparationPhaseTests
{
    [Fact]
    public void The_start_button_goes_away_for_the_fight_and_a_second_press_starts_nothing()
    {
        using var play = new PlayedGame();
        var start = play.Hud.StartAttackButton;
        // The extra 0.1 second carries the game past the delay, so the check does not depend on
        // the exact frame in which the button appears.
        play.StepSeconds(BuildAndRestoreStateFeature.ShowBattleButtonDelay + 0.1f);
        Assert.True(start.GameObject.ActiveSelf);
        int levelStarts = play.Progress.LevelStartCount;

        play.Tap(start);
        Assert.IsType<CombatState>(play.Game.CurrentState);
        Assert.False(start.GameObject.ActiveSelf);
        Assert.False(play.Hud.RestoreAllBarricadesButton.GameObject.ActiveSelf);
        Assert.True(play.Hud.CombatProgress.GameObject.ActiveSelf);

        // Neither a tap where it stood nor a click sent by code enters the fight again.
        play.Tap(start);
        // A hidden button gets no taps, but its handlers can still be invoked by code, so the
        // handler itself has to refuse a second start. The later checks prove this by a rise of
        // one level start and a list of two states.
        start.Button.OnClick.Invoke();
        play.StepSeconds(3f);
        Assert.Equal(levelStarts + 1, play.Progress.LevelStartCount);
        Assert.Equal(new[] { "BuildingAndRestoreState", "CombatState" }, play.States);
        Assert.False(start.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_on_fight_starts_the_fight()
    {
        using var play = new PlayedGame();
        var start = play.Hud.StartAttackButton;
        // The wait ends as soon as the button is visible and fails the test after 5 seconds. The
        // bounds are read after that, when the button is on screen.
        Assert.True(play.StepUntil(() => start.GameObject.ActiveInHierarchy, 5f));
        var bounds = RectTransformUtility.ScreenBounds(start.GetComponent<RectTransform>()!);
        // Pressed and released between two frames, as a touchpad tap is.
        play.Host.Input.Click(bounds.Center);
        play.Step();
        Assert.IsType<CombatState>(play.Game.CurrentState);
    }

    [Fact]
    public void The_start_button_comes_back_two_seconds_into_the_next_preparation_and_a_start_before_that_cancels_it()
    {
        using var play = new PlayedGame();
        var start = play.Hud.StartAttackButton;
        play.Tap(start);
        play.Machine.Enter<BuildingAndRestoreState>();

        // The two waits, 0.2 short of the delay and then 0.3 more, put the button's return between
        // those points: 0.1 past the delay it must be visible.
        play.StepSeconds(BuildAndRestoreStateFeature.ShowBattleButtonDelay - 0.2f);
        Assert.False(start.GameObject.ActiveSelf);
        play.StepSeconds(0.3f);
        Assert.True(start.GameObject.ActiveSelf);

        // Pressed while the delayed show is still pending: the pending show is killed and the fight starts.
        play.Machine.Enter<BuildingAndRestoreState>();
        Assert.False(start.GameObject.ActiveSelf);
        // The button is still hidden here, so the handler is invoked directly. In preparation this
        // starts the fight even before the button has shown.
        start.Button.OnClick.Invoke();
        Assert.IsType<CombatState>(play.Game.CurrentState);
        // Waiting beyond the full delay would let a show that was not cancelled bring the button
        // back in the middle of the fight.
        play.StepSeconds(BuildAndRestoreStateFeature.ShowBattleButtonDelay + 0.5f);
        Assert.False(start.GameObject.ActiveSelf);
        play.AssertNoErrors();
    }

    [Fact]
    public void Entering_restores_the_player_and_resets_the_stage_context_and_every_exit_counts_a_state()
    {
        using var play = new PlayedGame();
        var progress = play.Progress;
        Assert.Equal("normal", progress.LevelType);
        Assert.Equal("", progress.StageId);

        // Each value is moved away from what the phase should set, so a reset that did not happen
        // cannot pass by luck.
        play.Player.Health!.TakeDamage(play.Player.Health.Max / 2);
        progress.CurrentContinue = 2;
        progress.BiomComplete = true;
        progress.StageId = "Forest_1";
        progress.LevelType = "station";
        play.Level.Result = false;
        var (levelStarts, serialStates) = (progress.LevelStartCount, progress.SerialStatesNumber);

        // The game is in this state already, so entering it again first leaves it. That exit
        // accounts for the rise of one in SerialStatesNumber.
        play.Machine.Enter<BuildingAndRestoreState>();

        Assert.Equal(play.Player.Health.Max, play.Player.Health.Current);
        Assert.Equal(0, progress.CurrentContinue);
        Assert.False(progress.BiomComplete);
        Assert.Equal("", progress.StageId);
        Assert.Equal("normal", progress.LevelType);
        Assert.True(play.Level.Result);
        Assert.Equal(levelStarts + 1, progress.LevelStartCount);
        Assert.Equal(serialStates + 1, progress.SerialStatesNumber);

        // Leaving for the level load counts as well.
        play.Machine.Enter<LoadLevelState>();
        Assert.Equal(serialStates + 2, progress.SerialStatesNumber);
    }

    /// <summary>
    /// Both conditions are needed: a finished tutorial with nothing broken hides the button, and so
    /// does a broken barricade during the tutorial.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_repair_button_shows_for_a_broken_barricade_once_the_tutorial_is_done(bool tutorialDone, bool broken, bool shown)
    {
        using var play = new PlayedGame();
        play.Progress.TutorialIsComplete = tutorialDone;
        var barricade = play.Level.Barricades.First(b => b != null);
        barricade.IsDamaged = broken;

        play.Machine.Enter<BuildingAndRestoreState>();

        Assert.Equal(shown, play.Hud.RestoreAllBarricadesButton.GameObject.ActiveSelf);
        // Repair is open on the barricades throughout preparation, even in the cases where the
        // button is hidden, and closes again once the fight starts.
        Assert.All(play.Level.Barricades, b => Assert.True(b.CamBeRestored));

        play.StepSeconds(BuildAndRestoreStateFeature.ShowBattleButtonDelay + 0.1f);
        play.Tap(play.Hud.StartAttackButton);
        Assert.IsType<CombatState>(play.Game.CurrentState);
        Assert.False(play.Hud.RestoreAllBarricadesButton.GameObject.ActiveSelf);
        Assert.All(play.Level.Barricades, b => Assert.False(b.CamBeRestored));
    }

    [Fact]
    public void Leaving_the_phase_closes_every_open_window_and_gives_back_its_pause()
    {
        using var play = new PlayedGame();
        play.Game.Service<CodeBase.UI.Services.IWindowService>().Open(CodeBase.Types.WindowId.SettingsPanel);
        play.Step(2);
        // The windows are collected before the phase ends, so the same objects can be checked once
        // they have been deactivated. The NotEmpty check matters because Assert.All passes on an
        // empty collection.
        var windows = Quelvar.Engine.EngineObject.FindObjectsOfType<CodeBase.UI.Windows.WindowBase>();
        Assert.NotEmpty(windows);

        play.Machine.Enter<CombatState>();
        play.Step();

        Assert.All(windows, w => Assert.False(w.GameObject.ActiveSelf));
        Assert.False(CodeBase.Infrastructure.ProjectContext.Instance!.PauseService.IsPaused);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_shop_button_waits_for_the_second_stage(int serialStage, bool shown)
    {
        using var play = new PlayedGame();
        // The number is set before entering because visibility is decided during Enter; no frame
        // is stepped before the check.
        play.Progress.SerialStageNumber = serialStage;

        play.Machine.Enter<BuildingAndRestoreState>();

        Assert.Equal(shown, play.Hud.ShopButton.GameObject.ActiveSelf);
    }
}
