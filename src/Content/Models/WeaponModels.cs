/*
 * Builds the game's held weapons and projectiles as objects whose meshes come from recipes of
 * simple coloured shapes. Build asks Blueprint for a mesh and two hand or muzzle points, then
 * hangs a painted model and two empty anchors under a new root; Projectile does the same with
 * ProjectileSpec, which pairs a mesh with a material and needs no anchors. The recipes go to
 * MeshCache under keys starting "Weapon." or "Projectile.". The hammer and the shuriken are each
 * drawn by one method that serves both the held weapon and its projectile. The recipe numbers are
 * in the weapon's own space, so geometry and anchor points must be changed together.
 */
using System.Numerics;
using Quelvar.Engine;
using static Quelvar.Content.Models.ModelNodes;

namespace Quelvar.Content.Models;

/// <summary>
/// Held weapons and their projectiles. A weapon's origin is its grip (where the hand holds it), its barrel points
/// along +z and its top faces +y.
/// </summary>
public static class WeaponModels
{
    /// <summary>
    /// Each name here has its own arm in Blueprint. A name added here without an arm makes Build
    /// throw ArgumentException, and matching is case-sensitive.
    /// </summary>
    public static IReadOnlyList<string> WeaponTypes { get; } =
    [
        "Pistol", "Machine", "MachineGun", "Minigun", "Shotgun", "Flamethrower", "Laser", "Katana", "ThorsHammer",
        "Shuriken", "Bazuka", "RocketLauncherPatriot", "RevolvingGrenadeGun", "Arbalest",
    ];

    /// <summary>
    /// These must match the arms of ProjectileSpec in the same way. "Hammer" is the projectile's
    /// name for the mesh that the held weapon calls "ThorsHammer".
    /// </summary>
    public static IReadOnlyList<string> ProjectileKinds { get; } = ["Bullet", "Rocket", "Grenade", "Bolt", "Shuriken", "Hammer", "Flame", "LaserBeam"];

    /// <summary>
    /// Shared metal colours: changing one recolours the parts of several weapons at once.
    /// </summary>
    private static readonly Color Gun = Palette.Iron;
    private static readonly Color Body = Palette.MetalDark;

    /// <summary>
    /// Builds a held weapon. Anchors: "Model", "Muzzle" (where shots leave, facing +z; the blade's tip or the
    /// hammer's head for melee), "OffHand" (where the second hand goes).
    /// </summary>
    public static GameObject Build(string weaponType, Transform? parent = null)
    {
        // The lookup comes before the root is made, so an unknown type throws without leaving an
        // empty object in the scene.
        var (mesh, muzzle, offHand) = Blueprint(weaponType);
        var root = Root(weaponType, parent);
        Painted("Model", root.Transform, mesh);
        Anchor("Muzzle", root.Transform, muzzle);
        Anchor("OffHand", root.Transform, offHand);
        return root;
    }

    /// <summary>
    /// Builds a projectile, centred on its origin and flying along +z. "LaserBeam" runs from z 0 to 1 (scale it along
    /// z to the beam's length); "Flame" is a cone widening along +z. Anchors: "Model".
    /// </summary>
    public static GameObject Projectile(string kind, Transform? parent = null)
    {
        // As in Build, an unknown kind throws here, before any object exists.
        var (mesh, material) = ProjectileSpec(kind);
        // The prefix keeps a flying "Shuriken" apart from the held weapon's root, which bears the
        // bare type name.
        var root = Root("Projectile." + kind, parent);
        Part("Model", root.Transform, mesh, material);
        return root;
    }

    /// <summary>
    /// Each arm gives the mesh, then the muzzle point, then the off-hand point, both relative to
    /// the grip. The muzzle of a gun is set at or near the front end of its barrel: the pistol's
    /// top box ends at z 0.2 and its muzzle is at 0.21. If a barrel is lengthened, its muzzle must
    /// move too, or shots start inside the metal.
    /// </summary>
    private static (Mesh Mesh, Vector3 Muzzle, Vector3 OffHand) Blueprint(string type) => type switch
    {
        "Pistol" => (Kit(type, k =>
        {
            k.Box(new(-0.03f, -0.12f, -0.05f), new(0.03f, 0.02f, 0.04f), Gun);
            k.Box(new(-0.035f, 0.02f, -0.07f), new(0.035f, 0.1f, 0.2f), Palette.Steel);
            k.Box(new(-0.02f, -0.03f, 0.04f), new(0.02f, 0.02f, 0.1f), Gun);
        }), new Vector3(0, 0.06f, 0.21f), new Vector3(0, -0.05f, 0)),
        "Machine" => (Kit(type, k =>
        {
            k.Box(new(-0.035f, -0.02f, -0.1f), new(0.035f, 0.09f, 0.32f), Body);
            // CylinderZ takes the centre and the full length, so this barrel runs from 0.42 - 0.11
            // = 0.31 to 0.53. It starts just inside the body, which ends at 0.32, leaving no gap,
            // and ends exactly at the muzzle.
            k.CylinderZ(new(0, 0.05f, 0.42f), 0.022f, 0.22f, 6, Gun);
            k.Box(new(-0.03f, -0.14f, -0.02f), new(0.03f, -0.02f, 0.04f), Gun);
            k.Block(new Vector3(0, -0.11f, 0.12f), new Vector3(0.05f, 0.16f, 0.06f), Palette.Olive, new Vector3(-12, 0, 0));
            k.Box(new(-0.03f, -0.03f, -0.34f), new(0.03f, 0.07f, -0.1f), Palette.Olive);
            k.Box(new(-0.015f, 0.09f, 0.05f), new(0.015f, 0.13f, 0.15f), Gun);
        }), new Vector3(0, 0.05f, 0.53f), new Vector3(0, 0, 0.25f)),
        "MachineGun" => (Kit(type, k =>
        {
            k.Box(new(-0.045f, -0.03f, -0.12f), new(0.045f, 0.1f, 0.3f), Gun);
            k.CylinderZ(new(0, 0.04f, 0.5f), 0.04f, 0.42f, 8, Body);
            k.CylinderZ(new(0, 0.04f, 0.75f), 0.02f, 0.12f, 6, Gun);
            k.Box(new(-0.03f, -0.15f, -0.02f), new(0.03f, -0.03f, 0.04f), Gun);
            k.Box(new(-0.09f, -0.13f, 0.05f), new(-0.045f, 0.06f, 0.2f), Palette.Olive);
            k.Box(new(-0.035f, -0.05f, -0.36f), new(0.035f, 0.07f, -0.12f), Body);
            // The two legs mirror each other: x and the last angle change sign together, so they
            // spread evenly to both sides.
            k.Block(new Vector3(0.04f, -0.12f, 0.6f), new Vector3(0.015f, 0.2f, 0.015f), Gun, new Vector3(20, 0, 20));
            k.Block(new Vector3(-0.04f, -0.12f, 0.6f), new Vector3(0.015f, 0.2f, 0.015f), Gun, new Vector3(20, 0, -20));
        }), new Vector3(0, 0.04f, 0.82f), new Vector3(0, 0, 0.35f)),
        "Minigun" => (Kit(type, k =>
        {
            k.CylinderZ(new(0, 0.02f, 0.0f), 0.11f, 0.3f, 8, Body);
            for (int i = 0; i < 6; i++)
            {
                // Six barrels stand 60 degrees apart on a circle of radius 0.055 around the axis
                // at y 0.02. For i = 1 the centre is x 0.0275, y about 0.068. Neighbours are 0.055
                // apart and 0.036 thick, so they do not touch.
                float a = i * MathF.PI / 3f;
                k.CylinderZ(new(MathF.Cos(a) * 0.055f, 0.02f + MathF.Sin(a) * 0.055f, 0.45f), 0.018f, 0.6f, 5, Palette.Steel);
            }
            // Both rings have radius 0.085, more than the barrels' outer reach of 0.055 + 0.018 =
            // 0.073, so they enclose the whole bundle.
            k.CylinderZ(new(0, 0.02f, 0.3f), 0.085f, 0.05f, 8, Palette.Yellow);
            k.CylinderZ(new(0, 0.02f, 0.68f), 0.085f, 0.04f, 8, Gun);
            k.Box(new(-0.025f, 0.13f, -0.08f), new(0.025f, 0.2f, 0.12f), Gun);
            k.Box(new(0.1f, -0.1f, -0.12f), new(0.2f, 0.05f, 0.05f), Palette.Olive);
        }), new Vector3(0, 0.02f, 0.76f), new Vector3(0, 0.18f, 0.05f)),
        "Shotgun" => (Kit(type, k =>
        {
            k.Box(new(-0.035f, -0.02f, -0.08f), new(0.035f, 0.07f, 0.12f), Gun);
            // The barrels' offset equals their radius, 0.022, so they meet at x 0. The single
            // muzzle lies between them, just past their end at z 0.68.
            k.CylinderZ(new(-0.022f, 0.035f, 0.4f), 0.022f, 0.56f, 6, Palette.Steel);
            k.CylinderZ(new(0.022f, 0.035f, 0.4f), 0.022f, 0.56f, 6, Palette.Steel);
            k.Box(new(-0.035f, -0.03f, 0.14f), new(0.035f, 0.01f, 0.36f), Palette.Wood);
            k.Block(new Vector3(0, -0.06f, -0.28f), new Vector3(0.06f, 0.11f, 0.42f), Palette.Wood, new Vector3(-8, 0, 0));
        }), new Vector3(0, 0.035f, 0.69f), new Vector3(0, 0, 0.25f)),
        "Flamethrower" => (Kit(type, k =>
        {
            k.CylinderZ(new(0, 0.02f, 0.15f), 0.05f, 0.5f, 8, Body);
            // A tube is built along y. The quarter turn about x carries +y to +z, and the
            // translation must follow it so that the offset is in weapon space. The nozzle
            // therefore widens from z 0.4 to 0.52, just short of the muzzle at 0.53.
            k.Tube(0.05f, 0.075f, 0, 0.12f, 8, Gun, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.02f, 0.4f));
            foreach (float x in new[] { -0.075f, 0.075f })
                k.CylinderZ(new(x, -0.1f, -0.05f), 0.06f, 0.38f, 8, Palette.Red);
            k.Box(new(-0.025f, -0.12f, -0.02f), new(0.025f, -0.02f, 0.04f), Gun);
            k.Box(new(-0.015f, -0.04f, 0.5f), new(0.015f, -0.01f, 0.54f), Palette.Orange);
        }), new Vector3(0, 0.02f, 0.53f), new Vector3(0, 0, 0.25f)),
        "Laser" => (Kit(type, k =>
        {
            k.Box(new(-0.05f, -0.02f, -0.15f), new(0.05f, 0.1f, 0.3f), Palette.White);
            k.Frustum(new(0, 0.4f), -0.0f, 0.08f, new(0.1f, 0.2f), new(0.06f, 0.2f), Palette.White, new(0, 0));
            k.CylinderZ(new(0, 0.04f, 0.52f), 0.03f, 0.06f, 8, Palette.CyanColor);
            // This strip is 0.002 wider than the white housing on each side, so it shows as a line
            // along both flanks instead of being buried.
            k.Box(new(-0.052f, 0.03f, -0.1f), new(0.052f, 0.05f, 0.28f), Palette.CyanColor);
            k.Box(new(-0.03f, -0.14f, -0.04f), new(0.03f, -0.02f, 0.03f), Gun);
        }), new Vector3(0, 0.04f, 0.56f), new Vector3(0, 0, 0.2f)),
        "Katana" => (Kit(type, k =>
        {
            k.CylinderZ(new(0, 0, 0.02f), 0.02f, 0.24f, 6, Palette.Black);
            k.CylinderZ(new(0, 0, 0.15f), 0.055f, 0.02f, 8, Palette.GoldColor);
            // The blade is built upwards along y and laid along +z by the quarter turn, so its
            // heights 0.16 and 0.92 become z values. The far one is repeated as the muzzle, the
            // blade's tip.
            k.Frustum(new(0, 0), 0.16f, 0.92f, new(0.012f, 0.035f), new(0.008f, 0.012f), Palette.Steel, new(0, 0.01f),
                Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0));
        }), new Vector3(0, 0, 0.92f), new Vector3(0, 0, -0.08f)),
        "ThorsHammer" => (HammerMesh(), new Vector3(0, 0, 0.42f), new Vector3(0, 0, -0.1f)),
        "Shuriken" => (ShurikenMesh(), Vector3.Zero, Vector3.Zero),
        "Bazuka" => (Kit(type, k =>
        {
            k.CylinderZ(new(0, 0.08f, 0.15f), 0.07f, 1.0f, 8, Palette.Olive);
            // The flared front overlaps the main tube, which ends at z 0.65, and reaches 0.74. The
            // muzzle sits just beyond it.
            k.Tube(0.07f, 0.095f, 0, 0.14f, 8, Body, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.08f, 0.6f));
            k.CylinderZ(new(0, 0.08f, -0.36f), 0.085f, 0.06f, 8, Body);
            k.Box(new(-0.025f, -0.1f, -0.02f), new(0.025f, 0.02f, 0.04f), Gun);
            k.Box(new(0.07f, 0.1f, 0.0f), new(0.12f, 0.17f, 0.14f), Gun);
            k.Box(new(-0.075f, 0.06f, 0.3f), new(0.075f, 0.1f, 0.34f), Palette.Yellow);
        }), new Vector3(0, 0.08f, 0.76f), new Vector3(0, 0, 0.3f)),
        "RocketLauncherPatriot" => (Kit(type, k =>
        {
            k.Box(new(-0.14f, 0.0f, -0.3f), new(0.14f, 0.28f, 0.45f), Palette.Olive);
            // Four dark discs mark the launch tubes at each pairing of x and y. They stand 0.015
            // proud of the front face at z 0.45. The one muzzle is at their common centre: y is
            // (0.075 + 0.205) / 2 = 0.14.
            foreach (float x in new[] { -0.065f, 0.065f })
                foreach (float y in new[] { 0.075f, 0.205f })
                    k.CylinderZ(new(x, y, 0.455f), 0.05f, 0.02f, 8, Palette.Black);
            k.Box(new(-0.145f, 0.12f, -0.3f), new(0.145f, 0.16f, 0.45f), Palette.Yellow);
            k.Box(new(-0.025f, -0.12f, -0.02f), new(0.025f, 0.0f, 0.04f), Gun);
            k.Box(new(0.14f, 0.15f, 0.0f), new(0.2f, 0.22f, 0.12f), Gun);
        }), new Vector3(0, 0.14f, 0.47f), new Vector3(0, 0, 0.25f)),
        "RevolvingGrenadeGun" => (Kit(type, k =>
        {
            k.CylinderZ(new(0, 0.04f, 0.16f), 0.11f, 0.2f, 8, Body);
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3f;
                // The six caps rest on the drum's front face: the drum ends at z 0.26 and each cap
                // spans 0.26 to 0.27. Their outer reach of 0.09 stays within the drum's radius of
                // 0.11.
                k.CylinderZ(new(MathF.Cos(a) * 0.065f, 0.04f + MathF.Sin(a) * 0.065f, 0.265f), 0.025f, 0.01f, 5, Palette.Yellow);
            }
            k.CylinderZ(new(0, 0.06f, 0.42f), 0.045f, 0.32f, 8, Gun);
            k.Box(new(-0.03f, -0.12f, -0.03f), new(0.03f, 0.0f, 0.04f), Gun);
            k.Box(new(-0.03f, -0.01f, -0.38f), new(0.03f, 0.08f, 0.05f), Palette.Wood);
            k.Box(new(-0.025f, -0.06f, 0.3f), new(0.025f, -0.0f, 0.42f), Palette.Wood);
        }), new Vector3(0, 0.06f, 0.59f), new Vector3(0, -0.03f, 0.36f)),
        "Arbalest" => (Kit(type, k =>
        {
            k.Box(new(-0.03f, -0.02f, -0.3f), new(0.03f, 0.05f, 0.45f), Palette.Wood);
            k.Box(new(-0.025f, -0.12f, -0.02f), new(0.025f, -0.02f, 0.04f), Palette.WoodDark);
            // The bow is two mirrored limbs, with x and yaw changing sign together. The two string
            // halves below turn the opposite way to the limb on their side, which separates the
            // string from the bow.
            k.Block(new Vector3(-0.19f, 0.02f, 0.38f), new Vector3(0.38f, 0.03f, 0.04f), Palette.Iron, new Vector3(0, -18f, 0));
            k.Block(new Vector3(0.19f, 0.02f, 0.38f), new Vector3(0.38f, 0.03f, 0.04f), Palette.Iron, new Vector3(0, 18f, 0));
            k.Block(new Vector3(-0.17f, 0.03f, 0.28f), new Vector3(0.34f, 0.01f, 0.01f), Palette.White, new Vector3(0, 27f, 0));
            k.Block(new Vector3(0.17f, 0.03f, 0.28f), new Vector3(0.34f, 0.01f, 0.01f), Palette.White, new Vector3(0, -27f, 0));
            // The loaded bolt's shaft ends at z 0.22 + 0.25 = 0.47, exactly where the head's wide
            // end is placed. The muzzle shares the bolt's height, 0.065.
            k.CylinderZ(new(0, 0.065f, 0.22f), 0.012f, 0.5f, 5, Palette.WoodLight);
            k.Tube(0.025f, 0, 0, 0.07f, 4, Palette.Steel, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.065f, 0.47f));
        }), new Vector3(0, 0.065f, 0.5f), new Vector3(0, 0, 0.25f)),
        _ => throw new ArgumentException($"Unknown weapon type '{type}'.", nameof(type)),
    };

    /// <summary>
    /// Adds the prefix to the cache key, so a weapon and a projectile of the same name cannot claim
    /// the same entry.
    /// </summary>
    private static Mesh Kit(string type, Action<MeshKit> recipe) => MeshCache.Kit("Weapon." + type, recipe);

    /// <summary>
    /// Used by both Blueprint and ProjectileSpec, so the thrown hammer looks like the held one. The
    /// handle runs to z 0.36, inside the head that begins at 0.34. The muzzle given in Blueprint, z
    /// 0.42, is the middle of the head.
    /// </summary>
    private static Mesh HammerMesh() => Kit("ThorsHammer", k =>
    {
        k.CylinderZ(new(0, 0, 0.12f), 0.025f, 0.48f, 6, Palette.WoodDark);
        k.CylinderZ(new(0, 0, -0.06f), 0.035f, 0.08f, 6, Palette.Wood);
        k.Box(new(-0.09f, -0.17f, 0.34f), new(0.09f, 0.17f, 0.5f), Palette.Steel);
        k.Box(new(-0.095f, -0.18f, 0.39f), new(0.095f, 0.18f, 0.45f), Palette.GoldColor);
    });

    private static Mesh ShurikenMesh() => Kit("Shuriken", k =>
    {
        // The matrices apply from left to right: each blade is stretched along z, pushed out by
        // 0.08, then turned about y by a quarter turn per step. Turning before the push would send
        // all four blades out in the same direction.
        for (int i = 0; i < 4; i++)
            k.Gem(Vector3.Zero, 0.035f, 0.006f, 0.006f, 4, Palette.Steel,
                Matrix4x4.CreateScale(1f, 1f, 4.2f) * Matrix4x4.CreateTranslation(0, 0, 0.08f) * Matrix4x4.CreateRotationY(i * MathF.PI / 2));
        k.Tube(0.04f, 0.04f, -0.012f, 0.012f, 8, Palette.Iron, Matrix4x4.Identity);
    });

    /// <summary>
    /// Bullets, flames and laser beams get the VertexGlow material; the solid projectiles get
    /// VertexLit. The shuriken and hammer reuse the held weapons' meshes and so keep their
    /// "Weapon." cache keys.
    /// </summary>
    private static (Mesh, Material) ProjectileSpec(string kind) => kind switch
    {
        "Bullet" => (MeshCache.Kit("Projectile.Bullet", k => k.Box(new(-0.025f, -0.025f, -0.25f), new(0.025f, 0.025f, 0.25f), Palette.Yellow)), Palette.VertexGlow),
        "Rocket" => (MeshCache.Kit("Projectile.Rocket", k =>
        {
            k.CylinderZ(Vector3.Zero, 0.06f, 0.4f, 8, Palette.White);
            // The nose narrows from the body's radius, 0.06, to a point, starting at z 0.2 where
            // the body ends.
            k.Tube(0.06f, 0, 0, 0.14f, 8, Palette.Red, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.2f));
            // Two flat boxes crossing on the axis make four tail fins, each reaching 0.12 from the
            // centre, twice the body's radius.
            k.Box(new(-0.12f, -0.01f, -0.2f), new(0.12f, 0.01f, -0.1f), Palette.Red);
            k.Box(new(-0.01f, -0.12f, -0.2f), new(0.01f, 0.12f, -0.1f), Palette.Red);
            k.CylinderZ(new(0, 0, -0.22f), 0.045f, 0.04f, 8, Palette.Orange);
        }), Palette.VertexLit),
        "Grenade" => (MeshCache.Kit("Projectile.Grenade", k =>
        {
            k.Ball(Vector3.Zero, new(0.1f, 0.12f, 0.1f), Palette.Olive, 7, 5);
            k.Tube(0.03f, 0.03f, 0.1f, 0.16f, 6, Palette.Iron, Matrix4x4.Identity);
        }), Palette.VertexLit),
        "Bolt" => (MeshCache.Kit("Projectile.Bolt", k =>
        {
            k.CylinderZ(Vector3.Zero, 0.012f, 0.5f, 5, Palette.WoodLight);
            // The head starts where the shaft ends, z 0.25, and comes to a point at 0.33.
            k.Tube(0.03f, 0, 0, 0.08f, 4, Palette.Steel, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.25f));
            k.Box(new(-0.05f, -0.003f, -0.25f), new(0.05f, 0.003f, -0.16f), Palette.Red);
        }), Palette.VertexLit),
        "Shuriken" => (ShurikenMesh(), Palette.VertexLit),
        "Hammer" => (HammerMesh(), Palette.VertexLit),
        "Flame" => (MeshCache.Kit("Projectile.Flame", k =>
        {
            // The quarter turn puts the wide end at +z. The yellow core, from z -0.43 to 0.32, is
            // shorter and narrower than the orange cone and lies within it: at z 0.32 the radii
            // are 0.2 and about 0.29.
            k.Tube(0.02f, 0.35f, -0.5f, 0.5f, 7, Palette.Orange, Matrix4x4.CreateRotationX(MathF.PI / 2));
            k.Tube(0.02f, 0.2f, -0.45f, 0.3f, 7, Palette.Yellow, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.02f));
        }), Palette.VertexGlow),
        "LaserBeam" => (MeshCache.Kit("Projectile.LaserBeam", k => k.Box(new(-0.04f, -0.04f, 0), new(0.04f, 0.04f, 1f), Palette.CyanColor)), Palette.VertexGlow),
        _ => throw new ArgumentException($"Unknown projectile kind '{kind}'.", nameof(kind)),
    };
}
