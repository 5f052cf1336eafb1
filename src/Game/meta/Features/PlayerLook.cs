using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// Dresses the player's rig as another rig: a look is a template whose root carries a <see cref="HumanoidRig"/>
/// built in the skin's style. Each body part takes the look's mesh and material; the head wear (hat, brim, band)
/// is replaced by the look's.
/// </summary>
public static class PlayerLook
{
    private static readonly string[] HeadWear = { "Hat", "Brim", "Band" };
    private static readonly string[] Shirt = { HumanoidParts.Spine, HumanoidParts.Chest, HumanoidParts.UpperArmL, HumanoidParts.UpperArmR };
    private static readonly Dictionary<Color, Material> Tints = new();

    /// <summary>Builds the look at <paramref name="address"/> and dresses the rig in it; false when there is no such look.</summary>
    public static bool Dress(HumanoidRig rig, string? address, bool materialsOnly = false)
    {
        if (string.IsNullOrEmpty(address) || !EngineRuntime.Templates.TryGet(address, out var template)) return false;
        var look = template.Instantiate(null, null, null, false);
        look.SetActive(false);
        var source = look.GetComponentInChildren<HumanoidRig>(includeInactive: true);
        if (source != null) Copy(source, rig, materialsOnly);
        EngineObject.Destroy(look);
        return source != null;
    }

    /// <summary>The shirt (spine, chest, upper arms) takes the colour.</summary>
    public static void Tint(HumanoidRig rig, Color color)
    {
        Material? material;
        lock (Tints)
            if (!Tints.TryGetValue(color, out material)) Tints[color] = material = Material.Lit(color, "Skin");
        foreach (var name in Shirt)
        {
            if (!rig.TryGetPart(name, out var part)) continue;
            var renderer = part.GameObject.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.SharedMaterial = material;
        }
    }

    /// <summary>The colour of the rig's shirt.</summary>
    public static Color ShirtColor(HumanoidRig rig) =>
        rig.TryGetPart(HumanoidParts.Chest, out var chest) && chest.GameObject.GetComponent<MeshRenderer>() is { SharedMaterial: { } m } ? m.Color : Color.White;

    private static void Copy(HumanoidRig source, HumanoidRig target, bool materialsOnly)
    {
        foreach (var part in source.Parts)
        {
            if (!target.TryGetPart(part.Name, out var own)) continue;
            var from = part.GameObject.GetComponent<MeshRenderer>();
            var to = own.GameObject.GetComponent<MeshRenderer>();
            if (from == null || to == null) continue;
            if (!materialsOnly) to.Mesh = from.Mesh;
            to.SharedMaterial = from.SharedMaterial;
        }
        if (materialsOnly) return;
        if (!source.TryGetPart(HumanoidParts.Head, out var sourceHead) || !target.TryGetPart(HumanoidParts.Head, out var head)) return;
        foreach (var name in HeadWear)
        {
            var old = head.Transform.Find(name);
            if (old != null)
            {
                old.GameObject.SetActive(false);
                old.SetParent(null, worldPositionStays: false);
                EngineObject.Destroy(old.GameObject);
            }
            var wear = sourceHead.Transform.Find(name);
            if (wear == null) continue;
            var position = wear.LocalPosition;
            var rotation = wear.LocalRotation;
            wear.SetParent(head.Transform, worldPositionStays: false);
            wear.LocalPosition = position;
            wear.LocalRotation = rotation;
            wear.GameObject.SetActive(true);
        }
    }
}
