using CodeBase.UI.Elements;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// The stage-failed panel: a revive offer and, after a short wait, the button that gives up and replays the stage.
/// Its close button only hides it, so the factory always hands out the same one.
/// </summary>
public class FailedWindow : WindowBase
{
    public const float CloseButtonDelay = 2f;

    public bool FirstOpened;
    public TextLabel? LevelNumber;
    public ShowRewardedButton? ReviveButton;

    private Tween? _showCloseTween;

    protected override void OnAwake()
    {
        if (CloseButton != null) CloseButton.OnClick.AddListener(() => GameObject.SetActive(false));
    }

    public void SetLevelNumber(int number)
    {
        if (LevelNumber != null) LevelNumber.Text = "Level " + number;
    }

    /// <summary>Hides the give-up button and shows it again after two seconds, so the revive offer is seen first.</summary>
    public void ReShowCloseButton()
    {
        if (CloseButton == null) return;
        var close = CloseButton.GameObject;
        close.SetActive(false);
        Tween.KillIfActive(_showCloseTween);
        _showCloseTween = Tween.DelayedCall(CloseButtonDelay, () =>
        {
            _showCloseTween = null;
            if (EngineObject.IsAlive(close)) close.SetActive(true);
        });
        if (ReviveButton != null) ReviveButton.GameObject.SetActive(true);
    }

    public void AddActionOnExitButton(Action action)
    {
        if (FirstOpened) return;
        FirstOpened = true;
        CloseButton?.OnClick.AddListener(() => action());
    }
}
