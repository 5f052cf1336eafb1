using System.Numerics;
using CodeBase.Env;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>The train: a locomotive at the head (origin, facing +z); carriages are built behind it along -z.</summary>
public static class TrainTemplates
{
    public const string Locomotive = "Train/TrainLevel0ne";

    public static void Register() => EngineRuntime.Templates.Register(Locomotive, Build);

    private static GameObject Build()
    {
        var root = new GameObject("Train");
        var t = root.Transform;
        var train = root.AddComponent<Train>();
        train.Type = CodeBase.Types.TrainType.TrainLevel0ne;
        train.NavMeshSurface = root.AddComponent<NavMeshSurface>();

        var model = Shapes.Empty(t, "Locomotive", Vector3.Zero);
        BuildLocomotive(model.Transform);
        var locomotive = model.AddComponent<Locomotive>();
        locomotive.FrontPoint = Shapes.Empty(model.Transform, "FrontPoint", new Vector3(0, 1.2f, 4.6f)).Transform;
        locomotive.EndPoint = Shapes.Empty(model.Transform, "EndPoint", new Vector3(0, 1.2f, -4.5f)).Transform;
        train.Model = locomotive;

        var heightActivator = Shapes.Empty(t, "UpperFloorActivator", new Vector3(0, CarriageTemplates.UpperFloorTop, 0));
        var activator = heightActivator.AddComponent<ActivatorByHeight>();
        activator.EnemyAlphaContorller = heightActivator.AddComponent<EnemyAlphaContorller>();
        train.Activators = new[] { activator };
        train.EnemyAlphaContorller = activator.EnemyAlphaContorller;

        var lines = Shapes.Empty(t, "SpawnZombieLine", Vector3.Zero);
        var spawnLine = lines.AddComponent<SpawnZombieLine>();
        spawnLine.LeftSpawnPoints = Points(lines.Transform, "Left", -10f);
        spawnLine.RightSpawnPoints = Points(lines.Transform, "Right", 10f);
        train.SpawnZombieLine = spawnLine;
        train.FreeWalkEnemyGenerator = Shapes.Empty(t, "FreeWalkEnemyGenerator", Vector3.Zero).AddComponent<FreeWalkEnemyGenerator>();
        train.ZombieDestroer = Shapes.Empty(t, "ZombieDestroer", new Vector3(0, 0, -70f)).Transform;
        return root;
    }

    private static Transform[] Points(Transform parent, string side, float x)
    {
        var points = new Transform[4];
        for (int i = 0; i < points.Length; i++)
            points[i] = Shapes.Empty(parent, side + i, new Vector3(x, 0, 20f - i * 12f)).Transform;
        return points;
    }

    private static void BuildLocomotive(Transform t)
    {
        Shapes.Box(t, "Chassis", new Vector3(2.8f, 0.5f, 8.6f), new Vector3(0, 0.6f, 0), WorldColors.Chassis);
        foreach (var z in new[] { -3f, -1.2f, 1.2f, 3f })
        foreach (var x in new[] { -1.25f, 1.25f })
            Shapes.Box(t, "Wheel", new Vector3(0.25f, 0.9f, 0.9f), new Vector3(x, 0.45f, z), WorldColors.Wheel);
        Shapes.Box(t, "Deck", new Vector3(3.2f, 0.3f, 8.9f), new Vector3(0, 1.05f, 0), WorldColors.Locomotive);
        Shapes.Box(t, "Boiler", new Vector3(2.2f, 1.9f, 5.2f), new Vector3(0, 2.15f, 1.2f), WorldColors.Locomotive);
        Shapes.Box(t, "BoilerBand", new Vector3(2.3f, 0.2f, 0.3f), new Vector3(0, 2.2f, 2.6f), WorldColors.LocomotiveTrim);
        Shapes.Box(t, "BoilerBand", new Vector3(2.3f, 0.2f, 0.3f), new Vector3(0, 2.2f, 0.2f), WorldColors.LocomotiveTrim);
        Shapes.Cylinder(t, "Chimney", 0.35f, 1.2f, new Vector3(0, 3.1f, 3.0f), WorldColors.Wheel);
        Shapes.Box(t, "Cab", new Vector3(3.0f, 2.6f, 2.6f), new Vector3(0, 2.5f, -2.9f), WorldColors.Wall);
        Shapes.Box(t, "CabRoof", new Vector3(3.3f, 0.2f, 3.0f), new Vector3(0, 3.9f, -2.9f), WorldColors.Roof);
        Shapes.Box(t, "CabWindow", new Vector3(3.05f, 0.7f, 1.2f), new Vector3(0, 3.0f, -2.9f), new Color(0.7f, 0.9f, 1f));
        Shapes.Box(t, "Lamp", new Vector3(0.5f, 0.5f, 0.2f), new Vector3(0, 2.4f, 3.9f), WorldColors.LocomotiveTrim);
        Shapes.Box(t, "Plough", new Vector3(2.8f, 0.5f, 0.6f), new Vector3(0, 0.45f, 4.5f), WorldColors.LocomotiveTrim);
    }
}
