using Quelvar.Engine;

namespace Quelvar.Content.Templates.Combat;

/// <summary>Registers the combat content: guns, projectiles, pickups, and a plain character others may replace.</summary>
public static class CombatTemplates
{
    public const string PlayerAddress = "Player";

    public static void Register()
    {
        CombatLayers.Register();
        WeaponTemplates.Register();
        PickupTemplates.Register();
        if (!EngineRuntime.Templates.TryGet(PlayerAddress, out _)) EngineRuntime.Templates.Register(PlayerAddress, BuildPlayer);
    }

    /// <summary>A plain character with the combat parts, for when no dressed "Player" template is registered.</summary>
    public static GameObject BuildPlayer()
    {
        var root = new GameObject("Player");
        var rig = HumanoidRig.Build(new RigStyle(), root.Transform, name: "Body");
        PlayerCombatParts.Add(root, rig);
        return root;
    }
}
