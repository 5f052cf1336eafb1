using System.Numerics;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Desktop.Tests.Rendering;

public class MeshLayoutTests
{
    [Fact]
    public void Flat_meshes_weld_equal_corners_and_shared_vertices_keep_their_indices()
    {
        var flat = Primitives.Get(PrimitiveType.Cube);
        var plan = MeshLayout.Plan(flat);
        Assert.Equal((12, 36), (plan.TriangleCount, plan.IndexCount));
        Assert.InRange(plan.VertexCount, 24, 35);
        var welded = MeshLayout.Build(flat, plan);
        // Every corner drawn is the corner the flat mesh had there.
        for (int i = 0; i < 36; i++)
        {
            int k = welded.Indices![i];
            Assert.Equal(flat.Vertices[flat.Indices[i]], new Vector3(welded.Positions[k * 3], welded.Positions[k * 3 + 1], welded.Positions[k * 3 + 2]));
            Assert.Equal(flat.Normals[flat.Indices[i]], new Vector3(welded.Normals[k * 3], welded.Normals[k * 3 + 1], welded.Normals[k * 3 + 2]));
        }

        var triangle = new Mesh("Triangle", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new Vector3[3], new[] { 0, 1, 2 });
        Assert.Equal(new MeshLayout.Layout(3, 1, 0, false), MeshLayout.Plan(triangle));
        Assert.Null(MeshLayout.Build(triangle, MeshLayout.Plan(triangle)).Indices);

        var quad = new Mesh("Quad", new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) },
            new Vector3[4], new[] { 0, 1, 2, 0, 2, 3 });
        var quadPlan = MeshLayout.Plan(quad);
        Assert.Equal(new MeshLayout.Layout(4, 2, 6, false), quadPlan);
        var data = MeshLayout.Build(quad, quadPlan);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, data.Indices);
        // No colours given: white, so the material colour shows as it is.
        Assert.All(data.Colors, b => Assert.Equal(255, b));
    }

    [Fact]
    public void Meshes_beyond_sixteen_bit_indices_are_expanded_to_plain_triangles()
    {
        int n = MeshLayout.MaxIndexedVertices + 3;
        var vertices = new Vector3[n];
        for (int i = 0; i < n; i++) vertices[i] = new Vector3(i, 0, 0);
        // One triangle that uses the last vertices in reverse, so expansion must follow the indices.
        var mesh = new Mesh("Big", vertices, new Vector3[n], new[] { n - 1, n - 2, n - 3 });
        var plan = MeshLayout.Plan(mesh);
        Assert.Equal(new MeshLayout.Layout(3, 1, 0, true), plan);
        var data = MeshLayout.Build(mesh, plan);
        Assert.Equal(new float[] { n - 1, 0, 0, n - 2, 0, 0, n - 3, 0, 0 }, data.Positions);
        Assert.Null(data.Indices);
    }

    [Fact]
    public void Empty_meshes_plan_nothing()
    {
        var empty = new Mesh("Empty", Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<int>());
        Assert.Equal(0, MeshLayout.Plan(empty).VertexCount);
    }
}
