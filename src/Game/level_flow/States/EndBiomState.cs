/*
 * Holds the game at a finished level until the next-level button is used. Enter reports a start,
 * marks the level complete in progress, swaps the attack button for the next-level button and
 * saves. The constructor hooks into HUD creation, so a press also reaches SendExit, which reports
 * the finish and clears the mark without waiting for Exit.
 */
using CodeBase.Features;
using CodeBase.Infrastructure;
using CodeBase.Logic;
using CodeBase.Utilities;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace CodeBase.Infrastructure.States;

/// <summary>
/// The end of a level with its next-level button: entering marks the level complete and offers the button, leaving
/// withdraws both. The button's own action (bound by the UI factory) moves on; this state only reports the exit.
/// </summary>
public class EndBiomState : IState
{
    /// <summary>
    /// Used for both the start and the finish report, so the two carry the same state number.
    /// </summary>
    private const int EndAnalyticsState = 3;

    private readonly GameAnalyticsFeature _gameAnalytics;
    private readonly IUIFactory _uIFactory;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IPersistentProgressService _progressService;

    public EndBiomState(GameAnalyticsFeature analyticsFeature, IUIFactory uiFactory, ISaveLoadService saveLoadService, IPersistentProgressService progressService)
    {
        _gameAnalytics = analyticsFeature;
        _uIFactory = uiFactory;
        _saveLoadService = saveLoadService;
        _progressService = progressService;
        // Subscribed once for the life of the state, so each HUD created later gets the listener
        // on its own button.
        _uIFactory.OnHudCreated += OnHudCreated;
    }

    public void Enter()
    {
        _gameAnalytics.SendAnalyticsLevelStart(EndAnalyticsState, incrementLevelStartCount: true, incrementStageNumber: true);
        var progress = _progressService.Progress;
        progress.BiomComplete = true;
        progress.BiomCompleteIndex = progress.CurrectLevelIndex;
        var hud = _uIFactory.Hud;
        if (hud != null)
        {
            // The tween is stopped before the button is hidden, so it cannot go on animating a
            // button that should stay away.
            hud.ShowStartButtonTween.KillMe();
            if (hud.StartAttackButton != null) hud.StartAttackButton.GameObject.SetActive(false);
            if (hud.LoadNextLevel != null) hud.LoadNextLevel.GameObject.SetActive(true);
        }
        _saveLoadService.SaveProgress();
    }

    public void Exit()
    {
        var hud = _uIFactory.Hud;
        if (hud?.LoadNextLevel != null) hud.LoadNextLevel.GameObject.SetActive(false);
        // Only the flag is cleared; BiomCompleteIndex keeps the level that was completed.
        _progressService.Progress.BiomComplete = false;
        _saveLoadService.SaveProgress();
    }

    /// <summary>The next-level button was pressed.</summary>
    public void SendExit()
    {
        _gameAnalytics.SendAnalyticsLevelFinish(EndAnalyticsState, 0, incrementSerialStateNumber: false, incrementStageNumber: true);
        _progressService.Progress.BiomComplete = false;
        _saveLoadService.SaveProgress();
    }

    private void OnHudCreated(GameObject hudObject)
    {
        // Reads the button through the factory, not the argument, so the factory's Hud has to be
        // set before the event is raised.
        var button = _uIFactory.Hud?.LoadNextLevel?.Button;
        button?.OnClick.AddListener(SendExit);
    }
}
