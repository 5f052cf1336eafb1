namespace Quelvar.Engine;

public enum HatKind { None, Cap, Cone, Helmet, Crown }

/// <summary>Colours, proportions and accessories of a humanoid built by <see cref="HumanoidRig.Build"/>.</summary>
public sealed class RigStyle
{
    /// <summary>Shirt: chest, spine and upper arms.</summary>
    public Color BodyColor { get; set; } = new(0.22f, 0.5f, 0.85f);
    /// <summary>Trousers, feet trim, hat and band unless they have their own colour.</summary>
    public Color AccentColor { get; set; } = new(0.2f, 0.22f, 0.28f);
    /// <summary>Skin: head, forearms and hands.</summary>
    public Color HeadColor { get; set; } = new(0.96f, 0.78f, 0.62f);
    public Color? FootColor { get; set; }
    public Color EyeColor { get; set; } = new(0.08f, 0.08f, 0.1f);
    /// <summary>Overall height in world units (about 1.8 for an adult).</summary>
    public float Height { get; set; } = 1.8f;
    /// <summary>Width of the torso and limbs relative to normal (1.4 for a brute).</summary>
    public float Bulk { get; set; } = 1f;
    public float HeadScale { get; set; } = 1.2f;
    public float ArmLength { get; set; } = 1f;
    public float LegLength { get; set; } = 1f;
    public HatKind Hat { get; set; }
    public Color? HatColor { get; set; }
    /// <summary>A band around the head (a bandana or headband).</summary>
    public bool Band { get; set; }
    public Color? BandColor { get; set; }
    public bool Eyes { get; set; } = true;

    public RigStyle Clone() => (RigStyle)MemberwiseClone();
}
