/*
 * Paints the game's icons in code and packs them into one sprite atlas that callers query by name.
 * The first use of Atlas, Get or TryGet runs Build, which registers a painter for each sprite
 * name; later uses share the finished atlas. Painters draw in pixel coordinates with y growing
 * downwards, and later shapes cover earlier ones, so the order of calls inside a painter is part
 * of the picture. Erase calls cut through what has been painted so far, so they come after the
 * shapes they cut and before those they must spare. Sprites meant to stretch also pass border
 * widths.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Content.Icons;

/// <summary>
/// The game's icons, painted once at start-up into one atlas: currencies, hearts, locks, the ad-play badge, window
/// buttons, weapon silhouettes, the skin figure, chests, button backgrounds (nine-sliced), the joystick and bar fills.
/// </summary>
public static class GameIcons
{
    /// <summary>
    /// Build is only handed over here and runs at the first Value, after the static initialisers
    /// further down have set the colours it uses. In this mode one thread builds while others wait,
    /// and an exception from Build is kept and thrown again at each later access.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> _atlas = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Each name is both a sprite name in the atlas and a case label in Weapon. A new entry needs a
    /// matching case there, or its sprite is added with nothing painted on it.
    /// </summary>
    public static readonly string[] WeaponNames =
    {
        "Pistol", "Machine", "MachineGun", "Minigun", "Shotgun", "Flamethrower", "Laser", "Katana", "ThorsHammer",
        "Shuriken", "Bazuka", "RocketLauncherPatriot", "RevolvingGrenadeGun", "Arbalest",
    };

    /// <summary>Background colours of the "Button{Name}" sprites.</summary>
    public static readonly (string Name, Color Color)[] ButtonColors =
    {
        ("Green", Hex(0x43B649)), ("Blue", Hex(0x2F80ED)), ("Orange", Hex(0xF2994A)), ("Red", Hex(0xEB5757)),
        ("Purple", Hex(0x9B51E0)), ("Gray", Hex(0x828282)), ("Yellow", Hex(0xF2C94C)),
    };

    // Painted once; a first use while the start-up warm-up paints it waits for that rather than painting it again.
    public static SpriteAtlas Atlas => _atlas.Value;

    public static Sprite Get(string name) => Atlas.Get(name);
    /// <summary>
    /// Even a lookup that fails needs the atlas, so the first call pays for painting every icon or
    /// waits for the thread that is doing so.
    /// </summary>
    public static bool TryGet(string name, out Sprite sprite) => Atlas.TryGet(name, out sprite);

    /// <summary>
    /// Takes 0xRRGGBB: the byte casts keep the low eight bits after each shift, so 0xF7C531 gives
    /// 247, 197, 49. Alpha comes only from the second argument, not from bits above red.
    /// </summary>
    private static Color Hex(int rgb, float a = 1f) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb) with { A = a };
    private static Vector2 V(float x, float y) => new(x, y);

    private static readonly Color Gold = Hex(0xF7C531), GoldDark = Hex(0xC98A0B), GoldLight = Hex(0xFFE98A);
    private static readonly Color Metal = Hex(0x4A4F5A), MetalDark = Hex(0x2C2F36), MetalLight = Hex(0x8A93A3);
    private static readonly Color Wood = Hex(0x9C5B2E), WoodDark = Hex(0x6B3A1A);

    /// <summary>
    /// Makes a fresh atlas at each call; go through Atlas to share the one already painted.
    /// </summary>
    public static SpriteAtlas Build()
    {
        var a = new SpriteAtlas("GameIcons");
        const int S = 128;
        a.Add("Coin", S, S, Coin);
        a.Add("Crystal", S, S, Crystal);
        a.Add("Ticket", S, S, Ticket);
        a.Add("Heart", S, S, Heart);
        a.Add("Lock", S, S, Lock);
        a.Add("Video", S, S, Video);
        a.Add("Loading", S, S, Loading);
        // The same five-pointed star is painted twice, 60 and then 44 in outer radius, so the
        // shaded one stays visible as a rim around the flat gold.
        a.Add("Star", S, S, p => p.Star(64, 68, 60, 26, 5, Brush.Vertical(8, 120, GoldLight, GoldDark)).Star(64, 68, 44, 19, 5, Gold));
        a.Add("Arrow", S, S, p => p.Polygon(new[] { V(12, 48), V(70, 48), V(70, 18), V(118, 64), V(70, 110), V(70, 80), V(12, 80) }, Hex(0xFFFFFF)));
        a.Add("Close", S, S, p => p.Circle(64, 64, 58, Hex(0xEB5757)).Line(V(42, 42), V(86, 86), 16, Color.White).Line(V(86, 42), V(42, 86), 16, Color.White));
        a.Add("Settings", S, S, Gear);
        a.Add("Shop", S, S, Shop);
        a.Add("Backpack", S, S, Backpack);
        a.Add("Skin", S, S, Skin);
        a.Add("Chest", S, S, Chest);
        a.Add("LootBox", S, S, LootBox);
        a.Add("Plus", 64, 64, p => p.Circle(32, 32, 30, Hex(0x43B649)).RoundedRect(14, 27, 36, 10, 4, Color.White).RoundedRect(27, 14, 10, 36, 4, Color.White));
        // Names become "ButtonGreen", "ButtonBlue" and so on. The 32-pixel borders are wider than
        // the 30-pixel corner radius of ButtonBackground, so the rounded corners stay whole when
        // the middle is stretched.
        foreach (var (name, color) in ButtonColors)
            a.Add("Button" + name, 96, 96, p => ButtonBackground(p, color), new Vector4(32, 32, 32, 32));
        a.Add("Joystick", 256, 256, p => p.Circle(128, 128, 124, Hex(0x000000, 0.25f)).Ring(128, 128, 124, 114, Hex(0xFFFFFF, 0.7f)));
        a.Add("JoystickHandle", S, S, p => p.Circle(64, 64, 60, Brush.Radial(V(52, 50), 70, Hex(0xFFFFFF, 0.95f), Hex(0xC8CCD4, 0.9f))).Ring(64, 64, 60, 54, Hex(0x9AA0AA, 0.9f)));
        // The borders equal the corner radius of 12. Left and right leave a 40-pixel middle to
        // stretch, while top and bottom together use up the full height of 24, leaving no middle
        // row.
        a.Add("Bar", 64, 24, p => p.RoundedRect(0, 0, 64, 24, 12, Color.White), new Vector4(12, 12, 12, 12));
        a.Add("BarBackground", 64, 24, p => p.RoundedRect(0, 0, 64, 24, 12, Hex(0x1E1E24, 0.85f)).RoundedRectOutline(0, 0, 64, 24, 12, 2, Hex(0x000000, 0.6f)), new Vector4(12, 12, 12, 12));
        a.Add("Panel", 96, 96, p => p.RoundedRect(0, 0, 96, 96, 28, Hex(0x2A2D3A, 0.96f)).RoundedRectOutline(0, 0, 96, 96, 28, 4, Hex(0x4B5066)), new Vector4(32, 32, 32, 32));
        a.Add("Circle", 64, 64, p => p.Circle(32, 32, 31, Color.White));
        a.Add("White", 8, 8, p => p.Clear(Color.White), new Vector4(2, 2, 2, 2));
        // Same scheme as the bar: a radius and borders of 48 on a height of 96 keep the round ends
        // and leave 96 pixels of width to stretch.
        a.Add("Switch", 192, 96, p => p.RoundedRect(0, 0, 192, 96, 48, Color.White), new Vector4(48, 48, 48, 48));
        a.Add("Sound", S, S, Sound);
        a.Add("Vibro", S, S, Vibro);
        // Opaque outside an inscribed circle: the iris of the restart splash.
        a.Add("IrisHole", 256, 256, p => p.Clear(Color.White).EraseCircle(128, 128, 127));
        // The foreach variable is new in each pass, so each painter holds its own weapon name
        // whenever it is called.
        foreach (var w in WeaponNames) a.Add(w, 192, 96, p => Weapon(p, w));
        return a.Build(1024);
    }

    private static void Sound(SpritePainter p)
    {
        var white = Hex(0xF2F4F8);
        p.Polygon(new[] { V(14, 48), V(40, 48), V(72, 18), V(72, 110), V(40, 80), V(14, 80) }, white);
        p.Arc(72, 64, 30, 20, -50, 50, white).Arc(72, 64, 52, 42, -50, 50, white);
    }

    private static void Vibro(SpritePainter p)
    {
        var white = Hex(0xF2F4F8);
        p.RoundedRect(40, 12, 48, 104, 10, white).RoundedRect(47, 24, 34, 74, 4, Hex(0x2A2D3A));
        p.Line(V(24, 38), V(14, 52), 7, white).Line(V(14, 52), V(24, 66), 7, white).Line(V(24, 66), V(14, 80), 7, white);
        p.Line(V(104, 38), V(114, 52), 7, white).Line(V(114, 52), V(104, 66), 7, white).Line(V(104, 66), V(114, 80), 7, white);
    }

    /// <summary>
    /// The dark disc sits 4 pixels lower than the bright one of equal radius, so a dark crescent
    /// shows below it as the coin's edge.
    /// </summary>
    private static void Coin(SpritePainter p) => p
        .Circle(64, 66, 58, GoldDark)
        .Circle(64, 62, 58, Brush.Radial(V(48, 44), 80, GoldLight, Gold))
        .Ring(64, 62, 46, 40, GoldDark)
        .Star(64, 62, 24, 11, 5, GoldDark);

    private static void Crystal(SpritePainter p)
    {
        var cyan = Hex(0x35E0F0); var deep = Hex(0x0E8FB8); var light = Hex(0xC8FAFF);
        // The full outline goes down in the deep colour first; the lighter facets stop short of
        // it, which leaves dark facets at the sides and along the lower edges.
        p.Polygon(new[] { V(34, 22), V(94, 22), V(120, 52), V(64, 118), V(8, 52) }, deep);
        p.Polygon(new[] { V(34, 22), V(94, 22), V(104, 52), V(24, 52) }, light);
        p.Polygon(new[] { V(24, 52), V(104, 52), V(64, 112) }, cyan);
        p.Polygon(new[] { V(46, 52), V(82, 52), V(64, 104) }, Hex(0x7EF0FA));
    }

    private static void Ticket(SpritePainter p)
    {
        var orange = Hex(0xF2994A); var dark = Hex(0xC4621A);
        p.RoundedRect(6, 30, 116, 68, 12, dark).RoundedRect(6, 26, 116, 68, 12, orange);
        // The circles are centred on the ticket's left and right edges, x = 6 and x = 122, so each
        // bites out a half-round notch. Erasing after both rounded rectangles cuts the face and
        // its shadow alike.
        p.EraseCircle(6, 60, 12).EraseCircle(122, 60, 12);
        for (int i = 0; i < 5; i++) p.Rect(86, 34 + i * 12, 4, 7, dark);
        p.Star(48, 60, 20, 9, 5, Hex(0xFFE2B8));
    }

    private static void Heart(SpritePainter p)
    {
        var red = Brush.Vertical(10, 118, Hex(0xFF6B7A), Hex(0xD7263D));
        // All three shapes use one brush whose gradient runs over fixed heights, 10 to 118, so the
        // colours match where the circles and the triangle overlap and no seam shows.
        p.Circle(40, 46, 30, red).Circle(88, 46, 30, red).Polygon(new[] { V(12, 56), V(116, 56), V(64, 116) }, red);
        p.Circle(38, 38, 9, Hex(0xFFFFFF, 0.55f));
    }

    private static void Lock(SpritePainter p)
    {
        // Erasing y = 50 to 70 opens the ring below its middle. What remains of its bottom, down
        // to y = 84, is covered by the body painted from y = 58.
        p.Ring(64, 50, 34, 22, MetalLight).EraseRect(20, 50, 88, 20);
        // The legs continue the cut ring: its radii 34 and 22 around x = 64 give x = 30 to 42 on
        // the left and 86 to 98 on the right. They reach y = 64, under the body's top edge.
        p.Rect(30, 48, 12, 16, MetalLight).Rect(86, 48, 12, 16, MetalLight);
        p.RoundedRect(18, 58, 92, 64, 14, Brush.Vertical(58, 122, Gold, GoldDark));
        p.Circle(64, 84, 10, MetalDark).Rect(59, 88, 10, 20, MetalDark);
    }

    private static void Video(SpritePainter p)
    {
        p.RoundedRect(6, 22, 116, 84, 18, Brush.Vertical(22, 106, Hex(0x6FCF97), Hex(0x219653)));
        p.Polygon(new[] { V(50, 42), V(90, 64), V(50, 86) }, Color.White);
    }

    // A spinner: a bright arc over a faint ring (the loading look turns it).
    private static void Loading(SpritePainter p) =>
        p.Ring(64, 64, 52, 38, Hex(0xFFFFFF, 0.25f)).Arc(64, 64, 52, 38, 0, 110, Color.White);

    private static void Gear(SpritePainter p)
    {
        var grey = Hex(0xBDC3CC);
        // Eight teeth, 45 degrees apart, each a trapezoid from radius 36 to 58 that narrows
        // outwards. Tooth 0 points right with corners (100, 53), (122, 56), (122, 72) and (100,
        // 75); the disc of radius 42 painted afterwards hides the roots.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            var side = V(-dir.Y, dir.X);
            var c = V(64, 64);
            p.Polygon(new[] { c + dir * 36 - side * 11, c + dir * 58 - side * 8, c + dir * 58 + side * 8, c + dir * 36 + side * 11 }, grey);
        }
        p.Circle(64, 64, 42, grey).EraseCircle(64, 64, 17).Ring(64, 64, 42, 36, Hex(0x8D949E));
    }

    private static void Shop(SpritePainter p)
    {
        // The lower half of the handle ring is erased before the bag is painted. In the reverse
        // order the erase would cut a hole in the bag, which starts at the same y = 44.
        p.Ring(64, 44, 26, 18, Hex(0x6B3A1A)).EraseRect(30, 44, 68, 30);
        p.Polygon(new[] { V(20, 44), V(108, 44), V(116, 118), V(12, 118) }, Brush.Vertical(44, 118, Hex(0xFF8A65), Hex(0xE64A19)));
        p.Rect(20, 44, 88, 8, Hex(0xBF360C, 0.6f));
        p.Star(64, 84, 18, 8, 5, Hex(0xFFE0B2));
    }

    private static void Backpack(SpritePainter p)
    {
        var body = Brush.Vertical(20, 122, Hex(0x4CAF50), Hex(0x2E7D32));
        p.Ring(64, 22, 16, 10, Hex(0x1B5E20));
        p.RoundedRect(20, 24, 88, 98, 26, body);
        p.RoundedRect(30, 30, 68, 34, 14, Hex(0x66BB6A));
        p.RoundedRect(34, 74, 60, 38, 10, Hex(0x388E3C)).Rect(58, 70, 12, 10, Gold);
    }

    private static void Skin(SpritePainter p)
    {
        var skin = Hex(0xF1C27D); var shirt = Brush.Vertical(56, 122, Hex(0x56CCF2), Hex(0x2D9CDB));
        p.RoundedRect(26, 58, 76, 64, 24, shirt);
        // The hair is painted over the first head disc, then a smaller skin disc set 4 pixels
        // lower restores the face. Without that last disc the hair would cover the forehead.
        p.Circle(64, 36, 26, skin).Rect(38, 10, 52, 14, Hex(0x5D4037)).Circle(64, 16, 18, Hex(0x5D4037)).Circle(64, 40, 20, skin);
        p.Circle(56, 38, 3, MetalDark).Circle(72, 38, 3, MetalDark);
    }

    private static void Chest(SpritePainter p)
    {
        p.RoundedRect(12, 56, 104, 62, 8, Brush.Vertical(56, 118, Wood, WoodDark));
        p.RoundedRect(12, 22, 104, 40, 20, Brush.Vertical(22, 62, Hex(0xB86B35), Wood));
        // The gold bands come after lid and body, so the two upright straps run unbroken across
        // both, from y = 22 to 118.
        p.Rect(12, 56, 104, 8, Gold).Rect(26, 22, 10, 96, Gold).Rect(92, 22, 10, 96, Gold);
        p.RoundedRect(54, 50, 20, 26, 5, GoldLight).Circle(64, 60, 4, WoodDark);
    }

    private static void LootBox(SpritePainter p)
    {
        var purple = Brush.Vertical(30, 120, Hex(0xBB6BD9), Hex(0x7B2FBE));
        p.RoundedRect(16, 44, 96, 76, 10, purple).RoundedRect(10, 30, 108, 24, 8, Hex(0xC77DFF));
        p.Rect(56, 30, 16, 90, Gold);
        // Both gold discs are painted before either hole is erased, so the second disc cannot fill
        // the first loop. The holes end at y = 30, where the lid begins, and so leave the lid
        // whole.
        p.Circle(50, 24, 14, Gold).Circle(78, 24, 14, Gold).EraseCircle(50, 24, 6).EraseCircle(78, 24, 6);
    }

    private static void ButtonBackground(SpritePainter p, Color color)
    {
        var dark = new Color(color.R * 0.7f, color.G * 0.7f, color.B * 0.7f);
        var light = Color.Lerp(color, Color.White, 0.25f);
        // The dark slab reaches y = 96 and the face stops at y = 88, so an 8-pixel lip shows below
        // and the button looks raised.
        p.RoundedRect(0, 4, 96, 92, 30, dark);
        p.RoundedRect(0, 0, 96, 88, 30, Brush.Vertical(0, 88, light, color));
        // The gloss ends at y = 26, inside the 32-pixel top border, so a taller button does not
        // stretch it in height.
        p.RoundedRect(10, 6, 76, 20, 10, new Color(1, 1, 1, 0.18f));
    }

    /// <summary>
    /// Draws on a 192 by 96 canvas with the weapon pointing right, where it has a direction. The
    /// switch has no default: an unknown name paints nothing and raises no error.
    /// </summary>
    private static void Weapon(SpritePainter p, string name)
    {
        var body = Brush.Vertical(20, 80, MetalLight, Metal);
        switch (name)
        {
            case "Pistol":
                p.RoundedRect(40, 28, 100, 22, 5, body).Polygon(new[] { V(60, 46), V(92, 46), V(84, 84), V(58, 84) }, Wood).Rect(138, 30, 10, 12, MetalDark);
                break;
            case "Machine":
                p.RoundedRect(30, 32, 110, 22, 5, body).Rect(140, 38, 34, 8, MetalDark).Polygon(new[] { V(70, 52), V(88, 52), V(84, 86), V(68, 86) }, MetalDark)
                    .Polygon(new[] { V(30, 36), V(12, 40), V(12, 62), V(34, 54) }, Wood);
                break;
            case "MachineGun":
                p.RoundedRect(20, 30, 130, 24, 5, body).Rect(150, 37, 36, 9, MetalDark).Rect(100, 54, 18, 30, MetalDark)
                    .Polygon(new[] { V(20, 34), V(4, 38), V(4, 66), V(26, 54) }, Wood).Rect(60, 22, 40, 8, MetalDark);
                break;
            case "Minigun":
                // Three barrels 12 pixels apart, at y = 28, 40 and 52; the dark middle one sets
                // them apart. The housing is painted next and covers their left ends.
                for (int i = 0; i < 3; i++) p.RoundedRect(60, 28 + i * 12, 124, 8, 4, i == 1 ? Brush.Solid(MetalDark) : body);
                p.RoundedRect(20, 20, 52, 56, 10, Brush.Vertical(20, 76, Hex(0xE0A030), Hex(0xA06010))).Rect(30, 76, 20, 12, MetalDark);
                break;
            case "Shotgun":
                p.RoundedRect(50, 32, 130, 14, 5, body).RoundedRect(70, 46, 80, 10, 4, Wood)
                    .Polygon(new[] { V(56, 32), V(8, 44), V(12, 72), V(60, 50) }, Wood);
                break;
            case "Flamethrower":
                p.RoundedRect(40, 34, 110, 20, 6, body).Circle(40, 60, 24, Hex(0xD32F2F)).Rect(150, 38, 16, 12, MetalDark)
                    .Polygon(new[] { V(166, 44), V(190, 30), V(184, 44), V(190, 58) }, Hex(0xFF9800));
                break;
            case "Laser":
                p.RoundedRect(30, 30, 120, 26, 12, Brush.Vertical(30, 56, Hex(0xE0E6F0), Hex(0x9AA6B8))).RoundedRect(150, 37, 30, 12, 6, Hex(0x00E5FF))
                    .Polygon(new[] { V(70, 54), V(92, 54), V(86, 84), V(66, 84) }, MetalDark).Rect(50, 38, 80, 6, Hex(0x00E5FF, 0.8f));
                break;
            case "Katana":
                p.Polygon(new[] { V(60, 44), V(176, 30), V(186, 32), V(60, 52) }, Brush.Vertical(30, 52, Hex(0xF5F7FA), Hex(0xB0B8C4)))
                    .RoundedRect(48, 36, 10, 24, 3, Gold).RoundedRect(8, 42, 42, 12, 4, Hex(0x3E2723));
                break;
            case "ThorsHammer":
                p.RoundedRect(30, 44, 110, 10, 4, Wood).RoundedRect(130, 16, 52, 66, 8, body).Rect(130, 40, 52, 6, Hex(0x90CAF9));
                break;
            case "Shuriken":
                p.Star(96, 48, 44, 12, 4, Brush.Radial(V(96, 48), 44, MetalLight, MetalDark)).EraseCircle(96, 48, 7);
                break;
            case "Bazuka":
                p.RoundedRect(16, 30, 164, 26, 12, Brush.Vertical(30, 56, Hex(0x7CB342), Hex(0x33691E))).Rect(70, 56, 14, 26, MetalDark)
                    .Rect(110, 56, 12, 18, MetalDark).RoundedRect(172, 26, 14, 34, 4, MetalDark);
                break;
            case "RocketLauncherPatriot":
                p.RoundedRect(16, 22, 160, 44, 8, Brush.Vertical(22, 66, Hex(0x8D9B6A), Hex(0x556B2F)));
                // Two warheads 20 pixels apart, each a dark disc with a red tip, drawn over the
                // launcher's right end.
                for (int i = 0; i < 2; i++) p.Circle(168, 34 + i * 20, 8, MetalDark).Polygon(new[] { V(176, 30 + i * 20), V(190, 34 + i * 20), V(176, 38 + i * 20) }, Hex(0xD32F2F));
                p.Rect(70, 66, 14, 20, MetalDark);
                break;
            case "RevolvingGrenadeGun":
                p.RoundedRect(90, 34, 90, 16, 5, body).Circle(80, 50, 28, Brush.Radial(V(72, 42), 34, MetalLight, MetalDark));
                // Six chambers 60 degrees apart on a circle of radius 16 around the drum's centre:
                // i = 0 falls at (96, 50) and i = 3 at (64, 50). With their own radius of 5 they
                // reach 21, inside the drum's 28.
                for (int i = 0; i < 6; i++) p.Circle(80 + 16 * MathF.Cos(i * MathF.PI / 3), 50 + 16 * MathF.Sin(i * MathF.PI / 3), 5, Hex(0xFBC02D));
                p.Polygon(new[] { V(52, 44), V(10, 56), V(14, 80), V(56, 60) }, Wood);
                break;
            case "Arbalest":
                // The bowstring's outer ends, (118, 10) and (118, 86), lie about 44 from the arc's
                // centre (140, 48), which is the bow's outer radius. Move the bow and the string
                // ends must move with it.
                p.RoundedRect(30, 42, 130, 12, 4, Wood).Arc(140, 48, 44, 38, 240, 120, MetalDark)
                    .Line(V(118, 10), V(70, 48), 2, Hex(0xEEEEEE)).Line(V(118, 86), V(70, 48), 2, Hex(0xEEEEEE))
                    .Polygon(new[] { V(160, 44), V(186, 48), V(160, 52) }, MetalLight);
                break;
        }
    }
}
