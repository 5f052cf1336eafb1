/*
 * Draws shapes by evaluating a signed distance at pixel centres and turning it into edge coverage.
 * Each shape method supplies bounds and a distance function to Fill, which asks the Brush for a
 * colour and passes it to Blend, or lowers alpha when erasing. Pixels stay as floats until CopyTo
 * converts them to bytes in a texture. Later shapes composite over earlier ones, so call order
 * matters, and most drawing methods return the painter for chaining.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>How a shape is coloured: one colour, or a gradient between two points (linear) or out from a centre (radial).</summary>
public readonly struct Brush
{
    private readonly int _kind; // 0 solid, 1 linear, 2 radial
    private readonly Color _a, _b;
    private readonly Vector2 _p0, _p1;
    private readonly float _radius;

    private Brush(int kind, Color a, Color b, Vector2 p0, Vector2 p1, float radius)
    {
        _kind = kind; _a = a; _b = b; _p0 = p0; _p1 = p1; _radius = radius;
    }

    public static Brush Solid(Color c) => new(0, c, c, default, default, 0);
    public static Brush Linear(Vector2 from, Vector2 to, Color a, Color b) => new(1, a, b, from, to, 0);
    /// <summary>Vertical gradient from the top colour at <paramref name="top"/> to the bottom colour at <paramref name="bottom"/>.</summary>
    public static Brush Vertical(float top, float bottom, Color topColor, Color bottomColor) => Linear(new Vector2(0, top), new Vector2(0, bottom), topColor, bottomColor);
    public static Brush Radial(Vector2 centre, float radius, Color inner, Color outer) => new(2, inner, outer, centre, default, radius);

    /// <summary>
    /// Lets callers pass a plain Color wherever a shape expects a brush.
    /// </summary>
    public static implicit operator Brush(Color c) => Solid(c);

    public Color At(float x, float y)
    {
        switch (_kind)
        {
            case 0: return _a;
            case 1:
            {
                var d = _p1 - _p0;
                float len2 = d.LengthSquared();
                // Projects the point onto the gradient line: from (0, 0) to (10, 0), x = 2.5 gives
                // 0.25. Coinciding end points give the first colour instead of a division by zero.
                float t = len2 <= 0 ? 0 : Vector2.Dot(new Vector2(x, y) - _p0, d) / len2;
                return Color.Lerp(_a, _b, t);
            }
            default:
                return Color.Lerp(_a, _b, _radius <= 0 ? 0 : Vector2.Distance(new Vector2(x, y), _p0) / _radius);
        }
    }
}

/// <summary>
/// Paints anti-aliased shapes into an RGBA image on the CPU: circles, rings, rounded rectangles, polygons, lines,
/// with solid or gradient brushes. Coordinates are pixels from the top-left, y down. Used at start-up to build icons.
/// </summary>
public sealed class SpritePainter
{
    /// <summary>
    /// Four floats per pixel, row by row from the top, so a pixel starts at (y * Width + x) * 4. A
    /// new array is all zeros, meaning fully transparent.
    /// </summary>
    private readonly float[] _px; // straight-alpha RGBA

    public SpritePainter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// The caller must keep x and y inside the image.
    /// </summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    public SpritePainter Clear(Color color)
    {
        for (int i = 0; i < _px.Length; i += 4) { _px[i] = color.R; _px[i + 1] = color.G; _px[i + 2] = color.B; _px[i + 3] = color.A; }
        return this;
    }

    public SpritePainter Circle(float cx, float cy, float radius, Brush brush) =>
        Fill(cx - radius, cy - radius, cx + radius, cy + radius, brush, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - radius);

    public SpritePainter Ellipse(float cx, float cy, float rx, float ry, Brush brush) =>
        Fill(cx - rx, cy - ry, cx + rx, cy + ry, brush, (x, y) =>
        {
            // Scaled circle distance: exact on the axes, close enough elsewhere for icons.
            float k = MathF.Min(rx, ry);
            // With radii 10 and 5, a point 1 pixel beyond the shape gives 1 on the short axis, (6
            // / 5 - 1) * 5, but 0.5 on the long one, (11 / 10 - 1) * 5, so the edge fades more
            // slowly there.
            var p = new Vector2((x - cx) / rx, (y - cy) / ry);
            return (p.Length() - 1) * k;
        });

    public SpritePainter Ring(float cx, float cy, float outerRadius, float innerRadius, Brush brush)
    {
        // The ring is a band around its middle radius. Radii 10 and 6 give mid 8 and half 2, so a
        // point 9 from the centre has distance |9 - 8| - 2 = -1, inside.
        float mid = (outerRadius + innerRadius) / 2, half = (outerRadius - innerRadius) / 2;
        return Fill(cx - outerRadius, cy - outerRadius, cx + outerRadius, cy + outerRadius, brush,
            (x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - mid) - half);
    }

    /// <summary>An arc of a ring from one angle to another (degrees, 0 = right, clockwise on screen).</summary>
    public SpritePainter Arc(float cx, float cy, float outerRadius, float innerRadius, float fromDegrees, float toDegrees, Brush brush)
    {
        float mid = (outerRadius + innerRadius) / 2, half = (outerRadius - innerRadius) / 2;
        return Fill(cx - outerRadius, cy - outerRadius, cx + outerRadius, cy + outerRadius, brush, (x, y) =>
        {
            float a = MathF.Atan2(y - cy, x - cx) * 180f / MathF.PI;
            // The remainder keeps the sign of its left operand in C#, so 360 is added and the
            // remainder taken again to land in 0 up to 360. An arc from 270 to 45 gives -225, then
            // 135, and so crosses 0 correctly.
            float span = ((toDegrees - fromDegrees) % 360 + 360) % 360;
            float rel = ((a - fromDegrees) % 360 + 360) % 360;
            float d = MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - mid) - half;
            // Outside the angles the distance is at least 1.5, which Fill turns into zero
            // coverage. The two ends are therefore cut without smoothing, while the curved edges
            // stay smooth.
            return rel <= span ? d : MathF.Max(d, 1.5f);
        });
    }

    public SpritePainter Rect(float x, float y, float w, float h, Brush brush) => RoundedRect(x, y, w, h, 0, brush);

    public SpritePainter RoundedRect(float x, float y, float w, float h, float radius, Brush brush)
    {
        // Limited to half the shorter side, so that the inner box below never gets a negative size
        // from a large radius.
        float r = MathF.Min(radius, MathF.Min(w, h) / 2);
        var c = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2 - r, h / 2 - r);
        return Fill(x, y, x + w, y + h, brush, (px, py) =>
        {
            var q = Vector2.Abs(new Vector2(px, py) - c) - half;
            // Distance to the inner box, less the radius. For a 20 x 20 box with radius 4, half is
            // (6, 6): a point 9 right of the centre gives 3 - 4 = -1, inside, while one 9 right
            // and 9 down gives about 4.24 - 4 = 0.24, just past the rounded corner.
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
        });
    }

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> wide, inside its bounds.</summary>
    public SpritePainter RoundedRectOutline(float x, float y, float w, float h, float radius, float thickness, Brush brush)
    {
        float r = MathF.Min(radius, MathF.Min(w, h) / 2);
        var c = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2 - r, h / 2 - r);
        return Fill(x, y, x + w, y + h, brush, (px, py) =>
        {
            var q = Vector2.Abs(new Vector2(px, py) - c) - half;
            float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
            // Intersects the shape with everything less than the thickness from its edge. At
            // thickness 2, d = -1 gives -1, painted, while d = -5 gives 3, left empty.
            return MathF.Max(d, -d - thickness);
        });
    }

    /// <summary>A thick line with round ends.</summary>
    public SpritePainter Line(Vector2 from, Vector2 to, float thickness, Brush brush)
    {
        float h = thickness / 2;
        return Fill(MathF.Min(from.X, to.X) - h, MathF.Min(from.Y, to.Y) - h, MathF.Max(from.X, to.X) + h, MathF.Max(from.Y, to.Y) + h, brush, (x, y) =>
        {
            var p = new Vector2(x, y);
            var ab = to - from;
            // Position of the nearest point along the segment. Clamping to the ends produces the
            // round caps, and a zero-length line becomes a dot.
            float t = ab.LengthSquared() <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - from, ab) / ab.LengthSquared(), 0, 1);
            return Vector2.Distance(p, from + ab * t) - h;
        });
    }

    /// <summary>A filled polygon (any winding; self-intersections fill by the even-odd rule).</summary>
    public SpritePainter Polygon(ReadOnlySpan<Vector2> points, Brush brush)
    {
        if (points.Length < 3) return this;
        // A span cannot be captured by a lambda, so the points are copied to an array.
        var pts = points.ToArray();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        return Fill(minX, minY, maxX, maxY, brush, (x, y) =>
        {
            var p = new Vector2(x, y);
            float d = float.MaxValue;
            bool inside = false;
            // j trails i and starts at the last point, so the closing edge is included without
            // repeating the first point.
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j]; var b = pts[i];
                var e = b - a;
                float t = e.LengthSquared() <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0, 1);
                d = MathF.Min(d, Vector2.Distance(p, a + e * t));
                // Flips for each edge that a ray towards positive x crosses; an odd count means
                // inside. Comparing both ends with the same strict test counts a shared vertex
                // once and skips horizontal edges, whose b.Y - a.Y would be a zero divisor.
                if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside ? -d : d;
        });
    }

    /// <summary>A regular star (or polygon when the inner radius equals the outer) pointing up.</summary>
    public SpritePainter Star(float cx, float cy, float outerRadius, float innerRadius, int points, Brush brush)
    {
        Span<Vector2> pts = stackalloc Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            // Starts straight up, as y points down, and alternates outer and inner vertices: five
            // points make ten vertices 36 degrees apart.
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts, brush);
    }

    /// <summary>Makes a disc transparent again (holes, notches).</summary>
    public SpritePainter EraseCircle(float cx, float cy, float radius)
    {
        // Reuses the circle's distance and smooth edge; Fill ignores the brush colour in this
        // mode. The finally block restores normal painting even if drawing throws.
        _erase = true;
        try { return Circle(cx, cy, radius, Color.White); }
        finally { _erase = false; }
    }

    /// <summary>Makes a rectangle transparent again.</summary>
    public SpritePainter EraseRect(float x, float y, float w, float h)
    {
        _erase = true;
        try { return Rect(x, y, w, h, Color.White); }
        finally { _erase = false; }
    }

    /// <summary>
    /// Mode switch read by Fill for each covered pixel; it is on only for the duration of an erase
    /// call.
    /// </summary>
    private bool _erase;

    /// <summary>Paints a shape given by a signed distance (negative inside, in pixels) over its bounds.</summary>
    public SpritePainter Fill(float x0, float y0, float x1, float y1, Brush brush, Func<float, float, float> distance)
    {
        // The bounds grow by a pixel on each side to leave room for the soft edge, then are
        // clipped to the image, so shapes may lie partly or wholly outside it.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1) + 1);
        for (int y = iy0; y <= iy1; y++)
        {
            for (int x = ix0; x <= ix1; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                // Distance becomes a one pixel wide ramp: -0.5 or less is fully covered, 0 is half
                // covered, and 0.5 or more is untouched.
                float coverage = Math.Clamp(0.5f - distance(cx, cy), 0f, 1f);
                if (coverage <= 0) continue;
                // Only alpha is scaled, so a half covered pixel keeps half its opacity and its
                // colour is unchanged.
                if (_erase) { _px[(y * Width + x) * 4 + 3] *= 1 - coverage; continue; }
                var c = brush.At(cx, cy);
                Blend(x, y, c, c.A * coverage);
            }
        }
        return this;
    }

    private void Blend(int x, int y, Color c, float a)
    {
        int i = (y * Width + x) * 4;
        float da = _px[i + 3];
        // Source-over compositing for colours not multiplied by alpha, hence the division by the
        // resulting alpha. Half-opaque white over an empty pixel stays white at alpha 0.5 rather
        // than turning grey.
        float outA = a + da * (1 - a);
        // Keeps the division below from running on a zero or vanishing alpha.
        if (outA <= 1e-6f) return;
        _px[i] = (c.R * a + _px[i] * da * (1 - a)) / outA;
        _px[i + 1] = (c.G * a + _px[i + 1] * da * (1 - a)) / outA;
        _px[i + 2] = (c.B * a + _px[i + 2] * da * (1 - a)) / outA;
        _px[i + 3] = outA;
    }

    /// <summary>Copies the image into a texture at a pixel offset.</summary>
    public void CopyTo(Texture2D texture, int offsetX, int offsetY)
    {
        var dst = texture.Pixels;
        for (int y = 0; y < Height; y++)
        {
            int ty = offsetY + y;
            // The unsigned cast turns a negative row into a huge number, so one comparison covers
            // both ends.
            if ((uint)ty >= texture.Height) continue;
            for (int x = 0; x < Width; x++)
            {
                int tx = offsetX + x;
                if ((uint)tx >= texture.Width) continue;
                int s = (y * Width + x) * 4, d = (ty * texture.Width + tx) * 4;
                for (int k = 0; k < 4; k++) dst[d + k] = (byte)Math.Clamp((int)MathF.Round(_px[s + k] * 255f), 0, 255);
            }
        }
    }

    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(Width, Height, name);
        CopyTo(t, 0, 0);
        t.Apply();
        return t;
    }
}
