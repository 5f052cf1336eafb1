using System.Numerics;

namespace Quelvar.Engine.RaylibHost;

/// <summary>Opaque draws that share a mesh, a material and a tint, with their model matrices in raylib's form.</summary>
internal sealed class DrawGroup
{
    public Mesh Mesh = null!;
    public Material Material = null!;
    public Color Tint;
    public Matrix4x4[] Transforms = new Matrix4x4[8];
    public int Count;

    public void Add(in Matrix4x4 world)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = GlSpace.Model(world);
    }
}

/// <summary>
/// Sorts a frame's opaque items into groups by (mesh, material, tint), in the order each group first appears.
/// Groups and their matrix arrays are kept from frame to frame, so steady frames allocate nothing.
/// </summary>
internal sealed class DrawBatcher
{
    private readonly Dictionary<(int Mesh, int Material, Color Tint), int> _index = new();
    private readonly List<DrawGroup> _pool = new();

    public int GroupCount { get; private set; }
    public DrawGroup this[int i] => _pool[i];

    public void Build(List<DrawItem> items, bool skipTransparent = false)
    {
        _index.Clear();
        for (int i = 0; i < GroupCount; i++) { _pool[i].Count = 0; _pool[i].Mesh = null!; _pool[i].Material = null!; }
        GroupCount = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Mesh == null || item.Material == null) continue;
            if (skipTransparent && item.Material.IsTransparent) continue;
            var key = (item.Mesh.Id, item.Material.Id, item.Tint);
            if (!_index.TryGetValue(key, out int g))
            {
                g = GroupCount++;
                if (g == _pool.Count) _pool.Add(new DrawGroup());
                var group = _pool[g];
                group.Mesh = item.Mesh;
                group.Material = item.Material;
                group.Tint = item.Tint;
                _index[key] = g;
            }
            _pool[g].Add(item.World);
        }
    }
}
