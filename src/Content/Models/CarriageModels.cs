using System.Numerics;
using Quelvar.Engine;
using static Quelvar.Content.Models.ModelNodes;

namespace Quelvar.Content.Models;

/// <summary>
/// The train: the locomotive and every kind of carriage, built from shared meshes. A carriage's origin is the
/// middle of its footprint at rail height; it runs along z (front +z), its deck top at
/// <see cref="Dimensions.FloorHeight"/>.
/// </summary>
public static class CarriageModels
{
    /// <summary>Sizes of the train, in metres, for the level layout.</summary>
    public static class Dimensions
    {
        public const float Length = 9f;
        public const float Width = 3.2f;
        /// <summary>Top of the deck above the rails.</summary>
        public const float FloorHeight = 1.2f;
        /// <summary>Top of the upper floor above the rails.</summary>
        public const float UpperFloorHeight = 3.8f;
        /// <summary>The upper floor covers z from here to the front end.</summary>
        public const float UpperFloorStart = 0f;
        /// <summary>Space between two carriages (bridged by the couplers).</summary>
        public const float Gap = 1f;
        /// <summary>Distance between the centres of neighbouring carriages (and the locomotive).</summary>
        public const float Pitch = Length + Gap;
        public const float LocomotiveLength = 9f;
        public const float RailGauge = 1.44f;
        /// <summary>Centre line (x) and width of the stairs; they rise towards +z and end at <see cref="UpperFloorStart"/>.</summary>
        public const float StairsX = 0.95f;
        public const float StairsWidth = 1f;
        /// <summary>
        /// Horizontal length of the stairs (about 35 degrees for the rise from deck to upper floor); their foot stays
        /// clear of the back door so the player can step onto them while the door is shut.
        /// </summary>
        public const float StairsRun = 3.75f;
        /// <summary>How far out from the track the ground spawner spots stand.</summary>
        public const float SpawnerDistance = 15f;
        /// <summary>How far out from the track the enemies' jump points stand.</summary>
        public const float JumpDistance = 2.8f;
    }

    /// <summary>Every train type name that <see cref="Build"/> knows, the locomotive first.</summary>
    public static IReadOnlyList<string> TrainTypes => CarriageStyles.Names;

    /// <summary>The locomotive's train type name.</summary>
    public const string Locomotive = CarriageStyles.Locomotive;

    /// <summary>The sides of a carriage kind that carry a barricade (none for the locomotive).</summary>
    public static BarricadeSides BarricadeSidesOf(string trainType) =>
        (CarriageStyles.Find(trainType) ?? throw Unknown(trainType)).Sides;

    /// <summary>
    /// Builds a locomotive or a carriage.
    /// <para>Locomotive ("TrainLevel0ne") anchors: "Locomotive" (the model), "FrontPoint", "EndPoint",
    /// "CarriageSlot.0".."CarriageSlot.7" (carriage centres behind it, <see cref="Dimensions.Pitch"/> apart),
    /// "ZombieDestroyer", "SpawnZombieLine" with "Left.0".."Left.2" and "Right.0".."Right.2".</para>
    /// <para>Carriage anchors: "Chassis" (always shown), "FirstFloor" (the deck mesh, with "Colliders" holding
    /// "WallCollider.L", "WallCollider.R", "WallCollider.Front", "WallCollider.Back"), "Body" (the bought look),
    /// "Walls", "SecondFloor", "Stairs", "BackDoor", "FrontPanel", "FrontPoint", "EndPoint", for each barricade side s
    /// ("L" and/or "R", see <see cref="BarricadeSidesOf"/>) "BarricadeSlot.s" (turned so that local +z points
    /// outwards), "JumpPoint.s" with lanes "JumpPoint.s.0".."JumpPoint.s.2", "SpawnerSlot.s" with "SpawnPoint.0"..
    /// "SpawnPoint.2"; "SecuritySlot", "WeaponStandSlot", "VendorSlot", "BuyPlatformSlot", "SpikesSlot", "Props" with
    /// "Props.0".."Props.2" (all hidden: the game shows one), and the floor spots "Activator.Carriage",
    /// "Activator.Walls", "Activator.Stairs", "Activator.Spikes", "Activator.Security", "Activator.FrontPanel".
    /// "FrontPanel" starts hidden (only the first carriage shows it).</para>
    /// </summary>
    public static GameObject Build(string trainType, Transform? parent = null)
    {
        var style = CarriageStyles.Find(trainType) ?? throw Unknown(trainType);
        return style.TrainType == Locomotive ? BuildLocomotive(parent) : BuildCarriage(style, parent);
    }

    private static ArgumentException Unknown(string trainType) =>
        new($"Unknown train type '{trainType}'.", nameof(trainType));

    private static GameObject BuildLocomotive(Transform? parent)
    {
        var root = Root(Locomotive, parent);
        var t = root.Transform;
        var model = Group("Locomotive", t);
        Painted("Chassis", model.Transform, CarriageMeshes.Chassis(BarricadeSides.None));
        Painted("Body", model.Transform, CarriageMeshes.Locomotive());
        Anchor("FrontPoint", t, new(0, Dimensions.FloorHeight, Dimensions.LocomotiveLength / 2f + 0.75f));
        Anchor("EndPoint", t, new(0, Dimensions.FloorHeight, -Dimensions.LocomotiveLength / 2f));
        for (int i = 0; i < 8; i++) Anchor("CarriageSlot." + i, t, new(0, 0, -Dimensions.Pitch * (i + 1)));
        Anchor("ZombieDestroyer", t, new(0, 0, -Dimensions.Pitch * 9));
        var line = Group("SpawnZombieLine", t);
        for (int i = 0; i < 3; i++)
        {
            Anchor("Left." + i, line.Transform, new(-7f - i * 3f, 0, 45f + i * 4f));
            Anchor("Right." + i, line.Transform, new(7f + i * 3f, 0, 45f + i * 4f));
        }
        return root;
    }

    private static GameObject BuildCarriage(CarriageStyle s, Transform? parent)
    {
        const float y = Dimensions.FloorHeight, halfL = Dimensions.Length / 2f, halfW = Dimensions.Width / 2f;
        var root = Root(s.TrainType, parent);
        var t = root.Transform;
        string key = s.TrainType;

        Painted("Chassis", t, CarriageMeshes.Chassis(s.Sides));
        var floor = Painted("FirstFloor", t, CarriageMeshes.Deck(s.Paint, s.Floor, key));
        var colliders = Group("Colliders", floor.Transform);
        Anchor("WallCollider.L", colliders.Transform, new(-halfW + 0.06f, y + 0.45f, 0));
        Anchor("WallCollider.R", colliders.Transform, new(halfW - 0.06f, y + 0.45f, 0));
        Anchor("WallCollider.Front", colliders.Transform, new(0, y + 0.45f, halfL - 0.06f));
        Anchor("WallCollider.Back", colliders.Transform, new(0, y + 0.45f, -halfL + 0.06f));

        Painted("Body", t, CarriageMeshes.Body(s));
        Painted("Walls", t, CarriageMeshes.Walls(s.Sides, s.Paint, s.Trim, key));
        Painted("SecondFloor", t, CarriageMeshes.SecondFloor(s.Paint, s.Trim, s.Floor, key));
        Painted("Stairs", t, CarriageMeshes.Stairs(s.Trim));
        Painted("BackDoor", t, CarriageMeshes.BackDoor(s.Paint));
        Painted("FrontPanel", t, CarriageMeshes.FrontPanel(s.Paint)).SetActive(false);
        Anchor("FrontPoint", t, new(0, y, halfL));
        Anchor("EndPoint", t, new(0, y, -halfL));

        foreach (var (side, tag, sign) in new[] { (BarricadeSides.Left, "L", -1f), (BarricadeSides.Right, "R", 1f) })
        {
            if ((s.Sides & side) == 0) continue;
            Anchor("BarricadeSlot." + tag, t, new(sign * (halfW - 0.06f), y, 0), sign * 90f);
            var jump = Anchor("JumpPoint." + tag, t, new(sign * Dimensions.JumpDistance, 0, 0));
            for (int lane = 0; lane < 3; lane++) Anchor($"JumpPoint.{tag}.{lane}", jump.Transform, new(0, 0, (lane - 1) * 0.9f));
            var spawner = Anchor("SpawnerSlot." + tag, t, new(sign * Dimensions.SpawnerDistance, 0, 0));
            for (int i = 0; i < 3; i++) Anchor("SpawnPoint." + i, spawner.Transform, new(sign * (i % 2) * 1.5f, 0, (i - 1) * 3f));
        }

        Anchor("SecuritySlot", t, new(1.0f, y, 2.9f));
        Anchor("WeaponStandSlot", t, new(-1.05f, y, 2.9f), 90f);
        Anchor("VendorSlot", t, new(-1.0f, y, -2.4f), 90f);
        Anchor("BuyPlatformSlot", t, new(0, y, -1.4f));
        Anchor("SpikesSlot", t, new(-0.35f, y, 0.4f));
        Anchor("Activator.Carriage", t, new(0, y, -1.4f));
        Anchor("Activator.Walls", t, new(-0.4f, y, -3.4f));
        Anchor("Activator.Stairs", t, new(Dimensions.StairsX, y, -2.6f));
        Anchor("Activator.Spikes", t, new(-0.35f, y, 0.4f));
        Anchor("Activator.Security", t, new(1.0f, y, 1.9f));
        Anchor("Activator.FrontPanel", t, new(0, y, 3.6f));

        var props = Group("Props", t);
        PropSets(props.Transform);
        return root;
    }

    private static void PropSets(Transform props)
    {
        const float y = Dimensions.FloorHeight;
        var set0 = Group("Props.0", props);
        Painted("Crate", set0.Transform, PropModels.CrateMesh, new(-1.15f, y, -4.0f), 10f);
        Painted("Crate", set0.Transform, PropModels.CrateMesh, new(1.15f, y, 4.0f), -8f);
        Painted("Barrel", set0.Transform, PropModels.BarrelMesh, new(0.45f, y, 4.05f));

        var set1 = Group("Props.1", props);
        Painted("Barrel", set1.Transform, PropModels.BarrelMesh, new(-1.2f, y, -4.0f));
        Painted("Barrel", set1.Transform, PropModels.BarrelMesh, new(-0.65f, y, -4.05f));
        Painted("Sacks", set1.Transform, PropModels.SacksMesh, new(1.0f, y, 4.0f));

        var set2 = Group("Props.2", props);
        Painted("Toolbox", set2.Transform, PropModels.ToolboxMesh, new(-1.1f, y, -4.0f), 20f);
        Painted("Crate", set2.Transform, PropModels.CrateMesh, new(0.2f, y, 4.05f));
        Painted("Sacks", set2.Transform, PropModels.SacksMesh, new(-1.0f, y, 4.0f), 90f);

        set0.SetActive(false);
        set1.SetActive(false);
        set2.SetActive(false);
    }
}
