using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Combat;

/// <summary>The coin and crystal pickups dropped by enemies: small physical bodies on the collectable layer.</summary>
public static class PickupTemplates
{
    public const string CoinAddress = "Env/CoinCollectable";
    public const string CrystalAddress = "Env/CrystalCollectable";

    public static void Register()
    {
        EngineRuntime.Templates.Register(CoinAddress, () => Build("Coin", CurrencyType.Coins));
        EngineRuntime.Templates.Register(CrystalAddress, () => Build("Crystal", CurrencyType.Crystal));
    }

    public static GameObject Build(string name, CurrencyType currency)
    {
        var go = new GameObject(name) { Layer = GameLayers.Collectable };
        var mesh = currency == CurrencyType.Crystal
            ? GameObject.CreatePrimitive(PrimitiveType.Cone, new Color(0.3f, 0.9f, 1f), "Gem", go.Transform)
            : GameObject.CreatePrimitive(PrimitiveType.Cylinder, new Color(1f, 0.8f, 0.15f), "Disc", go.Transform);
        mesh.Layer = GameLayers.Collectable;
        mesh.Transform.LocalScale = currency == CurrencyType.Crystal ? new Vector3(0.22f, 0.3f, 0.22f) : new Vector3(0.3f, 0.05f, 0.3f);
        if (currency == CurrencyType.Coins) mesh.Transform.LocalRotation = MathUtil.FromEuler(90, 0, 0);

        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = 0.15f;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.1f;

        var coin = go.AddComponent<Coin>();
        coin.CurrencyType = currency;
        coin.Rigidbody = body;
        coin.Collider = collider;
        coin.Renderer = mesh.GetComponent<MeshRenderer>();
        return go;
    }
}
