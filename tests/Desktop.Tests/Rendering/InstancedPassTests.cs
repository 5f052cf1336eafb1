using System.Numerics;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Desktop.Tests.Rendering;

public class InstancedPassTests
{
    [Theory]
    // A group that fits in what is left of the part is drawn whole, as before.
    [InlineData(0, 12, 100, 100)]
    [InlineData(9_000, 500, 2, 2)]
    // A crowd's boxes are cut where the part fills: 10,000 triangles of 12-triangle boxes is 834 boxes.
    [InlineData(0, 12, 3_600, 834)]
    [InlineData(9_990, 12, 3_600, 1)]
    // Past the part already (a big mesh drawn last), still one at a time, never none.
    [InlineData(12_000, 600, 5, 1)]
    [InlineData(0, 0, 7, 7)]
    public void A_group_is_handed_over_once_its_triangles_reach_the_next_part(int sinceFlush, int trianglesEach, int left, int expected)
    {
        Assert.Equal(expected, InstancedPass.InstancesBeforeFlush(sinceFlush, trianglesEach, left));
    }

    [Fact]
    public void Cutting_a_group_into_runs_draws_every_instance_once_in_order()
    {
        int since = 4_000, done = 0, calls = 0;
        while (done < 3_600)
        {
            int run = InstancedPass.InstancesBeforeFlush(since, 12, 3_600 - done);
            done += run;
            calls++;
            since += run * 12;
            Assert.True(since - run * 12 < InstancedPass.TrianglesPerFlush, "a run starts only while the part has room");
            if (since >= InstancedPass.TrianglesPerFlush) since = 0;
        }
        Assert.Equal(3_600, done);
        Assert.Equal(5, calls);
    }

    [Theory]
    // Boxes showing three faces (18 indices each): 10,000 triangles is 1,667 of them.
    [InlineData(0, 18, 3_600, 1_667)]
    // A part nearly full takes one more, never none; past the part still one.
    [InlineData(9_999, 18, 100, 1)]
    [InlineData(12_000, 18, 100, 1)]
    // Instances that hand over nothing (all faces away) do not fill the part: the whole group goes at once.
    [InlineData(0, 0, 500, 500)]
    public void A_baked_group_is_cut_by_the_triangles_it_hands_over(int sinceFlush, int indicesEach, int left, int expected)
    {
        var starts = new int[left + 1];
        for (int i = 0; i <= left; i++) starts[i] = 1_000 + i * indicesEach;
        Assert.Equal(expected, InstancedPass.BakedInstancesBeforeFlush(sinceFlush, starts));
    }

    [Fact]
    public void Only_the_run_of_instances_of_groups_drawn_instanced_is_uploaded()
    {
        var capture = new FrameCapture(generation: 3);
        var red = Material.Lit(Color.Red);
        var blue = Material.Lit(Color.Red);
        blue.Emission = Color.Blue;
        var sphere = Primitives.Get(PrimitiveType.Sphere);
        var slot = capture.Mesh(sphere);
        // One more sphere than a baked group of them may hold: drawn instanced.
        int spheres = BakedShape.GroupVertices / (slot.Untextured ?? slot).Baked!.VertexCount + 1;
        var box = Primitives.Box(new Vector3(1, 2, 3));

        DrawItem Item(Mesh mesh, Material material, int i) => new() { Mesh = mesh, Material = material, World = Matrix4x4.CreateTranslation(i, 0, 0), Tint = Color.White };
        List<DrawItem> Of(params (Mesh Mesh, Material Material, int Count)[] groups) =>
            groups.SelectMany(g => Enumerable.Range(0, g.Count).Select(i => Item(g.Mesh, g.Material, i))).ToList();

        var cases = new (List<DrawItem> Items, int First, int End)[]
        {
            // Baked boxes around instanced spheres: the spheres alone.
            (Of((box, red, 3), (sphere, red, spheres), (box, blue, 2)), 3, 3 + spheres),
            // Two instanced groups with a baked one between them: from the first's start to the second's end.
            (Of((sphere, red, spheres), (box, red, 4), (sphere, blue, spheres)), 0, 2 * spheres + 4),
            // Every group baked: nothing.
            (Of((box, red, 5), (box, blue, 6)), 0, 0),
            (new List<DrawItem>(), 0, 0),
        };
        foreach (var (items, first, end) in cases)
        {
            var batch = new InstanceBatch();
            batch.Build(items, capture, skipTransparent: true);
            Assert.Equal((first, end), InstancedPass.InstancedRun(batch));
            for (int g = 0; g < batch.GroupCount; g++)
                if (batch[g].Baked == null) Assert.InRange(batch[g].First, first, end - batch[g].Count);
        }
    }
}
