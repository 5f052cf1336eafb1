/*
 * Holds the state of one drawing pass and turns an element's projected corners into rectangle,
 * image and text commands on a UiDrawList. Begin comes first, since it sets the target list and
 * screen size and empties the clip stack; PushClip and PopClip then bracket whatever is drawn
 * inside a mask. The image methods end in EmitSource, which asks At for the corners of the wanted
 * part and reduces them to a centred rectangle and an angle. EmitRadial cuts a partial fill into
 * strips and sends them through EmitCropped, which picks the matching piece of the texture.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Turns UI elements into draw commands. Positions inside an element are given as fractions of its rectangle
/// (u right, v up); the element's screen corners from the layout pass map them to pixels, so rotated and projected
/// elements come out right. Images carry their rotation: degrees clockwise about the command rectangle's centre.
/// </summary>
internal sealed class UiRenderer
{
    private const int MaxClipDepth = 64;
    private readonly Rect[] _clips = new Rect[MaxClipDepth];
    private int _clipDepth;

    public static readonly Texture2D WhiteTexture = CreateWhite();

    public UiDrawList List = null!;
    public int ScreenWidth, ScreenHeight;

    /// <summary>
    /// The innermost clip, already cut to those around it, or the full screen while no clip is
    /// open.
    /// </summary>
    public Rect Clip => _clipDepth == 0 ? new Rect(0, 0, ScreenWidth, ScreenHeight) : _clips[_clipDepth - 1];

    public void Begin(UiDrawList list, int width, int height)
    {
        List = list;
        ScreenWidth = width;
        ScreenHeight = height;
        _clipDepth = 0;
    }

    public void PushClip(Rect rect)
    {
        // Intersecting with the current clip means a nested mask can only narrow the area: x
        // 0..100 followed by x 50..150 leaves 50..100.
        var r = Clip.Intersect(rect);
        if (_clipDepth < MaxClipDepth) _clips[_clipDepth] = r;
        _clipDepth++;
        List.PushClip(r);
    }

    public void PopClip()
    {
        if (_clipDepth > 0) _clipDepth--;
        List.PopClip();
    }

    public static Vector2 At(RectTransform rt, float u, float v)
    {
        // S0 to S3 is the bottom edge and S1 to S2 the top; u runs along both and v blends between
        // them, so u = v = 0.5 gives the mean of the four corners.
        var bottom = Vector2.Lerp(rt.S0, rt.S3, u);
        var top = Vector2.Lerp(rt.S1, rt.S2, u);
        return Vector2.Lerp(bottom, top, v);
    }

    public static Rect Bounds(RectTransform rt)
    {
        float minX = MathF.Min(MathF.Min(rt.S0.X, rt.S1.X), MathF.Min(rt.S2.X, rt.S3.X));
        float maxX = MathF.Max(MathF.Max(rt.S0.X, rt.S1.X), MathF.Max(rt.S2.X, rt.S3.X));
        float minY = MathF.Min(MathF.Min(rt.S0.Y, rt.S1.Y), MathF.Min(rt.S2.Y, rt.S3.Y));
        float maxY = MathF.Max(MathF.Max(rt.S0.Y, rt.S1.Y), MathF.Max(rt.S2.Y, rt.S3.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    public bool Visible(RectTransform rt)
    {
        var b = Bounds(rt);
        var c = Clip;
        // Touching edges count as visible and an empty clip hides everything. Only the upright
        // bounding box is tested, so a rotated element may pass although just its box reaches the
        // clip.
        return b.XMax >= c.X && b.X <= c.XMax && b.YMax >= c.Y && b.Y <= c.YMax && c.Width > 0 && c.Height > 0;
    }

    /// <summary>Draws the whole source into the part (u0..u1, v0..v1) of the element.</summary>
    public void Emit(RectTransform rt, float u0, float v0, float u1, float v1, Texture2D tex, in Rect src, Color color, bool plain) =>
        EmitSource(rt, u0, v0, u1, v1, tex, src, color, plain);

    /// <summary>Draws the part (c0..c1 of the box u0..u1, v0..v1) with the matching part of the source.</summary>
    public void EmitCropped(RectTransform rt, float u0, float v0, float u1, float v1, float cu0, float cv0, float cu1, float cv1,
        Texture2D tex, in Rect src, Color color, bool plain)
    {
        if (cu1 <= cu0 || cv1 <= cv0) return;
        float du0 = u0 + (u1 - u0) * cu0, du1 = u0 + (u1 - u0) * cu1;
        float dv0 = v0 + (v1 - v0) * cv0, dv1 = v0 + (v1 - v0) * cv1;
        // Source rows run downwards while v runs upwards, hence 1 - cv1: with a source 100 high at
        // Y 0, the part 0.25..0.5 starts at row 50 and is 25 high.
        var part = new Rect(src.X + src.Width * cu0, src.Y + src.Height * (1 - cv1), src.Width * (cu1 - cu0), src.Height * (cv1 - cv0));
        EmitSource(rt, du0, dv0, du1, dv1, tex, part, color, plain);
    }

    public void EmitSource(RectTransform rt, float u0, float v0, float u1, float v1, Texture2D tex, in Rect src, Color color, bool plain = false)
    {
        if (color.A <= 0) return;
        var p00 = At(rt, u0, v0);
        var p10 = At(rt, u1, v0);
        var p01 = At(rt, u0, v1);
        var center = (At(rt, u1, v1) + p00) * 0.5f;
        var right = p10 - p00;
        // Width comes from the bottom edge and height from the left edge, so a quad skewed by
        // perspective is drawn as a rotated rectangle of those two lengths.
        float w = right.Length(), h = (p01 - p00).Length();
        if (w <= 0 || h <= 0) return;
        // Screen Y grows downwards, so a bottom edge pointing straight down gives 90, which is
        // clockwise. A nearly level edge is snapped to exactly 0, which the equality test for
        // plain rectangles below relies on.
        float angle = MathF.Abs(right.Y) < 1e-4f && right.X > 0 ? 0f : MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
        var dest = new Rect(center.X - w * 0.5f, center.Y - h * 0.5f, w, h);
        if (plain && angle == 0) List.Rect(dest, color);
        else List.Image(dest, tex, src, color, angle);
    }

    /// <summary>A radial fill approximated by vertical strips of filled runs.</summary>
    public void EmitRadial(RectTransform rt, float u0, float v0, float u1, float v1, Texture2D tex, in Rect src, Color color,
        bool plain, float fill, FillOrigin origin, bool clockwise)
    {
        const int Columns = 24, Rows = 48;
        float originAngle = origin switch { FillOrigin.Bottom => -90f, FillOrigin.Right => 0f, FillOrigin.Top => 90f, _ => 180f };
        var r = rt.CachedRect;
        // Scaling x by the aspect measures angles in the element's real proportions rather than in
        // a square.
        float aspect = r.Height > 0 ? r.Width / r.Height : 1f;
        for (int i = 0; i < Columns; i++)
        {
            float cu0 = i / (float)Columns, cu1 = (i + 1) / (float)Columns;
            float x = (cu0 + cu1) - 1f; // -1..1 at the strip centre
            int runStart = -1;
            // The extra step at j == Rows is never filled, so a run that reaches the top edge is
            // still closed and drawn.
            for (int j = 0; j <= Rows; j++)
            {
                bool filled = false;
                if (j < Rows)
                {
                    float y = ((j + 0.5f) / Rows) * 2f - 1f;
                    float angle = MathF.Atan2(y, x * aspect) * (180f / MathF.PI);
                    // Degrees swept from the origin to the cell centre, wrapped into 0..360. With
                    // origin Top, clockwise and fill 0.25, a cell at 45 gives 45, below 90, and is
                    // filled; one at 135 gives -45, wraps to 315 and is not.
                    float a = clockwise ? originAngle - angle : angle - originAngle;
                    a %= 360f;
                    if (a < 0) a += 360f;
                    filled = a < fill * 360f;
                }
                if (filled && runStart < 0) runStart = j;
                else if (!filled && runStart >= 0)
                {
                    EmitCropped(rt, u0, v0, u1, v1, cu0, runStart / (float)Rows, cu1, j / (float)Rows, tex, src, color, plain);
                    runStart = -1;
                }
            }
        }
    }

    public void Text(Rect rect, ReadOnlySpan<char> text, float fontSize, Color color, TextAlign align, bool bold)
    {
        if (color.A <= 0 || text.IsEmpty) return;
        List.Text(rect, text, fontSize, color, align, bold);
    }

    private static Texture2D CreateWhite()
    {
        var t = new Texture2D(1, 1, "UiWhite");
        t.SetPixel(0, 0, Color.White);
        t.Apply();
        return t;
    }
}
