using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>The stage-complete banner.</summary>
public class CompleteWindow : WindowBase
{
    private const float AfterFeedbacks = 0.25f;

    public TextLabel? LevelNumber;

    public void SetText(int level)
    {
        if (LevelNumber != null) LevelNumber.Text = "Level " + level;
    }

    public void ShowAnimations(Action? onComplete) =>
        Tween.DelayedCall(AfterFeedbacks, () => onComplete?.Invoke());
}
