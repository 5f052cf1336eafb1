using CodeBase.Infrastructure.States;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Features;

public partial class TutorialFeature
{
    public const float StageCoinsCheckSeconds = 0.25f;

    // A spare timer with the same callback each time: looking again every quarter second makes nothing.
    private TweenHandle _stageCoinsCheck;
    private Action? _checkStageCoins;

    /// <summary>
    /// The preparation after a fight starts while the stage's coins are still flying into the wallet, so the
    /// carriage can look unaffordable for a moment. Until the player presses start, look again as the coins land,
    /// and offer the carriage as soon as the wallet can pay for it.
    /// </summary>
    private void WaitForStageCoins()
    {
        _stageCoinsCheck.Kill();
        _stageCoinsCheck = new TweenHandle(ReusedTweens.DelayedCallReused(StageCoinsCheckSeconds, _checkStageCoins ??= CheckStageCoins));
    }

    private void CheckStageCoins()
    {
        _stageCoinsCheck = default;
        if (Progress.TutorialIsComplete || Progress.TutorialStepNumber != 2) return;
        if (_gameStateMachine?.GetCurrentState() is not BuildingAndRestoreState) return;
        var button = StartButton;
        if (button == null || !button.GameObject.ActiveSelf) return;
        if (!CanPayForFirstCarriage())
        {
            WaitForStageCoins();
            return;
        }
        HideArrow();
        ShowStepTwo(Hud?.ShowStartButtonTween);
    }

    private void StopWaitingForStageCoins()
    {
        _stageCoinsCheck.Kill();
        _stageCoinsCheck = default;
    }
}
