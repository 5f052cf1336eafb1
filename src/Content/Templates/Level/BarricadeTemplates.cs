using System.Numerics;
using CodeBase.Env;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>Barricades per upgrade level: more planks and iron bands as the level rises. Built facing +z, 2.2 m wide.</summary>
public static class BarricadeTemplates
{
    public static readonly string[] Addresses = { "Barricades/Base", "Barricades/UpgradeOne", "Barricades/UpgradeTwo", "Barricades/UpgradeThree" };

    public static void Register()
    {
        for (int i = 0; i < Addresses.Length; i++)
        {
            int level = i;
            EngineRuntime.Templates.Register(Addresses[i], () => BuildBarricade(level));
        }
    }

    public static GameObject BuildBarricade(int level)
    {
        var root = new GameObject("Barricade");
        var t = root.Transform;
        int planks = 3 + level;
        for (int i = 0; i < planks; i++)
            Shapes.Box(t, "Plank", new Vector3(2.2f, 0.22f, 0.1f), new Vector3(0, 0.2f + i * 0.28f, 0), WorldColors.Barricade);
        Shapes.Box(t, "PostL", new Vector3(0.14f, 0.3f + planks * 0.28f, 0.14f), new Vector3(-1.0f, (0.3f + planks * 0.28f) / 2, 0.05f), WorldColors.Stairs);
        Shapes.Box(t, "PostR", new Vector3(0.14f, 0.3f + planks * 0.28f, 0.14f), new Vector3(1.0f, (0.3f + planks * 0.28f) / 2, 0.05f), WorldColors.Stairs);
        for (int i = 0; i < level; i++)
            Shapes.Box(t, "Band", new Vector3(2.25f, 0.08f, 0.12f), new Vector3(0, 0.34f + i * 0.56f, 0.02f), WorldColors.BarricadeBand);

        var barricade = root.AddComponent<Barricade>();
        var destroer = root.AddComponent<BarricadeDestroer>();
        destroer.BarricadeOrigin = Shapes.Empty(t, "PressOrigin", new Vector3(-1.1f, 0, -1.2f)).Transform;
        destroer.BarricadeDestination = Shapes.Empty(t, "PressDestination", new Vector3(1.1f, 2f, 0.2f)).Transform;
        barricade.BarricadeDestroer = destroer;
        var lanes = root.AddComponent<BarricadeTargetPoints>();
        lanes.Points = new[]
        {
            Shapes.Empty(t, "Lane1", new Vector3(-0.5f, 0, 0.8f)).Transform,
            Shapes.Empty(t, "Lane2", new Vector3(0.5f, 0, 0.8f)).Transform,
        };
        barricade.BarricadeTargetPoints = lanes;
        root.AddComponent<BoxCollider>().Size = new Vector3(2.2f, 1.6f, 0.3f);
        return root;
    }
}
