using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// A camera-facing strip through a polyline: two vertices per point, two triangles (both windings) per segment.
/// Exact ribbons (lines) keep arrays of exactly the point count and reallocate only when it changes; pooled ribbons
/// (trails, whose point count changes all the time) keep arrays of a capacity that only grows and fold the unused
/// tail onto the last point, so rebuilding allocates nothing.
/// </summary>
internal sealed class Ribbon(bool pooled)
{
    public const int IndicesPerSegment = 12;

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _indices = Array.Empty<int>();
    private int _capacity = -1;
    private int _points = -1;
    private bool _loop;

    public Mesh? Mesh { get; private set; }

    public delegate float WidthAt(object state, int index, int count);
    public delegate Color ColorAt(object state, int index, int count);

    /// <summary>Builds the strip through <paramref name="points"/>; width and colour per point come from the callbacks.</summary>
    public void Build(ReadOnlySpan<Vector3> points, bool loop, Vector3 eye, WidthAt width, ColorAt color, object state)
    {
        int n = points.Length;
        bool closed = loop && n > 2;
        int capacity = pooled ? Math.Max(8, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(n, 1))) : n;
        if (pooled) capacity = Math.Max(capacity, _capacity);
        if (capacity != _capacity) Allocate(capacity);
        if (n != _points || closed != _loop) WriteIndices(n, closed);

        float total = 0;
        for (int i = 1; i < n; i++) total += Vector3.Distance(points[i - 1], points[i]);
        float along = 0;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            Vector3 tangent;
            if (closed) tangent = points[(i + 1) % n] - points[(i - 1 + n) % n];
            else if (i == 0) tangent = points[Math.Min(1, n - 1)] - p;
            else if (i == n - 1) tangent = p - points[i - 1];
            else tangent = points[i + 1] - points[i - 1];
            var toEye = eye - p;
            var side = Vector3.Cross(tangent, toEye);
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(tangent, Vector3.UnitY);
            if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
            side = Vector3.Normalize(side) * (width(state, i, n) * 0.5f);
            if (i > 0) along += Vector3.Distance(points[i - 1], p);
            float u = total > 0 ? along / total : 0;
            var normal = toEye.LengthSquared() > 1e-12f ? Vector3.Normalize(toEye) : Vector3.UnitY;
            var c = color(state, i, n);
            Set(2 * i, p - side, normal, new Vector2(u, 0), c);
            Set(2 * i + 1, p + side, normal, new Vector2(u, 1), c);
        }
        // Unused pooled vertices sit on the last point (their triangles are degenerate).
        for (int v = 2 * n; v < _vertices.Length; v++)
            Set(v, n > 0 ? points[n - 1] : Vector3.Zero, Vector3.UnitY, Vector2.One, Color.Clear);
        Mesh!.SetData(_vertices, _normals, _indices, _uvs, _colors);
    }

    private void Set(int v, Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _vertices[v] = position;
        _normals[v] = normal;
        _uvs[v] = uv;
        _colors[v] = color;
    }

    private void Allocate(int capacity)
    {
        _capacity = capacity;
        _vertices = new Vector3[2 * capacity];
        _normals = new Vector3[2 * capacity];
        _uvs = new Vector2[2 * capacity];
        _colors = new Color[2 * capacity];
        _points = -1;
        Mesh ??= new Mesh("Ribbon", _vertices, _normals, _indices, _uvs, _colors);
    }

    private void WriteIndices(int n, bool closed)
    {
        _points = n;
        _loop = closed;
        int segments = n < 2 ? 0 : (closed ? n : n - 1);
        int slots = pooled ? _capacity : segments;   // a closed pooled strip needs one slot more than its points minus one
        if (pooled && slots < segments) slots = segments;
        if (_indices.Length != slots * IndicesPerSegment) _indices = new int[slots * IndicesPerSegment];
        else Array.Clear(_indices);
        for (int s = 0; s < segments; s++)
        {
            int a = 2 * s, b = 2 * ((s + 1) % n), i = IndicesPerSegment * s;
            _indices[i + 0] = a; _indices[i + 1] = b; _indices[i + 2] = a + 1;
            _indices[i + 3] = a + 1; _indices[i + 4] = b; _indices[i + 5] = b + 1;
            _indices[i + 6] = a; _indices[i + 7] = a + 1; _indices[i + 8] = b;
            _indices[i + 9] = a + 1; _indices[i + 10] = b + 1; _indices[i + 11] = b;
        }
    }
}
