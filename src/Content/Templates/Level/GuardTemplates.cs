using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Types;
using Quelvar.Content.Models;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>The guard body (slot, buy and upgrade spots) and one guard figure per upgrade level, in a hard hat.</summary>
public static class GuardTemplates
{
    public const string Body = "Env/SecurityParent";
    public const string SecurityInstanceId = "Security";
    public const int Levels = 8;
    private static readonly Vector3 SpotBeside = new(-1.05f, 0, 0);
    /// <summary>How far a guard sees enemies: the carriage, its barricade and the ground beside it.</summary>
    public const float GuardRange = 10f;

    public static string FigureAddress(int level) => "Security/Level" + level;

    public static void Register()
    {
        EngineRuntime.Templates.Register(Body, BuildBody);
        for (int i = 0; i < Levels; i++)
        {
            int level = i;
            EngineRuntime.Templates.Register(FigureAddress(i), () => BuildFigure(level));
        }
    }

    private static GameObject BuildBody()
    {
        var root = new GameObject("Security");
        var security = root.AddComponent<Security>();
        security.UniqueId = root.AddComponent<UniqueId>();
        security.UniqueId.InsatanceId = SecurityInstanceId;
        var post = PropModels.GuardPost(root.Transform);
        security.GfxPoint = post.Transform.FindDeep("GfxPoint") ?? root.Transform;

        // The spots stand beside the post, towards the middle of the deck: behind it they would sit where the player
        // starts a stage on the first carriage, and open their window as the level loads.
        var buy = PropModels.BuyPlatform(post.Transform);
        buy.Transform.LocalPosition = SpotBeside;
        buy.Name = "BuySpot";
        security.BuyPropsPlatfrom = BuySpotParts.BindPropsSpot(buy, ActivatableObjectType.Security, root);
        var trigger = buy.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 0.5f, 0);
        trigger.Size = new Vector3(1.4f, 1f, 1.4f);

        var upgrade = PropModels.UpgradePlatform(post.Transform);
        upgrade.Transform.LocalPosition = SpotBeside;
        upgrade.Name = "UpgradeSpot";
        var guardSpot = UpgradeSpots.Bind(upgrade, hideIfMax: true);
        guardSpot.UpgradeTypes = new[] { UpgradeType.UpgradeSecurity };
        guardSpot.Target = root;
        upgrade.SetActive(false);
        security.UpgradePlatrform = upgrade;
        return root;
    }

    private static GameObject BuildFigure(int level)
    {
        var root = new GameObject("SecurityGfx");
        var rig = HumanoidRig.Build(new RigStyle
        {
            BodyColor = new Color(0.95f, 0.6f, 0.1f),
            AccentColor = new Color(0.25f, 0.28f, 0.35f),
            Bulk = 1f + level * 0.04f,
        }, root.Transform, name: "Rig");
        var hat = rig.AddAccessory(HumanoidParts.Head, "HardHat", Primitives.Box(new Vector3(0.34f, 0.14f, 0.36f)), Color.White, new Vector3(0, 0.2f, 0));
        root.AddComponent<SecurityGfxRefs>().HardHatModel = hat.GetComponent<MeshRenderer>();

        // The weapon's static data places it in the hand, measured from the figure's feet.
        var finder = root.AddComponent<EnemyFinder>();
        finder.EnemyLayer = Combat.CombatLayers.TargetMask;
        finder.Radius = GuardRange;
        var shooter = Shapes.Empty(root.Transform, "Shooter", Vector3.Zero).AddComponent<Shooter>();
        shooter.EnemyFinder = finder;
        // A figure stands on its post only once the guard is bought, which grows it in.
        root.Transform.LocalScale = Vector3.Zero;
        root.SetActive(false);
        return root;
    }
}
