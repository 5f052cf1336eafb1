/*
 * Opens and closes the preparation phase of a normal stage. Enter marks the progress as a normal
 * stage, schedules the battle button, reports the start and then hands over to
 * BuildAndRestoreStateFeature. Exit reports the finish under the same analytics state before it
 * closes that feature.
 */
using CodeBase.Features;
using CodeBase.Services.PersistentProgress;
using CodeBase.UI.Services;
using CodeBase.Utilities;

namespace CodeBase.Infrastructure.States;

/// <summary>
/// The preparation phase of a normal stage: the player walks the train and spends until the start-attack button,
/// shown a moment after entry, is pressed.
/// </summary>
public class BuildingAndRestoreState : IState
{
    public const string NormalLevelType = "normal";
    private const int AnalyticsState = 1;

    private readonly BuildAndRestoreStateFeature _buildAndRestoreStateFeature;
    private readonly GameAnalyticsFeature _gameAnalyticsFeature;
    private readonly IPersistentProgressService _persistentProgressService;
    private readonly IUIFactory _uiFactory;

    public BuildingAndRestoreState(BuildAndRestoreStateFeature buildAndRestoreFeature, GameAnalyticsFeature analyticsFeature,
        IPersistentProgressService progressService, IUIFactory uiFactory)
    {
        _buildAndRestoreStateFeature = buildAndRestoreFeature;
        _gameAnalyticsFeature = analyticsFeature;
        _persistentProgressService = progressService;
        _uiFactory = uiFactory;
    }

    public void Enter()
    {
        var progress = _persistentProgressService.Progress;
        progress.StageId = "";
        progress.LevelType = NormalLevelType;

        var hud = _uiFactory.Hud;
        if (hud != null)
        {
            // The no-ads button is left alone during the first stage and appears only if it says
            // it can be shown.
            if (progress.SerialStageNumber > 1 && hud.NoAdsButton != null && hud.NoAdsButton.CanShow) hud.NoAdsButton.GameObject.SetActive(true);
            // The tween is kept on the HUD, so a new entry can stop one still pending before it
            // starts its own.
            hud.ShowStartButtonTween.KillMe();
            hud.ShowStartButtonTween = _buildAndRestoreStateFeature.ShowBattleButton();
        }

        _gameAnalyticsFeature.TrySendGameClosed(incrementStageNumber: true);
        // Counted here, so the call below passes false for incrementLevelStartCount; otherwise one
        // start would count twice.
        progress.LevelStartCount += 1;
        _gameAnalyticsFeature.SendAnalyticsLevelStart(AnalyticsState, incrementLevelStartCount: false, incrementStageNumber: true);
        _buildAndRestoreStateFeature.Enter();
    }

    public void Exit()
    {
        _gameAnalyticsFeature.SendAnalyticsLevelFinish(AnalyticsState, 0, incrementSerialStateNumber: false, incrementStageNumber: true);
        _buildAndRestoreStateFeature.Exit();
    }
}
