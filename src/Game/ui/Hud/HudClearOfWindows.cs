using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>
/// The windows that stand-on spots open sit below the HUD in the draw order, so the HUD's buttons and counters stay
/// on top of them. While such a window shows, every HUD button (and the tutorial's arrow at FIGHT) that would lie over
/// its panel is hidden and takes no touches (without changing whether it is active, which the play phases decide), so the window's own buttons are
/// never covered.
/// </summary>
public sealed class HudClearOfWindows : Component
{
    private const string PanelName = "Panel";

    private readonly List<Button> _buttons = new();
    private readonly List<RectTransform> _controls = new();
    private readonly List<CanvasGroup?> _groups = new();
    private readonly List<Rect> _panels = new();

    /// <summary>Whether the button is hidden now because a window lies under it.</summary>
    public bool IsCleared(Component control)
    {
        int i = _controls.IndexOf(control.GetComponent<RectTransform>()!);
        return i >= 0 && _groups[i] is { BlocksRaycasts: false };
    }

    protected override void Start()
    {
        GameObject.GetComponentsInChildren(_buttons, includeInactive: true);
        foreach (var button in _buttons) _controls.Add(button.RectTransform);
        // The arrow that points at FIGHT takes no touches but would still be drawn over the window.
        var arrow = GetComponent<Hud>()?.TutorialArrow?.GetComponent<RectTransform>();
        if (arrow != null) _controls.Add(arrow);
        for (int i = 0; i < _controls.Count; i++) _groups.Add(null);
    }

    protected override void LateUpdate()
    {
        CollectPanelsBelow();
        for (int i = 0; i < _controls.Count; i++)
        {
            var control = _controls[i];
            if (control == null) continue;
            bool clear = _panels.Count > 0 && control.GameObject.ActiveInHierarchy && Covers(control);
            SetCleared(i, clear);
        }
    }

    // The panels of the shown windows placed below the HUD among the UI root's children.
    private void CollectPanelsBelow()
    {
        _panels.Clear();
        var root = Transform.Parent;
        if (root == null) return;
        int below = Transform.GetSiblingIndex();
        for (int i = 0; i < below && i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy || child.GameObject.GetComponent<WindowBase>() == null) continue;
            if (child.GameObject.GetComponent<CanvasGroup>() is { Alpha: <= 0f }) continue;
            for (int c = 0; c < child.ChildCount; c++)
            {
                var panel = child.GetChild(c);
                if (panel.Name != PanelName || !panel.GameObject.ActiveInHierarchy) continue;
                var rect = panel.GameObject.GetComponent<RectTransform>();
                if (rect != null) _panels.Add(RectTransformUtility.ScreenBounds(rect));
            }
        }
    }

    private bool Covers(RectTransform control)
    {
        var bounds = RectTransformUtility.ScreenBounds(control);
        for (int i = 0; i < _panels.Count; i++)
        {
            var overlap = bounds.Intersect(_panels[i]);
            if (overlap.Width > 0 && overlap.Height > 0) return true;
        }
        return false;
    }

    private void SetCleared(int i, bool clear)
    {
        var group = _groups[i];
        if (group == null)
        {
            if (!clear) return;
            group = _controls[i].GameObject.GetComponent<CanvasGroup>() ?? _controls[i].GameObject.AddComponent<CanvasGroup>();
            _groups[i] = group;
        }
        if (group.BlocksRaycasts == !clear) return;
        group.SetShown(!clear);
    }
}
