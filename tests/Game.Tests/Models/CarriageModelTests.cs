/*
 * Builds train types by name in a headless host and checks the resulting tree against the
 * Dimensions constants: anchors by name, bounds in the root's space, and the triangle order of the
 * deck. The theories run over the carriages, while the locomotive, which has no barricades, has a
 * test of its own. Left is negative x, right is positive x, and carriages follow the locomotive
 * along negative z. Many sizes are checked as ranges, which leaves room for borders and railings.
 */
using System.Numerics;
using Quelvar.Content.Models;
using Quelvar.Engine;
using D = Quelvar.Content.Models.CarriageModels.Dimensions;

namespace Quelvar.Game.Tests.Models;

public class CarriageModelTests
{
    public static TheoryData<string> CarriageTypes()
    {
        var data = new TheoryData<string>();
        // Reads the types from the model code, so a newly added carriage joins these theories
        // without a change here.
        foreach (var t in CarriageModels.TrainTypes) if (t != CarriageModels.Locomotive) data.Add(t);
        return data;
    }

    /// <summary>
    /// Names required on each carriage whatever its sides. Barricade, jump point and spawner slots
    /// are left out because they depend on the type.
    /// </summary>
    private static readonly string[] CarriageAnchors =
    [
        "Chassis", "FirstFloor", "Colliders", "WallCollider.L", "WallCollider.R", "WallCollider.Front", "WallCollider.Back",
        "Body", "Walls", "SecondFloor", "Stairs", "BackDoor", "FrontPanel", "FrontPoint", "EndPoint", "SecuritySlot",
        "WeaponStandSlot", "VendorSlot", "BuyPlatformSlot", "SpikesSlot", "Props", "Props.0", "Props.1", "Props.2",
        "Activator.Carriage", "Activator.Walls", "Activator.Stairs", "Activator.Spikes", "Activator.Security", "Activator.FrontPanel",
    ];

    [Fact]
    public void Every_train_type_of_the_game_is_known()
    {
        string[] expected =
        [
            "TrainLevel0ne", "CarrageBase", "CarrageLeftBarricade", "CarrageRightBarricade", "CarrageVendor", "CarriageCargo_1",
            "CarriageCargo_2", "CarriageCargo_3", "CarriageCargo_4", "WeaponVendor", "BannerBaseCarrige", "CarriageStandart",
        ];
        // Both lists are sorted, so order is free, but a missing, extra or respelled name fails.
        Assert.Equal(expected.Order(), CarriageModels.TrainTypes.Order());
    }

    [Theory]
    [MemberData(nameof(CarriageTypes))]
    public void The_deck_floor_is_drawn_after_the_planks_and_border_lying_on_it(string type)
    {
        using var host = new HeadlessHost();
        var root = CarriageModels.Build(type);
        var deck = ModelProbe.Anchor(root, "FirstFloor").GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        // Neither start value can be a triangle's index, so the check after the loop can tell when
        // one kind of face was never found.
        int lastOnTop = -1, firstFloor = int.MaxValue;
        for (int t = 0; t < deck.Indices.Length / 3; t++)
        {
            var a = deck.Vertices[deck.Indices[t * 3]];
            var b = deck.Vertices[deck.Indices[t * 3 + 1]];
            var c = deck.Vertices[deck.Indices[t * 3 + 2]];
            // Keeps level faces that look up. The cross product's y is positive for an upward
            // winding: a (0,0,0), b (0,0,1), c (1,0,0) gives 1. Faces that look down or have no
            // area give zero or less and are skipped.
            if (Vector3.Cross(b - a, c - a).Y <= 0 || a.Y != b.Y || a.Y != c.Y) continue;
            // Keeps the earliest floor triangle and the latest one above it. Planks at triangles 0
            // to 11 with the floor from 12 would pass as 11 < 12; a single plank at 13 would fail.
            if (MathF.Abs(a.Y - D.FloorHeight) < 1e-5f) firstFloor = Math.Min(firstFloor, t);
            else if (a.Y > D.FloorHeight) lastOnTop = t;
        }
        Assert.True(lastOnTop >= 0 && firstFloor < int.MaxValue);
        Assert.True(lastOnTop < firstFloor, $"an upward face above the floor at triangle {lastOnTop}, the floor's from {firstFloor}");
    }

    [Theory]
    [MemberData(nameof(CarriageTypes))]
    public void A_carriage_has_its_anchors_and_side_slots_only_where_it_has_barricades(string type)
    {
        using var host = new HeadlessHost();
        var root = CarriageModels.Build(type);
        Assert.Equal(type, root.Name);
        ModelProbe.HasAnchors(root, CarriageAnchors);

        var sides = CarriageModels.BarricadeSidesOf(type);
        Assert.NotEqual(BarricadeSides.None, sides);
        // The sign mirrors the position checks, so one loop body serves both sides. Sides are
        // flags, and a carriage may have both.
        foreach (var (side, tag, sign) in new[] { (BarricadeSides.Left, "L", -1f), (BarricadeSides.Right, "R", 1f) })
        {
            bool has = (sides & side) != 0;
            // Checks both ways: the slots must exist on a side with a barricade and must be absent
            // on a side without one.
            foreach (var name in new[] { "BarricadeSlot.", "JumpPoint.", "SpawnerSlot." })
                Assert.Equal(has, root.Transform.FindDeep(name + tag) != null);
            if (!has) continue;

            // The slot sits on the side at deck height and turns its +z outwards.
            var slot = ModelProbe.Anchor(root, "BarricadeSlot." + tag);
            // A float as last argument is a tolerance, so x may be 0.15 off; the whole number 3 on
            // the next check means decimal places.
            Assert.Equal(sign * D.Width / 2f, slot.Position.X, 0.15f);
            Assert.Equal(D.FloorHeight, slot.Position.Y, 3);
            // For unit vectors a dot product above 0.99 allows a turn of about 8 degrees from
            // straight outwards.
            Assert.True(Vector3.Dot(slot.Forward, new Vector3(sign, 0, 0)) > 0.99f);

            // Jump points stand on the ground beside the carriage, spawners about 15 m out, each with spots.
            var jump = ModelProbe.Anchor(root, "JumpPoint." + tag);
            Assert.True(sign * jump.Position.X > D.Width / 2f && jump.Position.Y <= 0.01f);
            for (int lane = 0; lane < 3; lane++) ModelProbe.Anchor(root, $"JumpPoint.{tag}.{lane}");
            var spawner = ModelProbe.Anchor(root, "SpawnerSlot." + tag);
            // Multiplying by the sign makes the distance positive on both sides, so a spawner
            // placed on the wrong side gives a negative value and fails.
            Assert.InRange(sign * spawner.Position.X, 12f, 18f);
            Assert.Equal(3, spawner.ChildCount);
        }
    }

    [Theory]
    [MemberData(nameof(CarriageTypes))]
    public void A_carriage_stands_on_the_rails_with_its_deck_and_upper_floor_at_their_heights(string type)
    {
        using var host = new HeadlessHost();
        var root = CarriageModels.Build(type);
        var floor = ModelProbe.BoundsIn(ModelProbe.Anchor(root, "FirstFloor").GameObject, root.Transform);
        Assert.InRange(floor.Max.Y, D.FloorHeight - 0.005f, D.FloorHeight + 0.02f);
        Assert.InRange(floor.Size.X, D.Width, D.Width + 0.1f);
        Assert.InRange(floor.Size.Z, D.Length, D.Length + 0.05f);

        var upper = ModelProbe.BoundsIn(ModelProbe.Anchor(root, "SecondFloor").GameObject, root.Transform);
        Assert.InRange(upper.Max.Y - D.UpperFloorHeight, 0f, 0.9f); // railings stand above the floor
        Assert.True(upper.Size.Z < D.Length, "the upper floor covers only part of the carriage");

        var chassis = ModelProbe.BoundsIn(ModelProbe.Anchor(root, "Chassis").GameObject, root.Transform);
        Assert.Equal(0f, chassis.Min.Y, 2); // wheels on the rails
        var all = ModelProbe.BoundsIn(root, root.Transform);
        // Pitch is the spacing of the carriage slots behind the locomotive, so a model longer than
        // that would reach into its neighbour.
        Assert.True(all.Size.Z < D.Pitch + 0.01f, "neighbouring carriages must not overlap");
        Assert.True(all.Size.X < D.Width + 1.2f);
    }

    [Theory]
    [MemberData(nameof(CarriageTypes))]
    public void Stairs_climb_about_thirty_degrees_to_the_upper_floor(string type)
    {
        using var host = new HeadlessHost();
        var root = CarriageModels.Build(type);
        var stairs = ModelProbe.BoundsIn(ModelProbe.Anchor(root, "Stairs").GameObject, root.Transform);
        float rise = D.UpperFloorHeight - D.FloorHeight;
        Assert.InRange(stairs.Max.Y, D.UpperFloorHeight - 0.01f, D.UpperFloorHeight + 1.0f);
        Assert.Equal(D.FloorHeight, stairs.Min.Y, 2);
        // This slope comes from the constants alone, and the measured bounds are compared
        // separately. A rise of 2 over a run of 3.5, for example, would be about 29.7 degrees.
        float angle = MathF.Atan2(rise, D.StairsRun) * 180f / MathF.PI;
        Assert.InRange(angle, 25f, 35f);
        Assert.InRange(stairs.Size.Z, D.StairsRun - 0.05f, D.StairsRun + 0.3f);
        Assert.InRange(stairs.Size.X, D.StairsWidth, D.StairsWidth + 0.2f);
        // The top step meets the upper floor's edge.
        Assert.Equal(D.UpperFloorStart, stairs.Max.Z, 1);
    }

    [Theory]
    [MemberData(nameof(CarriageTypes))]
    public void Side_walls_leave_the_barricade_opening_free(string type)
    {
        using var host = new HeadlessHost();
        var root = CarriageModels.Build(type);
        var sides = CarriageModels.BarricadeSidesOf(type);
        var walls = ModelProbe.Anchor(root, "Walls").GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        bool anyLeft = false, anyRight = false;
        foreach (var v in walls.Vertices)
        {
            // Keeps only vertices in the middle stretch, where a barricade would stand; the sign
            // of x then tells which wall they belong to.
            if (MathF.Abs(v.Z) >= BarricadeModels.Width / 2f) continue;
            if (v.X < 0) anyLeft = true; else anyRight = true;
        }
        // A wall fills the middle exactly where there is no barricade: with a left barricade only,
        // anyLeft must be false and anyRight true.
        Assert.Equal((sides & BarricadeSides.Left) == 0, anyLeft);
        Assert.Equal((sides & BarricadeSides.Right) == 0, anyRight);
    }

    [Theory]
    [MemberData(nameof(CarriageTypes))]
    public void A_carriage_keeps_to_its_triangle_budget_and_starts_with_no_prop_set_shown(string type)
    {
        using var host = new HeadlessHost();
        var root = CarriageModels.Build(type);
        var props = ModelProbe.Anchor(root, "Props");
        // Prop sets are taken off the total, so the limits apply to the carriage itself: 1800
        // triangles with 600 in props would count as 1200.
        int budget = ModelProbe.Triangles(root) - ModelProbe.Triangles(props.GameObject);
        Assert.InRange(budget, 300, 1500);
        Assert.All(props.Children, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.False(ModelProbe.Anchor(root, "FrontPanel").GameObject.ActiveSelf);
        // The signed volume changes sign when triangles wind the other way, so a mesh turned
        // inside out fails under its own name.
        Assert.All(ModelProbe.Renderers(root), r => Assert.True(ModelProbe.SignedVolumeFromBelow(r.Mesh!) > 0, r.Mesh!.Name));
    }

    [Fact]
    public void Carriages_share_their_meshes_and_materials()
    {
        using var host = new HeadlessHost();
        var a = CarriageModels.Build("CarrageBase");
        var b = CarriageModels.Build("CarrageBase");
        var c = CarriageModels.Build("CarriageStandart");
        Mesh MeshOf(GameObject root, string n) => ModelProbe.Anchor(root, n).GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        // Assert.Same compares references, so an equal mesh built a second time would fail.
        Assert.Same(MeshOf(a, "Walls"), MeshOf(b, "Walls"));
        Assert.Same(MeshOf(a, "Chassis"), MeshOf(c, "Chassis")); // both have barricades on both sides
        Assert.NotSame(MeshOf(a, "Body"), MeshOf(c, "Body"));
        Assert.Same(ModelProbe.Renderers(a)[0].SharedMaterial, ModelProbe.Renderers(c)[0].SharedMaterial);
    }

    [Fact]
    public void The_locomotive_has_its_anchors_and_carriage_slots_behind_it()
    {
        using var host = new HeadlessHost();
        var loco = CarriageModels.Build(CarriageModels.Locomotive);
        ModelProbe.HasAnchors(loco, ["Locomotive", "FrontPoint", "EndPoint", "ZombieDestroyer", "SpawnZombieLine", "Left.0", "Right.2"]);
        Assert.Equal(BarricadeSides.None, CarriageModels.BarricadeSidesOf(CarriageModels.Locomotive));
        // Slots lie a whole pitch apart, starting one pitch back: slot 0 is at -1 pitch and slot 7
        // at -8.
        for (int i = 0; i < 8; i++)
            Assert.Equal(-D.Pitch * (i + 1), ModelProbe.Anchor(loco, "CarriageSlot." + i).Position.Z, 3);
        Assert.True(ModelProbe.Anchor(loco, "FrontPoint").Position.Z > ModelProbe.Anchor(loco, "EndPoint").Position.Z);
        Assert.InRange(ModelProbe.Triangles(loco), 300, 1500);
    }

    [Fact]
    public void An_unknown_train_type_is_refused()
    {
        using var host = new HeadlessHost();
        // Assert.Throws accepts this exact type only, so even the derived
        // ArgumentOutOfRangeException would fail. Asking for the sides must throw as well, not
        // answer None as it does for the locomotive.
        Assert.Throws<ArgumentException>(() => CarriageModels.Build("Caboose"));
        Assert.Throws<ArgumentException>(() => CarriageModels.BarricadeSidesOf("Caboose"));
    }
}
