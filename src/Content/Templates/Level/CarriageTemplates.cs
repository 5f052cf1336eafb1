/*
 * Builds carriage templates by attaching colliders, walkable areas, activators and purchase spots
 * to named anchors in a carriage model. Register stores one factory per train type, and Build does
 * the assembly, with the Carridge component collecting the references. Order matters there:
 * activators shrink their targets to zero scale, so anything that needs a target's real scale or
 * space must come first, and the barricade step needs the walls activator to exist. Find stops the
 * build when a required anchor is missing, while Child lets optional ones be absent.
 */
using System.Numerics;
using CodeBase.Env;
using CodeBase.Types;
using Quelvar.Content.Models;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>
/// Carriages: the art's carriage model of each train type with the game's parts bound to its anchors. An unbought
/// carriage shows its chassis and deck; buying it shows the body; walls, upper floor, stairs and spikes follow their
/// purchases.
/// </summary>
public static class CarriageTemplates
{
    /// <summary>
    /// Positions below use the carriage's own space, with its origin midway along the deck and +z
    /// towards the front, so the ends lie at plus and minus half of Length.
    /// </summary>
    public const float Length = CarriageModels.Dimensions.Length;
    public const float Width = CarriageModels.Dimensions.Width;
    public const float FloorTop = CarriageModels.Dimensions.FloorHeight;
    public const float UpperFloorTop = CarriageModels.Dimensions.UpperFloorHeight;
    public const float Pitch = CarriageModels.Dimensions.Pitch;
    public const string CarriageInstanceId = "Carriage";
    public const string SecondFloorInstanceId = "SecondFloor";

    /// <summary>
    /// The enum member's name is part of the address, and Build passes the same name to the model
    /// builder, so renaming a member changes both lookups.
    /// </summary>
    public static string AddressOf(TrainType type) => "Train/" + type;

    public static void Register()
    {
        foreach (var type in Enum.GetValues<TrainType>())
        {
            // AddressOf still returns a string for this value, but no factory is registered under
            // it here.
            if (type == TrainType.TrainLevel0ne) continue;
            var t = type;
            EngineRuntime.Templates.Register(AddressOf(t), () => Build(t));
        }
    }

    /// <summary>
    /// Assembles one carriage in its unbought state: purchasable parts end up at zero scale,
    /// inactive or both, and the returned root holds them all. Later steps read fields set by
    /// earlier ones, notably BackDoor and WallsActivator, so keep assignments ahead of the Bind
    /// calls that use them.
    /// </summary>
    private static GameObject Build(TrainType type)
    {
        var root = CarriageModels.Build(type.ToString());
        var t = root.Transform;
        var carridge = root.AddComponent<Carridge>();
        carridge.CarrigeType = type;
        carridge.UniqueId = root.AddComponent<UniqueId>();
        carridge.UniqueId.InsatanceId = CarriageInstanceId;

        BindFloor(t, carridge);

        carridge.CarrigeActivator = Activator(t, "Activator.Carriage", Find(t, "Body"));

        var walls = Find(t, "Walls");
        walls.SetActive(false);
        carridge.WallsActivator = Activator(t, "Activator.Walls", walls);
        // The spot hangs under the activator's anchor rather than under the walls, which are
        // inactive and scaled to zero and would hide it.
        Spot(carridge.WallsActivator.Transform, "WallsBuySpot", ActivatableObjectType.Walls, root);

        var upper = Find(t, "SecondFloor");
        var upperWalk = upper.AddComponent<NavWalkable>();
        // The upper floor runs from UpperFloorStart to the front end. With a length of 10 and a
        // start of -1 it is 6 long and centred at z = 2. Lowering the centre by half of the 0.2
        // thickness puts the walkable top exactly at UpperFloorTop.
        float upperLength = Length / 2 - CarriageModels.Dimensions.UpperFloorStart;
        upperWalk.Center = new Vector3(0, UpperFloorTop - 0.1f, CarriageModels.Dimensions.UpperFloorStart + upperLength / 2);
        upperWalk.Size = new Vector3(Width, 0.2f, upperLength);
        upper.AddComponent<UniqueId>().InsatanceId = SecondFloorInstanceId;
        BindUpperFloorColliders(upper.Transform);
        carridge.SecondFloor = upper;
        // Unlike the walls and stairs, the upper floor gets no activator of its own and keeps its
        // modelled scale; here it is only switched off.
        upper.SetActive(false);

        var stairs = Find(t, "Stairs");
        BindStairsColliders(stairs.Transform);
        stairs.SetActive(false);
        carridge.StairsActivator = Activator(t, "Activator.Stairs", stairs);
        Spot(carridge.StairsActivator.Transform, "StairsBuySpot", ActivatableObjectType.Stairs, root);

        // Created without targets because the spikes need this activator's transform as their
        // parent. The Grows call below then replaces the empty target and scale lists.
        var spikesActivator = Activator(t, "Activator.Spikes");
        var spikes = SpikesTemplates.Build(spikesActivator.Transform);
        Grows(spikesActivator, spikes);
        var spikesSpot = Spot(spikesActivator.Transform, "SpikesBuySpot", ActivatableObjectType.Spikes, root);
        spikesSpot.Transform.LocalPosition = new Vector3(0, 0, -1.1f);
        // The spot is listed for deactivation by the same activator that grows the spikes, so the
        // activation that shows the spikes also covers removing their spot.
        spikesActivator.ObjectsToDeactivate = new[] { spikesSpot };
        spikesActivator.GameObject.SetActive(false);
        carridge.SpikesActivator = spikesActivator;

        var front = Find(t, "FrontPanel");
        carridge.BackDoor = Find(t, "BackDoor");
        // Must run before the front panel gets its activator: the end walls are placed by
        // converting a world point into the panel's space, which cannot be done once the panel's
        // scale is zero.
        BindEnds(t, carridge, front);
        carridge.FrontPanelActivator = Activator(t, "Activator.FrontPanel", front);

        BindBarricades(t, carridge, type);

        // A locked carriage cannot be entered, so its purchase spot stands at the back of the carriage before it.
        var platform = PropModels.BuyPlatform(t);
        // Half a length reaches this carriage's front end, Gap crosses to the carriage ahead, and
        // the last 0.65 moves the spot onto that carriage's deck.
        platform.Transform.LocalPosition = new Vector3(0.75f, FloorTop, Length / 2 + CarriageModels.Dimensions.Gap + 0.65f);
        platform.Name = "BuyCarriagePlatform";
        carridge.BuyCarriagePlatform = BuySpotParts.BindCarriageSpot(platform);
        Trigger(platform);
        platform.SetActive(false);

        carridge.SecurityParent = Find(t, "SecuritySlot").AddComponent<Security>();
        carridge.WeaponPeacker = Find(t, "WeaponStandSlot").AddComponent<WeaponPeacker>();

        if (type is TrainType.CarrageVendor or TrainType.WeaponVendor) BindVendor(t);

        var props = Find(t, "Props").Transform;
        // Takes direct children only, in model order; a prop group nested deeper counts as part of
        // its parent. With no children the array is empty, not null.
        carridge.Props = new GameObject[props.ChildCount];
        for (int i = 0; i < props.ChildCount; i++) carridge.Props[i] = props.GetChild(i).GameObject;

        carridge.FrontPoint = Find(t, "FrontPoint").Transform;
        carridge.EndPoint = Find(t, "EndPoint").Transform;
        return root;
    }

    // The slab the player walks on upstairs, and railings that keep the player from walking off its edges.
    private static void BindUpperFloorColliders(Transform upper)
    {
        const float halfW = Width / 2, halfL = Length / 2, rail = 0.9f;
        float z0 = CarriageModels.Dimensions.UpperFloorStart;
        float stairsLeft = CarriageModels.Dimensions.StairsX - CarriageModels.Dimensions.StairsWidth / 2;
        var slab = upper.GameObject.AddComponent<BoxCollider>();
        slab.Center = new Vector3(0, UpperFloorTop - 0.08f, (z0 + halfL) / 2);
        slab.Size = new Vector3(Width, 0.16f, halfL - z0);
        Box(upper, "RailCollider.L", new Vector3(-halfW, UpperFloorTop + rail / 2, (z0 + halfL) / 2), new Vector3(0.1f, rail, halfL - z0));
        Box(upper, "RailCollider.R", new Vector3(halfW, UpperFloorTop + rail / 2, (z0 + halfL) / 2), new Vector3(0.1f, rail, halfL - z0));
        Box(upper, "RailCollider.Front", new Vector3(0, UpperFloorTop + rail / 2, halfL), new Vector3(Width, rail, 0.1f));
        // The back rail spans from the left edge to the left side of the stairs, leaving the rest
        // open as the way up. With a half width of 2 and stairsLeft at 0.8, the centre is -0.6 and
        // the length 2.8, so it covers -2 to 0.8.
        Box(upper, "RailCollider.Back", new Vector3((-halfW + stairsLeft) / 2, UpperFloorTop + rail / 2, z0), new Vector3(stairsLeft + halfW, rail, 0.1f));
    }

    // One box per step, on the stairs layer, where the character takes higher steps; zombies walk them too.
    private static void BindStairsColliders(Transform stairs)
    {
        const int steps = 7;
        float rise = (UpperFloorTop - FloorTop) / steps, run = CarriageModels.Dimensions.StairsRun / steps;
        float zStart = CarriageModels.Dimensions.UpperFloorStart - CarriageModels.Dimensions.StairsRun;
        for (int i = 0; i < steps; i++)
        {
            // Tops climb in equal rises, and the seventh lands exactly on UpperFloorTop. If the
            // floors are 2.1 apart, each rise is 0.3 and the tops stand 0.3, 0.6 and so on up to
            // 2.1 above the deck.
            float top = FloorTop + (i + 1) * rise;
            // Each box reaches down to the deck instead of floating at its step, so the flight is
            // solid underneath. The half-step offset centres it in its run, and the last box ends
            // at UpperFloorStart, meeting the slab.
            var step = Box(stairs, "StepCollider" + (i + 1), new Vector3(CarriageModels.Dimensions.StairsX, (FloorTop + top) / 2, zStart + (i + 0.5f) * run),
                new Vector3(CarriageModels.Dimensions.StairsWidth, top - FloorTop, run));
            step.GameObject.Layer = GameLayers.Stairs;
            var walk = step.GameObject.AddComponent<NavWalkable>();
            walk.Center = step.Center;
            walk.Size = step.Size;
        }
    }

    private static BoxCollider Box(Transform parent, string name, Vector3 center, Vector3 size)
    {
        var box = new GameObject(name, parent).AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        return box;
    }

    private static void BindFloor(Transform t, Carridge carridge)
    {
        var floor = Find(t, "FirstFloor");
        var deck = floor.AddComponent<BoxCollider>();
        // Sunk by half its thickness so that the top face, where feet rest, is level with
        // FloorTop; the walkable area reuses the same box.
        deck.Center = new Vector3(0, FloorTop - 0.15f, 0);
        deck.Size = new Vector3(Width, 0.3f, Length);
        var walk = floor.AddComponent<NavWalkable>();
        walk.Center = deck.Center;
        walk.Size = deck.Size;

        var colliders = Find(t, "Colliders");
        carridge.FirstFloorCollidersParent = colliders.Transform;
        foreach (var child in colliders.Transform.Children)
        {
            bool side = child.Name.EndsWith(".L", StringComparison.Ordinal) || child.Name.EndsWith(".R", StringComparison.Ordinal);
            // The end walls go with the doors that close the carriage's ends (BindEnds).
            if (!side) continue;
            child.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.12f, 0.9f, Length);
            // Both side walls get a collider, but only the left one is also stored on the
            // carriage.
            if (child.Name == "WallCollider.L") carridge.LeftFristFloorWallColliderGO = child.GameObject;
        }
    }

    /// <summary>
    /// The back door blocks the back end until the next carriage is bought (buying it hides the door); the front
    /// panel, shown only on the first carriage, blocks the front end. Behind every carriage a floor bridges the gap to
    /// the next, walled at the sides.
    /// </summary>
    private static void BindEnds(Transform t, Carridge carridge, GameObject front)
    {
        var back = carridge.BackDoor!;
        // Adding the colliders to the door and the panel themselves ties each barrier to its
        // visible object: hiding the door removes its wall too.
        EndWall(back, Find(t, "WallCollider.Back").Transform.Position);
        EndWall(front, Find(t, "WallCollider.Front").Transform.Position);

        const float gap = CarriageModels.Dimensions.Gap;
        var bridge = Shapes.Empty(t, "Bridge", new Vector3(0, FloorTop, -Length / 2 - gap / 2));
        var deck = bridge.AddComponent<BoxCollider>();
        deck.Center = new Vector3(0, -0.15f, 0);
        // Longer than the gap by 0.3, so the bridge overlaps the deck at each end by 0.15 and
        // leaves no seam to fall through or to break the walkable surface.
        deck.Size = new Vector3(Width, 0.3f, gap + 0.3f);
        var walk = bridge.AddComponent<NavWalkable>();
        walk.Center = deck.Center;
        walk.Size = deck.Size;
        foreach (float side in new[] { -1f, 1f })
        {
            // Moved inwards by half the rail's 0.12 thickness, which keeps its outer face flush
            // with the deck edge; raised 0.45 so the 0.9 high box stands on the floor.
            var rail = Shapes.Empty(bridge.Transform, side < 0 ? "Rail.L" : "Rail.R", new Vector3(side * (Width / 2 - 0.06f), 0.45f, 0));
            rail.AddComponent<BoxCollider>().Size = new Vector3(0.12f, 0.9f, gap + 0.3f);
        }
    }

    private static void EndWall(GameObject holder, Vector3 worldCentre)
    {
        var wall = holder.AddComponent<BoxCollider>();
        // The anchor may have a different parent from the holder, so its world position is
        // converted into the holder's space. Only the centre is converted: the size is applied
        // along the holder's own axes.
        wall.Center = holder.Transform.InverseTransformPoint(worldCentre);
        wall.Size = new Vector3(Width, 0.9f, 0.12f);
    }

    private static void BindBarricades(Transform t, Carridge carridge, TrainType type)
    {
        var sides = CarriageModels.BarricadeSidesOf(type.ToString());
        // The game keeps one barricade and one spawner per carriage: the left side when there are two.
        string tag = (sides & BarricadeSides.Left) != 0 ? "L" : "R";
        // A type without barricade sides leaves here with Barricade, Spawner and TargetPoints
        // unassigned and nothing chained to its walls, so readers of those fields must allow for
        // that.
        if (sides == BarricadeSides.None) return;

        var slot = Find(t, "BarricadeSlot." + tag);
        var barricade = BarricadeTemplates.BuildBarricade(0);
        barricade.Transform.SetParent(slot.Transform, false);
        barricade.Transform.LocalScale = Vector3.Zero;
        carridge.Barricade = barricade.GetComponent<Barricade>();
        // Runs after the barricade is parented and takes the slot's rotation, since the box does
        // not turn with the slot by itself.
        SetPressBox(barricade.GetComponent<BarricadeDestroer>()!, slot.Transform.Rotation);

        // A second activator on the walls' object, linked through ActivatorForOther so that the
        // barricade follows the walls' purchase instead of needing its own spot.
        var chained = carridge.WallsActivator!.GameObject.AddComponent<EnvActivator>();
        chained.ActivationType = ActivationType.Scale;
        chained.UseBlend = true;
        chained.ObjectsToActivate = new[] { barricade };
        // The target scale is written out because the barricade is already at zero; Grows would
        // have recorded that zero as its full size.
        chained.Scales = new List<Vector3> { Vector3.One };
        carridge.WallsActivator.ActivatorForOther = chained;

        var spawnerSlot = Find(t, "SpawnerSlot." + tag);
        var spawner = spawnerSlot.AddComponent<Spawner>();
        foreach (var point in spawnerSlot.Transform.Children) spawner.SpawnPoints.Add(point.GameObject.AddComponent<SpawnPoint>());
        carridge.Spawner = spawner;
        var lanes = Find(t, "JumpPoint." + tag).AddComponent<BarricadeTargetPoints>();
        var jumps = new List<Transform>();
        foreach (var lane in lanes.Transform.Children) jumps.Add(lane);
        // Each lane ends where enemies press on the barricade (where the barricade models put their damage points).
        // The points hang on the slot, not on the barricade: a barricade is scaled to nothing while its walls are not
        // bought and is replaced at each upgrade, and enemies are parented to these points when they land.
        var damage = new Transform[jumps.Count];
        // The jump, damage and super arrays run in parallel: index i is the same lane in all
        // three, so they must keep equal length and order.
        var super = new Transform[jumps.Count];
        for (int i = 0; i < jumps.Count; i++)
        {
            // Expresses the jump point in the slot's space and keeps only its sideways offset, so
            // an enemy's damage points line up with the lane it jumped from. The two points differ
            // in depth, 0.45 and 0.2.
            float x = slot.Transform.InverseTransformPoint(jumps[i].Position).X;
            damage[i] = Shapes.Empty(slot.Transform, "DamagePoint." + i, new Vector3(x, -0.3f, 0.45f)).Transform;
            super[i] = Shapes.Empty(slot.Transform, "SuperDamagePoint." + i, new Vector3(x, -0.3f, 0.2f)).Transform;
        }
        lanes.PointsToJump = jumps.ToArray();
        lanes.PointsToDamage = damage;
        lanes.DamagePointToSuper = super;
        // Carriage, barricade and spawner share this one component, so a change to its points
        // reaches all three.
        carridge.TargetPoints = lanes;
        carridge.Barricade!.BarricadeTargetPoints = lanes;
        spawner.BarricadeTargetPoints = lanes;
    }

    // The pressure box is unrotated, so the slot's turn goes into its offset and extents; rebuilt barricades keep these.
    private static void SetPressBox(BarricadeDestroer destroer, Quaternion slotRotation)
    {
        destroer.BarricadeOrigin = Vector3.Transform(BarricadeTemplates.PressCentre, slotRotation);
        // Turning a half size can make components negative, and extents must be positive. A
        // quarter turn about y takes (1, 0.5, 0.2) to (0.2, 0.5, -1), and Abs gives (0.2, 0.5, 1).
        // This swap of axes is exact for quarter turns.
        destroer.BarricadeDestination = Vector3.Abs(Vector3.Transform(BarricadeTemplates.PressHalfSize, slotRotation));
    }

    /// <summary>
    /// Stacks one booth per vendor type at the same place, each with its hat and surroundings
    /// hidden, and lists them in VendorModels for later selection. The first type's booth also
    /// supplies the shared counter, figure, upgrade spot and arrow, so that booth must stay active
    /// whichever type is chosen.
    /// </summary>
    private static void BindVendor(Transform t)
    {
        var slot = Find(t, "VendorSlot");
        var vendorObject = Shapes.Empty(slot.Transform, "Vendor", Vector3.Zero);
        var vendor = vendorObject.AddComponent<Vendor>();
        var models = new List<VendorModel>();
        foreach (var type in Enum.GetValues<VendorType>())
        {
            var booth = PropModels.VendorBooth(type.ToString(), vendorObject.Transform);
            var model = new VendorModel { VendorType = type, Hat = Child(booth.Transform, "Hat"), Env = Child(booth.Transform, "Env") };
            model.Hat?.SetActive(false);
            model.Env?.SetActive(false);
            models.Add(model);
            // Only one booth counter is needed: the others keep just their decoration groups.
            if (models.Count > 1) Child(booth.Transform, "Counter")?.SetActive(false);
            else
            {
                // Without this anchor the figure stands at the booth's own origin; the upgrade
                // platform falls back in the same way.
                var point = Child(booth.Transform, "VendorPoint")?.Transform ?? booth.Transform;
                var figure = HumanoidRig.Build(new RigStyle { BodyColor = new Color(0.95f, 0.55f, 0.15f), Height = 1.6f }, point, name: "Figure");
                vendor.VendorModel = figure.GameObject;
                var spotSlot = Child(booth.Transform, "UpgradePlatformSlot")?.Transform ?? booth.Transform;
                vendor.UpgradePlatrform = UpgradeSpots.Bind(PropModels.UpgradePlatform(spotSlot), hideIfMax: false);
                vendor.TutorialArrow = TutorialArrowModel.Attach(vendor.UpgradePlatrform.Transform, new Vector3(0, 1.6f, 0));
            }
        }
        vendor.VendorModels = models.ToArray();
    }

    /// <summary>
    /// Targets must already have their final scale when passed in, because it is recorded and then
    /// set to zero. Passing none gives empty lists, to be filled by a later Grows call.
    /// </summary>
    private static EnvActivator Activator(Transform t, string anchor, params GameObject[] targets)
    {
        var activator = Find(t, anchor).AddComponent<EnvActivator>();
        activator.ActivationType = ActivationType.Scale;
        Grows(activator, targets);
        return activator;
    }

    // The group grows each object from nothing to the scale it was modelled at.
    private static void Grows(EnvActivator activator, params GameObject[] targets)
    {
        activator.ObjectsToActivate = targets;
        activator.Scales = new List<Vector3>(targets.Length);
        foreach (var target in targets)
        {
            // Read before the next line clears it. Scales and ObjectsToActivate are matched by
            // index, and a target passed twice would have zero recorded as its full size.
            activator.Scales.Add(target.Transform.LocalScale);
            target.Transform.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>
    /// The whole carriage, not the part being sold, is given as the purchase target; kind tells the
    /// spot which part is meant.
    /// </summary>
    private static GameObject Spot(Transform parent, string name, ActivatableObjectType kind, GameObject carriage)
    {
        var spot = PropModels.UpgradePlatform(parent);
        spot.Name = name;
        BuySpotParts.BindPropsSpot(spot, kind, carriage);
        Trigger(spot);
        return spot;
    }

    private static void Trigger(GameObject go)
    {
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Raised by half its height so the trigger stands on the pad, from its surface to 1 above
        // it.
        trigger.Center = new Vector3(0, 0.5f, 0);
        trigger.Size = new Vector3(1.4f, 1f, 1.4f);
    }

    private static GameObject? Child(Transform parent, string name) => parent.FindDeep(name)?.GameObject;

    /// <summary>
    /// Also used by EnvironmentTemplates. Throwing here makes a renamed or missing anchor show up
    /// while the template is built, with both names in the message, rather than as a null reference
    /// later.
    /// </summary>
    internal static GameObject Find(Transform root, string name) =>
        root.FindDeep(name)?.GameObject ?? throw new InvalidOperationException($"Model '{root.Name}' has no anchor '{name}'.");
}
