using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quelvar.Engine;

/// <summary>
/// Draws every mesh renderer of this object and its children a second time, grown by <see cref="OutlineWidth"/>
/// world units, unlit in <see cref="OutlineColor"/> and with its triangles turned inside out, so only the rim
/// around the object shows. When <see cref="WidthSource"/>'s material carries "_OutlineWidth", that value (in
/// hundredths of a world unit) sets the width instead.
/// </summary>
public sealed class MeshOutline : Component
{
    public const string WidthProperty = "_OutlineWidth";
    /// <summary>World units per unit of a material's "_OutlineWidth".</summary>
    public const float MaterialWidthUnit = 0.01f;

    private static readonly ConditionalWeakTable<Mesh, InsideOut> Shells = new();
    private readonly List<MeshRenderer> _renderers = new();
    private Material? _material;
    private Color _color = Color.Black;

    public Color OutlineColor
    {
        get => _color;
        set { _color = value; if (_material != null) _material.Color = value; }
    }

    public float OutlineWidth { get; set; } = 0.04f;
    /// <summary>The renderer whose material, when it carries "_OutlineWidth", gives the width.</summary>
    public MeshRenderer? WidthSource { get; set; }

    /// <summary>The width drawn: the source material's, else <see cref="OutlineWidth"/>.</summary>
    public float CurrentWidth
    {
        get
        {
            var material = WidthSource != null ? WidthSource.SharedMaterial : null;
            return material != null && material.HasProperty(WidthProperty) ? material.GetFloat(WidthProperty) * MaterialWidthUnit : OutlineWidth;
        }
    }
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Finds the renderers again (after parts were added or removed).</summary>
    public void Refresh()
    {
        _renderers.Clear();
        GameObject.GetComponentsInChildren(_renderers, true);
    }

    internal void Collect(RenderFrame frame)
    {
        float width = CurrentWidth;
        if (width <= 0) return;
        _material ??= new Material("Outline", ShaderKind.Unlit) { Color = _color };
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r == null || !r.Visible) continue;
            var mesh = r.Mesh!;
            var world = r.Transform.LocalToWorldMatrix;
            frame.Opaque.Add(new DrawItem { Mesh = ShellOf(mesh), Material = _material, World = Grow(mesh.Bounds, world, width), Tint = Color.White });
        }
    }

    /// <summary>Scales the mesh about its bounds centre so each side moves out by <paramref name="width"/> in world units.</summary>
    internal static Matrix4x4 Grow(Bounds bounds, Matrix4x4 world, float width)
    {
        var axisScale = new Vector3(
            new Vector3(world.M11, world.M12, world.M13).Length(),
            new Vector3(world.M21, world.M22, world.M23).Length(),
            new Vector3(world.M31, world.M32, world.M33).Length());
        var e = bounds.Extents;
        var k = new Vector3(Factor(e.X, axisScale.X, width), Factor(e.Y, axisScale.Y, width), Factor(e.Z, axisScale.Z, width));
        var c = bounds.Center;
        return Matrix4x4.CreateTranslation(-c) * Matrix4x4.CreateScale(k) * Matrix4x4.CreateTranslation(c) * world;
    }

    private static float Factor(float extent, float scale, float width)
    {
        if (extent < 1e-5f || scale < 1e-6f) return 1f;
        return 1f + width / scale / extent;
    }

    // The same vertices with reversed triangles, kept per mesh and refreshed when the mesh changes (a morphing mesh
    // keeps its triangles, so only the vertex arrays are handed over again).
    private static Mesh ShellOf(Mesh mesh)
    {
        if (Shells.TryGetValue(mesh, out var shell))
        {
            if (shell.Version == mesh.Version) return shell.Mesh;
            if (ReferenceEquals(shell.SourceIndices, mesh.Indices))
            {
                shell.Mesh.SetData(mesh.Vertices, mesh.Normals, shell.Mesh.Indices, mesh.Uvs);
                shell.Version = mesh.Version;
                return shell.Mesh;
            }
        }
        var src = mesh.Indices;
        var flipped = new int[src.Length];
        for (int i = 0; i + 2 < src.Length; i += 3)
        {
            flipped[i] = src[i];
            flipped[i + 1] = src[i + 2];
            flipped[i + 2] = src[i + 1];
        }
        var m = new Mesh(mesh.Name + " (Outline)", mesh.Vertices, mesh.Normals, flipped, mesh.Uvs);
        Shells.AddOrUpdate(mesh, new InsideOut(m, src) { Version = mesh.Version });
        return m;
    }

    private sealed class InsideOut(Mesh mesh, int[] sourceIndices)
    {
        public readonly Mesh Mesh = mesh;
        public readonly int[] SourceIndices = sourceIndices;
        public int Version;
    }

    protected internal override void OnEnable()
    {
        Refresh();
        EffectsSystem.For(GameObject.Runtime).Add(this);
    }

    protected internal override void OnDisable() => EffectsSystem.For(GameObject.Runtime).Remove(this);
    protected internal override void OnDestroy() => EffectsSystem.For(GameObject.Runtime).Remove(this);
}
