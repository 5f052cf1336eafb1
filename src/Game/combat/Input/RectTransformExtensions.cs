/*
 * Changes anchors or pivot and offsets the position, and for anchors the size too, so that the
 * rectangle stays put. The anchor overloads all end in the four-number one, which needs a parent
 * to measure by and otherwise logs and changes nothing.
 */
using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Anchor and pivot changes of a widget rectangle that leave it where it is on screen.</summary>
public static class RectTransformExtensions
{
    public static void SetAnchorWithKeepingPosition(this RectTransform rect, float x, float y) =>
        rect.SetAnchorWithKeepingPosition(x, y, x, y);

    public static void SetAnchorWithKeepingPosition(this RectTransform rect, Vector2 anchor) =>
        rect.SetAnchorWithKeepingPosition(anchor.X, anchor.Y, anchor.X, anchor.Y);

    public static void SetAnchorWithKeepingPosition(this RectTransform rect, Vector2 min, Vector2 max) =>
        rect.SetAnchorWithKeepingPosition(min.X, min.Y, max.X, max.Y);

    public static void SetAnchorWithKeepingPosition(this RectTransform rect, float minX, float minY, float maxX, float maxY)
    {
        var parent = rect.ParentRect;
        if (parent == null)
        {
            Log.Error("Parent cannot find.");
            return;
        }
        var parentRect = parent.Rect;
        var scale = new Vector2(parentRect.Width, parentRect.Height);
        // Anchor movement in the parent's units: going from 0.5 to 0 in a parent 800 wide is -400.
        var deltaMin = (new Vector2(minX, minY) - rect.AnchorMin) * scale;
        var deltaMax = (new Vector2(maxX, maxY) - rect.AnchorMax) * scale;
        var pivot = rect.Pivot;
        // The size is relative to the span between the anchors, so it loses what the span gains.
        // Anchors that move together leave it unchanged.
        var sizeDelta = rect.SizeDelta + (deltaMin - deltaMax);
        // The pivot weighs the two movements. If both anchors move by -400, the position gains 400
        // whatever the pivot.
        var anchored = rect.AnchoredPosition - (deltaMax * pivot + deltaMin * (Vector2.One - pivot));
        rect.Set(new Vector2(minX, minY), new Vector2(maxX, maxY), pivot, sizeDelta, anchored);
    }

    public static void SetPivotWithKeepingPosition(this RectTransform rect, float x, float y)
    {
        var delta = new Vector2(x, y) - rect.Pivot;
        // Moving the pivot from 0 to 0.5 on a size of 100 shifts the position by 50, which cancels
        // the jump.
        rect.Set(rect.AnchorMin, rect.AnchorMax, new Vector2(x, y), rect.SizeDelta, rect.AnchoredPosition + delta * rect.SizeDelta);
    }

    public static void SetPivotWithKeepingPosition(this RectTransform rect, Vector2 pivot) =>
        rect.SetPivotWithKeepingPosition(pivot.X, pivot.Y);
}
