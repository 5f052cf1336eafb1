using CodeBase.Infrastructure.States;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Features;

public partial class TutorialFeature
{
    public const float StageCoinsCheckSeconds = 0.25f;

    private Tween? _stageCoinsCheck;

    /// <summary>
    /// The preparation after a fight starts while the stage's coins are still flying into the wallet, so the
    /// carriage can look unaffordable for a moment. Until the player presses start, look again as the coins land,
    /// and offer the carriage as soon as the wallet can pay for it.
    /// </summary>
    private void WaitForStageCoins()
    {
        _stageCoinsCheck.KillMe();
        _stageCoinsCheck = Tween.DelayedCall(StageCoinsCheckSeconds, CheckStageCoins);
    }

    private void CheckStageCoins()
    {
        _stageCoinsCheck = null;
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
        _stageCoinsCheck.KillMe();
        _stageCoinsCheck = null;
    }
}
