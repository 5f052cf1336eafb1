/*
 * Registers builders for the level's props under string addresses. Each builder takes its model
 * from PropModels and adds the components that play needs. Chests and the skins cabinet go through
 * Interactive, which sets their layer and trigger, while a weapon stand calls Trigger itself
 * because it must hand the collider to its WeaponPeacker. Coins and crystals get their parts from
 * PickupTemplates.
 */
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Types;
using Quelvar.Content.Models;
using Quelvar.Content.Templates.Combat;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>Weapon stands, coin and crystal pickups, chests and the skins cabinet.</summary>
public static class PropTemplates
{
    public static void Register()
    {
        // The address ends in the enum member's name, so renaming a member also changes the
        // address its stand is found at.
        foreach (var weapon in Enum.GetValues<WeaponType>())
        {
            if (weapon == WeaponType.None) continue;
            var w = weapon;
            EngineRuntime.Templates.Register("WeaponPeackers/" + w, () => BuildStand(w));
        }
        // These four weapons answer to a second address for the same stand: Arbalest is both
        // WeaponPeackers/Arbalest and Env/WeaponPeackerArbalest.
        foreach (var (address, type) in new[]
        {
            ("Env/WeaponPeackerArbalest", WeaponType.Arbalest), ("Env/WeaponPeackerMachine", WeaponType.Machine),
            ("Env/WeaponPeackerBazuka", WeaponType.Bazuka), ("Env/WeaponPeackerFlame", WeaponType.Flamethrower),
        })
        {
            var w = type;
            EngineRuntime.Templates.Register(address, () => BuildStand(w));
        }
        EngineRuntime.Templates.Register("Env/CoinCollectable", () => PickupTemplates.AddCombatParts(PropModels.Coin(), CurrencyType.Coins));
        EngineRuntime.Templates.Register("Env/CrystalCollectable", () => PickupTemplates.AddCombatParts(PropModels.Crystal(), CurrencyType.Crystal));
        foreach (var type in new[] { EnvinronmentType.ChestCoins, EnvinronmentType.ChestCrystals, EnvinronmentType.ChestMixed })
        {
            var c = type;
            EngineRuntime.Templates.Register("Env/" + c, () => BuildChest(c));
        }
        EngineRuntime.Templates.Register("Env/SkinCabinet", () =>
        {
            var cabinet = Interactive(PropModels.SkinsCabinet());
            cabinet.AddComponent<SkinsCabinet>();
            return cabinet;
        });
        // LevelTemplates does not call the skin looks itself, so dropping this call would leave
        // them unregistered there.
        SkinLookTemplates.Register();
    }

    private static GameObject BuildStand(WeaponType weapon)
    {
        var root = PropModels.WeaponStand();
        root.Name = "WeaponStand" + weapon;
        // Without a WeaponSocket in the model, the weapon is parented to the stand's root.
        var socket = root.Transform.FindDeep("WeaponSocket") ?? root.Transform;
        var model = WeaponModels.Build(weapon.ToString(), socket);
        var peacker = root.AddComponent<WeaponPeacker>();
        peacker.WeaponType = weapon;
        peacker.Weaponmodel = model;
        peacker.WeaponParent = socket;
        peacker.TutorialArrow = TutorialArrowModel.Attach(root.Transform, new System.Numerics.Vector3(0, 2.3f, 0));
        peacker.Trigger = Trigger(root);
        return root;
    }

    private static GameObject BuildChest(EnvinronmentType type)
    {
        // The enum name selects the model as well as the address, so PropModels.Chest has to know
        // it too.
        var root = Interactive(PropModels.Chest(type.ToString()));
        ChestButtonParts.Add(root, root.AddComponent<Chest>());
        return root;
    }

    private static GameObject Interactive(GameObject root)
    {
        root.Layer = GameLayers.EnvObject;
        root.AddComponent<EnvObjectComponent>();
        Trigger(root);
        return root;
    }

    /// <summary>
    /// Centre 0.5 and height 1 make the box span local y 0 to 1, reaching 0.7 to each side.
    /// </summary>
    private static BoxCollider Trigger(GameObject go)
    {
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new System.Numerics.Vector3(0, 0.5f, 0);
        trigger.Size = new System.Numerics.Vector3(1.4f, 1f, 1.4f);
        return trigger;
    }
}
