/*
 * Takes the player from death to a replay of the same stage. Enter hides two HUD buttons and
 * starts a short delay, after which ShowFailedWindow blocks the player and ties the window's exit
 * button to _onNoThacksClicked. That delegate reports the loss and then starts the restart, which
 * runs through the splash: OnSplashClosed clears the enemies and resets the player, and HideSplash
 * enters the stage's preparation state. Exit cancels a window still waiting and gives the buttons
 * back.
 */
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.Logic;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Services;
using CodeBase.UI.Windows;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Infrastructure.States;

/// <summary>
/// The player died in a combat phase: the player is frozen and the failed window offers a revive (carried out by the
/// reward feature, which switches back to the combat state without entering it) or, through its exit button, a
/// restart of the stage from its preparation phase.
/// </summary>
public class FailedState : IState
{
    public const float WindowDelay = 0.5f;
    /// <summary>
    /// These two match the numbers that CompleteStageState and CombatStationState send for a win.
    /// </summary>
    private const int CombatAnalyticsState = 2;
    private const int StationAnalyticsState = 4;

    private readonly IGameStateMachine _gameStateMachine;
    private readonly IGameFactory _gameFactory;
    private readonly IUIFactory _uIFactory;
    private readonly IVibroService _vibroService;
    private readonly IPersistentProgressService _progressService;
    private readonly GameShowRewardFeature _rewardFeature;
    private readonly GameAnalyticsFeature _analyticsFeature;
    private readonly EnemyDeathTracker _enemyDeathTracker;
    private FailedWindow? _failedWindow;
    private readonly Action _onNoThacksClicked;
    private readonly Action _showFailedWindow;
    private readonly Action _onSplashClosed;
    private Tween? _showWindowTween;

    public FailedState(IGameStateMachine stateMachine, IGameFactory gameFactory, IUIFactory uiFactory, IVibroService vibroService,
        IPersistentProgressService progressService, GameShowRewardFeature rewardFeature, GameAnalyticsFeature analyticsFeature,
        EnemyDeathTracker deathTracker)
    {
        _gameStateMachine = stateMachine;
        _gameFactory = gameFactory;
        _uIFactory = uiFactory;
        _vibroService = vibroService;
        _progressService = progressService;
        _rewardFeature = rewardFeature;
        _analyticsFeature = analyticsFeature;
        _enemyDeathTracker = deathTracker;
        // A combined delegate calls its methods in the order they were added, so the loss is
        // reported before the restart can change state.
        _onNoThacksClicked = SendFinishLevel;
        _onNoThacksClicked += RestartLevel;
        _showFailedWindow = ShowFailedWindow;
        _onSplashClosed = OnSplashClosed;
    }

    /// <summary>The window of the current failure, once it is shown.</summary>
    public FailedWindow? FailedWindow => _failedWindow;

    public void Enter()
    {
        SetActiveButtons(false);
        // Stops a timer left from an earlier entry, so that one failure shows one window.
        _showWindowTween.KillMe();
        _showWindowTween = Tween.DelayedCall(WindowDelay, _showFailedWindow);
    }

    public void Exit()
    {
        // Leaving within the delay must not let the window appear over the next state.
        _showWindowTween.KillMe();
        _showWindowTween = null;
        var level = _gameFactory.Level;
        // OnSplashClosed raises this flag for the restart; it is lowered again when the state is
        // left.
        if (level != null) level.Restored = false;
        SetActiveButtons(true);
    }

    /// <summary>The revive was declined: report the lost stage.</summary>
    public void SendFinishLevel()
    {
        var level = _gameFactory.Level;
        if (level != null) level.Result = false;
        var progress = _progressService.Progress;
        // A stage that cannot be found is reported as a combat stage.
        bool station = StageLookup.Current(_gameFactory.LevelStaticData, progress)?.StageType == StageType.Station;
        _analyticsFeature.SendAnalyticsLevelFinish(station ? StationAnalyticsState : CombatAnalyticsState, progress.CurrentContinue,
            incrementSerialStateNumber: false, incrementStageNumber: !station);
        // A win adds one to this counter, whereas a loss takes one off before the stage is played
        // again from its preparation.
        progress.SerialStatesNumber -= 1;
    }

    /// <summary>Closes the splash, clears the stage and plays it again from its preparation phase.</summary>
    public void RestartLevel()
    {
        // If the splash cannot be created, the restart goes on at once without it.
        var splash = CreateSplash();
        if (splash != null) splash.Minimize(_onSplashClosed);
        else OnSplashClosed();
    }

    private void ShowFailedWindow()
    {
        // The timer has fired, so there is nothing left for Exit to cancel.
        _showWindowTween = null;
        var progress = _progressService.Progress;
        _failedWindow = CreateWindow();
        // The serial number counts from 0, so stage 0 is shown as 1.
        _failedWindow?.SetLevelNumber(progress.SerialStageNumber + 1);
        // No callback is passed, so unlike a won stage there is no top-up from here.
        _gameFactory.Level?.Player?.CoinCollector?.CollectAll(null);
        _vibroService.PlayFailure();
        _failedWindow?.ReShowCloseButton();
        BlockPlayer();
        _failedWindow?.AddActionOnExitButton(InvokeNoThanks);
    }

    private void InvokeNoThanks() => _onNoThacksClicked();

    private void OnSplashClosed()
    {
        var level = _gameFactory.Level;
        if (level != null)
        {
            // Both flags are set before the enemies are cleared, so they already hold while that
            // happens.
            level.IsCheck = false;
            level.Restored = true;
            KillAllEnemies(level);
        }
        // The player is reset before HideSplash enters the next state, which therefore starts with
        // the player back in position.
        _gameFactory.ResetPlayer(resetPos: true);
        HideSplash();
        _rewardFeature.ShowInter();
    }

    private void KillAllEnemies(Level level)
    {
        _enemyDeathTracker.Restore();
        level.Train?.FreeWalkEnemyGenerator?.Clear();
        level.Envinronment?.Escalator?.ResetInFiniteMover();
    }

    private void HideSplash()
    {
        CreateSplash()?.Maximize(null);
        var joystick = _uIFactory.Joystick;
        // Undoes the joystick block from BlockPlayer; the shooter and the enemy finder are not
        // switched on again here.
        if (joystick != null) joystick.Enabled = true;

        // A loss does not move the stage index, so this finds the stage that was just lost and
        // picks its kind of preparation.
        var stage = StageLookup.Current(_gameFactory.LevelStaticData, _progressService.Progress);
        if (stage?.StageType == StageType.Station) _gameStateMachine.Enter<BuildStationState>();
        else _gameStateMachine.Enter<BuildingAndRestoreState>();
    }

    /// <summary>
    /// Stops shooting and target search first, so both are off even when there is no joystick to
    /// disable.
    /// </summary>
    private void BlockPlayer()
    {
        var player = _gameFactory.Level?.Player;
        if (player?.Shooter != null) player.Shooter.CanShoot = false;
        if (player?.EnemyFinder != null) player.EnemyFinder.CanCheck = false;
        var joystick = _uIFactory.Joystick;
        if (joystick == null) return;
        joystick.Enabled = false;
        joystick.Initialize();
        joystick.ResetPos();
        // A finger held down when the player died lifts while the joystick no longer listens: hide it now, or it
        // stays drawn over the fail screen and after a revive.
        joystick.SetVisibleState(false);
    }

    private void SetActiveButtons(bool active)
    {
        var hud = _uIFactory.Hud;
        if (hud == null) return;
        // Showing the backpack button also needs the rule's consent; hiding it does not, and the
        // rule is then not asked.
        if (hud.ShowBackPackButton != null) hud.ShowBackPackButton.GameObject.SetActive(active && BackpackButtonRule.Allows(_progressService.Progress));
        if (hud.ShowSettingPanelButton != null) hud.ShowSettingPanelButton.GameObject.SetActive(active);
    }

    private FailedWindow? CreateWindow()
    {
        // A window that fails to build becomes null after logging, so the coins, the vibration and
        // the player block in ShowFailedWindow still happen.
        try { return _uIFactory.CreateFailedWindow(); }
        catch (Exception e)
        {
            Log.Error($"The failed window cannot be shown: {e.Message}");
            return null;
        }
    }

    private CircleSplash? CreateSplash()
    {
        // Both callers accept null: RestartLevel goes on directly and HideSplash leaves out the
        // opening animation.
        try { return _uIFactory.CreateCirecleSplash(); }
        catch (Exception e)
        {
            Log.Error($"The restart splash cannot be shown: {e.Message}");
            return null;
        }
    }
}
