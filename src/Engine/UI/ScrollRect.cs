/*
 * Every move of the content, whether from a drag, the wheel, a scrollbar, a normalized position or
 * the glide in LateUpdate, ends in SetContentPosition, which holds back switched-off axes,
 * refreshes the scrollbars and raises OnValueChanged. A drag is placed from the positions stored
 * when it began, while LateUpdate samples its speed each frame; once the drag ends, LateUpdate
 * uses that speed for the glide or the spring. Limits are measured by bringing the content's
 * corners into the viewport's local space, so GetBounds underlies the normalized positions, the
 * offsets and the scrollbar sizes alike.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Unrestricted bypasses both limits: CalculateOffset returns zero and SetNormalized leaves the
/// value unclamped.
/// </summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging (or the wheel). Normalized positions are 0..1 per axis:
/// x 0 shows the left edge of the content, y 0 the bottom edge. Elastic content springs back after being pulled past
/// its edges; clamped content stops there; inertia keeps it gliding after a flick.
/// </summary>
public sealed class ScrollRect : UiBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// The pointer start is in the viewport's local space; the other two are anchored positions, in
    /// the units of the content's parent.
    /// </summary>
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private Vector2 _velocity;
    private bool _dragging;
    private Scrollbar? _hBar, _vBar;
    /// <summary>
    /// False until LateUpdate has stored a first position, so that no velocity is computed against
    /// the default zero.
    /// </summary>
    private bool _hasPrev;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; this object's rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the elastic spring takes to settle.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 30f;
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Scrollbar? HorizontalScrollbar
    {
        get => _hBar;
        // The old bar is unsubscribed first, otherwise it would go on scrolling this content after
        // being replaced.
        set { _hBar?.OnValueChanged.RemoveListener(SetHorizontalFromBar); _hBar = value; _hBar?.OnValueChanged.AddListener(SetHorizontalFromBar); }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _vBar;
        set { _vBar?.OnValueChanged.RemoveListener(SetVerticalFromBar); _vBar = value; _vBar?.OnValueChanged.AddListener(SetVerticalFromBar); }
    }

    /// <summary>Content velocity in canvas units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // The axes move one after the other, so a change on both raises OnValueChanged twice.
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    public void StopMovement() => _velocity = Vector2.Zero;

    private void SetHorizontalFromBar(float v) => SetNormalized(v, 0);
    private void SetVerticalFromBar(float v) => SetNormalized(v, 1);

    /// <summary>Content bounds (min, max) in the viewport's local space, and the viewport's own (min, max).</summary>
    private void GetBounds(out Vector2 contentMin, out Vector2 contentMax, out Vector2 viewMin, out Vector2 viewMax)
    {
        var view = ViewRect;
        var vr = view.Rect;
        viewMin = new Vector2(vr.X, vr.Y);
        viewMax = new Vector2(vr.XMax, vr.YMax);
        // Without content the bounds equal the view, so nothing counts as hidden and the
        // normalized position reads 0.
        if (Content == null) { contentMin = viewMin; contentMax = viewMax; return; }
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        // Starts inverted so the first corner replaces both values; the four corners then give the
        // axis-aligned box even when the content is rotated against the view.
        contentMin = new Vector2(float.MaxValue);
        contentMax = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = view.WorldToLocalPoint(corners[i]);
            contentMin = Vector2.Min(contentMin, p);
            contentMax = Vector2.Max(contentMax, p);
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private float GetNormalized(int axis)
    {
        GetBounds(out var cMin, out var cMax, out var vMin, out var vMax);
        // The length that does not fit in the view. A view of 0..200 with content at -800..200
        // hides 800, and (0 + 800) / 800 gives 1, the top edge.
        float hidden = (Get(cMax, axis) - Get(cMin, axis)) - (Get(vMax, axis) - Get(vMin, axis));
        // With nothing hidden the division has no meaning, so the result snaps to one end.
        if (hidden <= 1e-4f) return Get(vMin, axis) > Get(cMin, axis) ? 1 : 0;
        // Not clamped: in the same view, content pulled to 40..1040 reads -40 / 800 = -0.05.
        return (Get(vMin, axis) - Get(cMin, axis)) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        GetBounds(out var cMin, out var cMax, out var vMin, out var vMax);
        float hidden = (Get(cMax, axis) - Get(cMin, axis)) - (Get(vMax, axis) - Get(vMin, axis));
        if (MovementType != MovementType.Unrestricted) value = Math.Clamp(value, 0f, 1f);
        // Inverse of GetNormalized: with 800 hidden and the view starting at 0, a value of 0.25
        // puts the content's lower edge at -200. Content that fits is aligned to the view's lower
        // edge whatever the value.
        float targetMin = Get(vMin, axis) - value * MathF.Max(0, hidden);
        float shift = targetMin - Get(cMin, axis);
        if (MathF.Abs(shift) < 1e-5f) return;
        var pos = Content.AnchoredPosition;
        // The shift is measured in view units but applied in the parent's, hence the division.
        float scale = ContentToViewScale(axis);
        if (axis == 0) pos.X += shift / scale; else pos.Y += shift / scale;
        SetContentPosition(pos);
    }

    private float ContentToViewScale(int axis)
    {
        // The content moves in its parent's units; the bounds are in the viewport's.
        if (Content == null) return 1f;
        var parent = Content.Transform.Parent;
        if (parent == null || parent == ViewRect.Transform) return 1f;
        // Maps the parent's origin and one unit step along the axis into the view; their distance
        // is the scale. If it is 2, a shift of 10 in the view needs 5 in the parent.
        var a = ViewRect.WorldToLocalPoint(parent.TransformPoint(Vector3.Zero));
        var b = ViewRect.WorldToLocalPoint(parent.TransformPoint(axis == 0 ? Vector3.UnitX : Vector3.UnitY));
        float s = Get(b - a, axis);
        // A collapsed axis would make callers divide by nearly zero, so it counts as unscaled.
        return MathF.Abs(s) < 1e-6f ? 1f : s;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        // Callers may pass movement on both axes; a switched-off axis is put back here.
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        Content.AnchoredPosition = position;
        // Done before the event, so listeners find the scrollbars already up to date.
        UpdateScrollbars();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>How far the content must move (its parent's units) to be back inside its limits.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content == null) return Vector2.Zero;
        GetBounds(out var cMin, out var cMax, out var vMin, out var vMax);
        // Shifts the measured bounds so a proposed move can be tested before it is applied; a zero
        // delta tests the current place.
        cMin += delta; cMax += delta;
        var offset = Vector2.Zero;
        if (Horizontal) offset.X = AxisOffset(cMin.X, cMax.X, vMin.X, vMax.X, Content.Pivot.X);
        if (Vertical) offset.Y = AxisOffset(cMin.Y, cMax.Y, vMin.Y, vMax.Y, Content.Pivot.Y);
        return offset;
    }

    /// <summary>
    /// Signed correction for one axis. In a view of 0..200, content at 40..1040 gives -40 and
    /// content at -900..100 gives 100. Content at least as long as the view can leave a gap on one
    /// side only, so the order of the two edge tests does not matter.
    /// </summary>
    private static float AxisOffset(float cMin, float cMax, float vMin, float vMax, float pivot)
    {
        float cs = cMax - cMin, vs = vMax - vMin;
        // Content smaller than the view rests on the side its pivot is on.
        if (cs < vs) return vMin + (vs - cs) * pivot - cMin;
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    /// <summary>
    /// Damps an overshoot so that it grows ever more slowly and stays below the view size: 100 past
    /// the edge of a 200 view becomes about 43. The sign is kept.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1e-4f, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// LateUpdate blends new speed into the old one, so an earlier glide is cleared before the
    /// drag.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || Content == null || !IsActiveAndEnabled) return;
        // From the press point, so the drag threshold does not eat into the movement.
        ViewRect.ScreenPointToLocalPointInRectangle(eventData.PressPosition, eventData.PressEventCamera, out _pointerStart);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        // The flag is set only by an accepted OnBeginDrag, so drags it turned down are ignored
        // here too.
        if (!_dragging || Content == null) return;
        if (!ViewRect.ScreenPointToLocalPointInRectangle(eventData.Position, eventData.PressEventCamera, out var local)) return;
        var delta = local - _pointerStart;
        // Computed from the start of the drag rather than added up per event, so a pointer that
        // returns to its start brings the content back too.
        var position = _contentStart + new Vector2(delta.X / ContentToViewScale(0), delta.Y / ContentToViewScale(1));
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // First pulls the position fully back to the limit; elastic movement then gives part of it
        // back. An offset of -100 in a 200 view leaves the content about 43 past the edge.
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var vr = ViewRect.Rect;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, vr.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, vr.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null) return;
        var delta = new Vector2(0, -eventData.ScrollDelta);
        // The empty branch keeps the vertical delta, which also applies when both axes are on;
        // only a purely horizontal view turns the wheel sideways.
        if (Vertical && !Horizontal) { }
        else if (Horizontal && !Vertical) delta = new Vector2(eventData.ScrollDelta, 0);
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic content may overshoot here, and LateUpdate springs it back.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float p = Get(position, axis), v = Get(_velocity, axis), o = Get(offset, axis);
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    // The speed is passed by reference, so a glide that runs past the edge carries
                    // its momentum into the spring.
                    p = MathUtil.SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135, a speed of
                    // 1000 is 135 after one second, however many frames that took.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // Decay alone only approaches zero, so slow movement is cut off to let the
                    // content come to rest.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
            }
            if (MovementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentPosition(position);
        }
        if (_dragging && Inertia && dt > 0 && _hasPrev)
        {
            var newVelocity = (position - _prevPosition) / dt;
            // At 0.02 s per frame a fifth of the new speed is mixed in, and from 0.1 s on all of
            // it. Holding the pointer still feeds in zeros, so a pause before release weakens the
            // flick.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10));
        }
        // Read back from the content, since SetContentPosition may have refused part of the move.
        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;
    }

    private void UpdateScrollbars()
    {
        if (_hBar == null && _vBar == null) return;
        GetBounds(out var cMin, out var cMax, out var vMin, out var vMax);
        if (_hBar != null)
        {
            float cs = cMax.X - cMin.X;
            // The visible share of the content: a 200 view over 1000 gives 0.2. Content without
            // width fills the bar.
            _hBar.Size = cs > 0 ? Math.Clamp((vMax.X - vMin.X) / cs, 0f, 1f) : 1f;
            // Set silently, otherwise the bar's event would call SetNormalized and move the
            // content again.
            _hBar.SetValueWithoutNotify(GetNormalized(0));
        }
        if (_vBar != null)
        {
            float cs = cMax.Y - cMin.Y;
            _vBar.Size = cs > 0 ? Math.Clamp((vMax.Y - vMin.Y) / cs, 0f, 1f) : 1f;
            _vBar.SetValueWithoutNotify(GetNormalized(1));
        }
    }
}
