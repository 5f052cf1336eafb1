/*
 * Turns an image's settings into draw calls for one rectangle. Draw resolves the texture and
 * source region, may narrow the target with FitAspect, then branches on Type to a single quad,
 * DrawFilled or DrawSliced. Target coordinates are fractions of the rectangle with v going up,
 * while source regions are texture pixels with y going down. FitAspect and DrawSliced measure
 * rect.CachedRect, so the layout pass has to run before drawing.
 */
namespace Quelvar.Engine;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: horizontal Left/Right, vertical Bottom/Top, radial Bottom/Right/Top/Left.</summary>
public enum FillOrigin { Left = 0, Right = 1, Bottom = 2, Top = 3 }

/// <summary>Draws a sprite (or a plain colour without one): simple, nine-sliced or filled.</summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    public bool FillClockwise { get; set; } = true;
    /// <summary>
    /// Clamped so that the crop bounds DrawFilled derives from it stay within 0..1.
    /// </summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The sprite's size in pixels (its natural size), or zero without a sprite.</summary>
    public System.Numerics.Vector2 NativeSize => Sprite == null ? default : new(Sprite.Region.Width, Sprite.Region.Height);

    public void SetNativeSize()
    {
        // The size goes into SizeDelta, so the rectangle becomes exactly NativeSize only while its
        // anchors coincide; stretched anchors add their share of the parent.
        if (Sprite != null) RectTransform.SizeDelta = NativeSize;
    }

    internal override void Draw(UiRenderer r, RectTransform rect, Color color)
    {
        var tex = Sprite?.Texture ?? UiRenderer.WhiteTexture;
        var src = Sprite?.Region ?? new Rect(0, 0, 1, 1);
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        // Sliced images are left out even when they end up in the default branch below for lack of
        // a border.
        if (PreserveAspect && Sprite != null && Type != ImageType.Sliced) FitAspect(rect.CachedRect, src, ref u0, ref v0, ref u1, ref v1);

        switch (Type)
        {
            // A sliced image without a sprite or with a zero border has nothing to slice and is
            // drawn as one quad.
            case ImageType.Sliced when Sprite != null && Sprite.Border != default:
                DrawSliced(r, rect, tex, src, color);
                return;
            case ImageType.Filled:
                DrawFilled(r, rect, tex, src, color, u0, v0, u1, v1);
                return;
            default:
                r.Emit(rect, u0, v0, u1, v1, tex, src, color, Sprite == null);
                return;
        }
    }

    private static void FitAspect(in Rect area, in Rect src, ref float u0, ref float v0, ref float u1, ref float v1)
    {
        // Leaves the full 0..1 range in place where the ratios below would divide by zero.
        if (area.Width <= 0 || area.Height <= 0 || src.Height <= 0) return;
        float spriteAspect = src.Width / src.Height, rectAspect = area.Width / area.Height;
        if (spriteAspect > rectAspect)
        {
            // A 200x100 sprite in a square has aspects 2 and 1, so h is 0.5 and v runs from 0.25
            // to 0.75.
            float h = rectAspect / spriteAspect;
            v0 = (1 - h) / 2; v1 = v0 + h;
        }
        else
        {
            float w = spriteAspect / rectAspect;
            u0 = (1 - w) / 2; u1 = u0 + w;
        }
    }

    private void DrawFilled(UiRenderer r, RectTransform rect, Texture2D tex, in Rect src, Color color, float u0, float v0, float u1, float v1)
    {
        float f = _fillAmount;
        if (f <= 0) return;
        bool plain = Sprite == null;
        float c0 = 0, c1 = 1;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                // With f at 0.3, Right keeps 0.7..1 and every other origin, Bottom and Top
                // included, keeps 0..0.3.
                if (FillOrigin == FillOrigin.Right) c0 = 1 - f; else c1 = f;
                r.EmitCropped(rect, u0, v0, u1, v1, c0, 0, c1, 1, tex, src, color, plain);
                return;
            case FillMethod.Vertical:
                // Only Top is tested, so the default origin, Left, fills upwards from the bottom.
                if (FillOrigin == FillOrigin.Top) c0 = 1 - f; else c1 = f;
                r.EmitCropped(rect, u0, v0, u1, v1, 0, c0, 1, c1, tex, src, color, plain);
                return;
            default:
                // A full circle covers the whole quad, so origin and direction no longer matter.
                if (f >= 1) { r.Emit(rect, u0, v0, u1, v1, tex, src, color, plain); return; }
                r.EmitRadial(rect, u0, v0, u1, v1, tex, src, color, plain, f, FillOrigin, FillClockwise);
                return;
        }
    }

    private void DrawSliced(UiRenderer r, RectTransform rect, Texture2D tex, in Rect src, Color color)
    {
        var area = rect.CachedRect;
        var b = Sprite!.Border; // left, top, right, bottom in sprite pixels
        float w = MathF.Max(area.Width, 1e-4f), h = MathF.Max(area.Height, 1e-4f);
        // Borders shrink together when the rectangle is smaller than they are.
        float sx = MathF.Min(1f, w / MathF.Max(1e-4f, b.X + b.Z));
        float sy = MathF.Min(1f, h / MathF.Max(1e-4f, b.Y + b.W));
        // One scale for both axes keeps the corners in proportion. Borders of 20 in a 30x100
        // rectangle give sx 0.75 and sy 1; with s at 0.75, us becomes 0, 0.5, 0.5, 1 and the empty
        // middle column is skipped below.
        float s = MathF.Min(sx, sy);
        Span<float> us = stackalloc float[] { 0, b.X * s / w, 1 - b.Z * s / w, 1 };
        Span<float> vs = stackalloc float[] { 0, b.W * s / h, 1 - b.Y * s / h, 1 };
        Span<float> sxs = stackalloc float[] { src.X, src.X + b.X, src.XMax - b.Z, src.XMax };
        Span<float> sys = stackalloc float[] { src.YMax, src.YMax - b.W, src.Y + b.Y, src.Y }; // bottom to top
        for (int j = 0; j < 3; j++)
        {
            if (vs[j + 1] - vs[j] <= 0) continue;
            for (int i = 0; i < 3; i++)
            {
                if (us[i + 1] - us[i] <= 0) continue;
                // Source y grows downwards, so the upper edge of row j is sys[j + 1] and the
                // height comes out positive.
                var part = new Rect(sxs[i], sys[j + 1], sxs[i + 1] - sxs[i], sys[j] - sys[j + 1]);
                r.EmitSource(rect, us[i], vs[j], us[i + 1], vs[j + 1], tex, part, color);
            }
        }
    }
}
