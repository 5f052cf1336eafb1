using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// Drags the carousel's scrollbar by a swipe that starts on the preview picture: a swipe of the picture's width moves
/// two slots. It follows the pointer itself, from a press on the picture to the release.
/// </summary>
public class SwipeDragArea : Component
{
    public Swipe? Swipe;
    public RectTransform? Area;

    private bool _dragging;
    private Vector2 _last;

    protected override void Update()
    {
        var bar = Swipe?.Scrollbar;
        if (Swipe == null || bar == null || Area == null) return;
        var pointer = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            _dragging = EventSystem.Current.Raycast(pointer, out var hit) && hit.GameObject == Area.GameObject;
            _last = pointer;
            return;
        }
        if (!_dragging) return;
        if (!Input.GetMouseButton(0))
        {
            _dragging = false;
            return;
        }
        float dx = pointer.X - _last.X;
        _last = pointer;
        if (dx == 0 || Swipe.SlotCount < 2) return;
        // A finger on the carousel takes it over from a programmatic move.
        if (Swipe.IsSwiping) Swipe.StopMove();
        float width = Math.Max(1, RectTransformUtility.ScreenBounds(Area).Width);
        float step = 1f / (Swipe.SlotCount - 1);
        bar.Value = Math.Clamp(bar.Value - dx / width * 2 * step, 0, 1);
    }
}
