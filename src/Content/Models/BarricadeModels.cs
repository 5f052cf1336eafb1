/*
 * Builds barricade models from code-made meshes: a fixed frame, breakable parts, a hidden debris
 * heap and anchors for enemies and an icon. Build checks the upgrade level, then places the parts
 * that Layout returns for it; PartCount reads the same layout, so the count and the built model
 * agree. Layouts are made on first use and kept per level, and meshes are requested from MeshCache
 * under string keys, so anything that changes a mesh's shape must show in its key. The order of a
 * layout's list is the breaking order. Splinters is a separate model and shares none of this
 * state.
 */
using System.Numerics;
using Quelvar.Engine;
using static Quelvar.Content.Models.ModelNodes;

namespace Quelvar.Content.Models;

/// <summary>
/// The breakable wall across a carriage's side opening, one look per upgrade level. Local frame: width along x
/// (centred), standing on y = 0 (the deck top), local +z facing out of the carriage (the slots
/// "BarricadeSlot.L/R" are turned that way).
/// </summary>
public static class BarricadeModels
{
    /// <summary>
    /// The highest valid level, not the number of levels. Raising it also needs a name in
    /// LevelNames and a look in MakeLayout, whose default case would otherwise repeat the armoured
    /// one.
    /// </summary>
    public const int MaxUpgradeLevel = 3;
    /// <summary>Width of the opening a barricade fills.</summary>
    public const float Width = 2.8f;

    private static readonly string[] LevelNames = ["Planks", "Reinforced", "Metal", "Armoured"];

    /// <summary>Number of breakable parts at an upgrade level.</summary>
    public static int PartCount(int upgradeLevel) => Layout(Check(upgradeLevel)).Length;

    /// <summary>
    /// Builds the barricade of an upgrade level (0 planks, 1 reinforced, 2 metal, 3 armoured).
    /// Anchors: "Frame" (posts, never breaks), "Parts" with "Part.0".."Part.N" in breaking order (each an empty at the
    /// part's centre with a "Mesh" child renderer: scale the part to zero to knock it off), "Broken" (debris heap,
    /// hidden), "Lanes" with "DamagePoint.0".."DamagePoint.2" and "SuperDamagePoint.0".."SuperDamagePoint.2"
    /// (where enemies stand when pressing on it, outside), "RestoreIcon" (above it).
    /// </summary>
    public static GameObject Build(int upgradeLevel, Transform? parent = null)
    {
        int level = Check(upgradeLevel);
        var root = Root("Barricade." + LevelNames[level], parent);
        var t = root.Transform;
        Painted("Frame", t, FrameMesh(level));
        var partsParent = Group("Parts", t);
        var parts = Layout(level);
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            // Position and roll go on the empty and the mesh hangs below it unmoved, so scaling
            // the part shrinks it about its own centre.
            var part = Anchor("Part." + i, partsParent.Transform, p.Position);
            if (p.Roll != 0) part.Transform.LocalRotation = MathUtil.FromEuler(0, 0, p.Roll);
            Part("Mesh", part.Transform, p.Mesh, p.Material);
        }
        var broken = Painted("Broken", t, DebrisMesh(level));
        broken.SetActive(false);
        var lanes = Group("Lanes", t);
        for (int lane = 0; lane < 3; lane++)
        {
            // Lanes 0, 1 and 2 stand at x = -0.9, 0 and 0.9. Both points of a lane lie outside
            // (positive z) and 0.3 below the deck top; the super point is the closer one, at 0.2
            // instead of 0.45.
            float x = (lane - 1) * 0.9f;
            Anchor("DamagePoint." + lane, lanes.Transform, new(x, -0.3f, 0.45f));
            Anchor("SuperDamagePoint." + lane, lanes.Transform, new(x, -0.3f, 0.2f));
        }
        Anchor("RestoreIcon", t, new(0, 2.0f, 0.2f));
        return root;
    }

    /// <summary>
    /// Splinters thrown when a part breaks: "Splinter.0".."Splinter.5", each its own renderer (the game gives them
    /// the broken part's material).
    /// </summary>
    public static GameObject Splinters(Transform? parent = null)
    {
        var root = Root("Splinters", parent);
        var mesh = MeshCache.Kit("Barricade.Splinter", k => k.Box(new(-0.22f, -0.04f, -0.025f), new(0.22f, 0.04f, 0.025f), Color.White));
        for (int i = 0; i < 6; i++)
        {
            // 1.05 radians is about 60 degrees, so six splinters go once round an ellipse 0.25 by
            // 0.15, at heights cycling through 0, 0.1 and 0.2.
            float a = i * 1.05f;
            Part("Splinter." + i, root.Transform, mesh, Palette.WoodMaterial,
                new(MathF.Cos(a) * 0.25f, 0.1f * (i % 3), MathF.Sin(a) * 0.15f), new(0, i * 37f, (i - 2) * 25f));
        }
        return root;
    }

    /// <summary>
    /// Guards both public entry points that take a level, so the arrays indexed by it further on
    /// need no check of their own.
    /// </summary>
    private static int Check(int upgradeLevel) =>
        upgradeLevel is >= 0 and <= MaxUpgradeLevel
            ? upgradeLevel
            : throw new ArgumentOutOfRangeException(nameof(upgradeLevel), upgradeLevel, "Barricade levels are 0 to 3.");

    private readonly record struct PartSpec(Vector3 Position, float Roll, Mesh Mesh, Material Material);

    private static readonly PartSpec[]?[] Layouts = new PartSpec[]?[MaxUpgradeLevel + 1];

    private static PartSpec[] Layout(int level)
    {
        // The lock makes concurrent first calls build a level's layout once. Callers receive the
        // cached array itself, so they must only read it.
        lock (Layouts) return Layouts[level] ??= MakeLayout(level);
    }

    private static PartSpec[] MakeLayout(int level)
    {
        var list = new List<PartSpec>();
        switch (level)
        {
            case 0:
            {
                var plank = PlankMesh(Width - 0.1f, 0.18f, 0.07f);
                // Six planks from the top down, y = 1.25 to 0.20, so the highest breaks first.
                // Noise shifts and tilts each one by its index.
                for (int i = 0; i < 6; i++)
                    list.Add(new(new(MeshKit.Noise(11, i) * 0.06f, 1.25f - i * 0.21f, 0.06f), MeshKit.Noise(3, i) * 3.5f, plank, Palette.WoodMaterial));
                break;
            }
            case 1:
            {
                var plank = PlankMesh(Width - 0.05f, 0.16f, 0.08f);
                for (int i = 0; i < 7; i++)
                    list.Add(new(new(0, 1.3f - i * 0.19f, 0.06f), MeshKit.Noise(5, i) * 2.5f, plank, Palette.WoodMaterial));
                var brace = PlankMesh(2.9f, 0.14f, 0.06f);
                // Inserted at the front so that the diagonal brace breaks before the planks it
                // crosses, making eight parts. At z = 0.13 with half its depth 0.03, its back
                // meets the planks' front at z = 0.10.
                list.Insert(0, new(new(0, 0.72f, 0.13f), 24f, brace, Palette.WoodDarkMaterial));
                break;
            }
            case 2:
            {
                var sheet = SheetMesh();
                // Even i walks left from slot 3 and odd i walks right from slot 4, giving the
                // order 3, 4, 2, 5, 1, 6, 0, 7.
                for (int i = 0; i < 8; i++)
                {
                    // Break from the middle outwards.
                    int slot = i % 2 == 0 ? 3 - i / 2 : 4 + i / 2;
                    // Slots are 0.35 apart and centred on x = 0, from -1.225 to 1.225, which
                    // leaves 0.01 between sheets 0.34 wide. Odd slots stand 0.02 further out.
                    list.Add(new(new(-1.225f + slot * 0.35f, 0.72f, 0.06f + (slot % 2) * 0.02f), 0, sheet, Palette.MetalMaterial));
                }
                break;
            }
            default:
            {
                var plate = PlateMesh();
                // Rows run from the top, y = 1.2, 0.74 and 0.28, each from left to right. The
                // spike bar inserted ahead of them goes first and brings the count to ten.
                for (int row = 0; row < 3; row++)
                    for (int col = 0; col < 3; col++)
                        list.Add(new(new((col - 1) * 0.92f, 1.2f - row * 0.46f, 0.08f), 0, plate, Palette.ArmourMaterial));
                list.Insert(0, new(new(0, 1.5f, 0.08f), 0, SpikeBarMesh(), Palette.MetalDarkMaterial));
                break;
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// The dimensions are part of the key, so each plank size gets its own mesh. Sizes that differ
    /// only beyond the second decimal would share one key.
    /// </summary>
    private static Mesh PlankMesh(float length, float height, float depth) =>
        MeshCache.Kit($"Barricade.Plank.{length:0.00}.{height:0.00}.{depth:0.00}", k =>
        {
            k.Box(new(-length / 2, -height / 2, -depth / 2), new(length / 2, height / 2, depth / 2), Color.White);
            // Nail heads near both ends.
            foreach (float x in new[] { -length / 2 + 0.15f, length / 2 - 0.15f })
                k.Box(new(x - 0.025f, -0.025f, depth / 2), new(x + 0.025f, 0.025f, depth / 2 + 0.012f), Palette.Shade(Color.White, -0.6f));
        });

    private static Mesh SheetMesh() => MeshCache.Kit("Barricade.Sheet", k =>
    {
        k.Box(new(-0.17f, -0.7f, -0.025f), new(0.17f, 0.7f, 0.025f), Color.White);
        foreach (float x in new[] { -0.09f, 0.09f })
            k.Box(new(x - 0.025f, -0.68f, 0.025f), new(x + 0.025f, 0.68f, 0.05f), Palette.Shade(Color.White, -0.2f));
        // The cross strap stands 0.005 further out than the ribs it crosses, so their front faces
        // do not coincide.
        k.Box(new(-0.17f, 0.42f, 0.025f), new(0.17f, 0.5f, 0.055f), Palette.Shade(Color.White, -0.35f));
    });

    private static Mesh PlateMesh() => MeshCache.Kit("Barricade.Plate", k =>
    {
        k.Box(new(-0.44f, -0.22f, -0.04f), new(0.44f, 0.22f, 0.04f), Color.White);
        // The left matrix applies first: the quarter turn about X carries +y to +z, so the boss
        // faces outwards, and only then is it moved 0.11 along z. Swapped, the move itself would
        // be turned and push the boss down.
        k.Frustum(new(0, 0), 0.04f, 0.07f, new(0.8f, 0.36f), new(0.66f, 0.24f), Palette.Shade(Color.White, 0.1f),
            default, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.11f));
        foreach (float x in new[] { -0.38f, 0.38f })
            foreach (float y in new[] { -0.16f, 0.16f })
                k.Box(new(x - 0.025f, y - 0.025f, 0.04f), new(x + 0.025f, y + 0.025f, 0.065f), Palette.Yellow);
    });

    private static Mesh SpikeBarMesh() => MeshCache.Kit("Barricade.SpikeBar", k =>
    {
        k.Box(new(-1.4f, -0.05f, -0.05f), new(1.4f, 0.05f, 0.05f), Color.White);
        // Seven spikes 0.4 apart, from x = -1.2 to 1.2, with their bases on the bar's top at y =
        // 0.05.
        for (int i = 0; i < 7; i++)
            k.Cone(new(-1.2f + i * 0.4f, 0.05f, 0), 0.06f, 0.22f, 4, Palette.Steel);
    });

    private static Mesh FrameMesh(int level) => MeshCache.Kit("Barricade.Frame." + level, k =>
    {
        var (post, size) = level switch
        {
            0 => (Palette.WoodDark, 0.14f),
            1 => (Palette.WoodDark, 0.18f),
            2 => (Palette.MetalDark, 0.16f),
            _ => (Palette.Iron, 0.22f),
        };
        // Posts are centred on the opening's edges, so half of each post's thickness reaches into
        // the opening.
        foreach (float x in new[] { -Width / 2, Width / 2 })
            k.Box(new(x - size / 2, 0, -size / 2), new(x + size / 2, 1.5f, size / 2), post);
        if (level >= 2)
            k.Box(new(-Width / 2, 0, -0.05f), new(Width / 2, 0.08f, 0.05f), post);
        // Six blocks 0.25 wide at every 0.5, alternating yellow and black, lie against the sill's
        // front face at z = 0.05 and match its height of 0.08.
        if (level == 3)
            for (int i = 0; i < 6; i++)
                k.Box(new(-1.35f + i * 0.5f, 0.0f, 0.05f), new(-1.1f + i * 0.5f, 0.08f, 0.1f), i % 2 == 0 ? Palette.Yellow : Palette.Black);
    });

    private static Mesh DebrisMesh(int level) => MeshCache.Kit("Barricade.Debris." + level, k =>
    {
        var colour = level switch { 0 or 1 => Palette.Wood, 2 => Palette.Metal, _ => Palette.ArmourMaterial.Color };
        for (int i = 0; i < 7; i++)
        {
            // Seven pieces are spread from about -1.1 to 1.12. Each property takes its own first
            // Noise argument, 21 to 26, so position, shade and rotation do not vary in step.
            float x = -1.1f + i * 0.37f + MeshKit.Noise(21, i) * 0.1f;
            // Pieces are 0.7 long but only about 0.37 apart, so neighbours overlap; alternating
            // heights of 0.05 and 0.10 stack them into a heap.
            k.Block(new Vector3(x, 0.05f + (i % 2) * 0.05f, 0.1f + MeshKit.Noise(22, i) * 0.15f), new Vector3(0.7f, 0.07f, 0.16f),
                Palette.Shade(colour, MeshKit.Noise(23, i) * 0.2f), new Vector3(MeshKit.Noise(24, i) * 10f, MeshKit.Noise(25, i) * 50f, MeshKit.Noise(26, i) * 12f));
        }
    });
}
