using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// A camera-facing strip through a polyline: two vertices per point, two triangles per segment. The arrays are kept
/// and reused while the point count stays the same, so rebuilding allocates nothing.
/// </summary>
internal sealed class Ribbon
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _indices = Array.Empty<int>();
    public const int IndicesPerSegment = 12;
    private int _points = -1;
    private bool _loop;

    public Mesh? Mesh { get; private set; }
    public int VertexCount => Mesh?.Vertices.Length ?? 0;

    /// <summary>Per point: world position, half width comes from <paramref name="width"/>, colour from <paramref name="color"/> (both by point index).</summary>
    public void Build(ReadOnlySpan<Vector3> points, bool loop, Vector3 eye, WidthAt width, ColorAt color, object state)
    {
        int n = points.Length;
        bool closed = loop && n > 2;
        if (n != _points || closed != _loop) Allocate(n, closed);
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
            _vertices[2 * i] = p - side;
            _vertices[2 * i + 1] = p + side;
            var normal = toEye.LengthSquared() > 1e-12f ? Vector3.Normalize(toEye) : Vector3.UnitY;
            _normals[2 * i] = normal;
            _normals[2 * i + 1] = normal;
            _uvs[2 * i] = new Vector2(u, 0);
            _uvs[2 * i + 1] = new Vector2(u, 1);
            var c = color(state, i, n);
            _colors[2 * i] = c;
            _colors[2 * i + 1] = c;
        }
        Mesh!.SetData(_vertices, _normals, _indices, _uvs, _colors);
    }

    public delegate float WidthAt(object state, int index, int count);
    public delegate Color ColorAt(object state, int index, int count);

    private void Allocate(int n, bool closed)
    {
        _points = n;
        _loop = closed;
        int segments = n < 2 ? 0 : (closed ? n : n - 1);
        _vertices = new Vector3[2 * n];
        _normals = new Vector3[2 * n];
        _uvs = new Vector2[2 * n];
        _colors = new Color[2 * n];
        _indices = new int[IndicesPerSegment * segments];
        for (int s = 0; s < segments; s++)
        {
            int a = 2 * s, b = 2 * ((s + 1) % n), i = IndicesPerSegment * s;
            // Both windings, so the strip shows whichever way the backend culls.
            _indices[i + 0] = a; _indices[i + 1] = b; _indices[i + 2] = a + 1;
            _indices[i + 3] = a + 1; _indices[i + 4] = b; _indices[i + 5] = b + 1;
            _indices[i + 6] = a; _indices[i + 7] = a + 1; _indices[i + 8] = b;
            _indices[i + 9] = a + 1; _indices[i + 10] = b + 1; _indices[i + 11] = b;
        }
        Mesh ??= new Mesh("Ribbon", _vertices, _normals, _indices, _uvs, _colors);
    }
}
