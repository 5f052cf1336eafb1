/*
 * Positions child rectangles in rows, columns or grids, and fits a rectangle to its content.
 * LayoutGroup holds what the arrangements share: which children count, how large they are, and how
 * one is placed. Each concrete group measures in PreferredSize and positions in Arrange, and the
 * two have to agree on the same children and spacing. ContentSizeFitter turns PreferredSize into a
 * SizeDelta. Property setters request a new layout, whereas Place and Apply write quietly because
 * they run as part of one.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// The order is left, right, top, bottom, unlike sprite borders, which run left, top, right,
/// bottom.
/// </summary>
public struct RectOffset(float left, float right, float top, float bottom)
{
    public float Left = left, Right = right, Top = top, Bottom = bottom;
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>
/// Places the active child rectangles of its object in a row, a column or a grid, with padding and spacing. The
/// children are anchored to the group's top-left corner; the layout pass applies it every frame before the children.
/// </summary>
public abstract class LayoutGroup : UiBehaviour
{
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// The getter returns a copy of the struct, so to change one side, assign a whole new value;
    /// each assignment marks the layout, even an equal one.
    /// </summary>
    public RectOffset Padding { get => _padding; set { _padding = value; MarkLayout(); } }
    public TextAnchor ChildAlignment { get => _childAlignment; set => Change(ref _childAlignment, value); }

    private protected override void Attach(RectTransform rect) => rect.LayoutSlot = this;
    /// <summary>
    /// The check keeps a group that has since taken the slot from being cleared by the one leaving
    /// it.
    /// </summary>
    private protected override void Detach(RectTransform rect) { if (rect.LayoutSlot == this) rect.LayoutSlot = null; }

    /// <summary>The size the children need with padding and spacing.</summary>
    public abstract Vector2 PreferredSize { get; }

    /// <summary>
    /// Implementations should move children through Place: marking the canvas from here would make
    /// it dirty again on each pass, and its layout would never be skipped.
    /// </summary>
    internal abstract void Arrange(in Rect area);

    protected int ActiveChildCount
    {
        get
        {
            int n = 0;
            var t = Transform;
            for (int i = 0; i < t.ChildCount; i++) if (ChildAt(i) != null) n++;
            return n;
        }
    }

    /// <summary>
    /// Returns null for a child that is inactive, has no RectTransform or asks to be ignored.
    /// Counting, measuring and placing all use this filter, so their totals match.
    /// </summary>
    protected RectTransform? ChildAt(int index)
    {
        var go = Transform.GetChild(index).GameObject;
        if (!go.ActiveInHierarchy) return null;
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return null;
        var ignore = go.GetComponent<LayoutElement>();
        return ignore != null && ignore.IgnoreLayout ? null : rt;
    }

    /// <summary>
    /// Resolves the child's anchors against the area. Once Place has run, the anchors coincide and
    /// this returns the size last placed.
    /// </summary>
    protected static Vector2 SizeOf(RectTransform child, in Rect area)
    {
        var r = child.RectIn(area);
        return new Vector2(r.Width, r.Height);
    }

    /// <summary>
    /// Reads the anchor's number as column plus three times row: 5 gives AlignX 1 and AlignY 0.5.
    /// AlignY 0 means the top, as Place measures downwards.
    /// </summary>
    protected float AlignX => (int)ChildAlignment % 3 * 0.5f;
    protected float AlignY => (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Puts a child's top-left corner at (x, yFromTop) inside the area, with the given size.</summary>
    protected static void Place(RectTransform child, in Rect area, float x, float yFromTop, Vector2 size)
    {
        // Takes in any outside move first, so that the position set below replaces it. Otherwise
        // the next layout write would add that move on top of the group's placement.
        child.Absorb();
        var pivot = child.Pivot;
        var topLeft = new Vector2(0, 1);
        // The anchor is the top-left corner and y goes up, hence the minus signs. A 100x40 child
        // with a centred pivot at x 10, yFromTop 20 gets (60, -40).
        var anchored = new Vector2(x + pivot.X * size.X, -yFromTop - (1 - pivot.Y) * size.Y);
        child.SetQuietly(topLeft, topLeft, pivot, size, anchored);
    }
}

/// <summary>Marks a child that its layout group should leave alone.</summary>
public sealed class LayoutElement : Component
{
    private bool _ignoreLayout;

    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set { if (_ignoreLayout == value) return; _ignoreLayout = value; LayoutRecord.MarkAbove(this); }
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Selects the axis called "along" in the code below; "across" is the other one.
    /// </summary>
    private protected abstract bool IsVertical { get; }
    private float _spacing;
    private bool _childForceExpand, _childControlCrossSize;

    public float Spacing { get => _spacing; set => Change(ref _spacing, value); }
    /// <summary>Resize the children along the row to share the free space equally.</summary>
    public bool ChildForceExpand { get => _childForceExpand; set => Change(ref _childForceExpand, value); }
    /// <summary>Resize the children across the row to fill it.</summary>
    public bool ChildControlCrossSize { get => _childControlCrossSize; set => Change(ref _childControlCrossSize, value); }

    /// <summary>
    /// Sums the children along the axis and takes the largest across it. Widths 50, 70 and 30 with
    /// spacing 10 and padding 5 on each side need 180. Under ChildForceExpand this measures the
    /// sizes the last Arrange wrote.
    /// </summary>
    public override Vector2 PreferredSize
    {
        get
        {
            var area = RectTransform.Rect;
            float along = 0, across = 0;
            int n = 0;
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                var c = ChildAt(i);
                if (c == null) continue;
                var s = SizeOf(c, area);
                along += IsVertical ? s.Y : s.X;
                across = MathF.Max(across, IsVertical ? s.X : s.Y);
                n++;
            }
            // Without the check, an empty group would subtract one spacing.
            if (n > 1) along += Spacing * (n - 1);
            return IsVertical
                ? new Vector2(across + Padding.Horizontal, along + Padding.Vertical)
                : new Vector2(along + Padding.Horizontal, across + Padding.Vertical);
        }
    }

    internal override void Arrange(in Rect area)
    {
        int n = ActiveChildCount;
        if (n == 0) return;
        float innerW = area.Width - Padding.Horizontal, innerH = area.Height - Padding.Vertical;
        float innerAlong = IsVertical ? innerH : innerW, innerAcross = IsVertical ? innerW : innerH;
        // An inner length of 320 with three children and spacing 10 gives 100 each.
        float expandSize = (innerAlong - Spacing * (n - 1)) / n;

        float total = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = ChildAt(i);
            if (c == null) continue;
            var s = SizeOf(c, area);
            total += ChildForceExpand ? expandSize : IsVertical ? s.Y : s.X;
        }
        total += Spacing * (n - 1);
        float alignAlong = IsVertical ? AlignY : AlignX, alignAcross = IsVertical ? AlignX : AlignY;
        // Forced expansion uses up the free space, so the cursor starts at 0 whatever the
        // alignment. When children overflow, the free space is negative: 140 centred in 100 starts
        // at -20 and sticks out equally at both ends.
        float cursor = (innerAlong - total) * alignAlong;

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = ChildAt(i);
            if (c == null) continue;
            var s = SizeOf(c, area);
            // Place stores this as the child's size, so an expanded length remains after
            // ChildForceExpand is switched off.
            float along = ChildForceExpand ? expandSize : IsVertical ? s.Y : s.X;
            float across = ChildControlCrossSize ? innerAcross : IsVertical ? s.X : s.Y;
            float crossPos = (innerAcross - across) * alignAcross;
            if (IsVertical) Place(c, area, Padding.Left + crossPos, Padding.Top + cursor, new Vector2(across, along));
            else Place(c, area, Padding.Left + cursor, Padding.Top + crossPos, new Vector2(along, across));
            cursor += along + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    private protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    private protected override bool IsVertical => true;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100), _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set => Change(ref _cellSize, value); }
    public Vector2 Spacing { get => _spacing; set => Change(ref _spacing, value); }
    public GridConstraint Constraint { get => _constraint; set => Change(ref _constraint, value); }
    public int ConstraintCount { get => _constraintCount; set => Change(ref _constraintCount, value); }

    private int Columns(float innerWidth, int n)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
            // Rounds up: 7 children in 3 rows need 3 columns. The count is an upper limit on rows,
            // since 4 children with a count of 3 get 2 columns and so fill only 2 rows.
            case GridConstraint.FixedRowCount: return Math.Max(1, (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
            default:
                // The last cell has no gap after it, so one spacing is added to the width: (320 +
                // 10) / (100 + 10) gives 3 columns.
                int cols = (int)MathF.Floor((innerWidth + Spacing.X) / MathF.Max(1e-4f, CellSize.X + Spacing.X));
                return Math.Max(1, cols);
        }
    }

    public override Vector2 PreferredSize
    {
        get
        {
            int n = ActiveChildCount;
            var area = RectTransform.Rect;
            // An empty grid still counts one column but no rows, so it asks for one cell of width
            // and only the padding in height.
            int cols = Math.Min(Math.Max(1, n), Columns(area.Width - Padding.Horizontal, n));
            int rows = n == 0 ? 0 : (n + cols - 1) / cols;
            return new Vector2(
                Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
                Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        }
    }

    internal override void Arrange(in Rect area)
    {
        int n = ActiveChildCount;
        if (n == 0) return;
        // Capping at n makes the alignment below work on occupied columns: two children in a grid
        // with room for five are centred as a pair.
        int cols = Math.Min(n, Columns(area.Width - Padding.Horizontal, n));
        int rows = (n + cols - 1) / cols;
        float usedW = cols * CellSize.X + (cols - 1) * Spacing.X, usedH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float startX = Padding.Left + (area.Width - Padding.Horizontal - usedW) * AlignX;
        float startY = Padding.Top + (area.Height - Padding.Vertical - usedH) * AlignY;
        // Counts placed children rather than child indices, so skipped ones leave no hole.
        int k = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = ChildAt(i);
            if (c == null) continue;
            int col = k % cols, row = k / cols;
            Place(c, area, startX + col * (CellSize.X + Spacing.X), startY + row * (CellSize.Y + Spacing.Y), CellSize);
            k++;
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its rectangle to the preferred size of the layout group or label on the same object.</summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    private FitMode _horizontalFit, _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set => Change(ref _horizontalFit, value); }
    public FitMode VerticalFit { get => _verticalFit; set => Change(ref _verticalFit, value); }

    private protected override void Attach(RectTransform rect) => rect.FitterSlot = this;
    private protected override void Detach(RectTransform rect) { if (rect.FitterSlot == this) rect.FitterSlot = null; }

    internal void Apply(RectTransform rect, in Rect parentRect)
    {
        // Leaves before PreferredSize, which for a group walks all the children.
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        Vector2 preferred;
        // A layout group takes precedence over a label on the same object; with neither, the size
        // is left alone.
        if (rect.LayoutSlot != null) preferred = rect.LayoutSlot.PreferredSize;
        else if (rect.GraphicSlot is TextLabel label) preferred = label.PreferredSize;
        else return;
        var size = rect.SizeDelta;
        // Inverts the size rule of RectTransform, where the anchors' share of the parent is added
        // to SizeDelta. For a preferred 180 under a 400 wide parent with anchors 0 to 0.25, the
        // share is 100 and SizeDelta becomes 80.
        if (HorizontalFit == FitMode.PreferredSize) size.X = preferred.X - parentRect.Width * (rect.AnchorMax.X - rect.AnchorMin.X);
        if (VerticalFit == FitMode.PreferredSize) size.Y = preferred.Y - parentRect.Height * (rect.AnchorMax.Y - rect.AnchorMin.Y);
        // Bypasses the SizeDelta setter, which would mark the canvas during its own pass; the
        // layout record notices changed rectangles by comparing passes.
        rect.SetSizeDeltaQuietly(size);
    }
}
