using System.Numerics;
using System.Runtime.InteropServices;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// A small mesh's vertices as uploaded, kept on the CPU so its instances can be moved into the world there and drawn
/// together as plain triangles. A software rasteriser runs its whole vertex pipeline once per instance of an
/// instanced draw, which for a box of 8 corners costs more than the corners; the instanced shader's sums are done on
/// the CPU instead (the same matrix times each corner, the same cofactor normal, the vertex colour times the
/// instance's), and the drawn triangles are those of the instances in the same order.
/// </summary>
internal sealed class BakedShape
{
    /// <summary>Meshes of up to this many uploaded vertices are baked however many instances they have.</summary>
    public const int SmallVertices = 96;
    /// <summary>
    /// Larger meshes up to this many vertices have a shape too, baked when their group holds at most
    /// <see cref="GroupVertices"/> in all: a few big meshes (a train's bodies, the ground) shed their back faces on
    /// the CPU for a few thousand vertices' work, while a crowd of them stays instanced.
    /// </summary>
    public const int MaxVertices = 2048;
    public const int GroupVertices = 4096;

    public required Vector3[] Positions;
    public required Vector3[] Normals;
    public required Vector4[] Colors;
    public required ushort[] Indices;

    public int VertexCount => Positions.Length;
    public int IndexCount => Indices.Length;
    public int Triangles => Indices.Length / 3;
    /// <summary>How many instances' vertices 16-bit indices can reach from one base.</summary>
    public int InstancesPerChunk => (ushort.MaxValue + 1) / VertexCount;

    /// <summary>Whether a group of <paramref name="instances"/> of this shape is baked (<see cref="MaxVertices"/>).</summary>
    public bool WorthBaking(int instances) => VertexCount <= SmallVertices || (long)instances * VertexCount <= GroupVertices;

    /// <summary>The shape of an uploaded layout, or null when it is too large to bake.</summary>
    public static BakedShape? Of(MeshLayout.Layout plan, MeshLayout.Data? data)
    {
        if (data == null || plan.VertexCount == 0 || plan.VertexCount > MaxVertices || plan.Expand) return null;
        int n = plan.VertexCount;
        var shape = new BakedShape
        {
            Positions = new Vector3[n], Normals = new Vector3[n], Colors = new Vector4[n],
            Indices = new ushort[data.Indices?.Length ?? n],
        };
        for (int i = 0; i < n; i++)
        {
            shape.Positions[i] = new Vector3(data.Positions[i * 3], data.Positions[i * 3 + 1], data.Positions[i * 3 + 2]);
            shape.Normals[i] = new Vector3(data.Normals[i * 3], data.Normals[i * 3 + 1], data.Normals[i * 3 + 2]);
            // As the GL reads an unsigned byte colour.
            shape.Colors[i] = new Vector4(data.Colors[i * 4], data.Colors[i * 4 + 1], data.Colors[i * 4 + 2], data.Colors[i * 4 + 3]) / 255f;
        }
        for (int i = 0; i < shape.Indices.Length; i++) shape.Indices[i] = (ushort)(data.Indices != null ? data.Indices[i] : i);
        return shape;
    }

    /// <summary>
    /// Writes one instance's vertices into <paramref name="vertices"/> and its triangles into <paramref name="indices"/>,
    /// the indices counted from <paramref name="indexBase"/>; returns the number of indices written. With
    /// <paramref name="eye"/>, triangles that face clearly away from it are left out: the rasteriser would cull them,
    /// and one seen almost edge-on is kept for it to decide.
    /// </summary>
    public int Write(in InstanceData instance, Span<BakedVertex> vertices, Span<ushort> indices, int indexBase, Vector3? eye = null)
    {
        ref readonly var w = ref instance.World;
        // The instanced shader's normal matrix: the cofactors of the model matrix's upper 3 x 3, by rows here.
        var r0 = new Vector3(w.M11, w.M12, w.M13);
        var r1 = new Vector3(w.M21, w.M22, w.M23);
        var r2 = new Vector3(w.M31, w.M32, w.M33);
        var n0 = Vector3.Cross(r1, r2);
        var n1 = Vector3.Cross(r2, r0);
        var n2 = Vector3.Cross(r0, r1);
        var color = instance.Color;
        var positions = Positions;
        var normals = Normals;
        var colors = Colors;
        for (int i = 0; i < positions.Length; i++)
        {
            ref var v = ref vertices[i];
            var p = positions[i];
            v.Position = Vector3.Transform(p, w);
            var n = normals[i];
            v.Normal = n0 * n.X + n1 * n.Y + n2 * n.Z;
            v.Color = colors[i] * color;
        }
        var own = Indices;
        if (eye is not { } e)
        {
            for (int i = 0; i < own.Length; i++) indices[i] = (ushort)(indexBase + own[i]);
            return own.Length;
        }
        int written = 0;
        for (int t = 0; t + 2 < own.Length; t += 3)
        {
            var a = vertices[own[t]].Position;
            var toEye = e - a;
            // The engine's winding: a front face's outward normal is cross(b - a, c - a).
            var normal = Vector3.Cross(vertices[own[t + 1]].Position - a, vertices[own[t + 2]].Position - a);
            float d = Vector3.Dot(normal, toEye);
            if (d < 0 && d * d > BackFacing * normal.LengthSquared() * toEye.LengthSquared()) continue;
            indices[written] = (ushort)(indexBase + own[t]);
            indices[written + 1] = (ushort)(indexBase + own[t + 1]);
            indices[written + 2] = (ushort)(indexBase + own[t + 2]);
            written += 3;
        }
        return written;
    }

    /// <summary>The squared cosine past which a triangle faces away for certain: about 0.6 degrees beyond edge-on.</summary>
    private const float BackFacing = 1e-4f;
}

/// <summary>A baked vertex: in the world, with its normal's direction in the world and its colour times the instance's.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct BakedVertex
{
    public const int Stride = 40;
    public const int NormalOffset = 12;
    public const int ColorOffset = 24;

    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Color;
}
