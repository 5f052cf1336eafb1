/*
 * Keeps a number between two limits and mirrors it in the anchors of an optional fill and handle.
 * Assignments to the value, the limits and the normalized value, as well as pointer input, end in
 * Set, which clamps, optionally rounds, stores, redraws and then notifies. UpdateVisuals turns the
 * stored value into a 0 to 1 fraction and writes it along the axis chosen by the direction.
 * Pointer presses and drags run the other way: DragTo turns a screen position into a fraction and
 * assigns it.
 */
using System.Numerics;

namespace Quelvar.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between a minimum and a maximum shown by a fill rectangle and a handle; dragging sets it.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min, _max = 1, _value;
    private RectTransform? _fill, _handle;

    public UiEvent<float> OnValueChanged { get; } = new();
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }

    public RectTransform? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }

    public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        // Limits that practically coincide give 0, which avoids dividing by a zero range.
        get => MathF.Abs(_max - _min) < 1e-12f ? 0 : MathUtil.InverseLerp(_min, _max, _value);
        set => Value = MathUtil.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        // The limits are sorted because Math.Clamp throws when the lower bound exceeds the upper.
        // With a minimum of 5 set while the maximum is still 1, values clamp to 1 through 5.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(value, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        // Raised last, so listeners already see the stored value and the moved visuals; assigning
        // an equal value raises nothing.
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (_fill != null)
        {
            Vector2 min = _fill.AnchorMin, max = _fill.AnchorMax;
            // The fill grows from its starting edge: at 0.25 it spans anchors 0 to 0.25, or 0.75
            // to 1 when reversed. The other axis keeps its anchors.
            if (Axis == 0) { min.X = Reversed ? 1 - n : 0; max.X = Reversed ? 1 : n; }
            else { min.Y = Reversed ? 1 - n : 0; max.Y = Reversed ? 1 : n; }
            _fill.Set(min, max, _fill.Pivot, _fill.SizeDelta, _fill.AnchoredPosition);
        }
        if (_handle != null)
        {
            Vector2 min = _handle.AnchorMin, max = _handle.AnchorMax;
            float p = Reversed ? 1 - n : n;
            if (Axis == 0) { min.X = max.X = p; } else { min.Y = max.Y = p; }
            _handle.Set(min, max, _handle.Pivot, _handle.SizeDelta, _handle.AnchoredPosition);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsInteractable()) DragTo(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable()) DragTo(eventData);
    }

    private void DragTo(PointerEventData eventData)
    {
        // Anchors are fractions of the parent's rectangle, so the pointer is measured there;
        // without a handle or fill the slider's own rectangle serves.
        var area = (_handle ?? _fill)?.ParentRect ?? RectTransform;
        if (!area.ScreenPointToLocalPointInRectangle(eventData.Position, eventData.PressEventCamera, out var local)) return;
        var r = area.Rect;
        // With a left edge of -100 and a width of 200, a local X of -50 gives 0.25. An empty
        // rectangle gives 0 instead of a division by zero.
        float t = Axis == 0 ? (r.Width > 0 ? (local.X - r.X) / r.Width : 0) : (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
