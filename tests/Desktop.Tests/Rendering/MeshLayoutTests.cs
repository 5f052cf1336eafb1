/*
 * Checks how MeshLayout arranges a mesh's vertices and indices for drawing. Plan decides the
 * counts and whether the mesh is indexed or expanded, and Build fills the arrays for the mesh and
 * plan it is given. PlanFacesByLastCorner offers a smaller layout in which a triangle's last
 * corner carries the normal and colour of the whole face, and returns null where that does not
 * apply. The tests follow the built indices back into the packed arrays and compare what they find
 * with the source mesh.
 */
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
        // Each of the cube's 6 faces needs its own 4 corners because the normals differ, so 24 is
        // the least possible. Staying below 36 shows that some corners were welded.
        Assert.InRange(plan.VertexCount, 24, 35);
        var welded = MeshLayout.Build(flat, plan);
        // Every corner drawn is the corner the flat mesh had there.
        for (int i = 0; i < 36; i++)
        {
            // Positions and normals are packed as three floats per vertex, so vertex k starts at k
            // * 3.
            int k = welded.Indices![i];
            Assert.Equal(flat.Vertices[flat.Indices[i]], new Vector3(welded.Positions[k * 3], welded.Positions[k * 3 + 1], welded.Positions[k * 3 + 2]));
            Assert.Equal(flat.Normals[flat.Indices[i]], new Vector3(welded.Normals[k * 3], welded.Normals[k * 3 + 1], welded.Normals[k * 3 + 2]));
        }

        var triangle = new Mesh("Triangle", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new Vector3[3], new[] { 0, 1, 2 });
        // Three corners use three vertices, so nothing is shared: the plan has no indices and
        // Build leaves them null.
        Assert.Equal(new MeshLayout.Layout(3, 1, 0, false), MeshLayout.Plan(triangle));
        Assert.Null(MeshLayout.Build(triangle, MeshLayout.Plan(triangle)).Indices);

        var quad = new Mesh("Quad", new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) },
            new Vector3[4], new[] { 0, 1, 2, 0, 2, 3 });
        var quadPlan = MeshLayout.Plan(quad);
        // Four vertices serve six corners, so the indices are kept.
        Assert.Equal(new MeshLayout.Layout(4, 2, 6, false), quadPlan);
        var data = MeshLayout.Build(quad, quadPlan);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, data.Indices);
        // No colours given: white, so the material colour shows as it is.
        Assert.All(data.Colors, b => Assert.Equal(255, b));
    }

    [Fact]
    public void Meshes_beyond_sixteen_bit_indices_are_expanded_to_plain_triangles()
    {
        // Just past the limit for indexed meshes. Each vertex has its own number as x, so the
        // positions show which ones were picked.
        int n = MeshLayout.MaxIndexedVertices + 3;
        var vertices = new Vector3[n];
        for (int i = 0; i < n; i++) vertices[i] = new Vector3(i, 0, 0);
        // One triangle that uses the last vertices in reverse, so expansion must follow the indices.
        var mesh = new Mesh("Big", vertices, new Vector3[n], new[] { n - 1, n - 2, n - 3 });
        var plan = MeshLayout.Plan(mesh);
        // Only the three corners in use are written out, however many vertices the mesh has.
        Assert.Equal(new MeshLayout.Layout(3, 1, 0, true), plan);
        var data = MeshLayout.Build(mesh, plan);
        Assert.Equal(new float[] { n - 1, 0, 0, n - 2, 0, 0, n - 3, 0, 0 }, data.Positions);
        Assert.Null(data.Indices);
    }

    public static TheoryData<string> FlatMeshes => new() { "Cylinder", "Capsule", "Coloured", "Fan" };

    /// <summary>
    /// A name without a case of its own ends up as the fan, so a new entry in FlatMeshes needs a
    /// case here too.
    /// </summary>
    private static Mesh FlatMesh(string name)
    {
        switch (name)
        {
            case "Cylinder": return Primitives.Get(PrimitiveType.Cylinder);
            case "Capsule": return Primitives.Get(PrimitiveType.Capsule);
            case "Coloured":
            {
                // Two boxes of different colours sharing a face's corners, so one place ends faces of several colours.
                var b = new FlatMeshBuilder("Coloured");
                b.Append(Primitives.Box(Vector3.One), Matrix4x4.Identity);
                // Set between the two calls, so it colours only the second box.
                b.VertexColor = new Color(0.8f, 0.2f, 0.1f, 1f);
                b.Append(Primitives.Box(Vector3.One), Matrix4x4.CreateTranslation(1, 0, 0));
                return b.Build();
            }
            default:
            {
                var b = new FlatMeshBuilder("Fan");
                // Twelve triangles of 30 degrees around one centre, all facing the same way. The
                // corner at a1 goes before the one at a0, which makes the cross product of the
                // edges point to +y.
                for (int i = 0; i < 12; i++)
                {
                    float a0 = MathF.Tau * i / 12, a1 = MathF.Tau * (i + 1) / 12;
                    b.Triangle(Vector3.Zero, new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)), new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)));
                }
                return b.Build();
            }
        }
    }

    [Theory]
    [MemberData(nameof(FlatMeshes))]
    public void Faces_by_last_corner_draw_every_triangle_in_its_place_winding_and_colour_from_fewer_vertices(string name)
    {
        var mesh = FlatMesh(name);
        var plan = MeshLayout.PlanFacesByLastCorner(mesh);
        Assert.NotNull(plan);
        // The layout is worth having only if it needs strictly fewer vertices than the ordinary
        // plan.
        Assert.True(plan.Value.VertexCount < MeshLayout.Plan(mesh).VertexCount);
        var data = MeshLayout.Build(mesh, plan.Value);
        var idx = data.Indices!;
        Assert.Equal(mesh.Indices.Length, idx.Length);
        var colors = mesh.Colors;
        // Triangle t of the layout is compared with triangle t of the mesh, so the order of
        // triangles has to be kept as well.
        for (int t = 0; t < idx.Length / 3; t++)
        {
            var source = new[] { mesh.Vertices[mesh.Indices[t * 3]], mesh.Vertices[mesh.Indices[t * 3 + 1]], mesh.Vertices[mesh.Indices[t * 3 + 2]] };
            var drawn = new Vector3[3];
            for (int j = 0; j < 3; j++) drawn[j] = At(data.Positions, idx[t * 3 + j]);
            // The same corners in the same turn (a rotation keeps the winding).
            int shift = Array.IndexOf(source, drawn[0]);
            Assert.True(shift >= 0, $"triangle {t}");
            // If A, B, C is drawn as B, C, A, shift is 1 and the expected corners are B, C, A. A
            // mirrored A, C, B has shift 0 and fails at its second corner.
            for (int j = 0; j < 3; j++) Assert.Equal(source[(shift + j) % 3], drawn[j]);
            // The last corner carries the triangle's normal and colour.
            int own = idx[t * 3 + 2], a = mesh.Indices[t * 3];
            // The first source corner can speak for the whole triangle because all corners of a
            // face share one normal and colour in these meshes.
            Assert.Equal(mesh.Normals[a], At(data.Normals, own));
            var c = colors != null ? colors[a] : Color.White;
            Assert.Equal(new[] { c.R8, c.G8, c.B8, c.A8 }, data.Colors[(own * 4)..(own * 4 + 4)]);
        }
    }

    [Fact]
    public void Faces_by_last_corner_are_left_to_meshes_of_one_coloured_faces_that_they_make_smaller()
    {
        // Two triangles sharing an edge whose corners lean different ways: smooth shading, kept as it is.
        var smooth = new Mesh("Smooth", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One },
            new[] { Vector3.UnitZ, Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.UnitZ, Vector3.UnitX }, new[] { 0, 1, 2, 2, 1, 3, 0, 1, 2, 2, 1, 3 });
        Assert.Null(MeshLayout.PlanFacesByLastCorner(smooth));
        var triangle = new Mesh("Triangle", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new Vector3[3], new[] { 0, 1, 2 });
        // A lone triangle already uses the fewest vertices it can, so there is nothing to gain.
        Assert.Null(MeshLayout.PlanFacesByLastCorner(triangle));
        var empty = new Mesh("Empty", Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<int>());
        Assert.Null(MeshLayout.PlanFacesByLastCorner(empty));
    }

    private static Vector3 At(float[] a, int i) => new(a[i * 3], a[i * 3 + 1], a[i * 3 + 2]);

    [Fact]
    public void Empty_meshes_plan_nothing()
    {
        var empty = new Mesh("Empty", Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<int>());
        // Plan answers an empty mesh with a plan of zero vertices, where PlanFacesByLastCorner
        // returns null.
        Assert.Equal(0, MeshLayout.Plan(empty).VertexCount);
    }
}
