using System.Numerics;
using Quelvar.Engine;
using static Quelvar.Content.Models.ModelNodes;

namespace Quelvar.Content.Models;

/// <summary>
/// Small models placed on carriages and at stations, and the pickups. Origins sit on the floor under the model's
/// centre unless a builder says otherwise; the model's front faces +z.
/// </summary>
public static class PropModels
{
    /// <summary>Vendor kinds, as the game names them.</summary>
    public static IReadOnlyList<string> VendorKinds { get; } = ["Weapons", "Skills", "Envinronment"];
    public static IReadOnlyList<string> ChestKinds { get; } = ["ChestCoins", "ChestCrystals", "ChestMixed"];
    public static IReadOnlyList<string> LootBoxKinds { get; } = ["Common", "Rare", "Legendary"];

    internal static Mesh CrateMesh => MeshCache.Kit("Prop.Crate", k => CarriageMeshes.Crate(k, Vector3.Zero, 0.7f, Palette.Wood));
    internal static Mesh BarrelMesh => MeshCache.Kit("Prop.Barrel", k => CarriageMeshes.Barrel(k, Vector3.Zero, Palette.Red));
    internal static Mesh SacksMesh => MeshCache.Kit("Prop.Sacks", k =>
    {
        CarriageMeshes.Sack(k, new(-0.25f, 0, 0));
        CarriageMeshes.Sack(k, new(0.28f, 0, 0.05f));
        CarriageMeshes.Sack(k, new(0.02f, 0.3f, 0.02f));
    });
    internal static Mesh ToolboxMesh => MeshCache.Kit("Prop.Toolbox", k =>
    {
        k.Box(new(-0.3f, 0, -0.16f), new(0.3f, 0.3f, 0.16f), Palette.Red);
        k.Box(new(-0.31f, 0.2f, -0.17f), new(0.31f, 0.23f, 0.17f), Palette.Iron);
        k.Box(new(-0.15f, 0.3f, -0.03f), new(0.15f, 0.38f, 0.03f), Palette.Iron);
    });

    /// <summary>A wooden crate (0.7 m).</summary>
    public static GameObject Crate(Transform? parent = null) => Single("Crate", parent, CrateMesh);

    /// <summary>A red barrel.</summary>
    public static GameObject Barrel(Transform? parent = null) => Single("Barrel", parent, BarrelMesh);

    private static GameObject Single(string name, Transform? parent, Mesh mesh)
    {
        var root = Root(name, parent);
        Painted("Model", root.Transform, mesh);
        return root;
    }

    /// <summary>
    /// The guard's post: sandbags around a small plank stand.
    /// Anchors: "Model", "GfxPoint" (where the guard figure stands), "BuyPlatformSlot", "UpgradePlatformSlot",
    /// "TutorialArrowSlot".
    /// </summary>
    public static GameObject GuardPost(Transform? parent = null)
    {
        var root = Root("GuardPost", parent);
        Painted("Model", root.Transform, MeshCache.Kit("Prop.GuardPost", k =>
        {
            k.Box(new(-0.55f, 0, -0.55f), new(0.55f, 0.12f, 0.55f), Palette.WoodDark);
            for (int i = 0; i < 7; i++)
            {
                float a = MathF.PI * (0.15f + i * 0.7f / 6f) * 2f - MathF.PI * 0.3f;
                var p = new Vector3(MathF.Sin(a) * 0.62f, 0.12f, MathF.Cos(a) * 0.62f);
                k.Ball(p + new Vector3(0, 0.12f, 0), new(0.22f, 0.13f, 0.16f), i % 2 == 0 ? Palette.Sand : Palette.Shade(Palette.Sand, -0.12f), 6, 3);
            }
            k.Box(new(-0.5f, 0, -0.5f), new(-0.42f, 1.6f, -0.42f), Palette.Wood);
            k.Box(new(-0.52f, 1.35f, -0.52f), new(-0.1f, 1.6f, -0.48f), Palette.Yellow);
        }));
        Anchor("GfxPoint", root.Transform, new(0, 0.12f, 0));
        Anchor("BuyPlatformSlot", root.Transform, new(0, 0, -0.95f));
        Anchor("UpgradePlatformSlot", root.Transform, new(0, 0, -0.95f));
        Anchor("TutorialArrowSlot", root.Transform, new(0, 2.4f, 0));
        return root;
    }

    /// <summary>
    /// A floor trap: a plate with a block of spikes that rises out of it.
    /// Anchors: "Plate", "Spikes" (the moving block, at rest at local y 0, tips just under the plate's top),
    /// "RechargeBar" (above the plate), "TriggerCenter".
    /// </summary>
    public static GameObject Spikes(Transform? parent = null)
    {
        var root = Root("SpikesTrap", parent);
        Painted("Plate", root.Transform, MeshCache.Kit("Prop.SpikesPlate", k =>
        {
            k.Box(new(-0.75f, 0, -0.75f), new(0.75f, 0.06f, 0.75f), Palette.MetalDark);
            k.Box(new(-0.8f, 0, -0.8f), new(0.8f, 0.04f, -0.7f), Palette.Yellow);
            k.Box(new(-0.8f, 0, 0.7f), new(0.8f, 0.04f, 0.8f), Palette.Yellow);
            k.Box(new(-0.8f, 0, -0.7f), new(-0.7f, 0.04f, 0.7f), Palette.Black);
            k.Box(new(0.7f, 0, -0.7f), new(0.8f, 0.04f, 0.7f), Palette.Black);
            for (int i = -1; i <= 1; i++)
                for (int j = -1; j <= 1; j++)
                    k.Flat(i * 0.45f - 0.09f, j * 0.45f - 0.09f, i * 0.45f + 0.09f, j * 0.45f + 0.09f, 0.062f, Palette.Iron);
        }));
        Painted("Spikes", root.Transform, MeshCache.Kit("Prop.SpikesBlock", k =>
        {
            for (int i = -1; i <= 1; i++)
                for (int j = -1; j <= 1; j++)
                    k.Cone(new(i * 0.45f, -0.5f, j * 0.45f), 0.08f, 0.55f, 5, Palette.Steel);
        }));
        Anchor("RechargeBar", root.Transform, new(0, 1.2f, 0));
        Anchor("TriggerCenter", root.Transform, new(0, 0.3f, 0));
        return root;
    }

    /// <summary>
    /// A weapon rack. Anchors: "Model", "WeaponSocket" (the weapon lies here, muzzle along +x), "Label",
    /// "TutorialArrowSlot".
    /// </summary>
    public static GameObject WeaponStand(Transform? parent = null)
    {
        var root = Root("WeaponStand", parent);
        Painted("Model", root.Transform, MeshCache.Kit("Prop.WeaponStand", k =>
        {
            k.Box(new(-0.6f, 0, -0.3f), new(0.6f, 0.1f, 0.3f), Palette.WoodDark);
            foreach (float x in new[] { -0.5f, 0.5f })
            {
                k.Box(new(x - 0.05f, 0.1f, -0.05f), new(x + 0.05f, 1.0f, 0.05f), Palette.Wood);
                k.Box(new(x - 0.09f, 0.8f, -0.12f), new(x + 0.09f, 0.88f, 0.12f), Palette.Iron);
            }
            k.Box(new(-0.6f, 1.0f, -0.06f), new(0.6f, 1.08f, 0.06f), Palette.Wood);
            k.Box(new(-0.35f, 1.08f, -0.03f), new(0.35f, 1.38f, 0.03f), Palette.Red);
            k.Box(new(-0.25f, 1.18f, -0.05f), new(0.25f, 1.25f, 0.05f), Palette.White);
        }));
        Anchor("WeaponSocket", root.Transform, new(0, 0.95f, 0)).Transform.LocalRotation = MathUtil.FromEuler(0, 90, 0);
        Anchor("Label", root.Transform, new(0, 1.7f, 0));
        Anchor("TutorialArrowSlot", root.Transform, new(0, 2.3f, 0));
        return root;
    }

    /// <summary>
    /// A vendor's booth by kind ("Weapons", "Skills", "Envinronment"): counter, awning and sign in the kind's colour.
    /// Anchors: "Counter", "Hat" and "Env" (the kind's decoration groups), "VendorPoint" (where the vendor stands,
    /// behind the counter), "UpgradePlatformSlot" (in front), "Label".
    /// </summary>
    public static GameObject VendorBooth(string kind, Transform? parent = null)
    {
        var (color, icon) = kind switch
        {
            "Weapons" => (Palette.Red, 0),
            "Skills" => (Palette.Blue, 1),
            "Envinronment" => (Palette.Green, 2),
            _ => throw new ArgumentException($"Unknown vendor kind '{kind}'.", nameof(kind)),
        };
        var root = Root("VendorBooth." + kind, parent);
        Painted("Counter", root.Transform, MeshCache.Kit("Prop.VendorCounter." + kind, k =>
        {
            k.Box(new(-0.8f, 0, 0.1f), new(0.8f, 0.9f, 0.5f), color);
            k.Box(new(-0.85f, 0.9f, 0.05f), new(0.85f, 0.98f, 0.55f), Palette.WoodLight);
            k.Box(new(-0.8f, 0.3f, 0.49f), new(0.8f, 0.42f, 0.52f), Palette.White);
            foreach (float x in new[] { -0.8f, 0.8f })
                k.Box(new(x - 0.04f, 0.98f, 0.4f), new(x + 0.04f, 2.1f, 0.48f), Palette.White);
            for (int i = 0; i < 4; i++)
                k.Block(new Vector3(-0.6f + i * 0.4f, 2.15f, 0.2f), new Vector3(0.4f, 0.05f, 0.9f), i % 2 == 0 ? color : Palette.White, new Vector3(-15f, 0, 0));
        }));
        var hat = Group("Hat", root.Transform);
        var env = Group("Env", root.Transform);
        Painted("Sign", env.Transform, MeshCache.Kit("Prop.VendorSign." + kind, k =>
        {
            k.Box(new(-0.35f, 0, -0.03f), new(0.35f, 0.5f, 0.03f), Palette.White);
            switch (icon)
            {
                case 0: // gun
                    k.Box(new(-0.22f, 0.25f, -0.05f), new(0.22f, 0.33f, 0.05f), Palette.Black);
                    k.Box(new(-0.22f, 0.1f, -0.05f), new(-0.12f, 0.27f, 0.05f), Palette.Black);
                    break;
                case 1: // up arrow
                    k.Box(new(-0.05f, 0.08f, -0.05f), new(0.05f, 0.28f, 0.05f), Palette.Blue);
                    k.Tube(0.14f, 0.14f, -0.05f, 0.05f, 3, Palette.Blue, Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.32f, 0), MathF.PI / 2);
                    break;
                default: // tree
                    k.Box(new(-0.03f, 0.06f, -0.05f), new(0.03f, 0.18f, 0.05f), Palette.WoodDark);
                    k.Cone(new(0, 0.16f, 0), 0.14f, 0.28f, 6, Palette.Green);
                    break;
            }
        }), new(0, 2.35f, 0.5f));
        Painted("Goods", hat.Transform, MeshCache.Kit("Prop.VendorGoods." + kind, k =>
        {
            for (int i = 0; i < 3; i++)
            {
                var c = icon == 0 ? Palette.Olive : icon == 1 ? Palette.CyanColor : Palette.Leaf;
                k.Box(new(-0.6f + i * 0.45f, 0.98f, 0.2f), new(-0.35f + i * 0.45f, 1.2f, 0.42f), Palette.Shade(c, i * 0.15f));
            }
        }));
        Anchor("VendorPoint", root.Transform, new(0, 0, -0.35f), 0f);
        Anchor("UpgradePlatformSlot", root.Transform, new(0, 0, 1.2f));
        Anchor("Label", root.Transform, new(0, 2.9f, 0.5f));
        return root;
    }

    /// <summary>
    /// A purchase spot on the floor: a dark pad with a gold ring. Anchors: "Pad", "Ring" (its own renderer, so it can
    /// be recoloured), "Label" (just above the pad, for the cost text), "Fill", "CoinPoint.0".."CoinPoint.3",
    /// "TutorialArrowSlot".
    /// </summary>
    public static GameObject BuyPlatform(Transform? parent = null) => Pad("BuyPlatform", parent, Palette.MarkerGold, false);

    /// <summary>An upgrade spot: like the purchase spot with a green ring and an up arrow. Same anchors, plus "Icon".</summary>
    public static GameObject UpgradePlatform(Transform? parent = null) => Pad("UpgradePlatform", parent, Palette.Marker, true);

    private static GameObject Pad(string name, Transform? parent, Material ringMaterial, bool arrow)
    {
        var root = Root(name, parent);
        Painted("Pad", root.Transform, MeshCache.Kit("Prop.Pad", k =>
        {
            k.Tube(0.85f, 0.8f, 0, 0.05f, 12, Palette.Iron, Matrix4x4.Identity);
            k.Disc(new(0, 0.052f, 0), 0.6f, 12, Palette.MetalDark);
        }));
        Part("Ring", root.Transform, MeshCache.Get("Prop.PadRing", () => RingMesh(0.68f, 0.8f, 0.07f, 16)), ringMaterial);
        if (arrow)
            Part("Icon", root.Transform, MeshCache.Kit("Prop.PadArrow", k =>
            {
                k.Box(new(-0.1f, 0.05f, -0.35f), new(0.1f, 0.09f, 0.05f), Color.White);
                k.Tube(0.3f, 0.3f, 0.05f, 0.09f, 3, Color.White, Matrix4x4.CreateTranslation(0, 0, 0.12f), MathF.PI / 2);
            }), ringMaterial);
        Anchor("Label", root.Transform, new(0, 0.1f, 0));
        Anchor("Fill", root.Transform, new(0, 0.08f, 0));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            Anchor("CoinPoint." + i, root.Transform, new(MathF.Cos(a) * 0.4f, 0.1f, MathF.Sin(a) * 0.4f));
        }
        Anchor("TutorialArrowSlot", root.Transform, new(0, 1.6f, 0));
        return root;
    }

    /// <summary>Flat ring (an annulus with a little height) of box segments, one colour from its material.</summary>
    internal static Mesh RingMesh(float inner, float outer, float height, int segments)
    {
        var k = new MeshKit("Ring");
        float r = (inner + outer) / 2f, chord = 2f * r * MathF.Tan(MathF.PI / segments);
        for (int s = 0; s < segments; s++)
        {
            float a = 2 * MathF.PI * (s + 0.5f) / segments;
            var place = Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * r, height / 2f, MathF.Sin(a) * r);
            k.Block(Vector3.Zero, new Vector3(outer - inner, height, chord), Color.White, place);
        }
        return k.Build();
    }

    /// <summary>
    /// The skins cabinet: a wardrobe with a mirror and a hanger. Anchors: "Model", "Label", "PlatformSlot" (in front).
    /// </summary>
    public static GameObject SkinsCabinet(Transform? parent = null)
    {
        var root = Root("SkinsCabinet", parent);
        Painted("Model", root.Transform, MeshCache.Kit("Prop.SkinsCabinet", k =>
        {
            k.Box(new(-0.6f, 0, -0.3f), new(0.6f, 1.9f, 0.3f), Palette.Purple);
            k.Box(new(-0.65f, 1.9f, -0.35f), new(0.65f, 2.0f, 0.35f), Palette.GoldColor);
            k.Box(new(-0.52f, 0.15f, 0.3f), new(-0.03f, 1.8f, 0.34f), Palette.Shade(Palette.Purple, 0.2f));
            k.Box(new(0.03f, 0.15f, 0.3f), new(0.52f, 1.8f, 0.34f), Palette.Glass);
            k.Box(new(-0.12f, 0.9f, 0.34f), new(-0.07f, 1.1f, 0.38f), Palette.GoldColor);
            k.Box(new(-0.3f, 2.0f, -0.05f), new(0.3f, 2.35f, 0.05f), Palette.White);
            k.Box(new(-0.2f, 2.1f, 0.04f), new(0.2f, 2.25f, 0.07f), Palette.Pink);
        }));
        Anchor("Label", root.Transform, new(0, 2.6f, 0));
        Anchor("PlatformSlot", root.Transform, new(0, 0, 1.0f));
        return root;
    }

    /// <summary>
    /// A chest ("ChestCoins", "ChestCrystals", "ChestMixed"). Anchors: "Base", "Lid" (pivot on the back hinge: turn it
    /// about local x by a negative angle to open), "RewardPoint" (inside), "Label".
    /// </summary>
    public static GameObject Chest(string kind, Transform? parent = null)
    {
        var (wood, trim, gem) = kind switch
        {
            "ChestCoins" => (Palette.Wood, Palette.GoldColor, Palette.GoldColor),
            "ChestCrystals" => (Palette.Purple, Palette.Steel, Palette.CyanColor),
            "ChestMixed" => (Palette.Red, Palette.GoldColor, Palette.CyanColor),
            _ => throw new ArgumentException($"Unknown chest kind '{kind}'.", nameof(kind)),
        };
        return BoxWithLid(kind, parent, 0.9f, 0.55f, wood, trim, gem, "Chest");
    }

    /// <summary>A loot box ("Common", "Rare", "Legendary"); same anchors as <see cref="Chest"/>.</summary>
    public static GameObject LootBox(string kind, Transform? parent = null)
    {
        var (body, trim, gem) = kind switch
        {
            "Common" => (Palette.Blue, Palette.Steel, Palette.White),
            "Rare" => (Palette.Purple, Palette.GoldColor, Palette.CyanColor),
            "Legendary" => (Palette.Orange, Palette.GoldColor, Palette.Red),
            _ => throw new ArgumentException($"Unknown loot box kind '{kind}'.", nameof(kind)),
        };
        return BoxWithLid("LootBox." + kind, parent, 0.8f, 0.8f, body, trim, gem, "LootBox");
    }

    private static GameObject BoxWithLid(string name, Transform? parent, float width, float depth, Color body, Color trim, Color gem, string family)
    {
        float hw = width / 2, hd = depth / 2, h = family == "Chest" ? 0.45f : 0.6f;
        var root = Root(name, parent);
        Painted("Base", root.Transform, MeshCache.Kit($"Prop.{name}.Base", k =>
        {
            k.Box(new(-hw, 0, -hd), new(hw, h, hd), body);
            foreach (float x in new[] { -hw + 0.12f, hw - 0.12f })
                k.Box(new(x - 0.05f, -0.01f, -hd - 0.02f), new(x + 0.05f, h, hd + 0.02f), trim);
            k.Box(new(-hw - 0.02f, 0, -hd - 0.02f), new(hw + 0.02f, 0.08f, hd + 0.02f), trim);
            k.Box(new(-0.09f, h - 0.2f, hd), new(0.09f, h - 0.02f, hd + 0.05f), trim);
        }));
        // The lid's origin is its hinge at the top back edge.
        Painted("Lid", root.Transform, MeshCache.Kit($"Prop.{name}.Lid", k =>
        {
            k.Frustum(new(0, depth / 2), 0, 0.22f, new(width, depth), new(width * 0.96f, depth * 0.6f), body);
            foreach (float x in new[] { -hw + 0.12f, hw - 0.12f })
                k.Frustum(new(x, depth / 2), -0.005f, 0.225f, new(0.1f, depth + 0.04f), new(0.1f, depth * 0.6f + 0.02f), trim);
            k.Gem(new(0, 0.08f, depth + 0.03f), 0.09f, 0.1f, 0.1f, 4, gem, Matrix4x4.Identity);
        }), new(0, h, -hd));
        Anchor("RewardPoint", root.Transform, new(0, h * 0.6f, 0));
        Anchor("Label", root.Transform, new(0, h + 0.9f, 0));
        return root;
    }

    /// <summary>
    /// The share of the screen's height (the coin's bounding sphere) below which a coin is drawn without its raised
    /// face's rim: about 26 pixels across at 960 high, where the rim is at most half a pixel.
    /// </summary>
    public const float CoinLowDetailBelow = 0.04f;

    /// <summary>A gold coin standing on its edge, facing +z, centred on its origin (0.5 m across).</summary>
    public static GameObject Coin(Transform? parent = null)
    {
        var root = Root("Coin", parent);
        var model = Part("Model", root.Transform, MeshCache.Kit("Prop.Coin", k =>
        {
            k.CylinderZ(Vector3.Zero, 0.25f, 0.06f, 12, Color.White);
            k.CylinderZ(Vector3.Zero, 0.17f, 0.08f, 12, Palette.Shade(Color.White, -0.12f));
        }), Palette.Gold);
        // Coins fly in numbers and are small on screen: there the raised face's rim, 1 cm proud, is under half a
        // pixel and is left out, and each face is one polygon: 64 triangles instead of 96.
        var renderer = model.GetComponent<MeshRenderer>()!;
        renderer.LowDetailMesh = MeshCache.Kit("Prop.Coin.Low", k =>
        {
            k.PrismZ(Vector3.Zero, 0.25f, 0.06f, 12, Color.White);
            k.PrismZ(Vector3.Zero, 0.17f, 0.08f, 12, Palette.Shade(Color.White, -0.12f), sides: false);
        });
        renderer.LowDetailBelow = CoinLowDetailBelow;
        return root;
    }

    /// <summary>A cyan crystal (a six-sided double point), centred on its origin.</summary>
    public static GameObject Crystal(Transform? parent = null)
    {
        var root = Root("Crystal", parent);
        Part("Model", root.Transform, MeshCache.Kit("Prop.Crystal", k => k.Gem(Vector3.Zero, 0.18f, 0.3f, 0.22f, 6, Color.White)), Palette.Cyan);
        return root;
    }

    /// <summary>An orange ticket, centred on its origin, facing +z.</summary>
    public static GameObject Ticket(Transform? parent = null)
    {
        var root = Root("Ticket", parent);
        Part("Model", root.Transform, MeshCache.Kit("Prop.Ticket", k =>
        {
            k.Box(new(-0.22f, -0.12f, -0.015f), new(0.22f, 0.12f, 0.015f), Color.White);
            k.Box(new(0.08f, -0.1f, -0.02f), new(0.1f, 0.1f, 0.02f), Palette.Shade(Color.White, -0.3f));
        }), Palette.Ticket);
        return root;
    }

    /// <summary>A tutorial arrow pointing down; its origin is the arrow's tip. Anchors: "Model".</summary>
    public static GameObject ArrowMarker(Transform? parent = null)
    {
        var root = Root("ArrowMarker", parent);
        Part("Model", root.Transform, MeshCache.Kit("Prop.Arrow", k =>
        {
            k.Tube(0.28f, 0, 0.45f, 0f, 4, Color.White, Matrix4x4.Identity, MathF.PI / 4);
            k.Box(new(-0.1f, 0.45f, -0.1f), new(0.1f, 1.0f, 0.1f), Color.White);
        }), Palette.Marker);
        return root;
    }

    /// <summary>A flat blood pool lying on the ground (origin at its centre, 1 cm up).</summary>
    public static GameObject BloodDecal(Transform? parent = null)
    {
        var root = Root("BloodDecal", parent);
        Part("Model", root.Transform, MeshCache.Kit("Prop.Blood", k =>
        {
            k.Disc(new(0, 0.01f, 0), 0.6f, 10, Color.White, 0.3f, 7);
            k.Disc(new(0.55f, 0.012f, 0.3f), 0.16f, 6, Color.White, 0.2f, 3);
            k.Disc(new(-0.4f, 0.012f, -0.5f), 0.12f, 6, Color.White, 0.2f, 5);
        }), Palette.Blood);
        return root;
    }
}
