using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>Weapon stands, coin and crystal pickups, chests and the skins cabinet.</summary>
public static class PropTemplates
{
    private static readonly (string Address, EnvinronmentType Type, Color Color)[] Chests =
    {
        ("Env/ChestCoins", EnvinronmentType.ChestCoins, WorldColors.Gold),
        ("Env/ChestCrystals", EnvinronmentType.ChestCrystals, WorldColors.Crystal),
        ("Env/ChestMixed", EnvinronmentType.ChestMixed, new Color(0.85f, 0.4f, 0.85f)),
    };

    public static void Register()
    {
        foreach (var weapon in Enum.GetValues<WeaponType>())
        {
            if (weapon == WeaponType.None) continue;
            var w = weapon;
            EngineRuntime.Templates.Register("WeaponPeackers/" + w, () => BuildStand(w));
        }
        foreach (var (address, type) in new[]
        {
            ("Env/WeaponPeackerArbalest", WeaponType.Arbalest), ("Env/WeaponPeackerMachine", WeaponType.Machine),
            ("Env/WeaponPeackerBazuka", WeaponType.Bazuka), ("Env/WeaponPeackerFlame", WeaponType.Flamethrower),
        })
        {
            var w = type;
            EngineRuntime.Templates.Register(address, () => BuildStand(w));
        }
        EngineRuntime.Templates.Register("Env/CoinCollectable", () => BuildPickup("Coin", WorldColors.Gold));
        EngineRuntime.Templates.Register("Env/CrystalCollectable", () => BuildPickup("Crystal", WorldColors.Crystal));
        foreach (var chest in Chests)
        {
            var c = chest;
            EngineRuntime.Templates.Register(c.Address, () => BuildChest(c.Type, c.Color));
        }
        EngineRuntime.Templates.Register("Env/SkinCabinet", BuildCabinet);
    }

    private static GameObject BuildStand(WeaponType weapon)
    {
        var root = new GameObject("WeaponStand" + weapon);
        Shapes.Box(root.Transform, "Base", new Vector3(0.9f, 0.6f, 0.5f), new Vector3(0, 0.3f, 0), WorldColors.Chassis);
        Shapes.Box(root.Transform, "Top", new Vector3(1.0f, 0.06f, 0.6f), new Vector3(0, 0.63f, 0), WorldColors.WallTrim);
        var model = Shapes.Box(root.Transform, "Weapon", new Vector3(0.8f, 0.14f, 0.18f), new Vector3(0, 0.8f, 0), WorldColors.Gun);
        var peacker = root.AddComponent<WeaponPeacker>();
        peacker.WeaponType = weapon;
        peacker.Model = model;
        root.AddComponent<BoxCollider>().IsTrigger = true;
        return root;
    }

    private static GameObject BuildPickup(string name, Color color)
    {
        var root = new GameObject(name) { Layer = GameLayers.Collectable };
        Shapes.Cylinder(root.Transform, "Body", 0.18f, 0.06f, new Vector3(0, 0.2f, 0), color);
        root.AddComponent<Coin>();
        root.AddComponent<SphereCollider>().IsTrigger = true;
        return root;
    }

    private static GameObject BuildChest(EnvinronmentType type, Color band)
    {
        var root = new GameObject(type.ToString()) { Layer = GameLayers.EnvObject };
        Shapes.Box(root.Transform, "Box", new Vector3(0.9f, 0.55f, 0.6f), new Vector3(0, 0.28f, 0), WorldColors.Barricade);
        Shapes.Box(root.Transform, "Lid", new Vector3(0.95f, 0.15f, 0.65f), new Vector3(0, 0.62f, 0), band);
        root.AddComponent<EnvObjectComponent>();
        root.AddComponent<Chest>();
        root.AddComponent<BoxCollider>().IsTrigger = true;
        return root;
    }

    private static GameObject BuildCabinet()
    {
        var root = new GameObject("SkinCabinet") { Layer = GameLayers.EnvObject };
        Shapes.Box(root.Transform, "Cabinet", new Vector3(0.9f, 1.9f, 0.5f), new Vector3(0, 0.95f, 0), new Color(0.5f, 0.3f, 0.7f));
        root.AddComponent<EnvObjectComponent>();
        root.AddComponent<BoxCollider>().IsTrigger = true;
        return root;
    }
}
