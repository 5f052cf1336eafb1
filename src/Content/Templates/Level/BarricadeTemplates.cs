using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Types;
using Quelvar.Content.Models;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>Barricades per upgrade level, on the art's barricade models (local +z faces out of the carriage).</summary>
public static class BarricadeTemplates
{
    public static readonly string[] Addresses = { "Barricades/Base", "Barricades/UpgradeOne", "Barricades/UpgradeTwo", "Barricades/UpgradeThree" };
    public const string SplintersAddress = "Effects/WoodDestoredPartsContainer";

    /// <summary>Health per upgrade level: each enemy at it takes one point every 0.3 s.</summary>
    public static readonly float[] MaxHealth = { 200, 350, 550, 800 };

    /// <summary>Where enemies press on it, in the barricade's own frame: a box in front of its outer face.</summary>
    public static readonly Vector3 PressCentre = new(0, 0.7f, 0.5f);
    public static readonly Vector3 PressHalfSize = new(BarricadeModels.Width / 2 + 0.1f, 0.9f, 0.6f);

    private const float RebuildStep = 0.08f;
    private const float RebuildDuration = 0.25f;

    public static void Register()
    {
        for (int i = 0; i < Addresses.Length; i++)
        {
            int level = i;
            EngineRuntime.Templates.Register(Addresses[i], () => BuildBarricade(level));
        }
        EngineRuntime.Templates.Register(SplintersAddress, BuildSplinters);
    }

    public static GameObject BuildBarricade(int level)
    {
        var root = BarricadeModels.Build(Math.Min(level, BarricadeModels.MaxUpgradeLevel));
        var t = root.Transform;
        var barricade = root.AddComponent<Barricade>();
        barricade.BarricadeType = (BaricadeType)Math.Min(level, (int)BaricadeType.UpgradeTwo);
        var destroer = root.AddComponent<BarricadeDestroer>();
        destroer.Barricade = barricade;
        // Unrotated: the carriage slot turns these into world axes when it takes the barricade.
        destroer.BarricadeOrigin = PressCentre;
        destroer.BarricadeDestination = PressHalfSize;
        barricade.BarricadeDestroer = destroer;

        var health = root.AddComponent<Health>();
        health.Max = MaxHealth[Math.Min(level, MaxHealth.Length - 1)];
        barricade.Health = health;
        UI.HpBarTemplate.Attach(root, 2.3f, 1.6f, UI.HpBarTemplate.BarricadeFill);
        BindParts(barricade, t.Find("Parts")!, health.Max);

        barricade.EffectVisualiserDamage = Visualiser(root, EffectType.WoodDecal);
        barricade.EffectVisualiserDestroy = Visualiser(root, EffectType.WoodPartDestroy);
        barricade.RestoreIcon = RestoreIcon(t);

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
        barricade.Collider = collider;
        // The player repairs it by walking up to it from inside the carriage.
        var repair = root.AddComponent<BoxCollider>();
        repair.IsTrigger = true;
        repair.Center = new Vector3(0, 0.9f, -0.6f);
        repair.Size = new Vector3(BarricadeModels.Width, 1.8f, 1.0f);
        return root;
    }

    // Parts break in model order at evenly spaced thresholds; the last goes at zero. The repair's feedback list
    // grows them back one after another.
    private static void BindParts(Barricade barricade, Transform partsParent, float max)
    {
        barricade.PartsParent = partsParent;
        int n = partsParent.ChildCount;
        var parts = new BarricadePartData[n];
        var feedbacks = barricade.GameObject.AddComponent<FeedbackPlayer>();
        for (int i = 0; i < n; i++)
        {
            var part = partsParent.GetChild(i);
            parts[i] = new BarricadePartData
            {
                Part = part,
                LocalPosition = part.LocalPosition,
                MinHeatlhToDestroy = max - (i + 1) * max / n,
            };
            feedbacks.Entries.Add(new FeedbackEntry
            {
                Label = "Rebuild " + part.Name,
                Action = FeedbackAction.Scale,
                Target = part,
                ScaleFrom = Vector3.Zero,
                ScaleTo = part.LocalScale,
                InitialDelay = (n - 1 - i) * RebuildStep,
                Duration = RebuildDuration,
                Ease = Ease.OutBack,
            });
        }
        barricade.BarricadeParts = parts;
        barricade.Feedbacks = feedbacks;
    }

    private static EffectVisualiser Visualiser(GameObject root, EffectType type)
    {
        var visualiser = root.AddComponent<EffectVisualiser>();
        visualiser.EffectType = type;
        return visualiser;
    }

    private static GameObject RestoreIcon(Transform t)
    {
        var icon = t.Find("RestoreIcon")!.GameObject;
        var mesh = MeshCache.Kit("Barricade.RestoreIcon", k =>
        {
            // A plus in every axis, readable from any side of the train.
            k.Box(new(-0.09f, -0.3f, -0.09f), new(0.09f, 0.3f, 0.09f), Palette.Green);
            k.Box(new(-0.3f, -0.09f, -0.09f), new(0.3f, 0.09f, 0.09f), Palette.Green);
            k.Box(new(-0.09f, -0.09f, -0.3f), new(0.09f, 0.09f, 0.3f), Palette.Green);
        });
        ModelNodes.Painted("Plus", icon.Transform, mesh);
        icon.SetActive(false);
        return icon;
    }

    /// <summary>The splinters thrown when a part breaks: a loose body and collider per splinter.</summary>
    public static GameObject BuildSplinters()
    {
        var root = BarricadeModels.Splinters();
        var parts = root.AddComponent<BarricadeBrokenParts>();
        var renderers = new List<MeshRenderer>();
        var bodies = new List<Rigidbody>();
        var colliders = new List<Collider>();
        foreach (var splinter in root.Transform.Children)
        {
            var renderer = splinter.GameObject.GetComponent<MeshRenderer>();
            if (renderer != null) renderers.Add(renderer);
            var collider = splinter.GameObject.AddComponent<BoxCollider>();
            collider.Size = new Vector3(0.44f, 0.08f, 0.05f);
            colliders.Add(collider);
            var body = splinter.GameObject.AddComponent<Rigidbody>();
            body.Mass = 0.2f;
            body.IsKinematic = true;
            bodies.Add(body);
        }
        // A puff of wood dust goes with the splinters.
        var dust = Enemies.EffectTemplates.Build(EffectType.WoodDestoredPartsContainer);
        dust.Transform.SetParent(root.Transform, false);
        parts.Dust = dust.GetComponent<ParticleSystem>();
        parts.Renderers = renderers.ToArray();
        parts.Bodies = bodies.ToArray();
        parts.Colliders = colliders.ToArray();
        return root;
    }
}
