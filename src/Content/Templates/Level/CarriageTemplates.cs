using System.Numerics;
using CodeBase.Env;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>
/// Carriages: a flat wagon 3.2 m wide and 9 m long (floor top at 1.2 m) with a slot for everything that can be
/// bought or shown on it. An unbought carriage shows its bare grey deck; buying it shows the wooden deck and rails.
/// </summary>
public static class CarriageTemplates
{
    public const float Length = 9f;
    public const float Width = 3.2f;
    public const float FloorTop = 1.2f;
    public const float UpperFloorTop = 3.8f;
    public const string CarriageInstanceId = "Carriage";
    public const string SecondFloorInstanceId = "SecondFloor";

    private readonly record struct Kind(string Address, TrainType Type, bool Vendor, bool RightBarricade, Color Accent);

    private static readonly Kind[] Kinds =
    {
        new("Train/CarrageBase", TrainType.CarrageBase, false, false, WorldColors.Wall),
        new("Train/CarrageLeftBarricade", TrainType.CarrageLeftBarricade, false, false, WorldColors.Wall),
        new("Train/CarrageRightBarricade", TrainType.CarrageRightBarricade, false, true, WorldColors.Wall),
        new("Train/CarrageVendor", TrainType.CarrageVendor, true, false, new Color(0.95f, 0.55f, 0.15f)),
        new("Train/CarriageCargo_1", TrainType.CarriageCargo_1, false, false, new Color(0.2f, 0.6f, 0.35f)),
        new("Train/CarriageCargo_2", TrainType.CarriageCargo_2, false, true, new Color(0.55f, 0.3f, 0.75f)),
        new("Train/CarriageCargo_3", TrainType.CarriageCargo_3, false, false, new Color(0.2f, 0.5f, 0.8f)),
        new("Train/CarriageCargo_4", TrainType.CarriageCargo_4, false, true, new Color(0.85f, 0.75f, 0.2f)),
        new("Train/WeaponVendor", TrainType.WeaponVendor, true, false, new Color(0.35f, 0.35f, 0.4f)),
        new("Train/BannerBaseCarrige", TrainType.BannerBaseCarrige, false, false, new Color(0.9f, 0.3f, 0.55f)),
        new("Train/CarriageStandart", TrainType.CarriageStandart, false, false, WorldColors.Wall),
    };

    public static IEnumerable<string> Addresses
    {
        get { foreach (var kind in Kinds) yield return kind.Address; }
    }

    public static void Register()
    {
        foreach (var kind in Kinds)
        {
            var k = kind;
            EngineRuntime.Templates.Register(k.Address, () => Build(k));
        }
    }

    private static GameObject Build(Kind kind)
    {
        var root = new GameObject(kind.Type.ToString());
        var t = root.Transform;
        var carridge = root.AddComponent<Carridge>();
        carridge.CarrigeType = kind.Type;
        carridge.UniqueId = root.AddComponent<UniqueId>();
        carridge.UniqueId.InsatanceId = CarriageInstanceId;

        BuildChassis(t);
        float side = kind.RightBarricade ? 1f : -1f;

        // The bought look: wooden deck, side rails in the carriage's colour.
        var body = Shapes.Empty(t, "Body", Vector3.Zero);
        Shapes.Box(body.Transform, "Deck", new Vector3(Width - 0.1f, 0.04f, Length - 0.6f), new Vector3(0, FloorTop + 0.01f, 0), WorldColors.Floor);
        Shapes.Box(body.Transform, "RailL", new Vector3(0.12f, 0.3f, Length - 0.6f), new Vector3(-Width / 2 + 0.06f, FloorTop + 0.15f, 0), kind.Accent);
        Shapes.Box(body.Transform, "RailR", new Vector3(0.12f, 0.3f, Length - 0.6f), new Vector3(Width / 2 - 0.06f, FloorTop + 0.15f, 0), kind.Accent);
        carridge.CarrigeActivator = Activator(t, "CarriageActivator", Vector3.Zero, ActivationType.Active, body);

        // Walls with an opening for the barricade on one side.
        var walls = Shapes.Empty(t, "Walls", Vector3.Zero);
        BuildWalls(walls.Transform, side, kind.Accent);
        var colliders = Shapes.Empty(t, "FirstFloorColliders", Vector3.Zero);
        carridge.FirstFloorCollidersParent = colliders.Transform;
        carridge.LeftFristFloorWallColliderGO = WallCollider(colliders.Transform, "WallColliderL", -1);
        WallCollider(colliders.Transform, "WallColliderR", 1);

        var barricade = BarricadeTemplates.BuildBarricade(0);
        barricade.Transform.SetParent(t, false);
        barricade.Transform.LocalPosition = new Vector3(side * (Width / 2 - 0.05f), FloorTop, 0);
        barricade.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        barricade.Transform.LocalScale = Vector3.Zero;
        carridge.Barricade = barricade.GetComponent<Barricade>();
        var barricadeActivator = root.AddComponent<EnvActivator>();
        barricadeActivator.ActivationType = ActivationType.Scale;
        barricadeActivator.UseBlend = true;
        barricadeActivator.ObjectsToActivate = new[] { barricade };
        barricadeActivator.TargetScales = new[] { Vector3.One };

        carridge.WallsActivator = Activator(t, "WallsActivator", new Vector3(1.0f, FloorTop, 1.5f), ActivationType.Active, walls);
        carridge.WallsActivator.ActivatorForOther = barricadeActivator;
        BuySpot(carridge.WallsActivator.Transform, "WallsBuySpot");
        walls.SetActive(false);

        // Upper floor, shown once the walls stand; the stairs lead up to it.
        var upper = Shapes.Empty(t, "SecondFloor", Vector3.Zero);
        Shapes.Box(upper.Transform, "Deck", new Vector3(Width, 0.2f, 4.6f), new Vector3(0, UpperFloorTop - 0.1f, 1.8f), WorldColors.Floor);
        foreach (var (x, z) in new[] { (-1.45f, -0.35f), (1.45f, -0.35f), (-1.45f, 3.95f), (1.45f, 3.95f) })
            Shapes.Box(upper.Transform, "Post", new Vector3(0.15f, UpperFloorTop - FloorTop, 0.15f), new Vector3(x, (FloorTop + UpperFloorTop) / 2, z), kind.Accent);
        var upperWalk = upper.AddComponent<NavWalkable>();
        upperWalk.Center = new Vector3(0, UpperFloorTop - 0.1f, 1.8f);
        upperWalk.Size = new Vector3(Width, 0.2f, 4.6f);
        var upperId = upper.AddComponent<UniqueId>();
        upperId.InsatanceId = SecondFloorInstanceId;
        carridge.SecondFloor = upper;
        upper.SetActive(false);

        var stairs = Shapes.Empty(t, "Stairs", Vector3.Zero);
        for (int i = 0; i < 7; i++)
        {
            float h = FloorTop + (i + 0.5f) * (UpperFloorTop - FloorTop) / 7f;
            Shapes.Box(stairs.Transform, "Step", new Vector3(0.9f, 0.12f, 0.42f), new Vector3(-1.05f, h, -3.4f + i * 0.42f), WorldColors.Stairs);
        }
        stairs.SetActive(false);
        carridge.StairsActivator = Activator(t, "StairsActivator", new Vector3(-1.0f, FloorTop, -2.5f), ActivationType.Active, stairs);
        BuySpot(carridge.StairsActivator.Transform, "StairsBuySpot");

        var spikes = Shapes.Empty(t, "SpikesModel", Vector3.Zero);
        Shapes.Box(spikes.Transform, "Plate", new Vector3(1.6f, 0.05f, 1.2f), new Vector3(0, FloorTop + 0.03f, 0), WorldColors.Chassis);
        for (int i = 0; i < 6; i++)
            Shapes.Cone(spikes.Transform, "Spike", 0.12f, 0.35f, new Vector3(-0.6f + (i % 3) * 0.6f, FloorTop + 0.05f, -0.3f + (i / 3) * 0.6f), WorldColors.Spikes);
        spikes.SetActive(false);
        carridge.SpikesActivator = Activator(t, "SpikesActivator", new Vector3(0, FloorTop, 3.3f), ActivationType.Active, spikes);
        spikes.Transform.SetParent(carridge.SpikesActivator.Transform, false);
        BuySpot(carridge.SpikesActivator.Transform, "SpikesBuySpot");
        carridge.SpikesActivator.GameObject.SetActive(false);

        var front = Shapes.Box(t, "FrontPanel", new Vector3(Width - 0.2f, 0.7f, 0.12f), new Vector3(0, FloorTop + 0.35f, Length / 2 - 0.1f), kind.Accent);
        front.SetActive(false);
        carridge.FrontPanelActivator = Activator(t, "FrontPanelActivator", Vector3.Zero, ActivationType.Active, front);

        carridge.BackDoor = Shapes.Box(t, "BackDoor", new Vector3(1.2f, 1.9f, 0.1f), new Vector3(0, FloorTop + 0.95f, -Length / 2 + 0.05f), WorldColors.WallTrim);

        var buyPlatform = Shapes.Empty(t, "BuyCarriagePlatform", new Vector3(0, FloorTop, 3.0f));
        Shapes.Box(buyPlatform.Transform, "Spot", new Vector3(1.6f, 0.05f, 1.6f), new Vector3(0, 0.03f, 0), WorldColors.BuySpot);
        Shapes.Box(buyPlatform.Transform, "Coin", new Vector3(0.4f, 0.4f, 0.08f), new Vector3(0, 0.5f, 0), WorldColors.Gold);
        carridge.BuyCarriagePlatform = buyPlatform.AddComponent<BuyPlatform>();
        buyPlatform.AddComponent<BoxCollider>().IsTrigger = true;
        buyPlatform.SetActive(false);

        var guard = Shapes.Empty(t, "SecuritySlot", new Vector3(1.1f, FloorTop, -3f));
        carridge.SecurityParent = guard.AddComponent<Security>();

        var stand = Shapes.Empty(t, "WeaponStandSlot", new Vector3(-1.0f, FloorTop, 2.4f));
        carridge.WeaponPeacker = stand.AddComponent<WeaponPeacker>();

        if (kind.Vendor) BuildVendor(t);

        carridge.Props = BuildProps(t, kind.Accent);

        var lanes = root.AddComponent<BarricadeTargetPoints>();
        lanes.Points = new[]
        {
            Shapes.Empty(t, "Lane1", new Vector3(side * 0.6f, FloorTop, -0.6f)).Transform,
            Shapes.Empty(t, "Lane2", new Vector3(side * 0.6f, FloorTop, 0.6f)).Transform,
        };
        carridge.TargetPoints = lanes;

        var spawner = Shapes.Empty(t, "Spawner", new Vector3(side * 8f, 0, 0));
        carridge.Spawner = spawner.AddComponent<Spawner>();
        Shapes.Empty(t, side < 0 ? "JumpPoint.L" : "JumpPoint.R", new Vector3(side * 2.3f, 0, 0));

        carridge.FrontPoint = Shapes.Empty(t, "FrontPoint", new Vector3(0, FloorTop, Length / 2)).Transform;
        carridge.EndPoint = Shapes.Empty(t, "EndPoint", new Vector3(0, FloorTop, -Length / 2)).Transform;
        return root;
    }

    private static void BuildChassis(Transform t)
    {
        Shapes.Box(t, "Chassis", new Vector3(Width - 0.4f, 0.5f, Length - 0.6f), new Vector3(0, 0.6f, 0), WorldColors.Chassis);
        foreach (var z in new[] { -3.2f, -2.2f, 2.2f, 3.2f })
        foreach (var x in new[] { -1.25f, 1.25f })
            Shapes.Box(t, "Wheel", new Vector3(0.25f, 0.7f, 0.7f), new Vector3(x, 0.35f, z), WorldColors.Wheel);
        var floor = Shapes.Box(t, "FirstFloor", new Vector3(Width, 0.3f, Length - 0.5f), new Vector3(0, FloorTop - 0.15f, 0), WorldColors.FloorUnbought);
        var collider = floor.AddComponent<BoxCollider>();
        collider.Size = new Vector3(Width, 0.3f, Length - 0.5f);
        var walk = floor.AddComponent<NavWalkable>();
        walk.Size = new Vector3(Width, 0.3f, Length - 0.5f);
        Shapes.Box(t, "Coupler", new Vector3(0.5f, 0.3f, 1.0f), new Vector3(0, 0.7f, Length / 2), WorldColors.Wheel);
    }

    private static void BuildWalls(Transform walls, float barricadeSide, Color accent)
    {
        const float height = 1.0f, gap = 2.2f;
        float y = FloorTop + height / 2;
        float full = Length - 0.6f, piece = (full - gap) / 2;
        foreach (var x in new[] { -1f, 1f })
        {
            float wx = x * (Width / 2 - 0.08f);
            if (x == barricadeSide)
            {
                Shapes.Box(walls, "WallFront", new Vector3(0.16f, height, piece), new Vector3(wx, y, gap / 2 + piece / 2), accent);
                Shapes.Box(walls, "WallBack", new Vector3(0.16f, height, piece), new Vector3(wx, y, -gap / 2 - piece / 2), accent);
            }
            else Shapes.Box(walls, "Wall", new Vector3(0.16f, height, full), new Vector3(wx, y, 0), accent);
            Shapes.Box(walls, "Trim", new Vector3(0.2f, 0.08f, full), new Vector3(wx, FloorTop + height + 0.04f, 0), WorldColors.WallTrim);
        }
    }

    private static GameObject WallCollider(Transform parent, string name, int side)
    {
        var go = Shapes.Empty(parent, name, new Vector3(side * (Width / 2 + 0.05f), FloorTop + 1.25f, 0));
        go.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 2.5f, Length);
        return go;
    }

    private static EnvActivator Activator(Transform parent, string name, Vector3 localPosition, ActivationType type, params GameObject[] targets)
    {
        var go = Shapes.Empty(parent, name, localPosition);
        var activator = go.AddComponent<EnvActivator>();
        activator.ActivationType = type;
        activator.ObjectsToActivate = targets;
        return activator;
    }

    private static void BuySpot(Transform parent, string name)
    {
        var spot = Shapes.Empty(parent, name, Vector3.Zero);
        Shapes.Box(spot.Transform, "Spot", new Vector3(1.1f, 0.05f, 1.1f), new Vector3(0, 0.03f, 0), WorldColors.UpgradeSpot);
        spot.AddComponent<BuyPropsPlatform>();
        spot.AddComponent<BoxCollider>().IsTrigger = true;
    }

    private static void BuildVendor(Transform t)
    {
        var vendorRoot = Shapes.Empty(t, "Vendor", new Vector3(1.1f, FloorTop, 0.2f));
        var vendor = vendorRoot.AddComponent<Vendor>();
        Shapes.Box(vendorRoot.Transform, "Counter", new Vector3(0.6f, 0.9f, 1.6f), new Vector3(-0.45f, 0.45f, 0), WorldColors.Crate);
        HumanoidRig.Build(new RigStyle { BodyColor = new Color(0.95f, 0.55f, 0.15f), Height = 1.6f }, vendorRoot.Transform, name: "Figure")
            .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        var models = new List<VendorModel>();
        foreach (var type in Enum.GetValues<VendorType>())
        {
            var hat = Shapes.Box(vendorRoot.Transform, "Hat" + type, new Vector3(0.35f, 0.18f, 0.35f), new Vector3(0, 1.72f, 0), VendorHat(type));
            hat.SetActive(false);
            models.Add(new VendorModel { VendorType = type, Hat = hat });
        }
        vendor.VendorModels = models.ToArray();
        var spot = Shapes.Empty(vendorRoot.Transform, "UpgradeSpot", new Vector3(-1.3f, 0, 0));
        Shapes.Box(spot.Transform, "Spot", new Vector3(1.0f, 0.05f, 1.0f), new Vector3(0, 0.03f, 0), WorldColors.UpgradeSpot);
    }

    private static Color VendorHat(VendorType type) => ((int)type % 3) switch
    {
        0 => new Color(0.9f, 0.2f, 0.2f),
        1 => new Color(0.2f, 0.5f, 0.95f),
        _ => new Color(0.95f, 0.85f, 0.2f),
    };

    private static GameObject[] BuildProps(Transform t, Color accent)
    {
        var crates = Shapes.Empty(t, "Props0", Vector3.Zero);
        Shapes.Box(crates.Transform, "Crate", new Vector3(0.7f, 0.7f, 0.7f), new Vector3(-1.0f, FloorTop + 0.35f, -1.6f), WorldColors.Crate);
        Shapes.Box(crates.Transform, "Crate", new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-1.05f, FloorTop + 0.95f, -1.6f), WorldColors.Crate);
        var barrels = Shapes.Empty(t, "Props1", Vector3.Zero);
        Shapes.Cylinder(barrels.Transform, "Barrel", 0.3f, 0.8f, new Vector3(1.05f, FloorTop, 3.6f), WorldColors.Barrel);
        Shapes.Cylinder(barrels.Transform, "Barrel", 0.3f, 0.8f, new Vector3(0.4f, FloorTop, 3.75f), WorldColors.Barrel);
        var sacks = Shapes.Empty(t, "Props2", Vector3.Zero);
        Shapes.Box(sacks.Transform, "Sack", new Vector3(0.8f, 0.35f, 0.5f), new Vector3(1.0f, FloorTop + 0.18f, -3.8f), new Color(0.85f, 0.8f, 0.6f));
        Shapes.Box(sacks.Transform, "Flag", new Vector3(0.05f, 0.5f, 0.4f), new Vector3(-1.5f, FloorTop + 1.6f, -4.2f), accent);
        var props = new[] { crates, barrels, sacks };
        foreach (var p in props) p.SetActive(false);
        return props;
    }
}
