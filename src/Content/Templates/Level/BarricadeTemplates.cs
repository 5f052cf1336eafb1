using System.Numerics;
using CodeBase.Env;
using Quelvar.Content.Models;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>Barricades per upgrade level, on the art's barricade models (local +z faces out of the carriage).</summary>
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
        var root = BarricadeModels.Build(Math.Min(level, BarricadeModels.MaxUpgradeLevel));
        var t = root.Transform;
        var barricade = root.AddComponent<Barricade>();
        var destroer = root.AddComponent<BarricadeDestroer>();
        destroer.BarricadeOrigin = Shapes.Empty(t, "PressOrigin", new Vector3(-BarricadeModels.Width / 2, 0, 0)).Transform;
        destroer.BarricadeDestination = Shapes.Empty(t, "PressDestination", new Vector3(BarricadeModels.Width / 2, 2f, 1.2f)).Transform;
        barricade.BarricadeDestroer = destroer;
        // Each enemy pressing on it takes one point every 0.3 s; stronger barricades hold out longer.
        var health = root.AddComponent<CodeBase.Combat.Health>();
        health.Max = 40 + 20 * level;
        barricade.Health = health;
        UI.HpBarTemplate.Attach(root, 2.3f, 1.6f, UI.HpBarTemplate.BarricadeFill);
        var lanes = root.AddComponent<BarricadeTargetPoints>();
        var points = new List<Transform>();
        var superPoints = new List<Transform>();
        for (int i = 0; i < 3; i++)
        {
            var point = t.FindDeep("DamagePoint." + i);
            var superPoint = t.FindDeep("SuperDamagePoint." + i);
            if (point == null) continue;
            points.Add(point);
            superPoints.Add(superPoint ?? point);
        }
        lanes.PointsToDamage = points.ToArray();
        lanes.DamagePointToSuper = superPoints.ToArray();
        barricade.BarricadeTargetPoints = lanes;
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0, 0.8f, 0);
        collider.Size = new Vector3(BarricadeModels.Width, 1.6f, 0.3f);
        return root;
    }
}
