/*
 * Checks the baking of small instanced meshes into shared vertex and index arrays. Each test
 * builds an InstanceBatch from draw items, calls Bake, then follows the baked indices back to
 * vertices and compares them with the instance data or the eye position. Build has to come first
 * because it forms the groups that Bake fills. Baking without an eye keeps every triangle; baking
 * for an eye drops some, so the number of indices per instance then varies.
 */
using System.Numerics;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Desktop.Tests.Rendering;

public class BakedShapeTests
{
    private static readonly Matrix4x4 Leaning =
        Matrix4x4.CreateScale(0.3f, 1.4f, 0.7f) * Matrix4x4.CreateFromYawPitchRoll(0.6f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(2, 1, 5);

    private static DrawItem Item(Mesh mesh, Material material, Matrix4x4 world, Color? tint = null) =>
        new() { Mesh = mesh, Material = material, World = world, Tint = tint ?? Color.White };

    /// <summary>
    /// Every triangle of every instance of a baked group, as drawn: the baked vertex each index reaches from its
    /// chunk's first vertex, beside the shape's own vertex it stands for.
    /// </summary>
    private static IEnumerable<(int Instance, BakedVertex Drawn, int Source)> Corners(InstanceBatch batch, in InstanceGroup group)
    {
        var shape = group.Baked!;
        var list = new List<(int, BakedVertex, int)>();
        for (int i = 0; i < group.Count; i++)
        {
            // Integer division rounds i down to the first instance of its chunk. With 8 vertices
            // and 8,192 instances per chunk, instance 8,195 starts from vertex 65,536 of the
            // group, and its indices count from there.
            int chunkFirst = group.BakedFirstVertex + i / shape.InstancesPerChunk * shape.InstancesPerChunk * shape.VertexCount;
            for (int j = 0; j < shape.IndexCount; j++)
            {
                // The fixed stride per instance holds only after Bake without an eye, when no
                // triangle is left out.
                int index = batch.BakedIndices[batch.BakedIndexStart(group.First) + i * shape.IndexCount + j];
                list.Add((i, batch.BakedVertices[chunkFirst + index], shape.Indices[j]));
            }
        }
        return list;
    }

    [Fact]
    public void Baked_instances_put_each_corner_where_the_instanced_shader_does_with_its_normal_and_colour()
    {
        var capture = new FrameCapture(generation: 1);
        var painted = new FlatMeshBuilder("Painted");
        painted.Append(Primitives.Box(Vector3.One), Matrix4x4.Identity);
        // Only the second box is painted, so vertex colours differ within one mesh and a single
        // colour for the whole mesh would fail.
        painted.VertexColor = new Color(0.8f, 0.2f, 0.1f, 1f);
        painted.Append(Primitives.Box(new Vector3(0.5f, 2, 0.5f)), Matrix4x4.CreateTranslation(0, 1, 0));
        var shaded = painted.Build();
        var box = Primitives.Box(new Vector3(0.2f, 0.5f, 0.3f));
        var red = Material.Lit(Color.Red);
        var items = new List<DrawItem>
        {
            Item(box, red, Leaning), Item(shaded, red, Leaning, new Color(0.5f, 0.5f, 1f, 1f)),
            Item(box, red, Matrix4x4.CreateTranslation(-3, 0, 8), new Color(0.2f, 0.4f, 0.6f, 1f)), Item(shaded, red, Matrix4x4.CreateTranslation(1, 0, 9)),
        };
        var batch = new InstanceBatch();
        batch.Build(items, capture, skipTransparent: true);
        // Sorting comes before baking because the checks below pair baked copy i with
        // Instances[group.First + i].
        batch.SortNearestFirst(new Vector3(0, 5, -10), Vector3.Normalize(new Vector3(0, -0.4f, 1)));
        batch.Bake();

        Assert.Equal(2, batch.GroupCount);
        int corners = 0;
        for (int g = 0; g < batch.GroupCount; g++)
        {
            var group = batch[g];
            Assert.NotNull(group.Baked);
            foreach (var (i, drawn, source) in Corners(batch, group))
            {
                var instance = batch.Instances[group.First + i];
                var shape = group.Baked!;
                var expected = Vector3.Transform(shape.Positions[source], instance.World);
                Assert.True(Vector3.Distance(expected, drawn.Position) < 1e-5f, $"corner {source} of instance {i}: {drawn.Position}, not {expected}");
                // Leaning scales unevenly, so normals need the inverse transpose; the plain world
                // matrix would tilt them off their faces.
                Matrix4x4.Invert(instance.World, out var inverse);
                var normal = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[source], Matrix4x4.Transpose(inverse)));
                Assert.True(Vector3.Distance(normal, Vector3.Normalize(drawn.Normal)) < 1e-5f, $"normal of corner {source}");
                Assert.Equal(shape.Colors[source] * instance.Color, drawn.Color);
                corners++;
            }
        }
        // A box has 36 corners and the painted pair of boxes 72, each drawn twice: 216 in all. The
        // count also shows that the loops above were not empty.
        Assert.Equal(2 * 36 + 2 * 72, corners);
    }

    [Theory]
    // In front of -z and above +y: those two faces' four triangles.
    [InlineData(0.3f, 2f, -5f, 4)]
    // Level with the +x face (edge-on): kept for the rasteriser to decide, beside -z and +y.
    [InlineData(0.5f, 2f, -5f, 6)]
    // Off a corner: three faces.
    [InlineData(3f, 3f, -3f, 6)]
    public void Baking_for_an_eye_leaves_out_only_the_triangles_facing_away_from_it(float x, float y, float z, int triangles)
    {
        var capture = new FrameCapture(generation: 1);
        var box = Primitives.Box(Vector3.One);
        var red = Material.Lit(Color.Red);
        // Both boxes share mesh and material, so they form one group in which the far box is the
        // second instance.
        var items = new List<DrawItem> { Item(box, red, Matrix4x4.Identity), Item(box, red, Matrix4x4.CreateTranslation(0, 0, 100)) };
        var batch = new InstanceBatch();
        batch.Build(items, capture, skipTransparent: true);
        var eye = new Vector3(x, y, z);
        batch.Bake(eye);

        var group = batch[0];
        int first = batch.BakedIndexStart(group.First), second = batch.BakedIndexStart(group.First + 1);
        Assert.Equal(triangles * 3, second - first);
        // The start of the instance after the last is the end of the indices.
        Assert.Equal(batch.BakedIndexCount, batch.BakedIndexStart(group.First + 2));
        // The far box keeps at least the faces turned to the eye, and only those or ones seen nearly edge-on.
        Assert.InRange(batch.BakedIndexCount - second, triangles * 3, 36);
        for (int i = 0; i < batch.BakedIndexCount; i += 3)
        {
            var a = batch.BakedVertices[batch.BakedIndices[i]].Position;
            var b = batch.BakedVertices[batch.BakedIndices[i + 1]].Position;
            var c = batch.BakedVertices[batch.BakedIndices[i + 2]].Position;
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // The small allowance covers faces seen almost edge-on. From x = 0.3, the far box's +x
            // face at x = 0.5 gives about -0.2 / 104.5 = -0.002, which passes.
            Assert.True(Vector3.Dot(normal, Vector3.Normalize(eye - a)) > -0.011f, "a kept triangle faces the eye or is close to edge-on");
        }
    }

    [Fact]
    public void Only_small_untextured_meshes_are_baked()
    {
        var capture = new FrameCapture(generation: 1);
        var textured = Material.Lit(Color.White);
        textured.MainTexture = new Texture2D(2, 2);
        var plain = Material.Lit(Color.White);
        var sphere = Primitives.Sphere(1, 64, 48);
        var box = Primitives.Box(Vector3.One);
        var batch = new InstanceBatch();
        batch.Build(new List<DrawItem> { Item(box, textured, Leaning), Item(sphere, plain, Leaning), Item(box, plain, Leaning) }, capture, skipTransparent: true);
        batch.Bake();

        // The checks rely on groups following the order of the items: textured box, large sphere,
        // plain box.
        Assert.Null(batch[0].Baked);
        Assert.Null(batch[1].Baked);
        Assert.NotNull(batch[2].Baked);
        // Eight vertices and 36 indices are one box, so the two groups left unbaked added nothing
        // to the arrays.
        Assert.Equal(8, batch.BakedVertexCount);
        Assert.Equal(36, batch.BakedIndexCount);
    }

    [Fact]
    public void A_crowd_past_sixteen_bit_indices_is_baked_in_chunks_each_instance_reaching_its_own_corners()
    {
        var capture = new FrameCapture(generation: 1);
        var box = Primitives.Box(Vector3.One);
        var red = Material.Lit(Color.Red);
        var items = new List<DrawItem>();
        // 8,200 boxes of 8 vertices make 65,600, which is 64 more than 16-bit indices can reach,
        // so the last eight boxes fall into a second chunk.
        for (int i = 0; i < 8_200; i++) items.Add(Item(box, red, Matrix4x4.CreateTranslation(i * 2, 0, 0)));
        var batch = new InstanceBatch();
        batch.Build(items, capture, skipTransparent: true);
        batch.Bake();

        var group = batch[0];
        Assert.Equal(8_192, group.Baked!.InstancesPerChunk);
        // Boxes one unit wide stand two apart, so their ranges never overlap: instance 1 spans 1.5
        // to 2.5, and a corner taken from a neighbour would fall outside.
        foreach (var (i, drawn, _) in Corners(batch, group))
            Assert.InRange(drawn.Position.X, i * 2 - 0.5f, i * 2 + 0.5f);
    }
}
