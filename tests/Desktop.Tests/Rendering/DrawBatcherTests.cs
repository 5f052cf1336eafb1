/*
 * Checks how DrawBatcher gathers a frame's draw items into groups that share a mesh, material and
 * tint. Item puts a distinct x into each item's world matrix, so the M14 values read back from a
 * group show which items landed there and in what order. Build is called once per frame on the
 * same batcher, and the second test relies on that to show that nothing of the earlier frame
 * remains.
 */
using System.Numerics;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Desktop.Tests.Rendering;

public class DrawBatcherTests
{
    private static DrawItem Item(Mesh mesh, Material material, float x, Color? tint = null) =>
        new() { Mesh = mesh, Material = material, World = Matrix4x4.CreateTranslation(x, 0, 0), Tint = tint ?? Color.White };

    [Fact]
    public void Groups_by_mesh_material_and_tint_in_first_seen_order_and_skips_transparent()
    {
        var cube = Primitives.Get(PrimitiveType.Cube);
        var sphere = Primitives.Get(PrimitiveType.Sphere);
        var red = Material.Lit(Color.Red);
        var blue = Material.Lit(Color.Blue);
        var glass = new Material("Glass", ShaderKind.Transparent);
        // The opaque items make four groups: cube and red at x 1, 3 and 7, then the red sphere,
        // the blue cube and the gray-tinted cube. The glass cube at x = 6 joins none.
        var items = new List<DrawItem>
        {
            Item(cube, red, 1), Item(sphere, red, 2), Item(cube, red, 3), Item(cube, blue, 4),
            Item(cube, red, 5, Color.Gray), Item(cube, glass, 6), Item(cube, red, 7),
        };
        var batcher = new DrawBatcher();
        batcher.Build(items, skipTransparent: true);

        Assert.Equal(4, batcher.GroupCount);
        var first = batcher[0];
        Assert.Same(cube, first.Mesh);
        Assert.Same(red, first.Material);
        Assert.Equal(3, first.Count);
        // Stored in raylib's column form: translation in the last column.
        Assert.Equal(new[] { 1f, 3f, 7f }, first.Transforms.Take(3).Select(m => m.M14));
        Assert.Same(sphere, batcher[1].Mesh);
        Assert.Same(blue, batcher[2].Material);
        Assert.Equal(Color.Gray, batcher[3].Tint);
    }

    [Fact]
    public void A_new_frame_starts_from_empty_groups()
    {
        var cube = Primitives.Get(PrimitiveType.Cube);
        var red = Material.Lit(Color.Red);
        var batcher = new DrawBatcher();
        // Twenty items first and one afterwards, so a count or transform left over from the longer
        // frame would show.
        var items = Enumerable.Range(0, 20).Select(i => Item(cube, red, i)).ToList();
        batcher.Build(items);
        Assert.Equal(20, batcher[0].Count);

        batcher.Build(new List<DrawItem> { Item(cube, red, 9) });
        Assert.Equal(1, batcher.GroupCount);
        Assert.Equal(1, batcher[0].Count);
        Assert.Equal(9f, batcher[0].Transforms[0].M14);
    }
}
