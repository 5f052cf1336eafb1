using System.Numerics;
using System.Runtime.InteropServices;

namespace Quelvar.Engine.RaylibHost;

/// <summary>One instance as the instanced shaders read it: the model matrix, then the colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public const int Stride = 80;
    public const int ColorOffset = 64;

    /// <summary>The engine's row-vector world matrix as stored; read column by column it is the GL model matrix.</summary>
    public Matrix4x4 World;
    /// <summary>The material's base colour times the item's tint.</summary>
    public Vector4 Color;
}

/// <summary>Opaque draws that share a mesh and a surface (shader, texture, tiling, emission); colours vary per instance.</summary>
internal struct InstanceGroup
{
    public MeshSlot Mesh;
    /// <summary>The mesh's triangles are each of one colour: drawn with the flat-coloured shader.</summary>
    public bool FlatFaces;
    public bool Lit;
    public TextureSlot? Texture;
    public Vector2 Tiling;
    public Vector3 Emission;
    /// <summary>The mesh's own box, for the drawing order.</summary>
    public Bounds MeshBounds;
    public int First;
    public int Count;
    /// <summary>Untextured, of one-coloured faces, and small or few (<see cref="BakedShape.WorthBaking"/>): drawn from <see cref="InstanceBatch.BakedVertices"/> (<see cref="BakedShape"/>).</summary>
    public BakedShape? Baked;
    /// <summary>Where the first instance's baked vertices start (each instance's indices: <see cref="InstanceBatch.BakedIndexStart"/>).</summary>
    public int BakedFirstVertex;
}

/// <summary>
/// The CPU half of the opaque pass: sorts a frame's opaque items into groups by mesh and surface, in the order each
/// group first appears, and lays their instances out group after group in one array for a single upload. Only the
/// material's colour may differ inside a group, so materials that differ only in colour share one draw call.
/// Untextured boxes of any size and centre are drawn as the shared unit box (<see cref="SharedBox"/>), each instance's
/// matrix placing it. Buffers are kept from frame to frame, so steady frames allocate nothing.
/// </summary>
internal sealed class InstanceBatch
{
    private static readonly Bounds UnitBounds = new(Vector3.Zero, Vector3.One);
    private readonly Dictionary<(MeshSlot Mesh, bool Lit, Texture2D? Texture, Vector2 Tiling, Vector3 Emission), int> _index = new();
    private InstanceGroup[] _groups = new InstanceGroup[64];
    private InstanceData[] _instances = new InstanceData[1024];
    private int[] _groupOfItem = new int[1024];
    private int[] _cursor = new int[64];
    private int[] _order = new int[64];
    private float[] _depth = new float[64];
    /// <summary>Per instance while sorting: its depth's order bits above its place in its group.</summary>
    private long[] _sortKeys = new long[1024];
    /// <summary>
    /// Scratch of the same size as the instances: where a build lays the instances out in the items' order, and
    /// where a sort gathers them nearest first before the two swap places.
    /// </summary>
    private InstanceData[] _sorted = new InstanceData[1024];

    public int GroupCount { get; private set; }
    public int InstanceCount { get; private set; }
    public ref InstanceGroup this[int i] => ref _groups[i];
    /// <summary>
    /// The groups in drawing order: first seen first, or after <see cref="SortNearestFirst"/> the farthest group first
    /// and the rest nearest first.
    /// </summary>
    public ReadOnlySpan<int> Order => _order.AsSpan(0, GroupCount);
    /// <summary>The first group in <see cref="Order"/> is the farthest, to be handed to the rasteriser on its own.</summary>
    public bool FarthestFirst { get; private set; }
    /// <summary>The instances of every group, <see cref="InstanceCount"/> of them; a group's run starts at its First.</summary>
    public InstanceData[] Instances => _instances;
    /// <summary>The baked groups' vertices, group after group, each instance's after the one before.</summary>
    public BakedVertex[] BakedVertices => _bakedVertices;
    public int BakedVertexCount { get; private set; }
    /// <summary>
    /// The baked groups' triangles, instance after instance, each counted from the first vertex of its instance's chunk: the instances of
    /// a group whose vertices 16-bit indices reach from that chunk's first vertex (<see cref="BakedShape.InstancesPerChunk"/>).
    /// </summary>
    public ushort[] BakedIndices => _bakedIndices;
    public int BakedIndexCount { get; private set; }
    /// <summary>Where an instance's baked indices start (its place among the instances); the next one's start ends them.</summary>
    public int BakedIndexStart(int instance) => _bakedIndexStart[instance];
    public ReadOnlySpan<int> BakedIndexStarts => _bakedIndexStart.AsSpan(0, InstanceCount + 1);
    private int[] _bakedIndexStart = new int[1025];
    private BakedVertex[] _bakedVertices = new BakedVertex[1024];
    private ushort[] _bakedIndices = new ushort[4096];

    public void Build(List<DrawItem> items, ISlotSource slots, bool skipTransparent = false)
    {
        _index.Clear();
        GroupCount = 0;
        FarthestFirst = false;
        InstanceCount = 0;
        EnsureRoom(items.Count);

        // First each item's group and its instance, in the items' order (into the scratch buffer); a crowd's
        // materials and meshes lie scattered, so each item's are asked for a few items ahead, and their backend
        // state once those have had time to arrive. The second pass then moves the instances into their groups
        // without touching a material again.
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        var scratch = _sorted;
        for (int i = 0; i < all.Length; i++)
        {
            if (i + PrefetchAhead < all.Length)
            {
                ref var ahead = ref all[i + PrefetchAhead];
                CacheHints.Prefetch(ahead.Material, 1);
                CacheHints.Prefetch(ahead.Mesh, 1);
            }
            if (i + PrefetchAhead / 2 < all.Length)
            {
                ref var near = ref all[i + PrefetchAhead / 2];
                CacheHints.Prefetch(near.Material?.BackendHandle, 1);
                CacheHints.Prefetch(near.Mesh?.BackendHandle, 1);
            }
            _groupOfItem[i] = -1;
            ref var item = ref all[i];
            if (item.Mesh == null || item.Material == null) continue;
            if (skipTransparent && item.Material.IsTransparent) continue;
            var surface = MaterialSurface.Of(item.Material);
            var own = slots.Mesh(item.Mesh);
            var box = surface.Texture == null ? own.Box : null;
            var drawn = box ?? (surface.Texture == null ? own.Untextured : null) ?? own;
            var key = (drawn, surface.Lit, surface.Texture, item.Material.MainTextureScale, surface.Emission);
            if (!_index.TryGetValue(key, out int g))
            {
                g = GroupCount++;
                if (g == _groups.Length) Array.Resize(ref _groups, g * 2);
                _groups[g] = new InstanceGroup
                {
                    Mesh = drawn, FlatFaces = drawn.FlatFaces, Lit = surface.Lit,
                    Texture = surface.Texture != null ? slots.Texture(surface.Texture) : null,
                    Tiling = item.Material.MainTextureScale,
                    Emission = surface.Emission,
                    MeshBounds = box != null ? UnitBounds : item.Mesh.Bounds,
                    Baked = surface.Texture == null && drawn.FlatFaces ? drawn.Baked : null,
                };
                _index[key] = g;
            }
            _groups[g].Count++;
            _groupOfItem[i] = g;
            ref var instance = ref scratch[i];
            instance.World = box != null ? own.BoxPlacement * item.World : item.World;
            instance.Color = surface.BaseColor * item.Tint.ToVector4();
            InstanceCount++;
        }

        if (_cursor.Length < GroupCount)
        {
            int n = Math.Max(GroupCount, _cursor.Length * 2);
            _cursor = new int[n];
            _order = new int[n];
            _depth = new float[n];
        }
        int first = 0;
        for (int g = 0; g < GroupCount; g++)
        {
            if (_groups[g].Baked is { } shape && !shape.WorthBaking(_groups[g].Count)) _groups[g].Baked = null;
            _order[g] = g;
            _groups[g].First = first;
            _cursor[g] = first;
            first += _groups[g].Count;
        }
        for (int i = 0; i < all.Length; i++)
        {
            int g = _groupOfItem[i];
            if (g >= 0) _instances[_cursor[g]++] = scratch[i];
        }
    }

    private const int PrefetchAhead = 8;

    /// <summary>
    /// Moves the instances of the baked groups into the world, in their order: call once the instances are in the
    /// order they are drawn in. With <paramref name="eye"/> (a perspective camera's), their triangles facing away
    /// from it are left out.
    /// </summary>
    public void Bake(Vector3? eye = null)
    {
        int vertices = 0, indices = 0;
        for (int g = 0; g < GroupCount; g++)
        {
            ref var group = ref _groups[g];
            if (group.Baked is not { } shape) continue;
            group.BakedFirstVertex = vertices;
            vertices += group.Count * shape.VertexCount;
            indices += group.Count * shape.IndexCount;
        }
        if (_bakedVertices.Length < vertices) _bakedVertices = new BakedVertex[Math.Max(vertices, _bakedVertices.Length * 2)];
        if (_bakedIndices.Length < indices) _bakedIndices = new ushort[Math.Max(indices, _bakedIndices.Length * 2)];
        if (_bakedIndexStart.Length <= InstanceCount) _bakedIndexStart = new int[Math.Max(InstanceCount + 1, _bakedIndexStart.Length * 2)];
        BakedVertexCount = vertices;
        int written = 0;
        for (int g = 0; g < GroupCount; g++)
        {
            ref var group = ref _groups[g];
            if (group.Baked is not { } shape)
            {
                for (int i = group.First, end = group.First + group.Count; i < end; i++) _bakedIndexStart[i] = written;
                continue;
            }
            int each = shape.VertexCount, eachIndices = shape.IndexCount, perChunk = shape.InstancesPerChunk;
            for (int i = 0; i < group.Count; i++)
            {
                _bakedIndexStart[group.First + i] = written;
                written += shape.Write(_instances[group.First + i],
                    _bakedVertices.AsSpan(group.BakedFirstVertex + i * each, each),
                    _bakedIndices.AsSpan(written, eachIndices),
                    i % perChunk * each, eye);
            }
        }
        _bakedIndexStart[InstanceCount] = written;
        BakedIndexCount = written;
    }

    /// <summary>Room for <paramref name="n"/> instances in the instances, the scratch buffer and the sort keys alike.</summary>
    private void EnsureRoom(int n)
    {
        if (_groupOfItem.Length < n) _groupOfItem = new int[Math.Max(n, _groupOfItem.Length * 2)];
        if (_instances.Length >= n) return;
        int size = Math.Max(n, _instances.Length * 2);
        _instances = new InstanceData[size];
        _sorted = new InstanceData[size];
        _sortKeys = new long[size];
    }

    /// <summary>
    /// Orders the instances of each group nearest first along the view, and the groups by the nearest far end of
    /// their instances' boxes, so that what is in front is drawn first and the rasteriser skips the hidden pixels of
    /// what follows. Going by the far end puts what everything stands on (the ground, under the camera as much as
    /// beyond) after what stands on it. Opaque pixels come out the same in any order.
    /// The one exception is a farthest group of a few meshes (<see cref="FewForFirst"/>), which comes first: in a scene
    /// with a ground, the ground. Drawn last, its fill is the bulk of the rasteriser's work at the end of the frame,
    /// when nothing else is left to overlap with; drawn first and handed over alone, it is filled while the rest is
    /// still being set up and binned, on the rasteriser's threads that would otherwise wait for it. The pixels it fills
    /// under what stands on it cost more in all than the hidden ones it skipped, but less than the time it held the
    /// frame's end. A farthest group of many instances (a crowd's far end) keeps its place: spread through the depth
    /// of the others, it would hide less behind them and cover more of them.
    /// </summary>
    public void SortNearestFirst(Vector3 eye, Vector3 forward)
    {
        var reach = Vector3.Abs(forward);
        for (int g = 0; g < GroupCount; g++)
        {
            ref var group = ref _groups[g];
            var centre = group.MeshBounds.Center;
            var extents = group.MeshBounds.Extents;
            float nearestFarEnd = float.MaxValue;
            for (int i = group.First, end = group.First + group.Count; i < end; i++)
            {
                ref var w = ref _instances[i].World;
                float d = Vector3.Dot(Vector3.Transform(centre, w) - eye, forward);
                _sortKeys[i] = ((long)OrderBits(d) << 32) | (uint)(i - group.First);
                // The box's half-depth along the view: its world extents (as Bounds.Transformed) against |forward|.
                var worldExtents = new Vector3(
                    MathF.Abs(w.M11) * extents.X + MathF.Abs(w.M21) * extents.Y + MathF.Abs(w.M31) * extents.Z,
                    MathF.Abs(w.M12) * extents.X + MathF.Abs(w.M22) * extents.Y + MathF.Abs(w.M32) * extents.Z,
                    MathF.Abs(w.M13) * extents.X + MathF.Abs(w.M23) * extents.Y + MathF.Abs(w.M33) * extents.Z);
                float farEnd = d + Vector3.Dot(worldExtents, reach);
                if (farEnd < nearestFarEnd) nearestFarEnd = farEnd;
            }
            // Sorting plain numbers and moving each instance once costs a fraction of sorting the instances themselves.
            if (group.Count > 1) Array.Sort(_sortKeys, group.First, group.Count);
            for (int i = group.First, end = group.First + group.Count; i < end; i++)
                _sorted[i] = _instances[group.First + (int)(uint)_sortKeys[i]];
            _depth[g] = nearestFarEnd;
            _order[g] = g;
        }
        (_instances, _sorted) = (_sorted, _instances);
        Array.Sort(_depth, _order, 0, GroupCount);
        if (GroupCount < 2) return;
        int farthest = _order[GroupCount - 1];
        if (_groups[farthest].Count > FewForFirst) return;
        Array.Copy(_order, 0, _order, 1, GroupCount - 1);
        _order[0] = farthest;
        FarthestFirst = true;
    }

    /// <summary>The most instances a farthest group may have to be drawn first: a ground is one mesh or a few pieces.</summary>
    internal const int FewForFirst = 4;

    /// <summary>The bits of <paramref name="f"/> as an int that orders as the float does (the sign's flip for negatives).</summary>
    internal static int OrderBits(float f)
    {
        int bits = BitConverter.SingleToInt32Bits(f);
        return bits >= 0 ? bits : bits ^ int.MaxValue;
    }
}
