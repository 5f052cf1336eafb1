/*
 * Checks how InstanceBatch turns draw items into instanced groups: what shares a group, which
 * groups are baked, and the order in which groups and instances are drawn. Build lists groups in
 * first-seen order and puts their instances into one shared Instances array, where a group owns
 * the range given by First and Count. SortNearestFirst then reorders groups and instances for an
 * eye and a view direction, and must be called again after each Build. Items differ in x, so
 * World.M41 tells which item an instance came from. The baking test takes its slots from a
 * FrameCapture, which supplies baked shapes; the others use Slots.
 */
using System.Numerics;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Desktop.Tests.Rendering;

public class InstanceBatchTests
{
    /// <summary>Slots without a window: one per object, no uploads kept.</summary>
    private sealed class Slots : ISlotSource
    {
        /// <summary>
        /// Remembers the slot made for each mesh or texture, so asking again returns the same
        /// object; the Assert.Same checks on slots depend on that. The casts hold because a mesh
        /// key is only ever given a MeshSlot and a texture key a TextureSlot.
        /// </summary>
        private readonly Dictionary<object, object> _slots = new();

        public MeshSlot Mesh(Mesh mesh) => (MeshSlot)(_slots.TryGetValue(mesh, out var s) ? s
            : _slots[mesh] = new MeshSlot { Generation = 0, Source = new WeakReference<Mesh>(mesh) });

        public TextureSlot Texture(Texture2D texture) => (TextureSlot)(_slots.TryGetValue(texture, out var s) ? s
            : _slots[texture] = new TextureSlot { Generation = 0, IsTarget = false, Source = new WeakReference<Texture2D>(texture) });
    }

    private static DrawItem Item(Mesh mesh, Material material, float x, Color? tint = null) =>
        new() { Mesh = mesh, Material = material, World = Matrix4x4.CreateTranslation(x, 0, 0), Tint = tint ?? Color.White };

    [Fact]
    public void Large_meshes_are_baked_in_groups_of_a_few_and_small_ones_in_any_number()
    {
        var capture = new FrameCapture(generation: 7);
        var red = Material.Lit(Color.Red);
        var sphere = Primitives.Get(PrimitiveType.Sphere);
        var slot = capture.Mesh(sphere);
        // The red material has no texture, so the vertex count is taken from the untextured slot
        // where there is one, and otherwise from the slot itself.
        var shape = (slot.Untextured ?? slot).Baked!;
        // The sphere has to be above the small size, or the limit on its number would not apply,
        // and within the maximum, or it could not be baked at all.
        Assert.InRange(shape.VertexCount, BakedShape.SmallVertices + 1, BakedShape.MaxVertices);
        // Rounded down, this is the largest number of spheres whose vertices together still fit in
        // GroupVertices; one more goes over.
        int few = BakedShape.GroupVertices / shape.VertexCount;
        var box = Primitives.Box(new Vector3(1, 2, 3));

        // The spheres are tried exactly at the limit, one past it, and alone. The 2000 boxes stay
        // baked even when the spheres beside them are not, so each group is judged by itself.
        foreach (var (spheres, boxes, spheresBaked) in new[] { (few, 2000, true), (few + 1, 2000, false), (1, 1, true) })
        {
            var items = new List<DrawItem>();
            for (int i = 0; i < spheres; i++) items.Add(Item(sphere, red, i));
            for (int i = 0; i < boxes; i++) items.Add(Item(box, red, i));
            var batch = new InstanceBatch();
            batch.Build(items, capture, skipTransparent: true);
            Assert.Equal(2, batch.GroupCount);
            Assert.Equal(spheresBaked, batch[0].Baked != null);
            Assert.NotNull(batch[1].Baked);
        }
    }

    [Fact]
    public void Groups_by_mesh_and_surface_with_the_colour_per_instance_and_skips_transparent()
    {
        var cube = Primitives.Get(PrimitiveType.Cube);
        var sphere = Primitives.Get(PrimitiveType.Sphere);
        var red = Material.Lit(Color.Red);
        var blue = Material.Lit(Color.Blue);
        // The same colour as red, so only the emission can set it apart.
        var glowing = Material.Lit(Color.Red);
        glowing.Emission = Color.White;
        var flat = Material.Unlit(Color.Red);
        var glass = new Material("Glass", ShaderKind.Transparent);
        var items = new List<DrawItem>
        {
            Item(cube, red, 1), Item(sphere, red, 2), Item(cube, blue, 3), Item(cube, glass, 4),
            Item(cube, red, 5, new Color(0.5f, 0.5f, 0.5f, 1)), Item(cube, glowing, 6), Item(cube, flat, 7),
        };
        var slots = new Slots();
        var batch = new InstanceBatch();
        batch.Build(items, slots, skipTransparent: true);

        // Red, blue and the tinted red cube share one draw; emission and the unlit shader make groups of their own.
        Assert.Equal(4, batch.GroupCount);
        var cubes = batch[0];
        Assert.Same(slots.Mesh(cube), cubes.Mesh);
        Assert.Equal(3, cubes.Count);
        // Instances holds every group's instances, so a group's own run has to be cut out by First
        // and Count.
        var run = batch.Instances.Skip(cubes.First).Take(cubes.Count).ToArray();
        Assert.Equal(new[] { 1f, 3f, 5f }, run.Select(i => i.World.M41));
        Assert.Equal(new Vector4(1, 0, 0, 1), run[0].Color);
        Assert.Equal(new Vector4(0, 0, 1, 1), run[1].Color);
        // The instance colour is the material's colour times the item's tint: (1, 0, 0) times 0.5
        // gives (0.5, 0, 0), with alpha 1 * 1.
        Assert.Equal(new Vector4(0.5f, 0, 0, 1), run[2].Color);
        Assert.Same(slots.Mesh(sphere), batch[1].Mesh);
        Assert.Equal(new Vector3(1, 1, 1), batch[2].Emission);
        Assert.False(batch[3].Lit);
        // Seven items less the glass cube.
        Assert.Equal(6, batch.InstanceCount);
    }

    [Fact]
    public void A_new_frame_starts_from_empty_groups_and_sees_changed_colours()
    {
        var cube = Primitives.Get(PrimitiveType.Cube);
        var red = Material.Lit(Color.Red);
        var slots = new Slots();
        var batch = new InstanceBatch();
        batch.Build(Enumerable.Range(0, 2000).Select(i => Item(cube, red, i)).ToList(), slots);
        Assert.Equal(2000, batch[0].Count);

        // The material object stays the same and only its colour changes, so a colour remembered
        // from the first Build would show up as red below.
        red.Color = Color.Green;
        batch.Build(new List<DrawItem> { Item(cube, red, 9) }, slots);
        Assert.Equal(1, batch.GroupCount);
        Assert.Equal(1, batch[0].Count);
        Assert.Equal(9f, batch.Instances[0].World.M41);
        Assert.Equal(new Vector4(0, 1, 0, 1), batch.Instances[0].Color);
    }

    [Fact]
    public void Groups_are_ordered_nearest_first_along_the_view_after_the_farthest()
    {
        var cube = Primitives.Get(PrimitiveType.Cube);
        var sphere = Primitives.Get(PrimitiveType.Sphere);
        var cone = Primitives.Get(PrimitiveType.Cone);
        var red = Material.Lit(Color.Red);
        var slots = new Slots();
        var batch = new InstanceBatch();
        // Cubes at x = 9 and 12, a sphere at x = 5, a cone at x = 15.
        batch.Build(new List<DrawItem> { Item(cube, red, 9), Item(sphere, red, 5), Item(cube, red, 12), Item(cone, red, 15) }, slots);
        // Order holds group indices in drawing order. Here 0 is the cubes, 1 the sphere and 2 the
        // cone, as first seen.
        Assert.Equal(new[] { 0, 1, 2 }, batch.Order.ToArray());
        Assert.False(batch.FarthestFirst);

        batch.SortNearestFirst(Vector3.Zero, Vector3.UnitX);
        // Depth equals x from this eye. The cone at 15 is farthest and goes first; the rest follow
        // nearest first, the sphere at 5 and then the cubes, whose nearest is at 9.
        Assert.Equal(new[] { 2, 1, 0 }, batch.Order.ToArray());
        Assert.True(batch.FarthestFirst);
        // From the other side the sphere is the farthest and the cone the nearest.
        batch.SortNearestFirst(new Vector3(20, 0, 0), -Vector3.UnitX);
        // Depth is now 20 - x: the sphere is at 15, the cone at 5 and the nearest cube at 8. The
        // sphere leads as the farthest, then come the cone and the cubes.
        Assert.Equal(new[] { 1, 2, 0 }, batch.Order.ToArray());

        // A farthest group of many instances keeps its place: cones from x = 15 on.
        var crowd = Enumerable.Range(0, InstanceBatch.FewForFirst + 1).Select(i => Item(cone, red, 15 + i)).ToList();
        batch.Build(new List<DrawItem> { Item(cube, red, 9), Item(sphere, red, 5) }.Concat(crowd).ToList(), slots);
        batch.SortNearestFirst(Vector3.Zero, Vector3.UnitX);
        Assert.Equal(new[] { 1, 0, 2 }, batch.Order.ToArray());
        Assert.False(batch.FarthestFirst);

        // A frame built again is in first-seen order until it is sorted; a lone group has nothing to go before.
        batch.Build(new List<DrawItem> { Item(sphere, red, 5) }, slots);
        Assert.False(batch.FarthestFirst);
        batch.SortNearestFirst(Vector3.Zero, Vector3.UnitX);
        Assert.Equal(new[] { 0 }, batch.Order.ToArray());
        Assert.False(batch.FarthestFirst);
    }

    [Fact]
    public void Instances_come_nearest_first_and_what_everything_stands_on_is_drawn_before_what_stands_on_it()
    {
        var cube = Primitives.Get(PrimitiveType.Cube);
        var plane = Primitives.Get(PrimitiveType.Plane);
        var red = Material.Lit(Color.Red);
        var green = Material.Lit(Color.Green);
        var blue = Material.Lit(Color.Blue);
        var slots = new Slots();
        var batch = new InstanceBatch();
        // A wide floor centred 4 ahead of the eye, cubes standing on it further on, listed far to near.
        var floor = new DrawItem { Mesh = plane, Material = green, World = Matrix4x4.CreateScale(20) * Matrix4x4.CreateTranslation(4, 0, 0), Tint = Color.White };
        batch.Build(new List<DrawItem> { floor, Item(cube, red, 12), Item(cube, blue, 6), Item(cube, red, 9) }, slots);

        // The floor's far end is the farthest of all, though its centre is the nearest.
        batch.SortNearestFirst(Vector3.Zero, Vector3.UnitX);
        // The sorted order happens to equal the first-seen one, so FarthestFirst is what shows
        // that the floor was put in front for being farthest.
        Assert.Equal(new[] { 0, 1 }, batch.Order.ToArray());
        Assert.True(batch.FarthestFirst);
        var cubes = batch[1];
        var run = batch.Instances.Skip(cubes.First).Take(cubes.Count).ToArray();
        // The cubes were listed at 12, 6 and 9, so all three have to move.
        Assert.Equal(new[] { 6f, 9f, 12f }, run.Select(i => i.World.M41));
        // Each instance keeps its own colour as it moves.
        Assert.Equal(new Vector4(0, 0, 1, 1), run[0].Color);
        Assert.Equal(new Vector4(1, 0, 0, 1), run[1].Color);
    }

    [Fact]
    public void Instances_behind_the_eye_and_in_front_of_it_sort_as_their_depths_do_from_frame_to_frame()
    {
        var cube = Primitives.Get(PrimitiveType.Cube);
        var red = Material.Lit(Color.Red);
        var slots = new Slots();
        var batch = new InstanceBatch();
        // Depth equals x here. The values mix signs, zero and sizes from a millionth to 250, which
        // would expose a sort that misorders negative numbers or drops small differences. They
        // must stay distinct, because the colour check finds an instance's source by its x.
        float[] xs = { 3, -0.5f, 1e-6f, -7, 0, 250, -1e-6f, 12, -250, 0.25f };
        // The tint's red channel records the item's place in the list, from 0 to 0.9; the red
        // material leaves it unchanged.
        var items = xs.Select((x, i) => Item(cube, red, x, new Color(i / 10f, 0, 0, 1))).ToList();
        // The second round builds and sorts again with the same batch, so anything the first sort
        // left behind would disturb it.
        for (int frame = 0; frame < 2; frame++)
        {
            batch.Build(items, slots);
            batch.SortNearestFirst(Vector3.Zero, Vector3.UnitX);
            var run = batch.Instances.Take(batch.InstanceCount).ToArray();
            Assert.Equal(xs.OrderBy(x => x), run.Select(i => i.World.M41));
            // Colours travel with their instances.
            Assert.All(run, i => Assert.Equal(Array.IndexOf(xs, i.World.M41) / 10f, i.Color.X));
        }
    }
}
