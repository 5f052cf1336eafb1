using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>
/// The player's looks: each is a humanoid built in a skin's style, at the address a skin configuration names as its
/// mesh. "Player/Body" is the plain body the colour skins tint; the model skins bring their own clothes and head wear.
/// </summary>
public static class SkinLookTemplates
{
    public const string DefaultBody = "Player/Body";
    public const string DefaultMaterial = "Player/Default";

    /// <summary>The player's own style; the player template is built in it.</summary>
    public static RigStyle PlayerStyle() => new()
    {
        BodyColor = new Color(0.15f, 0.55f, 0.95f),
        AccentColor = new Color(0.2f, 0.22f, 0.3f),
        Hat = HatKind.Cap,
        HatColor = new Color(0.95f, 0.35f, 0.2f),
    };

    private static readonly (string Address, RigStyle Style)[] Looks =
    {
        (DefaultBody, PlayerStyle()),
        (DefaultMaterial, PlayerStyle()),
        // Gunner: olive fatigues and a steel helmet.
        ("Skins/Skin9", new RigStyle { BodyColor = new(0.36f, 0.45f, 0.24f), AccentColor = new(0.25f, 0.28f, 0.18f), Hat = HatKind.Helmet, HatColor = new(0.42f, 0.47f, 0.36f) }),
        // Tank: broad, in red armour.
        ("Skins/Skin11", new RigStyle { BodyColor = new(0.78f, 0.2f, 0.18f), AccentColor = new(0.3f, 0.3f, 0.34f), Bulk = 1.25f, Hat = HatKind.Helmet, HatColor = new(0.55f, 0.56f, 0.6f) }),
        // Rapid: a runner with a headband.
        ("Skins/Skin12", new RigStyle { BodyColor = new(0.98f, 0.85f, 0.2f), AccentColor = new(0.12f, 0.12f, 0.14f), Band = true, BandColor = new(0.9f, 0.15f, 0.2f) }),
        // Miner: overalls and a yellow hard hat.
        ("Skins/Skin13", new RigStyle { BodyColor = new(0.93f, 0.5f, 0.15f), AccentColor = new(0.2f, 0.3f, 0.55f), Hat = HatKind.Helmet, HatColor = new(0.98f, 0.82f, 0.15f) }),
        // Veteran: black with a red beret-like cap.
        ("Skins/Skin14", new RigStyle { BodyColor = new(0.16f, 0.16f, 0.18f), AccentColor = new(0.3f, 0.26f, 0.2f), Hat = HatKind.Cap, HatColor = new(0.7f, 0.1f, 0.12f) }),
        // Tycoon: a white suit and a gold crown.
        ("Skins/Skin15", new RigStyle { BodyColor = new(0.95f, 0.95f, 0.92f), AccentColor = new(0.55f, 0.5f, 0.42f), Hat = HatKind.Crown, HatColor = new(0.98f, 0.78f, 0.2f) }),
    };

    public static void Register()
    {
        foreach (var (address, style) in Looks)
        {
            var s = style;
            EngineRuntime.Templates.Register(address, () =>
            {
                var root = new GameObject("Look");
                HumanoidRig.Build(s, root.Transform, name: "Rig");
                return root;
            });
        }
    }
}
