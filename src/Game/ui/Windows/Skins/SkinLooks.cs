using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// How a skin dresses the character's rig: a colour skin tints the shirt; a model skin has its own shirt, trousers and
/// skin tone (the rig is built of boxes, so a model skin is a costume of colours).
/// </summary>
public static class SkinLooks
{
    private static readonly string[] Shirt = { HumanoidParts.Chest, HumanoidParts.Spine, HumanoidParts.UpperArmL, HumanoidParts.UpperArmR };
    private static readonly string[] Trousers =
    {
        HumanoidParts.Pelvis, HumanoidParts.UpperLegL, HumanoidParts.UpperLegR, HumanoidParts.LowerLegL, HumanoidParts.LowerLegR,
    };

    // Shirt, trousers, by model skin id; other ids keep the rig's trousers.
    private static readonly Dictionary<int, (Color Shirt, Color Trousers)> Costumes = new()
    {
        [9] = (new Color(0.35f, 0.42f, 0.2f), new Color(0.25f, 0.22f, 0.15f)),
        [11] = (new Color(0.45f, 0.47f, 0.52f), new Color(0.2f, 0.2f, 0.24f)),
        [12] = (new Color(0.95f, 0.3f, 0.25f), new Color(0.12f, 0.12f, 0.14f)),
        [13] = (new Color(0.85f, 0.6f, 0.15f), new Color(0.3f, 0.22f, 0.12f)),
        [14] = (new Color(0.15f, 0.18f, 0.22f), new Color(0.35f, 0.1f, 0.1f)),
        [15] = (new Color(0.55f, 0.25f, 0.8f), new Color(0.95f, 0.8f, 0.2f)),
    };

    private static readonly Dictionary<Color, Material> Materials = new();

    /// <summary>The shirt colour the skin's button and preview show.</summary>
    public static Color ShirtColor(SkinConfig config)
    {
        if (config.SkinType == SkinType.Model && Costumes.TryGetValue(config.Id, out var costume)) return costume.Shirt;
        var c = config.Color;
        return c == null ? Color.White : new Color(c.R, c.G, c.B, 1);
    }

    public static void Apply(HumanoidRig rig, SkinConfig config)
    {
        Paint(rig, Shirt, ShirtColor(config));
        if (config.SkinType == SkinType.Model && Costumes.TryGetValue(config.Id, out var costume))
            Paint(rig, Trousers, costume.Trousers);
    }

    private static void Paint(HumanoidRig rig, string[] parts, Color color)
    {
        Material? material;
        lock (Materials)
            if (!Materials.TryGetValue(color, out material)) Materials[color] = material = Material.Lit(color, "Rig");
        foreach (var name in parts)
        {
            if (!rig.TryGetPart(name, out var part)) continue;
            var renderer = part.GameObject.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.SharedMaterial = material;
        }
    }
}
