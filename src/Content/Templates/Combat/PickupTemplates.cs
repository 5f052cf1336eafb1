using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Content.Models;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Combat;

/// <summary>The coin and crystal pickups dropped by enemies: small physical bodies on the collectable layer.</summary>
public static class PickupTemplates
{
    public const string CoinAddress = "Env/CoinCollectable";
    public const string CrystalAddress = "Env/CrystalCollectable";

    /// <summary>Registers plain pickups; the level's dressed ones, built with <see cref="AddCombatParts"/>, replace them.</summary>
    public static void Register()
    {
        EngineRuntime.Templates.Register(CoinAddress, () => AddCombatParts(PropModels.Coin(), CurrencyType.Coins));
        EngineRuntime.Templates.Register(CrystalAddress, () => AddCombatParts(PropModels.Crystal(), CurrencyType.Crystal));
    }

    /// <summary>Makes a pickup model collectable: the pickup, a small physical body and the collectable layer.</summary>
    public static GameObject AddCombatParts(GameObject root, CurrencyType currency)
    {
        root.SetLayerRecursively(GameLayers.Collectable);
        // A flat box tumbles and settles where a small sphere would roll away on the drop's spin.
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = currency == CurrencyType.Crystal ? new Vector3(0.3f, 0.3f, 0.3f) : new Vector3(0.45f, 0.45f, 0.12f);
        // The collectable collider is off for a moment after each drop; this one keeps the body on the floor meanwhile.
        var contact = new GameObject("FloorContact", root.Transform) { Layer = CombatLayers.PickupContact };
        contact.AddComponent<BoxCollider>().Size = collider.Size * 0.9f;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.AngularDrag = 4f;

        var coin = root.AddComponent<Coin>();
        coin.CurrencyType = currency;
        coin.Rigidbody = body;
        coin.Collider = collider;
        coin.Renderer = root.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        return root;
    }
}
