using System.Numerics;
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.Types;
using Quelvar.Content.Models;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>
/// The stations named by the stage data ("Stations/StationZombies", "Stations/StationBoss") on the art's station
/// models, and the loot boxes a cleared station gives ("LootBoxes/Common", "Rare", "Legendary").
/// </summary>
public static class StationTemplates
{
    public const string Zombies = "Stations/StationZombies";
    public const string Boss = "Stations/StationBoss";
    private const float ViewRange = 9f;

    public static void Register()
    {
        // The scenery's marker boxes are only ever looked up by a station; the interactive props on the same layer
        // (chests, weapon stands) are stand-on spots, so the player alone still meets the layer.
        for (int layer = 0; layer < 32; layer++) Physics.IgnoreLayerCollision(GameLayers.EnvObject, layer, layer != GameLayers.Player);
        EngineRuntime.Templates.Register(Zombies, () => Build(StationType.DefaultZombies));
        EngineRuntime.Templates.Register(Boss, () => Build(StationType.BossFight));
        foreach (var world in WorldStations.All)
        {
            var w = world;
            EngineRuntime.Templates.Register(w.Address, () => Build(w.Type, w));
        }
        foreach (var kind in PropModels.LootBoxKinds)
        {
            string k = kind;
            EngineRuntime.Templates.Register("LootBoxes/" + k, () => BuildLootBox(k));
        }
    }

    private static GameObject Build(StationType type, WorldStations.Entry? world = null)
    {
        bool boss = type == StationType.BossFight;
        var root = StationModels.Build(type.ToString());
        root.Name = boss ? "StationBoss" : "StationZombies";
        var t = root.Transform;
        float floor = CarriageModels.Dimensions.FloorHeight;
        float depth = boss ? 24f : 18f, halfZ = boss ? 14f : 12f;

        var station = root.AddComponent<Station>();
        station.StationType = type;
        station.StationId = boss ? "station-boss-1" : "station-zombies-1";
        station.StationName = boss ? "Boss Arena" : "Forest Station";
        station.lootBoxId = boss ? 2 : 1;
        station.EnemyTier = EnemyTier.Tier_1;
        if (world != null)
        {
            station.StationId = world.Id;
            station.StationName = world.Name;
            station.lootBoxId = world.LootBoxId;
            station.EnemyTier = world.Tier;
        }
        station.MoveSpeed = 1.1f;
        station.StationMover = root.AddComponent<StationMover>();
        station.NavMeshSurface = root.AddComponent<NavMeshSurface>();
        station.ClearEnvPos = new Vector3(depth / 2f, 2f, 0);
        station.ClearEnvVectorRange = new Vector3(depth + 2f, 8f, halfZ * 2f + 2f);

        var floorObject = CarriageTemplates.Find(t, "Floor");
        var deck = floorObject.AddComponent<BoxCollider>();
        deck.Center = new Vector3(depth / 2f, floor - 0.15f, 0);
        deck.Size = new Vector3(depth, 0.3f, halfZ * 2f);
        var walk = floorObject.AddComponent<NavWalkable>();
        walk.Center = deck.Center;
        walk.Size = deck.Size;
        AddEdgeWalls(floorObject.Transform, depth, halfZ, floor);
        foreach (var cover in CarriageTemplates.Find(t, "Cover").Transform.Children)
        {
            bool wall = cover.Name == "CoverWall";
            var size = wall ? new Vector3(0.5f, 1.1f, 2.4f) : new Vector3(0.8f, 0.9f, 0.8f);
            var collider = cover.GameObject.AddComponent<BoxCollider>();
            collider.Center = new Vector3(0, size.Y / 2f, 0);
            collider.Size = size;
            var obstacle = cover.GameObject.AddComponent<NavObstacle>();
            obstacle.Center = collider.Center;
            obstacle.Size = size;
        }

        // The walk ends just inside the platform, so the station's zombies come at the player across the floor.
        var path = new List<Vector3> { t.Find("Path.0")!.LocalPosition, t.Find("Path.1")!.LocalPosition, new(3f, floor, 0.4f) };
        CarriageTemplates.Find(t, "MoveToStationPoint").Transform.LocalPosition = path[^1];
        station.PathToStation = path.ToArray();
        station.PathToRightStation = path.ToArray();
        path.Reverse();
        station.PathToTrain = path.ToArray();
        station.MoveToStationPoint = CarriageTemplates.Find(t, "MoveToStationPoint").Transform;
        var cameraBox = CarriageTemplates.Find(t, "CameraBox");
        station.outsideStationPoints = Points(t, "Points.Outside", StationStateType.CharacterOutsideOfTheStation, cameraBox.Transform.LocalPosition);
        station.insideStationPoints = Points(t, "Points.Inside", StationStateType.CharacterInsideOfTheStation, cameraBox.Transform.LocalPosition);
        station.CurrentStationPoints = station.outsideStationPoints;

        if (boss) AddSpawners(t, ArtSpots(t), bossPoint: CarriageTemplates.Find(t, "BossPoint").Transform, world?.Boss ?? EnemyType.SimpleBoss);
        else
        {
            // The building is solid: nobody walks or sees through it.
            var building = CarriageTemplates.Find(t, "Building");
            var solid = building.AddComponent<BoxCollider>();
            solid.Center = new Vector3(15.25f, floor + 2.1f, 0);
            solid.Size = new Vector3(4.5f, 4.2f, 16f);
            var carve = building.AddComponent<NavObstacle>();
            carve.Center = solid.Center;
            carve.Size = solid.Size;
            AddSpawners(t, ZombieSpots(t, floor), bossPoint: null);
        }
        station.CollectEnemySpawners();
        ModelForTheLeftSide(station);
        return root;
    }

    /// <summary>
    /// Low invisible walls along the platform's open edges, the track side included: the station stops a step away
    /// from the train, and the walk in is scripted, so nobody needs to cross that gap on foot during the fight.
    /// </summary>
    private static void AddEdgeWalls(Transform floorObject, float depth, float halfZ, float floor)
    {
        const float height = 1.2f, thickness = 0.2f;
        float y = floor + height / 2f, length = halfZ * 2f + thickness * 2f, across = depth + thickness * 2f;
        Box(floorObject, "Edge.Track", new Vector3(-thickness / 2f, y, 0), new Vector3(thickness, height, length));
        Box(floorObject, "Edge.Far", new Vector3(depth + thickness / 2f, y, 0), new Vector3(thickness, height, length));
        Box(floorObject, "Edge.Front", new Vector3(depth / 2f, y, halfZ + thickness / 2f), new Vector3(across, height, thickness));
        Box(floorObject, "Edge.Back", new Vector3(depth / 2f, y, -halfZ - thickness / 2f), new Vector3(across, height, thickness));
    }

    private static void Box(Transform parent, string name, Vector3 centre, Vector3 size)
    {
        var box = new GameObject(name, parent).AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
    }

    /// <summary>
    /// The art reaches out along +x, the side of the track where the worlds place their stations; a station template
    /// is modelled for the left side and turned about when it stands on the right, so its contents are turned about
    /// here. The box of hidden scenery is a world offset and stays as it is.
    /// </summary>
    private static void ModelForTheLeftSide(Station station)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var root = station.Transform;
        foreach (var child in root.Children.ToList())
        {
            child.LocalPosition = Vector3.Transform(child.LocalPosition, turn);
            child.LocalRotation = turn * child.LocalRotation;
        }
        station.PathToStation = Turned(station.PathToStation, turn);
        station.PathToRightStation = Turned(station.PathToRightStation, turn);
        station.PathToTrain = Turned(station.PathToTrain, turn);
    }

    private static Vector3[] Turned(Vector3[] path, Quaternion turn)
    {
        var turned = new Vector3[path.Length];
        for (int i = 0; i < path.Length; i++) turned[i] = Vector3.Transform(path[i], turn);
        return turned;
    }

    // The camera rig follows the middle of the playing area; the framing comes from the station camera settings.
    private static StationPoints Points(Transform root, string name, StationStateType type, Vector3 cameraTarget)
    {
        var group = CarriageTemplates.Find(root, name);
        var points = group.AddComponent<StationPoints>();
        points.StationStateType = type;
        points.CameraMovePointCharacterCanTelepotRange = ViewRange;
        var teleport = CarriageTemplates.Find(group.Transform, "CharacterTeleportPoint").Transform;
        points.CharacterTelepotPoint = teleport;
        points.CharacterTelepotRightStationPoint = teleport;
        points.CharacterMoveToPoint = CarriageTemplates.Find(group.Transform, "CharacterMoveToPoint").Transform;
        var cameraPoint = CarriageTemplates.Find(group.Transform, "CameraMovePoint").Transform;
        cameraPoint.Position = root.TransformPoint(cameraTarget);
        points.CameraMovePoint = cameraPoint;
        return points;
    }

    private static List<(Transform Spot, Vector3? PatrolTo)> ArtSpots(Transform root)
    {
        var spots = new List<(Transform, Vector3?)>();
        for (int i = 0; ; i++)
        {
            var spot = root.Find("EnemyPoint." + i);
            if (spot == null) break;
            spots.Add((spot, i % 3 == 0 ? spot.LocalPosition + new Vector3(0, 0, 3f) : null));
        }
        return spots;
    }

    // Two patrols walk the near side; the rest stand in front of the building and behind the cover, the last pair
    // out of sight of the doorway until the alarm.
    private static List<(Transform Spot, Vector3? PatrolTo)> ZombieSpots(Transform root, float floor)
    {
        (float X, float Z, float? PatrolZ)[] layout =
        {
            (7f, 6f, 10f), (7f, -6f, -10f), (11.8f, 2.6f, null), (11.8f, -1.6f, null),
            (12f, 6.5f, null), (12f, -7f, null), (12f, 10.5f, null), (12f, -10.5f, null),
        };
        var spots = new List<(Transform, Vector3?)>();
        for (int i = 0; i < layout.Length; i++)
        {
            var (x, z, patrolZ) = layout[i];
            var spot = root.Find("EnemyPoint." + i) ?? new GameObject("EnemyPoint." + i, root).Transform;
            spot.LocalPosition = new Vector3(x, floor, z);
            spots.Add((spot, patrolZ is float pz ? new Vector3(x, floor, pz) : null));
        }
        // The art's further spots are not used by this station.
        for (int i = layout.Length; ; i++)
        {
            var extra = root.Find("EnemyPoint." + i);
            if (extra == null) break;
            EngineObject.DestroyImmediate(extra.GameObject);
        }
        return spots;
    }

    private static void AddSpawners(Transform root, List<(Transform Spot, Vector3? PatrolTo)> spots, Transform? bossPoint,
        EnemyType boss = EnemyType.SimpleBoss)
    {
        for (int i = 0; i < spots.Count; i++)
        {
            var (spot, patrolTo) = spots[i];
            var spawner = new GameObject("Spawner." + i, spot).AddComponent<StationEnemySpawner>();
            spawner.EnemyType = EnemyType.Normal;
            spawner.SpawnMarker = spawner.GameObject.AddComponent<SpawnMarker>();
            if (patrolTo is Vector3 to)
            {
                var end = new GameObject("PatrolPoint", root).Transform;
                end.LocalPosition = to;
                spawner._partolPoints.Add(spot);
                spawner._partolPoints.Add(end);
            }
        }
        if (bossPoint == null) return;
        var bossSpawner = new GameObject("Spawner.Boss", bossPoint).AddComponent<StationEnemySpawner>();
        bossSpawner.EnemyType = boss;
    }

    private static GameObject BuildLootBox(string kind)
    {
        var root = PropModels.LootBox(kind);
        var box = root.AddComponent<LootBox>();
        box.Lid = root.Transform.Find("Lid");
        // The window's own view of the box: from the front, a little above, looking down at the open lid.
        var cameraObject = new GameObject("RenderCamera", root.Transform);
        cameraObject.Transform.LocalPosition = new System.Numerics.Vector3(0, 1.7f, 2.5f);
        cameraObject.Transform.LocalEulerAngles = new System.Numerics.Vector3(28, 180, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40;
        camera.NearClip = 0.1f;
        camera.FarClip = 60;
        // It films the box alone on a clear backdrop: not the station floor behind it, and the window's light
        // burst shows around the box.
        camera.BackgroundColor = new Color(0, 0, 0, 0);
        camera.CullingMask = 1 << GameLayers.LootBoxView;
        root.SetLayerRecursively(GameLayers.LootBoxView);
        box.RenderCamera = camera;
        cameraObject.SetActive(false);
        return root;
    }
}
