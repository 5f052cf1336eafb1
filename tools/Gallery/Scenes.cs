/*
 * Builds the preview layouts, one per call to Build, out of the game's own model builders. Each
 * layout first calls Setup for fog, camera and sun, then places its models by hand at fixed
 * coordinates that match that camera, so moving or adding models may mean moving the camera too.
 * The world and station layouts take their colours from an environment, and the others stand on a
 * plain floor in the Studio palette. Dress and At fill the named slots of a carriage, and Lay sets
 * out a row of single models.
 */
using System.Numerics;
using Quelvar.Content.Models;
using Quelvar.Content.Templates.Enemies;
using Quelvar.Engine;
using D = Quelvar.Content.Models.CarriageModels.Dimensions;

namespace Quelvar.Gallery;

/// <summary>The preview layouts.</summary>
internal static class Scenes
{
    /// <summary>
    /// The command line accepts only the names listed here, so a new case in Build needs an entry
    /// as well. The world entries follow EnvTypes by themselves.
    /// </summary>
    public static readonly string[] Names =
    [
        "train", "carriages", "props", "weapons", "barricades", "station", "boss", "zombies", "zombies2",
        .. EnvironmentModels.EnvTypes.Select(e => "world:" + e),
    ];

    public static void Build(string name)
    {
        // Cuts off the six characters of the prefix: "world:Forest" builds "Forest", the same
        // layout as "train".
        if (name.StartsWith("world:", StringComparison.Ordinal)) { World(name[6..]); return; }
        switch (name)
        {
            case "train": World("Forest"); break;
            case "carriages": Carriages(); break;
            case "props": Props(); break;
            case "weapons": Weapons(); break;
            case "barricades": Barricades(); break;
            case "station": Station("DefaultZombies"); break;
            case "boss": Station("BossFight"); break;
            case "zombies": Zombies(); break;
            case "zombies2": ArmedAndDividers(); break;
        }
    }

    private static void Setup(EnvironmentPalette p, float fogStart, float fogEnd, Vector3 eye, Vector3 target, float fov = 50f)
    {
        // The render settings are shared by the whole scene, while the camera and the sun are new
        // objects, so a layout calls this once.
        var s = RenderSettings.Current;
        s.Fog = true;
        s.FogColor = p.Fog;
        s.FogStartDistance = fogStart;
        s.FogEndDistance = fogEnd;
        s.AmbientLight = new Color(0.5f, 0.5f, 0.55f);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.BackgroundColor = p.Sky;
        cam.FieldOfView = fov;
        cam.Transform.Position = eye;
        // Aimed after the position is set, because the direction depends on where the camera
        // stands.
        cam.Transform.LookAt(target);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 0.85f;
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
    }

    /// <summary>
    /// Neutral colours for the layouts that show models without a world around them.
    /// </summary>
    private static readonly EnvironmentPalette Studio = new(new Color(0.8f, 0.82f, 0.78f), new Color(0.93f, 0.92f, 0.95f), new Color(0.93f, 0.92f, 0.95f), Palette.Yellow);

    /// <summary>A world with a dressed train, seen by the game camera from behind the player.</summary>
    private static void World(string env)
    {
        var p = EnvironmentModels.Palette(env);
        // Only a point to aim from, no figure is placed: floor height on the first carriage behind
        // the locomotive. The camera stands 12 above and 9 behind it and looks 4 ahead of it.
        var player = new Vector3(0, D.FloorHeight, -D.Pitch);
        Setup(p, 25f, 70f, player + new Vector3(0, 12f, -9f), player + new Vector3(0, 0, 4f), 55f);
        EnvironmentModels.Build(env);
        var train = CarriageModels.Build(CarriageModels.Locomotive);
        string[] kinds = ["CarrageVendor", "CarriageCargo_1", "CarrageBase", "WeaponVendor", "CarriageStandart"];
        for (int i = 0; i < kinds.Length; i++)
        {
            var c = CarriageModels.Build(kinds[i], train.Transform);
            // The carriages are children of the locomotive, one pitch apart, the first of them a
            // full pitch behind it.
            c.Transform.LocalPosition = new Vector3(0, 0, -D.Pitch * (i + 1));
            // The last two, at 3 and 4, are shown as not bought yet.
            Dress(c, i, locked: i >= 3);
        }
    }

    /// <summary>Puts barricades, guard, stand, vendor, spikes and a prop set on a carriage's slots.</summary>
    private static void Dress(GameObject carriage, int index, bool locked)
    {
        // Parts are looked up by name. Those marked with ! have to exist in the carriage model,
        // while a missing barricade slot is just skipped.
        var t = carriage.Transform;
        if (locked)
        {
            foreach (var n in new[] { "Body", "Walls", "SecondFloor", "Stairs" }) t.Find(n)!.GameObject.SetActive(false);
            // Only the first locked carriage gets the buying spot; the one behind it stays bare.
            if (index == 3) At(PropModels.BuyPlatform(), t.Find("BuyPlatformSlot")!);
            return;
        }
        if (index == 0) t.Find("FrontPanel")!.GameObject.SetActive(true);
        if (index < 2) t.Find("BackDoor")!.GameObject.SetActive(false);
        foreach (var side in new[] { "L", "R" })
        {
            // Picks the barricade level from the carriage's place in the train, so neighbours show
            // different ones.
            var slot = t.FindDeep("BarricadeSlot." + side);
            if (slot != null) At(BarricadeModels.Build(index % 4), slot);
        }
        // Carriage 0 loses its upper floor and carriage 2 shows it; carriage 1 keeps whatever its
        // model starts with. The stairs show only on carriage 2.
        if (index != 1) t.Find("SecondFloor")!.GameObject.SetActive(index == 2);
        t.Find("Stairs")!.GameObject.SetActive(index == 2);
        At(PropModels.GuardPost(), t.Find("SecuritySlot")!);
        var stand = At(PropModels.WeaponStand(), t.Find("WeaponStandSlot")!);
        // The weapon hangs on the stand's own socket, not on the carriage, which is why the placed
        // stand is kept.
        At(WeaponModels.Build("Shotgun"), stand.Transform.FindDeep("WeaponSocket")!);
        if (index == 0) At(PropModels.VendorBooth("Weapons"), t.Find("VendorSlot")!);
        if (index == 1) At(PropModels.Spikes(), t.Find("SpikesSlot")!);
        // Carriage 1 has no vendor booth, so its vendor slot is free for a chest.
        if (index == 1) At(PropModels.Chest("ChestMixed"), t.Find("VendorSlot")!);
        // The remainder is taken before the text is joined: index 2 gives "Props/Props.2".
        t.Find("Props/Props." + index % 3)!.GameObject.SetActive(true);
        var coin = PropModels.Coin(t);
        coin.Transform.LocalPosition = new Vector3(0.3f, D.FloorHeight + 0.4f, -3f);
        var gem = PropModels.Crystal(t);
        gem.Transform.LocalPosition = new Vector3(-0.3f, D.FloorHeight + 0.4f, -3.4f);
    }

    private static GameObject At(GameObject model, Transform slot)
    {
        // With false the model keeps its local position and turn, which now count from the slot,
        // so it lands on the slot instead of staying where it was built.
        model.Transform.SetParent(slot, false);
        return model;
    }

    private static void Carriages()
    {
        Setup(Studio, 60f, 140f, new Vector3(9f, 36f, -30f), new Vector3(9f, 0f, -1f), 45f);
        Floor();
        var names = CarriageModels.TrainTypes;
        for (int i = 0; i < names.Count; i++)
        {
            var c = CarriageModels.Build(names[i]);
            // Four to a row, 6 apart, with each further row 12 nearer to the camera: number 5
            // stands at x 6, z 0.
            c.Transform.Position = new Vector3((i % 4) * 6f, 0, (i / 4) * -12f + 12f);
            foreach (var side in new[] { "L", "R" })
            {
                var slot = c.Transform.FindDeep("BarricadeSlot." + side);
                if (slot != null) At(BarricadeModels.Build(i % 4), slot);
            }
            var props = c.Transform.FindDeep("Props.0");
            props?.GameObject.SetActive(true);
            // Every second carriage goes without its upper floor and stairs, which opens the view
            // into it.
            if (i % 2 == 1 && i > 0)
            {
                c.Transform.Find("SecondFloor")!.GameObject.SetActive(false);
                c.Transform.Find("Stairs")!.GameObject.SetActive(false);
            }
        }
    }

    private static void Floor()
    {
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane, new Color(0.82f, 0.84f, 0.8f), "Floor");
        // Slightly below zero, so that flat undersides at height 0 do not share a plane with the
        // floor and flicker.
        ground.Transform.Position = new Vector3(0, -0.01f, 0);
        ground.Transform.LocalScale = new Vector3(20, 1, 20);
    }

    private static void Props()
    {
        Setup(Studio, 40f, 90f, new Vector3(4.5f, 13f, -7f), new Vector3(4.5f, 0f, 3.6f), 45f);
        Floor();
        var row0 = new List<GameObject> { PropModels.GuardPost(), PropModels.Spikes(), PropModels.WeaponStand(), PropModels.SkinsCabinet() };
        var row1 = PropModels.VendorKinds.Select(k => PropModels.VendorBooth(k)).Append(PropModels.BuyPlatform()).ToList();
        var row2 = PropModels.ChestKinds.Select(k => PropModels.Chest(k)).Append(PropModels.UpgradePlatform()).ToList();
        var row3 = PropModels.LootBoxKinds.Select(k => PropModels.LootBox(k)).Append(PropModels.BloodDecal()).ToList();
        var row4 = new List<GameObject> { PropModels.Coin(), PropModels.Crystal(), PropModels.Ticket(), PropModels.ArrowMarker(), PropModels.Crate(), PropModels.Barrel() };
        // Laying out comes before the adjustments below, since Lay overwrites the position and
        // turn of the models it is given.
        Lay(row0, -1f, 2.6f);
        Lay(row1, 1.8f, 2.6f);
        Lay(row2, 5.0f, 2.6f);
        Lay(row3, 7.2f, 2.6f);
        Lay(row4, 9.2f, 1.6f, 0.4f);
        // These indexes rest on the order of the lists above: the third entry of rows 2 and 3 has
        // to be a model with a Lid, which is opened here. A change to the chest or loot box kinds
        // can shift them.
        row2[2].Transform.Find("Lid")!.LocalRotation = MathUtil.FromEuler(-70, 0, 0);
        row3[2].Transform.Find("Lid")!.LocalRotation = MathUtil.FromEuler(-70, 0, 0);
        // Entry 1 of the first row is the spike trap; its spikes are raised so they can be seen.
        row0[1].Transform.Find("Spikes")!.LocalPosition = new Vector3(0, 0.45f, 0);
        // Added to the height of 0.4 that Lay gave the row, so the arrow marker ends at 0.6.
        row4[3].Transform.LocalPosition += new Vector3(0, 0.2f, 0);
    }

    /// <summary>A plain zombie beside the special kinds and the free walker, with their props.</summary>
    private static void Zombies()
    {
        Setup(Studio, 30f, 60f, new Vector3(3f, 4.5f, -6.5f), new Vector3(3f, 0.9f, 0f), 45f);
        Floor();
        var kinds = new[]
        {
            ZombieFamily.Normal, ZombieFamily.Ice, ZombieFamily.Summoner, ZombieFamily.Freezer,
        };
        var row = new List<GameObject>();
        foreach (var family in kinds)
        {
            var kind = new ZombieKind(family, 1);
            var rig = HumanoidRig.Build(ZombieLooks.Style(kind), name: family.ToString());
            ZombieKindParts.AddProps(rig, kind);
            row.Add(rig.GameObject);
        }
        var walker = FreeWalkerTemplate.Build("FreeWalker", ZombieController.Build(1.8f));
        row.Add(walker);
        // Has to run before the freezer is turned, because it sets the whole row to 180 degrees.
        // Entry 3 is the freezer, the fourth family in the list.
        Lay(row, 0f, 1.5f);
        // The freezer's tank is on its back.
        row[3].Transform.EulerAngles = new Vector3(0, 35, 0);
    }

    /// <summary>The grenadier, the shield zombie, a divider, the same swelling before its burst, and its two smaller kinds.</summary>
    private static void ArmedAndDividers()
    {
        // Six models 1.5 apart reach from x 0 to 7.5, so the camera stands at their middle, 3.75.
        Setup(Studio, 30f, 60f, new Vector3(3.75f, 4.5f, -6.5f), new Vector3(3.75f, 0.9f, 0f), 45f);
        Floor();
        var row = new List<GameObject>();
        var grenadier = HumanoidRig.Build(ZombieLooks.Style(new ZombieKind(ZombieFamily.Grenadier, 1)), name: "Grenadier");
        ArmedZombieParts.AddGrenadierProps(grenadier);
        row.Add(grenadier.GameObject);
        var shielded = HumanoidRig.Build(ZombieLooks.Style(new ZombieKind(ZombieFamily.Shield, 1)), name: "Shield");
        ArmedZombieParts.ShieldModel(shielded);
        row.Add(shielded.GameObject);
        // Scale and swelling of the four dividers: full size, full size about to burst, then the
        // two smaller kinds.
        foreach (var (scale, swell) in new[] { (1f, 0f), (1f, 0.6f), (0.75f, 0f), (0.55f, 0f) })
        {
            var divider = HumanoidRig.Build(ZombieLooks.Style(new ZombieKind(ZombieFamily.Divider, 1)), name: "Divider");
            DividerParts.AddBlisters(divider);
            if (swell > 0)
            {
                var chest = divider.Part(Quelvar.Engine.HumanoidParts.Chest).GameObject.GetComponent<MeshRenderer>()!;
                // The chest gets a finer box of the same size and centre before the inflater is
                // added, so that there is enough mesh to bulge.
                chest.Mesh = DividerParts.FineBox(chest.Mesh!.Bounds.Size, chest.Mesh.Bounds.Center, 4);
                chest.GameObject.AddComponent<MeshInflater>().Amount = swell;
            }
            divider.Transform.LocalScale = new Vector3(scale);
            row.Add(divider.GameObject);
        }
        Lay(row, 0f, 1.5f);
    }

    /// <summary>
    /// Starts at x 0 and goes to the right. It replaces both position and turn, so a caller's own
    /// changes to these have to come afterwards.
    /// </summary>
    private static void Lay(List<GameObject> row, float z, float spacing, float y = 0f)
    {
        // Models face +z; turn them to the camera, which looks from -z.
        for (int i = 0; i < row.Count; i++)
        {
            row[i].Transform.Position = new Vector3(i * spacing, y, z);
            row[i].Transform.EulerAngles = new Vector3(0, 180, 0);
        }
    }

    private static void Weapons()
    {
        Setup(Studio, 30f, 60f, new Vector3(1.3f, 3.9f, -0.9f), new Vector3(1.3f, 0f, 1.3f), 45f);
        Floor();
        var names = WeaponModels.WeaponTypes;
        for (int i = 0; i < names.Count; i++)
        {
            var w = WeaponModels.Build(names[i]);
            // Four to a row, with later rows nearer to the camera: number 6 stands at x 1.8, z
            // 2.2.
            w.Transform.Position = new Vector3((i % 4) * 0.9f, 0.3f, 3.0f - (i / 4) * 0.8f);
            w.Transform.EulerAngles = new Vector3(0, 90, 0);
        }
        var kinds = WeaponModels.ProjectileKinds;
        for (int i = 0; i < kinds.Count; i++)
        {
            var p = WeaponModels.Projectile(kinds[i]);
            p.Transform.Position = new Vector3(i * 0.4f, 0.2f, -0.3f);
            p.Transform.EulerAngles = new Vector3(0, 90, 0);
            // After the quarter turn the local z axis runs along the row, so this shortens the
            // beam in the direction where its neighbours are only 0.4 away.
            if (kinds[i] == "LaserBeam") p.Transform.LocalScale = new Vector3(1, 1, 0.4f);
        }
    }

    private static void Barricades()
    {
        Setup(Studio, 30f, 60f, new Vector3(4.65f, 6.5f, -11f), new Vector3(4.65f, 0.5f, -1f), 45f);
        Floor();
        // The highest level is included. The camera's x of 4.65 is the middle of four levels, 0 to
        // 3 at x 0 to 9.3; more of them would need it moved.
        for (int level = 0; level <= BarricadeModels.MaxUpgradeLevel; level++)
        {
            var b = BarricadeModels.Build(level);
            b.Transform.Position = new Vector3(level * 3.1f, 0, 0);
            b.Transform.EulerAngles = new Vector3(0, 180, 0);
        }
        var broken = BarricadeModels.Build(0);
        broken.Transform.Position = new Vector3(4.5f, 0, -3f);
        broken.Transform.EulerAngles = new Vector3(0, 180, 0);
        // Shrinks the four intact pieces to nothing and then shows the model's Broken part in
        // their place, in front of the row.
        for (int i = 0; i < 4; i++) broken.Transform.FindDeep("Part." + i)!.LocalScale = Vector3.Zero;
        broken.Transform.Find("Broken")!.GameObject.SetActive(true);
    }

    private static void Station(string kind)
    {
        var p = EnvironmentModels.Palette("EnvCity");
        Setup(p, 40f, 100f, new Vector3(-9f, 22f, -26f), new Vector3(8f, 0f, 0f), 50f);
        EnvironmentModels.Build("EnvCity");
        var train = CarriageModels.Build(CarriageModels.Locomotive);
        // The train is moved forward by 10, so its carriages stretch back along the station.
        train.Transform.Position = new Vector3(0, 0, 10f);
        for (int i = 0; i < 3; i++)
        {
            var c = CarriageModels.Build("CarrageBase", train.Transform);
            c.Transform.LocalPosition = new Vector3(0, 0, -D.Pitch * (i + 1));
        }
        var station = StationModels.Build(kind);
        station.Transform.Position = new Vector3(StationModels.TrackOffset, 0, 0);
        // The game hides the scenery under the station; do the same here.
        var area = new Bounds(new Vector3(14f, 0, 0), new Vector3(26f, 60f, 34f));
        // Hides only meshes directly under an object named Props whose own position is in the
        // area; everything else stays visible.
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
            if (r.Transform.Parent?.Name == "Props" && area.Contains(r.Transform.Position)) r.GameObject.SetActive(false);
        // Puts a small arrow on the enemy and path points so that they show in the picture. The
        // arrow becomes a child of the point, so the list of the station's children does not
        // change while it is walked.
        foreach (var t in station.Transform.Children)
            if (t.Name.StartsWith("EnemyPoint.", StringComparison.Ordinal) || t.Name.StartsWith("Path.", StringComparison.Ordinal))
            {
                var m = PropModels.ArrowMarker(t);
                m.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
            }
    }
}
