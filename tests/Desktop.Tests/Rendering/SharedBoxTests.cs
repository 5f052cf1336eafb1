/*
 * Checks that plain boxes of any size can be drawn as one shared unit box that a matrix scales and
 * moves into place. SharedBox.Build makes the unit box, and TryPlace finds the matrix for a mesh
 * or refuses it. FrameCapture ties a box's slot to its unit box through Box, which lets
 * InstanceBatch put boxes of different sizes into one group. Faces reduces a mesh to normals and
 * corner sets, so meshes with different vertex layouts can be compared. The last test covers
 * MeshLayout.HasFlatFaces, which tells meshes with one-coloured faces from smooth ones.
 */
using System.Numerics;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Desktop.Tests.Rendering;

public class SharedBoxTests
{
    /// <summary>A box as the rigs build theirs: a sized primitive box moved off the origin.</summary>
    private static Mesh MovedBox(Vector3 size, Vector3 centre)
    {
        // The offset goes into the vertices themselves, so the placement has to recover it from
        // the mesh and not from an item's World.
        var b = new FlatMeshBuilder("RigBox");
        b.Append(Primitives.Box(size), Matrix4x4.CreateTranslation(centre));
        return b.Build();
    }

    /// <summary>Each face of a mesh as its normal and the set of its corners, rounded.</summary>
    private static Dictionary<Vector3, HashSet<Vector3>> Faces(Vector3[] vertices, int[] indices, Func<int, Vector3> normalOf, Matrix4x4 place)
    {
        // Corners reached by different calculations can differ in the last digits; rounding lets
        // them meet as equal keys and set members.
        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
        var faces = new Dictionary<Vector3, HashSet<Vector3>>();
        for (int t = 0; t < indices.Length; t += 3)
        {
            // The caller chooses which corner supplies the normal: the first for an ordinary box,
            // the last (t + 2) for the unit box.
            var n = Round(normalOf(t));
            if (!faces.TryGetValue(n, out var corners)) faces[n] = corners = new HashSet<Vector3>();
            // The set reduces the six corners of a face's two triangles to four. Only the corners
            // go through place; the normals are used as they are, which suits a placement that
            // just scales and moves an axis-aligned box.
            for (int k = 0; k < 3; k++) corners.Add(Round(Vector3.Transform(vertices[indices[t + k]], place)));
        }
        return faces;
    }

    [Fact]
    public void The_unit_box_placed_over_a_box_shows_the_same_faces_each_coloured_by_its_last_corner()
    {
        var unit = SharedBox.Build();
        // Eight vertices for six faces: corners are shared between faces, so a normal can be
        // trusted only at a triangle's last corner.
        Assert.Equal((8, 36), (unit.Vertices.Length, unit.Indices.Length));
        var shown = new List<Vector3>();
        for (int t = 0; t < 36; t += 3)
        {
            var v = unit.Vertices;
            int a = unit.Indices[t], b = unit.Indices[t + 1], c = unit.Indices[t + 2];
            // Wound outward as the engine winds, and the last corner carries that face's normal.
            var winding = Vector3.Normalize(Vector3.Cross(v[b] - v[a], v[c] - v[a]));
            Assert.Equal(winding, unit.Normals[c]);
            shown.Add(winding);
        }
        Assert.Equal(6, shown.Distinct().Count());

        // A thin box off the origin, the unit box itself, and one with very uneven sides far from
        // the origin.
        foreach (var (size, centre) in new[] { (new Vector3(0.3f, 0.5f, 0.2f), new Vector3(0, 0.25f, 0.02f)), (Vector3.One, Vector3.Zero), (new Vector3(2, 0.1f, 7), new Vector3(-3, 4, 5)) })
        {
            var box = MovedBox(size, centre);
            Assert.True(SharedBox.TryPlace(box, out var placement));
            var original = Faces(box.Vertices, box.Indices, t => box.Normals[box.Indices[t]], Matrix4x4.Identity);
            var placed = Faces(unit.Vertices, unit.Indices, t => unit.Normals[unit.Indices[t + 2]], placement);
            // Sorted because the two meshes may list their faces in a different order.
            Assert.Equal(original.Keys.OrderBy(k => (k.X, k.Y, k.Z)), placed.Keys.OrderBy(k => (k.X, k.Y, k.Z)));
            foreach (var (normal, corners) in original) Assert.True(corners.SetEquals(placed[normal]), $"face {normal} of a {size} box");
        }
    }

    [Fact]
    public void A_box_s_covered_faces_are_left_out_of_the_unit_box_it_joins_and_only_those()
    {
        var capture = new FrameCapture(generation: 3);
        var red = Material.Lit(Color.Red);
        // The last case repeats the second, so that two items have the same covered faces.
        var cases = new[] { BoxFaces.None, BoxFaces.PositiveY, BoxFaces.NegativeX | BoxFaces.PositiveZ, BoxFaces.PositiveY };
        var items = new List<DrawItem>();
        foreach (var covered in cases)
        {
            var box = MovedBox(new Vector3(0.3f, 0.5f, 0.2f), new Vector3(0, -0.25f, 0));
            // Set before the capture is asked for the mesh, so that the unit box it picks can take
            // the covered faces into account.
            box.CoveredFaces = covered;
            items.Add(new DrawItem { Mesh = box, Material = red, World = Matrix4x4.Identity, Tint = Color.White });

            // The slot refers to its mesh only weakly, so the target has to be fetched and checked
            // before use.
            var unit = capture.Mesh(box).Box!.Source.TryGetTarget(out var m) ? m : null;
            Assert.NotNull(unit);
            var shown = Faces(unit.Vertices, unit.Indices, t => unit.Normals[unit.Indices[t + 2]], Matrix4x4.Identity).Keys.ToHashSet();
            // Listed in the order of the BoxFaces bits, since bit f is tested against axes[f]:
            // covering PositiveY, for instance, must hide only the axis at index 3.
            var axes = new[] { -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitY, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitZ };
            for (int f = 0; f < 6; f++)
                Assert.Equal(((int)covered & (1 << f)) == 0, shown.Contains(axes[f]));
            // The mesh itself keeps every face.
            Assert.Equal(36, box.Indices.Length);
        }

        var batch = new InstanceBatch();
        batch.Build(items, capture, skipTransparent: true);
        // One group for each set of covered faces, the two alike together.
        Assert.Equal(3, batch.GroupCount);
        // Groups follow first-seen order, so index 1 is PositiveY, with the second and fourth
        // boxes.
        Assert.Equal(2, batch[1].Count);
    }

    [Fact]
    public void Only_plain_boxes_of_some_thickness_are_drawn_as_the_unit_box()
    {
        var kit = new FlatMeshBuilder("Turned");
        // Turned by 0.3 radians, its faces no longer lie along the axes, so scaling and moving the
        // unit box cannot reproduce it.
        kit.Append(Primitives.Box(Vector3.One), Matrix4x4.CreateRotationY(0.3f));
        var coloured = new FlatMeshBuilder("Painted") { VertexColor = Color.Red };
        coloured.Append(Primitives.Box(Vector3.One), Matrix4x4.Identity);
        // In order: a turned box, one with vertex colours of its own, one of zero height, and two
        // shapes that are not boxes.
        var notBoxes = new[]
        {
            kit.Build(), coloured.Build(), MovedBox(new Vector3(1, 0, 1), Vector3.Zero),
            Primitives.Get(PrimitiveType.Sphere), Primitives.Get(PrimitiveType.Plane),
        };
        foreach (var mesh in notBoxes) Assert.False(SharedBox.TryPlace(mesh, out _), mesh.Name);
    }

    [Fact]
    public void Boxes_of_every_size_share_one_group_and_each_instance_lands_where_its_box_was()
    {
        var capture = new FrameCapture(generation: 5);
        var red = Material.Lit(Color.Red);
        var textured = Material.Lit(Color.White);
        textured.MainTexture = new Texture2D(2, 2);
        var sphere = Primitives.Get(PrimitiveType.Sphere);
        var boxes = new[] { MovedBox(new Vector3(0.3f, 0.5f, 0.2f), new Vector3(0, 0.25f, 0)), MovedBox(new Vector3(1, 2, 3), new Vector3(1, 0, 0)) };
        // The second world also turns its box, so the check below would notice a placement applied
        // after the world matrix instead of before it.
        var worlds = new[] { Matrix4x4.CreateTranslation(4, 0, 0), Matrix4x4.CreateRotationY(1f) * Matrix4x4.CreateTranslation(0, 1, 9) };
        var items = new List<DrawItem>
        {
            new() { Mesh = boxes[0], Material = red, World = worlds[0], Tint = Color.White },
            new() { Mesh = sphere, Material = red, World = Matrix4x4.Identity, Tint = Color.White },
            new() { Mesh = boxes[1], Material = red, World = worlds[1], Tint = Color.White },
            // A textured box needs its own texture coordinates: it keeps its own mesh.
            new() { Mesh = boxes[1], Material = textured, World = worlds[1], Tint = Color.White },
        };
        var batch = new InstanceBatch();
        batch.Build(items, capture, skipTransparent: true);

        Assert.Equal(3, batch.GroupCount);
        var shared = batch[0];
        Assert.Equal(2, shared.Count);
        Assert.True(shared.FlatFaces);
        Assert.NotSame(capture.Mesh(boxes[0]), shared.Mesh);
        // An untextured box is drawn with the unit box's slot, while the textured one below keeps
        // the slot of its own mesh.
        Assert.Same(capture.Mesh(boxes[0]).Box, shared.Mesh);
        Assert.Same(capture.Mesh(boxes[1]), batch[2].Mesh);
        // The unit box's corner at (+0.5, +0.5, +0.5) lands on the box's own top corner, wherever the box stands.
        for (int i = 0; i < 2; i++)
        {
            var corner = boxes[i].Bounds.Max;
            // An instance's World holds the placement followed by the item's world. For the first
            // box the placement takes 0.5 to 0.5 * (0.3, 0.5, 0.2) + (0, 0.25, 0) = (0.15, 0.5,
            // 0.1), the box's own maximum corner.
            var placed = Vector3.Transform(new Vector3(0.5f), batch.Instances[shared.First + i].World);
            Assert.True(Vector3.Distance(Vector3.Transform(corner, worlds[i]), placed) < 1e-5f, $"box {i}: {placed}");
        }

        // Drawing order goes by where the boxes are, not by the unit box at the origin.
        batch.SortNearestFirst(new Vector3(0, 1, 20), -Vector3.UnitZ);
        // Seen from z = 20 the second box is nearer. Its centre (1, 0, 0) turned by 1 radian has z
        // of about -0.84, so M43 is about 8.2, while the first box has 0.
        Assert.True(batch.Instances[shared.First].World.M43 > 5, "the box near z = 9 comes first");
    }

    [Fact]
    public void Meshes_whose_faces_are_each_of_one_colour_are_told_apart_from_smooth_ones()
    {
        // A capsule is round, yet each of its triangles has a single normal; flatness is judged by
        // triangle and not by shape.
        Assert.True(MeshLayout.HasFlatFaces(Primitives.Get(PrimitiveType.Capsule)));
        var painted = new FlatMeshBuilder("Painted") { VertexColor = Color.Red };
        painted.Quad(Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY);
        Assert.True(MeshLayout.HasFlatFaces(painted.Build()));

        // One triangle whose corners lean different ways (smooth shading), and one whose corners differ in colour.
        var corners = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var smooth = new Mesh("Smooth", corners, new[] { Vector3.UnitZ, Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.UnitZ }, new[] { 0, 1, 2 });
        // The normals agree here, so only the blue third corner can fail the check; the smooth
        // mesh has no colours, so only its normals can.
        var blended = new Mesh("Blended", corners, new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ }, new[] { 0, 1, 2 },
            colors: new[] { Color.Red, Color.Red, Color.Blue });
        Assert.False(MeshLayout.HasFlatFaces(smooth));
        Assert.False(MeshLayout.HasFlatFaces(blended));
    }
}
