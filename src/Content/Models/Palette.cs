using Quelvar.Engine;

namespace Quelvar.Content.Models;

/// <summary>
/// The shared colours and materials of the procedural art. Materials are created once per process and shared by
/// every model, so identical mesh + material pairs batch into one instanced draw. Never change a shared material's
/// properties for one object: ask the renderer for its own copy (<see cref="MeshRenderer.Material"/>) instead.
/// </summary>
public static class Palette
{
    // Declared first: the material fields below register themselves here while the class initialises.
    private static readonly Dictionary<string, Material> ByName = new(StringComparer.Ordinal);

    // Colours (linear RGB in [0, 1]); vertex-coloured meshes bake these in.
    public static readonly Color WoodLight = Rgb(0xC8, 0x8A, 0x4E);
    public static readonly Color Wood = Rgb(0xA8, 0x6A, 0x36);
    public static readonly Color WoodDark = Rgb(0x7A, 0x4A, 0x26);
    public static readonly Color Metal = Rgb(0x8C, 0x96, 0xA3);
    public static readonly Color MetalDark = Rgb(0x4A, 0x50, 0x5A);
    public static readonly Color Iron = Rgb(0x2E, 0x31, 0x38);
    public static readonly Color Steel = Rgb(0xB8, 0xC2, 0xCC);
    public static readonly Color Red = Rgb(0xE0, 0x3C, 0x31);
    public static readonly Color Orange = Rgb(0xF5, 0x8A, 0x1F);
    public static readonly Color Yellow = Rgb(0xF7, 0xC8, 0x2D);
    public static readonly Color Green = Rgb(0x4C, 0xB0, 0x4A);
    public static readonly Color Teal = Rgb(0x1F, 0xA6, 0x9E);
    public static readonly Color Blue = Rgb(0x2F, 0x6F, 0xDB);
    public static readonly Color Purple = Rgb(0x8E, 0x4C, 0xD6);
    public static readonly Color Pink = Rgb(0xF0, 0x5A, 0x9A);
    public static readonly Color White = Rgb(0xF4, 0xF1, 0xEA);
    public static readonly Color Cream = Rgb(0xF3, 0xE2, 0xB8);
    public static readonly Color Black = Rgb(0x24, 0x24, 0x2A);
    public static readonly Color GoldColor = Rgb(0xFF, 0xC8, 0x30);
    public static readonly Color CyanColor = Rgb(0x3C, 0xE6, 0xF0);
    public static readonly Color TicketColor = Rgb(0xFF, 0x8C, 0x1A);
    public static readonly Color BloodColor = Rgb(0x8E, 0x12, 0x16);
    public static readonly Color Olive = Rgb(0x6B, 0x7A, 0x3A);
    public static readonly Color Sand = Rgb(0xE8, 0xCF, 0x94);
    public static readonly Color Leaf = Rgb(0x3E, 0x9A, 0x40);
    public static readonly Color LeafDark = Rgb(0x2A, 0x73, 0x36);
    public static readonly Color Stone = Rgb(0x9A, 0x98, 0x92);
    public static readonly Color Glass = Rgb(0x9F, 0xD8, 0xF0);
    public static readonly Color Asphalt = Rgb(0x4E, 0x52, 0x5A);

    /// <summary>White lit material: the colour comes from the mesh's vertex colours.</summary>
    public static readonly Material VertexLit = Named("VertexLit", Color.White);
    public static readonly Material WoodMaterial = Named("Wood", Wood);
    public static readonly Material WoodDarkMaterial = Named("WoodDark", WoodDark);
    public static readonly Material MetalMaterial = Named("Metal", Metal);
    public static readonly Material MetalDarkMaterial = Named("MetalDark", MetalDark);
    public static readonly Material ArmourMaterial = Named("Armour", Rgb(0x5C, 0x66, 0x4A));
    public static readonly Material RedPaint = Named("RedPaint", Red);
    public static readonly Material YellowPaint = Named("YellowPaint", Yellow);
    public static readonly Material Gold = Glowing("Gold", GoldColor, 0.25f);
    public static readonly Material Cyan = Glowing("Cyan", CyanColor, 0.30f);
    public static readonly Material Ticket = Glowing("Ticket", TicketColor, 0.20f);
    public static readonly Material Blood = Named("Blood", BloodColor);
    /// <summary>Unlit, always-bright marker colour (tutorial arrows, platform rings).</summary>
    public static readonly Material Marker = new("Marker", ShaderKind.Unlit) { Color = Rgb(0x4D, 0xF0, 0x6A) };
    public static readonly Material MarkerGold = new("MarkerGold", ShaderKind.Unlit) { Color = GoldColor };
    /// <summary>Vertex-coloured and self-lit: neon signs, headlights, lamp heads.</summary>
    public static readonly Material VertexGlow = new("VertexGlow", ShaderKind.Unlit) { Color = Color.White };

    /// <summary>A shared material by its name ("Wood", "Metal", "Gold", ...), or null.</summary>
    public static Material? Get(string name)
    {
        lock (ByName) return ByName.GetValueOrDefault(name);
    }

    /// <summary>Names of every shared material.</summary>
    public static IReadOnlyCollection<string> Names
    {
        get { lock (ByName) return ByName.Keys.ToArray(); }
    }

    public static Color Rgb(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    /// <summary>A colour made lighter (k &gt; 0) or darker (k &lt; 0).</summary>
    public static Color Shade(Color c, float k) => k >= 0
        ? Color.Lerp(c, Color.White, k) with { A = c.A }
        : Color.Lerp(c, Color.Black, -k) with { A = c.A };

    private static Material Named(string name, Color color) => Register(Material.Lit(color, name));

    private static Material Glowing(string name, Color color, float glow)
    {
        var m = Material.Lit(color, name);
        m.Emission = color * glow;
        return Register(m);
    }

    private static Material Register(Material m)
    {
        lock (ByName) ByName[m.Name] = m;
        return m;
    }

    static Palette()
    {
        Register(Marker);
        Register(MarkerGold);
        Register(VertexGlow);
    }
}
