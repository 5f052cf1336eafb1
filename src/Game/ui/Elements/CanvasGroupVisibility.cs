using Quelvar.Engine;

namespace CodeBase.UI.Elements;

public static class CanvasGroupVisibility
{
    /// <summary>Shows or hides what the group covers without changing whether it is active: hidden, it is not drawn and takes no touches.</summary>
    public static void SetShown(this CanvasGroup group, bool shown)
    {
        group.Alpha = shown ? 1f : 0f;
        group.BlocksRaycasts = shown;
        group.Interactable = shown;
    }
}
