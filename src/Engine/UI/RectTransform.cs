using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// The layout rectangle of a UI element, kept beside its <see cref="Transform"/>. Local canvas units, x right, y up;
/// the anchors are fractions of the parent rectangle and <see cref="AnchoredPosition"/> places the pivot relative to
/// the anchor reference point. The element's transform local position follows the layout; moving the transform
/// directly (a tween, for example) moves the anchored position with it.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;
    private Vector2 _written;
    private Transform? _writtenParent;
    private bool _hasWritten;

    // Components on this object the layout and draw passes need, registered while enabled.
    internal Canvas? CanvasSlot;
    internal Graphic? GraphicSlot;
    internal CanvasGroup? GroupSlot;
    internal Mask? MaskSlot;
    internal LayoutGroup? LayoutSlot;
    internal ContentSizeFitter? FitterSlot;
    internal Selectable? SelectableSlot;
    internal Outline? OutlineSlot;

    // Results of the last layout pass: the rectangle and its corners in screen pixels (y down),
    // bottom-left, top-left, top-right, bottom-right.
    internal Rect CachedRect;
    internal Vector2 S0, S1, S2, S3;
    internal bool OnScreen;

    public Vector2 AnchorMin { get => _anchorMin; set { Absorb(); MarkIfChanged(_anchorMin, value); _anchorMin = value; Write(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { Absorb(); MarkIfChanged(_anchorMax, value); _anchorMax = value; Write(); } }
    public Vector2 Pivot { get => _pivot; set { Absorb(); MarkIfChanged(_pivot, value); _pivot = value; Write(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { Absorb(); MarkIfChanged(_sizeDelta, value); _sizeDelta = value; Write(); } }

    public Vector2 AnchoredPosition
    {
        get { Absorb(); return _anchoredPosition; }
        set { Absorb(); MarkIfChanged(_anchoredPosition, value); _anchoredPosition = value; Write(); }
    }

    private void MarkIfChanged(Vector2 was, Vector2 now) { if (was != now) LayoutRecord.MarkAbove(this); }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { var ap = AnchoredPosition; return ap - _sizeDelta * _pivot; }
        set
        {
            var offset = value - OffsetMin;
            Absorb();
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            LayoutRecord.MarkAbove(this);
            Write();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { var ap = AnchoredPosition; return ap + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            var offset = value - OffsetMax;
            Absorb();
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            LayoutRecord.MarkAbove(this);
            Write();
        }
    }

    /// <summary>
    /// The nearest rectangle above this one. Plain objects in between (no rectangle of their own) are looked
    /// through; keep them at the identity placement.
    /// </summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var rt = t.GameObject.GetComponent<RectTransform>();
                if (rt != null) return rt;
            }
            return null;
        }
    }

    /// <summary>The rectangle in this element's local units, relative to its pivot (X, Y are the lower-left corner).</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize(out _);
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var s = _sizeDelta;
        if (axis == 0) s.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else s.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = s;
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        SyncUp();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>Corners in the local space of this element (same order as <see cref="GetWorldCorners(Span{Vector3})"/>).</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>World position of a point given in this element's local units.</summary>
    public Vector3 LocalToWorldPoint(Vector2 local) { SyncUp(); return Transform.TransformPoint(new Vector3(local, 0)); }

    /// <summary>Local point (this element's units, relative to its pivot) of a world position.</summary>
    public Vector2 WorldToLocalPoint(Vector3 world)
    {
        SyncUp();
        var p = Transform.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Screen point (pixels, y down) to this element's local point; false when the ray misses its plane.</summary>
    public bool ScreenPointToLocalPointInRectangle(Vector2 screenPoint, Camera? camera, out Vector2 local) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(this, screenPoint, camera, out local);

    public bool RectangleContainsScreenPoint(Vector2 screenPoint, Camera? camera = null) =>
        RectTransformUtility.RectangleContainsScreenPoint(this, screenPoint, camera);

    /// <summary>Re-applies the layout of this element and its ancestors to their transforms now.</summary>
    public void ForceUpdate() => SyncUp();

    protected internal override void Awake() => _writtenParent = Transform.Parent;
    protected internal override void OnEnable() => LayoutRecord.MarkAbove(this);
    protected internal override void OnDisable() => LayoutRecord.MarkAbove(this);
    protected internal override void OnDestroy() => LayoutRecord.MarkAbove(this);

    // --- layout ---

    internal Vector2 ParentSize()
    {
        var parent = ParentRect;
        return parent == null ? Vector2.Zero : parent.ComputeSize(out _);
    }

    /// <summary>Size of this rectangle; <paramref name="parentRect"/> receives the parent's local rectangle.</summary>
    internal Vector2 ComputeSize(out Rect parentRect)
    {
        var canvas = CanvasSlot;
        if (canvas != null && canvas.IsRoot)
        {
            parentRect = default;
            return canvas.RootSize(_sizeDelta);
        }
        var parent = ParentRect;
        if (parent == null) { parentRect = default; return _sizeDelta; }
        parentRect = parent.Rect;
        return new Vector2(parentRect.Width * (_anchorMax.X - _anchorMin.X), parentRect.Height * (_anchorMax.Y - _anchorMin.Y)) + _sizeDelta;
    }

    internal Rect RectIn(in Rect parentRect)
    {
        var size = new Vector2(parentRect.Width * (_anchorMax.X - _anchorMin.X), parentRect.Height * (_anchorMax.Y - _anchorMin.Y)) + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 AnchorReference(in Rect parentRect)
    {
        var a = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return new Vector2(parentRect.X + parentRect.Width * a.X, parentRect.Y + parentRect.Height * a.Y);
    }

    private bool Controlled => CanvasSlot != null && CanvasSlot.IsRoot;
    internal bool IsCanvasRoot => Controlled;

    /// <summary>Takes over a move of the transform made since the last layout write.</summary>
    internal void Absorb()
    {
        if (!_hasWritten || Controlled || GameObject == null) return;
        var lp = Transform.LocalPosition;
        if (Transform.Parent != _writtenParent)
        {
            _writtenParent = Transform.Parent;
            // Re-parented keeping the local placement: the anchored values stay as they are (the layout moves the
            // transform to match the new parent). Re-parented keeping the world placement: take the new place.
            if (lp.X == _written.X && lp.Y == _written.Y) return;
            var parent = ParentRect;
            var reference = parent == null ? Vector2.Zero : AnchorReference(parent.Rect);
            _anchoredPosition = new Vector2(lp.X, lp.Y) - reference;
            _written = new Vector2(lp.X, lp.Y);
            return;
        }
        if (lp.X != _written.X || lp.Y != _written.Y)
        {
            _anchoredPosition += new Vector2(lp.X - _written.X, lp.Y - _written.Y);
            _written = new Vector2(lp.X, lp.Y);
        }
    }

    private void Write()
    {
        if (Controlled || GameObject == null) return;
        var parent = ParentRect;
        WriteIn(parent == null ? default : parent.Rect);
    }

    internal void WriteIn(in Rect parentRect)
    {
        var p = AnchorReference(parentRect) + _anchoredPosition;
        var lp = Transform.LocalPosition;
        if (p.X != lp.X || p.Y != lp.Y) Transform.LocalPosition = new Vector3(p.X, p.Y, lp.Z);
        _written = p;
        _writtenParent = Transform.Parent;
        _hasWritten = true;
    }

    /// <summary>Layout pass step: absorbs outside moves and writes the position under the given parent rectangle.</summary>
    internal void LayoutIn(in Rect parentRect)
    {
        Absorb();
        WriteIn(parentRect);
        CachedRect = RectIn(parentRect);
    }

    private void SyncUp()
    {
        var parent = ParentRect;
        parent?.SyncUp();
        if (Controlled) { CanvasSlot!.PlaceRoot(); return; }
        Absorb();
        WriteIn(parent == null ? default : parent.Rect);
    }

    /// <summary>Sets anchors, pivot, size and position in one go (used by layout groups and factories).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        Absorb();
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot; _sizeDelta = sizeDelta; _anchoredPosition = anchoredPosition;
        LayoutRecord.MarkAbove(this);
        Write();
    }

    /// <summary>Stretches over the whole parent rectangle with the given inset.</summary>
    public void Stretch(float inset = 0) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-2 * inset, -2 * inset), Vector2.Zero);

    internal void SetQuietly(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot; _sizeDelta = sizeDelta; _anchoredPosition = anchoredPosition;
    }

    internal void SetSizeDeltaQuietly(Vector2 size) => _sizeDelta = size;
}
