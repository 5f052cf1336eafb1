/*
 * Turns drags into a value from 0 to 1 and shows that value by moving the handle's anchors within
 * its parent rectangle. Both Value and SetValueWithoutNotify go through Set, which clamps, rounds
 * to steps and places the handle; only Value can raise OnValueChanged. OnBeginDrag must store the
 * grab offset before OnDrag uses it.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>A handle sliding along a track: <see cref="Value"/> 0..1 is its position, <see cref="Size"/> 0..1 its length.</summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float _value, _size = 0.2f;
    private RectTransform? _handle;
    /// <summary>
    /// From the handle's centre to the press point, in the handle's local space.
    /// </summary>
    private Vector2 _grabOffset;

    public UiEvent<float> OnValueChanged { get; } = new();
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    /// <summary>Discrete positions (0 or 1: continuous).</summary>
    public int NumberOfSteps { get; set; }

    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }
    public float Value { get => _value; set => Set(value, true); }
    public float Size { get => _size; set { _size = Math.Clamp(value, 0f, 1f); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        float v = Math.Clamp(value, 0f, 1f);
        // Five steps allow 0, 0.25, 0.5, 0.75 and 1, so 0.6 becomes 2.4, then 2, then 0.5.
        if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        // Compared after rounding, so movement within one step raises no event.
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        if (_handle == null) return;
        // The handle travels only the part of the track it does not fill: at size 0.2, value 0.5
        // spans 0.4..0.6 and value 1 spans 0.8..1.
        float start = (Reversed ? 1 - _value : _value) * (1 - _size);
        Vector2 min = _handle.AnchorMin, max = _handle.AnchorMax;
        if (Axis == 0) { min.X = start; max.X = start + _size; } else { min.Y = start; max.Y = start + _size; }
        _handle.Set(min, max, _handle.Pivot, _handle.SizeDelta, _handle.AnchoredPosition);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Stays zero without a usable handle, which centres the handle's position on the pointer.
        _grabOffset = Vector2.Zero;
        if (_handle != null && _handle.ScreenPointToLocalPointInRectangle(eventData.PressPosition, eventData.PressEventCamera, out var local))
        {
            var r = _handle.Rect;
            _grabOffset = local - new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || eventData.Button != PointerButton.Left) return;
        // The handle's anchors are fractions of its parent, so the pointer is measured there.
        var track = _handle?.ParentRect ?? RectTransform;
        if (!track.ScreenPointToLocalPointInRectangle(eventData.Position, eventData.PressEventCamera, out var local)) return;
        var r = track.Rect;
        local -= _grabOffset;
        float length = Axis == 0 ? r.Width : r.Height;
        float free = length * (1 - _size);
        // A handle that fills the track has nowhere to go, and the division below needs a positive
        // length.
        if (free <= 0) return;
        // Where the handle's near edge would be: on a 300 track at size 0.2, a pointer at 150
        // gives 120 of 240 free, so 0.5.
        float pos = (Axis == 0 ? local.X - r.X : local.Y - r.Y) - length * _size / 2;
        float t = Math.Clamp(pos / free, 0f, 1f);
        Value = Reversed ? 1 - t : t;
    }
}
