using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// A mesh's GPU copy. raylib keeps 16-bit indices, so meshes over 65,535 vertices are expanded to unindexed
/// triangles; flat meshes (whose indices are 0..n-1) have their equal corners welded. The CPU pointers in
/// <see cref="Native"/> are cleared after upload, except the index array: raylib's draw reads its presence to
/// choose an indexed draw.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public Raylib_cs.Mesh Native;
    private ushort* _indices;
    private int _indexCount;

    public bool IsEmpty => Native.VertexCount == 0;
    /// <summary>Indices in the element buffer; 0 for a mesh drawn without one.</summary>
    public int IndexCount => _indexCount;

    public static GpuMesh Upload(MeshLayout.Layout plan, MeshLayout.Data? data)
    {
        var gpu = new GpuMesh();
        gpu.Load(plan, data, dynamic: false);
        return gpu;
    }

    /// <summary>Uploads an engine mesh directly (on the window's thread).</summary>
    public static GpuMesh Upload(Mesh mesh)
    {
        var plan = MeshLayout.Plan(mesh);
        return Upload(plan, plan.VertexCount > 0 ? MeshLayout.Build(mesh, plan) : null);
    }

    /// <summary>Brings the GPU copy up to new data: in place when the layout is unchanged.</summary>
    public void Refresh(MeshLayout.Layout plan, MeshLayout.Data? data)
    {
        if (!IsEmpty && data != null && plan.VertexCount == Native.VertexCount && plan.IndexCount == _indexCount)
        {
            fixed (float* v = data.Positions) RL.UpdateMeshBuffer(Native, Raylib_cs.Mesh.VboIdIndexVertices, v, data.Positions.Length * 4, 0);
            fixed (float* t = data.TexCoords) RL.UpdateMeshBuffer(Native, Raylib_cs.Mesh.VboIdIndexTexCoords, t, data.TexCoords.Length * 4, 0);
            fixed (float* n = data.Normals) RL.UpdateMeshBuffer(Native, Raylib_cs.Mesh.VboIdIndexNormals, n, data.Normals.Length * 4, 0);
            fixed (byte* c = data.Colors) RL.UpdateMeshBuffer(Native, Raylib_cs.Mesh.VboIdIndexColors, c, data.Colors.Length, 0);
            if (_indexCount > 0)
            {
                CopyIndices(data.Indices!);
                RL.UpdateMeshBuffer(Native, Raylib_cs.Mesh.VboIdIndexIndices, _indices, _indexCount * 2, 0);
            }
            return;
        }
        Release();
        Load(plan, data, dynamic: true);
    }

    private void Load(MeshLayout.Layout plan, MeshLayout.Data? data, bool dynamic)
    {
        if (plan.VertexCount == 0 || data == null) { Native = default; return; }
        Native = new Raylib_cs.Mesh { VertexCount = plan.VertexCount, TriangleCount = plan.TriangleCount };
        if (data.Indices != null)
        {
            _indexCount = data.Indices.Length;
            _indices = (ushort*)NativeMemory.Alloc((nuint)_indexCount, sizeof(ushort));
            CopyIndices(data.Indices);
        }
        fixed (float* v = data.Positions)
        fixed (float* t = data.TexCoords)
        fixed (float* n = data.Normals)
        fixed (byte* c = data.Colors)
        {
            Native.Vertices = v;
            Native.TexCoords = t;
            Native.Normals = n;
            Native.Colors = c;
            Native.Indices = _indices;
            RL.UploadMesh(ref Native, dynamic);
        }
        Native.Vertices = null;
        Native.TexCoords = null;
        Native.Normals = null;
        Native.Colors = null;
    }

    private void CopyIndices(int[] indices)
    {
        for (int i = 0; i < _indexCount; i++) _indices[i] = (ushort)indices[i];
    }

    private void Release()
    {
        if (Native.VaoId != 0 || Native.VboId != null)
        {
            // Only the GL objects and raylib's own buffer-id array are left for UnloadMesh to free.
            Native.Indices = null;
            RL.UnloadMesh(Native);
        }
        Native = default;
        if (_indices != null) NativeMemory.Free(_indices);
        _indices = null;
        _indexCount = 0;
    }

    public void Dispose() => Release();
}

/// <summary>The CPU-side arrays in raylib's layout, built from an engine mesh.</summary>
internal static class MeshLayout
{
    public const int MaxIndexedVertices = ushort.MaxValue;

    /// <param name="Sources">For a welded flat mesh: the source vertex of each uploaded vertex (the indices are in <paramref name="Welded"/>).</param>
    public readonly record struct Layout(int VertexCount, int TriangleCount, int IndexCount, bool Expand, int[]? Sources = null, int[]? Welded = null);

    public sealed class Data
    {
        public required float[] Positions;
        public required float[] Normals;
        public required float[] TexCoords;
        public required byte[] Colors;
        public int[]? Indices;
    }

    public static Layout Plan(Mesh mesh)
    {
        int n = mesh.Vertices.Length;
        var idx = mesh.Indices;
        int triangles = idx.Length / 3;
        if (n == 0 || triangles == 0) return default;
        int used = triangles * 3;
        bool sequential = used == n;
        for (int i = 0; sequential && i < used; i++) sequential = idx[i] == i;
        if (sequential) return n <= MaxIndexedVertices ? Weld(mesh, n, triangles) : new Layout(n, triangles, 0, false);
        if (n <= MaxIndexedVertices) return new Layout(n, triangles, used, false);
        return new Layout(used, triangles, 0, true);
    }

    /// <summary>
    /// Flat meshes repeat each corner for every triangle that touches it; corners equal in every attribute are
    /// uploaded once and indexed, so the vertex stage runs about a third less often for boxes.
    /// </summary>
    private static Layout Weld(Mesh mesh, int n, int triangles)
    {
        var v = mesh.Vertices;
        var nrm = mesh.Normals.Length == n ? mesh.Normals : null;
        var uv = mesh.Uvs != null && mesh.Uvs.Length == n ? mesh.Uvs : null;
        var col = mesh.Colors != null && mesh.Colors.Length == n ? mesh.Colors : null;
        var seen = new Dictionary<(Vector3, Vector3, Vector2, Color), int>(n);
        var sources = new List<int>(n);
        var welded = new int[n];
        for (int i = 0; i < n; i++)
        {
            var key = (v[i], nrm != null ? nrm[i] : Vector3.UnitY, uv != null ? uv[i] : Vector2.Zero, col != null ? col[i] : Color.White);
            if (!seen.TryGetValue(key, out int k))
            {
                k = sources.Count;
                seen[key] = k;
                sources.Add(i);
            }
            welded[i] = k;
        }
        if (sources.Count == n) return new Layout(n, triangles, 0, false);
        return new Layout(sources.Count, triangles, n, false, sources.ToArray(), welded);
    }

    /// <summary>
    /// A layout for a mesh whose triangles are each of one normal and colour (<see cref="HasFlatFaces"/>), drawn
    /// untextured with faces of one colour: a triangle's colour is then its last corner's, so its other corners can
    /// be any vertex at their places. Corners at one place are uploaded once, and each triangle ends on a vertex there
    /// that carries its normal and colour, one such vertex shared by the triangles of one face (a quad's two, a
    /// cap's fan); a place that has to end triangles of several faces gets a vertex for each. A face's corners that
    /// end most of its triangles are taken first. The texture coordinates are not kept apart. Null when this would not
    /// upload fewer vertices than <see cref="Plan"/>.
    /// </summary>
    public static Layout? PlanFacesByLastCorner(Mesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        int triangles = idx.Length / 3;
        var plain = Plan(mesh);
        if (plain.VertexCount == 0 || plain.Expand || !HasFlatFaces(mesh)) return null;
        var nrm = mesh.Normals.Length == v.Length ? mesh.Normals : null;
        var col = mesh.Colors != null && mesh.Colors.Length == v.Length ? mesh.Colors : null;

        // Each corner's place, and each triangle's face (its normal and colour).
        var places = new Dictionary<Vector3, int>();
        var placeOf = new int[triangles * 3];
        var faces = new Dictionary<(Vector3, Color), int>();
        var faceOf = new int[triangles];
        for (int t = 0; t < triangles; t++)
        {
            for (int j = 0; j < 3; j++)
            {
                var p = v[idx[t * 3 + j]];
                if (!places.TryGetValue(p, out int k)) places[p] = k = places.Count;
                placeOf[t * 3 + j] = k;
            }
            int a = idx[t * 3];
            var face = (nrm != null ? nrm[a] : Vector3.UnitY, col != null ? col[a] : Color.White);
            if (!faces.TryGetValue(face, out int f)) faces[face] = f = faces.Count;
            faceOf[t] = f;
        }
        // How many of a face's triangles touch a place: the best places for the face's shared last corner.
        var touches = new Dictionary<(int Place, int Face), int>();
        for (int t = 0; t < triangles * 3; t++)
        {
            var key = (placeOf[t], faceOf[t / 3]);
            touches[key] = touches.GetValueOrDefault(key) + 1;
        }

        // One vertex per place to begin with, its face not chosen yet; more where a place ends several faces.
        var sources = new List<int>(places.Count);
        var faceOfVertex = new List<int>(places.Count);
        var nextAtPlace = new List<int>(places.Count);
        var firstAtPlace = new int[places.Count];
        Array.Fill(firstAtPlace, -1);
        for (int t = 0; t < triangles * 3; t++)
        {
            int k = placeOf[t];
            if (firstAtPlace[k] >= 0) continue;
            firstAtPlace[k] = sources.Count;
            sources.Add(idx[t]);
            faceOfVertex.Add(-1);
            nextAtPlace.Add(-1);
        }
        var welded = new int[triangles * 3];
        Span<int> order = stackalloc int[3];
        for (int t = 0; t < triangles; t++)
        {
            int f = faceOf[t];
            int owner = -1, at = -1;
            for (int j = 0; j < 3 && owner < 0; j++)
                for (int u = firstAtPlace[placeOf[t * 3 + j]]; u >= 0; u = nextAtPlace[u])
                    if (faceOfVertex[u] == f) { owner = u; at = j; break; }
            if (owner < 0)
            {
                // The corners in order of how many of the face's triangles touch them.
                order[0] = 0; order[1] = 1; order[2] = 2;
                for (int x = 1; x < 3; x++)
                    for (int y = x; y > 0 && Touches(touches, placeOf, t, order[y], f) > Touches(touches, placeOf, t, order[y - 1], f); y--)
                        (order[y], order[y - 1]) = (order[y - 1], order[y]);
                for (int x = 0; x < 3 && owner < 0; x++)
                    for (int u = firstAtPlace[placeOf[t * 3 + order[x]]]; u >= 0; u = nextAtPlace[u])
                        if (faceOfVertex[u] < 0) { owner = u; at = order[x]; break; }
                if (owner < 0)
                {
                    at = order[0];
                    int k = placeOf[t * 3 + at];
                    owner = sources.Count;
                    sources.Add(0);
                    faceOfVertex.Add(-1);
                    nextAtPlace.Add(nextAtPlace[firstAtPlace[k]]);
                    nextAtPlace[firstAtPlace[k]] = owner;
                }
                faceOfVertex[owner] = f;
                sources[owner] = idx[t * 3 + at];
            }
            // Turned so the owner comes last; turning keeps the winding.
            for (int j = 0; j < 2; j++) welded[t * 3 + j] = firstAtPlace[placeOf[t * 3 + (at + 1 + j) % 3]];
            welded[t * 3 + 2] = owner;
        }
        if (sources.Count >= plain.VertexCount || sources.Count > MaxIndexedVertices) return null;
        return new Layout(sources.Count, triangles, triangles * 3, false, sources.ToArray(), welded);
    }

    private static int Touches(Dictionary<(int, int), int> touches, int[] placeOf, int t, int corner, int face) =>
        touches.GetValueOrDefault((placeOf[t * 3 + corner], face));

    /// <summary>
    /// Whether every triangle's corners share one normal and one colour, so its lit colour is the same at each of
    /// them and a flat-coloured draw shows it unchanged.
    /// </summary>
    public static bool HasFlatFaces(Mesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var nrm = mesh.Normals.Length == v.Length ? mesh.Normals : null;
        var col = mesh.Colors != null && mesh.Colors.Length == v.Length ? mesh.Colors : null;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) return false;
            if (nrm != null && (nrm[a] != nrm[b] || nrm[a] != nrm[c])) return false;
            if (col != null && (col[a] != col[b] || col[a] != col[c])) return false;
        }
        return true;
    }

    public static Data Build(Mesh mesh, Layout plan)
    {
        int count = plan.VertexCount;
        var data = new Data
        {
            Positions = new float[count * 3],
            Normals = new float[count * 3],
            TexCoords = new float[count * 2],
            Colors = new byte[count * 4],
        };
        var v = mesh.Vertices;
        var nrm = mesh.Normals.Length == v.Length ? mesh.Normals : null;
        var uv = mesh.Uvs != null && mesh.Uvs.Length == v.Length ? mesh.Uvs : null;
        var col = mesh.Colors != null && mesh.Colors.Length == v.Length ? mesh.Colors : null;
        var idx = mesh.Indices;
        for (int i = 0; i < count; i++)
        {
            int s = plan.Sources != null ? plan.Sources[i] : plan.Expand ? idx[i] : i;
            if ((uint)s >= (uint)v.Length) s = 0;
            Put(data.Positions, i, v[s]);
            Put(data.Normals, i, nrm != null ? nrm[s] : Vector3.UnitY);
            if (uv != null) { data.TexCoords[i * 2] = uv[s].X; data.TexCoords[i * 2 + 1] = uv[s].Y; }
            var c = col != null ? col[s] : Color.White;
            data.Colors[i * 4] = c.R8; data.Colors[i * 4 + 1] = c.G8; data.Colors[i * 4 + 2] = c.B8; data.Colors[i * 4 + 3] = c.A8;
        }
        if (plan.Welded != null) data.Indices = plan.Welded;
        else if (plan.IndexCount > 0)
        {
            data.Indices = new int[plan.IndexCount];
            for (int i = 0; i < plan.IndexCount; i++)
                data.Indices[i] = (uint)idx[i] < (uint)v.Length ? idx[i] : 0;
        }
        return data;
    }

    private static void Put(float[] a, int i, Vector3 p) { a[i * 3] = p.X; a[i * 3 + 1] = p.Y; a[i * 3 + 2] = p.Z; }
}
