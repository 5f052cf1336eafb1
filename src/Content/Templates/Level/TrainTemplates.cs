/*
 * Registers one template, the locomotive, and assembles it on the art's model. Build finds the
 * model's named parts through CarriageTemplates.Find, adds components to them and stores the
 * references on the Train component. The height activator and the train share one
 * EnemyAlphaContorller. The zombie spawn line is filled before WireGenerator receives it together
 * with the free-walk generator and the destroyer point, so that call has to stay last.
 */
using System.Numerics;
using CodeBase.Env;
using CodeBase.Types;
using Quelvar.Content.Models;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>The train: the art's locomotive at the head (origin, facing +z); carriages are built behind it along -z.</summary>
public static class TrainTemplates
{
    /// <summary>
    /// The name is spelled with the digit 0 in "Level0ne", as in the TrainType member, so lookups
    /// must use the same spelling.
    /// </summary>
    public const string Locomotive = "Train/TrainLevel0ne";
    /// <summary>
    /// Distance below the upper floor's top at which the height mark is placed.
    /// </summary>
    public const float UpperFloorMarkDrop = 0.6f;

    public static void Register() => EngineRuntime.Templates.Register(Locomotive, Build);

    private static GameObject Build()
    {
        var root = CarriageModels.Build(CarriageModels.Locomotive);
        root.Name = "Train";
        var t = root.Transform;
        var train = root.AddComponent<Train>();
        train.Type = TrainType.TrainLevel0ne;
        train.NavMeshSurface = root.AddComponent<NavMeshSurface>();

        var model = CarriageTemplates.Find(t, "Locomotive");
        var locomotive = model.AddComponent<Locomotive>();
        locomotive.FrontPoint = CarriageTemplates.Find(t, "FrontPoint").Transform;
        locomotive.EndPoint = CarriageTemplates.Find(t, "EndPoint").Transform;
        train.Model = locomotive;
        var deck = model.AddComponent<BoxCollider>();
        // Half of the 0.3 thickness is taken off the height, so the collider's upper face lies
        // exactly at FloorTop.
        deck.Center = new Vector3(0, CarriageTemplates.FloorTop - 0.15f, 0);
        deck.Size = new Vector3(CarriageTemplates.Width, 0.3f, CarriageModels.Dimensions.LocomotiveLength);

        // The mark sits a little below the upper floor, so a player standing up there is clearly above it while a
        // zombie leaping onto the deck never is.
        var heightActivator = Shapes.Empty(t, "UpperFloorActivator", new Vector3(0, CarriageTemplates.UpperFloorTop - UpperFloorMarkDrop, 0));
        var activator = heightActivator.AddComponent<ActivatorByHeight>();
        // One controller serves both the activator and the train; a second instance would split
        // their state.
        activator.EnemyAlphaContorller = heightActivator.AddComponent<EnemyAlphaContorller>();
        train.Activators = new[] { activator };
        train.EnemyAlphaContorller = activator.EnemyAlphaContorller;

        var lines = CarriageTemplates.Find(t, "SpawnZombieLine");
        var spawnLine = lines.AddComponent<SpawnZombieLine>();
        var left = new List<Transform>();
        var right = new List<Transform>();
        // Only the "Left" prefix is tested, with exact case, so a child with any other name counts
        // as a right spawn point.
        foreach (var point in lines.Transform.Children)
            (point.Name.StartsWith("Left", StringComparison.Ordinal) ? left : right).Add(point);
        spawnLine.LeftSpawnPoints = left.ToArray();
        spawnLine.RightSpawnPoints = right.ToArray();
        train.SpawnZombieLine = spawnLine;
        train.FreeWalkEnemyGenerator = Shapes.Empty(t, "FreeWalkEnemyGenerator", Vector3.Zero).AddComponent<FreeWalkEnemyGenerator>();
        train.ZombieDestroer = CarriageTemplates.Find(t, "ZombieDestroyer").Transform;
        Enemies.FreeWalkerTemplate.WireGenerator(train.FreeWalkEnemyGenerator, spawnLine, train.ZombieDestroer);
        return root;
    }
}
