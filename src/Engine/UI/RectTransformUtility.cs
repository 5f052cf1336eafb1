using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Conversions between screen points (pixels from the top-left, y down) and UI rectangles. Screen-space canvases use
/// no camera (pass null): their world space is screen pixels with y up. World-space canvases need the camera.
/// </summary>
public static class RectTransformUtility
{
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera == null) return new Vector2(world.X, Screen.Height - world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The point on the rectangle's plane under a screen point; false when the ray is parallel to it or behind.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        rect.ForceUpdate();
        var t = rect.Transform;
        var normal = t.Forward;
        var planePoint = t.Position;
        Vector3 origin, direction;
        if (camera == null)
        {
            origin = new Vector3(screenPoint.X, Screen.Height - screenPoint.Y, -10000f);
            direction = Vector3.UnitZ;
        }
        else
        {
            var ray = camera.ScreenPointToRay(screenPoint);
            origin = ray.Origin;
            direction = ray.Direction;
        }
        float denom = Vector3.Dot(normal, direction);
        if (MathF.Abs(denom) < 1e-6f) { world = default; return false; }
        float dist = Vector3.Dot(planePoint - origin, normal) / denom;
        world = origin + direction * dist;
        return camera == null || dist >= 0;
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) { local = default; return false; }
        local = rect.WorldToLocalPoint(world);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local)) return false;
        var r = rect.Rect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }

    /// <summary>Screen-space bounds (pixels, y down) of a rectangle after the last layout.</summary>
    public static Rect ScreenBounds(RectTransform rect) => UiRenderer.Bounds(rect);

    /// <summary>
    /// Changes the anchors without moving the rectangle on screen: the size delta and anchored position absorb the
    /// change. Logs an error when the rectangle has no parent rectangle.
    /// </summary>
    public static void SetAnchorsKeepingPosition(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax)
    {
        var parent = rect.ParentRect;
        if (parent == null) { Log.Error("Parent cannot find."); return; }
        var size = parent.Rect;
        var dMin = (anchorMin - rect.AnchorMin) * new Vector2(size.Width, size.Height);
        var dMax = (anchorMax - rect.AnchorMax) * new Vector2(size.Width, size.Height);
        var pivot = rect.Pivot;
        var sizeDelta = rect.SizeDelta + (dMin - dMax);
        var anchored = rect.AnchoredPosition - (dMax * pivot + dMin * (Vector2.One - pivot));
        rect.Set(anchorMin, anchorMax, pivot, sizeDelta, anchored);
    }

    /// <summary>Changes the pivot without moving the rectangle on screen.</summary>
    public static void SetPivotKeepingPosition(RectTransform rect, Vector2 pivot)
    {
        var r = rect.Rect;
        var delta = pivot - rect.Pivot;
        rect.Set(rect.AnchorMin, rect.AnchorMax, pivot, rect.SizeDelta, rect.AnchoredPosition + delta * new Vector2(r.Width, r.Height));
    }

    internal static bool PointInQuad(RectTransform rt, Vector2 p)
    {
        var b = UiRenderer.Bounds(rt);
        if (b.Width <= 0 || b.Height <= 0 || !b.Contains(p)) return false;
        float c0 = Cross(rt.S1 - rt.S0, p - rt.S0);
        float c1 = Cross(rt.S2 - rt.S1, p - rt.S1);
        float c2 = Cross(rt.S3 - rt.S2, p - rt.S2);
        float c3 = Cross(rt.S0 - rt.S3, p - rt.S3);
        bool neg = c0 < 0 || c1 < 0 || c2 < 0 || c3 < 0;
        bool pos = c0 > 0 || c1 > 0 || c2 > 0 || c3 > 0;
        return !(neg && pos);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
