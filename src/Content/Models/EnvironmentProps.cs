/*
 * Makes the scenery meshes out of simple boxes, cylinders, cones and balls, with vertex colours
 * from Palette. Each member passes MeshCache.Kit a key and a builder, so asking again for the same
 * key reuses the mesh. Models are in metres around an origin at ground level, and the placement
 * code relies on that: it sets the origin on the ground, turns the prop about it and measures its
 * reach from it. Some fronts matter too, such as a lamp's arm on +x and a car's nose on +z.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Content.Models;

/// <summary>Shared scenery meshes of the worlds (trees, rocks, buildings, cars, ...), each built once.</summary>
internal static class EnvironmentProps
{
    public static Mesh Pine(int v) => MeshCache.Kit("Env.Pine." + v, k =>
    {
        // Stretches the crown but not the trunk: 1, 1.25 and 1.5 for v = 0 to 2, which puts the
        // tip at 4.7, 5.9 and 7.05 m. Each cone starts below the tip of the one under it, so the
        // tiers overlap.
        float h = 1f + v * 0.25f;
        k.Cylinder(Vector3.Zero, 0.22f, 1.2f, 6, Palette.WoodDark);
        var leaf = v % 2 == 0 ? Palette.LeafDark : Palette.Leaf;
        k.Cone(new(0, 1.0f * h, 0), 1.5f, 2.2f * h, 7, leaf);
        k.Cone(new(0, 2.1f * h, 0), 1.15f, 1.9f * h, 7, Palette.Shade(leaf, 0.12f), 0.3f);
        k.Cone(new(0, 3.1f * h, 0), 0.8f, 1.6f * h, 7, Palette.Shade(leaf, 0.22f));
    });

    /// <summary>
    /// v changes the leaf colour, not the shape. The trunk ends 0.4 m inside the crown, whose
    /// underside is at 1.2 m.
    /// </summary>
    public static Mesh RoundTree(int v) => MeshCache.Kit("Env.RoundTree." + v, k =>
    {
        k.Cylinder(Vector3.Zero, 0.2f, 1.6f, 6, Palette.Wood);
        var leaf = v == 0 ? Palette.Leaf : Palette.Rgb(0x8C, 0xC8, 0x3C);
        k.Ball(new(0, 2.5f, 0), new(1.5f, 1.3f, 1.5f), leaf, 7, 5);
        k.Ball(new(0.7f, 2.1f, 0.3f), new(0.8f, 0.7f, 0.8f), Palette.Shade(leaf, -0.1f), 6, 4);
    });

    /// <summary>
    /// Colour and variant are both in the key because both change the mesh. The balls reach below y
    /// = 0, so the rock looks embedded in the ground.
    /// </summary>
    public static Mesh Rock(Color color, int v) => MeshCache.Kit($"Env.Rock.{color.R8:X2}{color.G8:X2}{color.B8:X2}.{v}", k =>
    {
        k.Ball(new(0, 0.25f, 0), new(0.9f + v * 0.3f, 0.55f + v * 0.2f, 0.7f + v * 0.2f), color, 6, 4);
        k.Ball(new(0.6f, 0.15f, 0.3f), new(0.45f, 0.35f, 0.4f), Palette.Shade(color, -0.12f), 5, 3);
    });

    public static Mesh Bush => MeshCache.Kit("Env.Bush", k =>
    {
        k.Ball(new(0, 0.35f, 0), new(0.7f, 0.5f, 0.6f), Palette.Leaf, 6, 4);
        k.Ball(new(0.45f, 0.3f, 0.2f), new(0.45f, 0.4f, 0.45f), Palette.LeafDark, 5, 3);
        k.Ball(new(-0.1f, 0.55f, -0.1f), new(0.12f, 0.12f, 0.12f), Palette.Red, 4, 3);
    });

    public static Mesh Flowers => MeshCache.Kit("Env.Flowers", k =>
    {
        for (int i = 0; i < 5; i++)
        {
            // Fixed noise arguments scatter the five stems by up to 0.6 m in the same way on each
            // build.
            var p = new Vector3(MeshKit.Noise(31, i) * 0.6f, 0, MeshKit.Noise(32, i) * 0.6f);
            k.Box(p + new Vector3(-0.02f, 0, -0.02f), p + new Vector3(0.02f, 0.3f, 0.02f), Palette.LeafDark);
            k.Gem(p + new Vector3(0, 0.33f, 0), 0.09f, 0.04f, 0.04f, 5, i % 2 == 0 ? Palette.Yellow : Palette.Pink);
        }
    });

    public static Mesh Log => MeshCache.Kit("Env.Log", k =>
    {
        // The axis height equals the radius, so the log rests on the ground. The pale disc below
        // starts at its end, x = 1.2, and marks a sawn face on that side.
        k.CylinderX(new(0, 0.25f, 0), 0.25f, 2.4f, 7, Palette.Wood);
        k.CylinderX(new(1.21f, 0.25f, 0), 0.2f, 0.02f, 7, Palette.WoodLight);
    });

    /// <summary>
    /// Pass whole heights: the key rounds to whole metres, so 8.4 would share a mesh with 8.
    /// </summary>
    public static Mesh Building(int v, Color wall, float height) => MeshCache.Kit($"Env.Building.{v}.{wall.R8:X2}{wall.G8:X2}{wall.B8:X2}.{height:0}", k =>
    {
        // Widths are 6, 7.5 and 9 m. The depth of 6 m is what Buildings assumes when it offsets
        // the centre by 3.
        float w = 6f + (v % 3) * 1.5f, d = 6f;
        k.Box(new(-w / 2, 0, -d / 2), new(w / 2, height, d / 2), wall);
        k.Box(new(-w / 2 - 0.2f, height, -d / 2 - 0.2f), new(w / 2 + 0.2f, height + 0.4f, d / 2 + 0.2f), Palette.Shade(wall, -0.25f));
        // Window bands on all four sides, one per floor.
        for (float y = 1.4f; y < height - 0.8f; y += 2.6f)
        {
            // Two boxes run right through the building, one along x and one along z, each 4 cm
            // longer than the walls. That shows glass on four sides while the corners stay solid.
            // A height of 8 gets bands at 1.4, 4.0 and 6.6.
            k.Box(new(-w / 2 - 0.04f, y, -d / 2 + 0.6f), new(w / 2 + 0.04f, y + 1.2f, d / 2 - 0.6f), Palette.Glass);
            k.Box(new(-w / 2 + 0.6f, y, -d / 2 - 0.04f), new(w / 2 - 0.6f, y + 1.2f, d / 2 + 0.04f), Palette.Glass);
        }
        if (v % 2 == 0)
        {
            k.Box(new(-1.0f, height + 0.4f, -1.0f), new(1.0f, height + 1.4f, 1.0f), Palette.MetalDark);
        }
    });

    public static Mesh Skyscraper(int v) => MeshCache.Kit("Env.Skyscraper." + v, k =>
    {
        var wall = v switch { 0 => Palette.Rgb(0xB7, 0xC4, 0xD6), 1 => Palette.Rgb(0xD8, 0xC8, 0xA8), _ => Palette.Rgb(0x8E, 0x9C, 0xB4) };
        // Heights are 24, 32 and 40 m. The narrower block above adds 5 m, so roof details start at
        // h + 5.
        float w = 8f, h = 24f + v * 8f;
        k.Box(new(-w / 2, 0, -w / 2), new(w / 2, h, w / 2), wall);
        k.Box(new(-w / 2 + 1f, h, -w / 2 + 1f), new(w / 2 - 1f, h + 5f, w / 2 - 1f), Palette.Shade(wall, -0.1f));
        // Five upright glass strips start at -3.2, -1.6, 0, 1.6 and 3.2. The loop value serves as
        // x for one pair of faces and as z for the other, which works because the tower is square.
        for (float x = -w / 2 + 0.8f; x < w / 2 - 0.5f; x += 1.6f)
        {
            k.Box(new(x, 1.5f, -w / 2 - 0.05f), new(x + 0.8f, h - 1f, w / 2 + 0.05f), Palette.Glass);
            k.Box(new(-w / 2 - 0.05f, 1.5f, x), new(w / 2 + 0.05f, h - 1f, x + 0.8f), Palette.Glass);
        }
        if (v == 1)
        {
            // Water tower on the roof.
            k.Cylinder(new(0, h + 5f, 0), 1.2f, 2.2f, 8, Palette.WoodDark);
            // Slightly wider than the tank, so that it overhangs like a lid.
            k.Cone(new(0, h + 7.2f, 0), 1.35f, 0.9f, 8, Palette.Iron);
        }
        // A tapering mast from 45 to 51 m on the tallest tower.
        if (v == 2) k.Tube(0.3f, 0.05f, h + 5f, h + 11f, 4, Palette.Steel, Matrix4x4.Identity);
    });

    /// <summary>
    /// The origin is the post, not the middle of the lamp, and the arm and head stretch along +x.
    /// Row turns lamps by 180 degrees on the right side because of this.
    /// </summary>
    public static Mesh Lamp(bool neon) => MeshCache.Kit("Env.Lamp." + neon, k =>
    {
        k.Cylinder(Vector3.Zero, 0.08f, 3.6f, 6, neon ? Palette.Black : Palette.MetalDark);
        k.Box(new(-0.05f, 3.5f, -0.05f), new(0.85f, 3.6f, 0.05f), neon ? Palette.Black : Palette.MetalDark);
        k.Box(new(0.6f, 3.3f, -0.15f), new(1.0f, 3.5f, 0.15f), neon ? Palette.Pink : Palette.Cream);
    });

    public static Mesh Car(Color paint) => MeshCache.Kit($"Env.Car.{paint.R8:X2}{paint.G8:X2}{paint.B8:X2}", k =>
    {
        k.Box(new(-0.9f, 0.3f, -2.0f), new(0.9f, 0.95f, 2.0f), paint);
        // The cabin sits 0.2 m behind the middle, and its shorter top gives sloping windscreens.
        // Its top spans z = -0.9 to 0.5, the same as the roof plate that follows.
        k.Frustum(new(0, -0.2f), 0.95f, 1.55f, new(1.7f, 2.2f), new(1.5f, 1.4f), Palette.Glass);
        k.Box(new(-0.76f, 1.55f, -0.9f), new(0.76f, 1.6f, 0.5f), paint);
        foreach (float x in new[] { -0.85f, 0.85f })
            foreach (float z in new[] { -1.3f, 1.3f })
                k.CylinderX(new(x, 0.32f, z), 0.32f, 0.25f, 8, Palette.Black);
        // The headlamps mark +z as the front, which Cars depends on when it turns them.
        k.Box(new(-0.7f, 0.6f, 2.0f), new(-0.4f, 0.8f, 2.04f), Palette.Cream);
        k.Box(new(0.4f, 0.6f, 2.0f), new(0.7f, 0.8f, 2.04f), Palette.Cream);
    });

    public static Mesh Palm(int v) => MeshCache.Kit("Env.Palm." + v, k =>
    {
        var trunk = Palette.Rgb(0xA8, 0x7A, 0x4A);
        float lean = 0.12f + v * 0.08f;
        var top = Vector3.Zero;
        for (int i = 0; i < 6; i++)
        {
            // The trunk follows a parabola, its sideways offset growing with i squared. For v = 0
            // the segments start at x = 0, 0.018, 0.072, 0.162, 0.288 and 0.45.
            var a = new Vector3(lean * i * i * 0.15f, i * 0.9f, 0);
            // The top is shifted by 2i + 1, which is (i + 1) squared minus i squared, so it lands
            // exactly where the next segment begins. Segments are 0.95 m tall at 0.9 m steps, and
            // the overlap closes the joints.
            k.Frustum(new(a.X, a.Z), a.Y, a.Y + 0.95f, new(0.4f - i * 0.03f, 0.4f - i * 0.03f), new(0.32f - i * 0.03f, 0.32f - i * 0.03f),
                i % 2 == 0 ? trunk : Palette.Shade(trunk, -0.15f), new(lean * (2 * i + 1) * 0.15f, 0));
            // After the loop this holds the end of the last segment, (0.648, 5.45) for v = 0,
            // where the leaves attach.
            top = new Vector3(lean * (i + 1) * (i + 1) * 0.15f, (i + 1) * 0.9f + 0.05f, 0);
        }
        for (int i = 0; i < 6; i++)
        {
            float yaw = i * 60f + v * 20f;
            // The order matters: droop by about 20 degrees, then turn around the trunk, then lift
            // to the top. The block is centred at half its length, so its inner end is the pivot
            // and stays on the trunk.
            var place = Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(top);
            k.Block(new Vector3(0.95f, 0, 0), new Vector3(1.9f, 0.08f, 0.55f), i % 2 == 0 ? Palette.Leaf : Palette.LeafDark, place);
        }
        // Covers the point where the inner ends of the leaves meet.
        k.Ball(top + new Vector3(0, -0.15f, 0), new(0.3f, 0.25f, 0.3f), Palette.WoodDark, 5, 3);
    });

    public static Mesh Umbrella(Color a, Color b) => MeshCache.Kit($"Env.Umbrella.{a.R8:X2}{a.G8:X2}{b.B8:X2}", k =>
    {
        k.Cylinder(Vector3.Zero, 0.05f, 2.2f, 5, Palette.White);
        var tip = new Vector3(0, 2.6f, 0);
        for (int i = 0; i < 8; i++)
        {
            // Eight wedges of 45 degrees. The even count keeps the colours alternating where the
            // last meets the first.
            float a0 = i * MathF.PI / 4f, a1 = (i + 1) * MathF.PI / 4f;
            var p0 = new Vector3(MathF.Cos(a0) * 1.45f, 1.95f, MathF.Sin(a0) * 1.45f);
            var p1 = new Vector3(MathF.Cos(a1) * 1.45f, 1.95f, MathF.Sin(a1) * 1.45f);
            // The fourth corner lies 0.15 m above the rim, which leaves the canopy hollow from
            // below instead of flat.
            k.Tetra(p0, p1, tip, new Vector3(0, 2.1f, 0), i % 2 == 0 ? a : b);
        }
    });

    public static Mesh Hut => MeshCache.Kit("Env.Hut", k =>
    {
        k.Box(new(-1.5f, 0, -1.5f), new(1.5f, 2.2f, 1.5f), Palette.White);
        // Stripes stand 2 cm out of the two x faces; the z faces stay white.
        for (int i = 0; i < 5; i++)
            k.Box(new(-1.52f, 0.1f, -1.4f + i * 0.6f), new(1.52f, 2.1f, -1.1f + i * 0.6f), Palette.Blue);
        k.Frustum(Vector2.Zero, 2.2f, 3.4f, new(3.6f, 3.6f), new(0.2f, 0.2f), Palette.Red);
    });

    public static Mesh Cactus(int v) => MeshCache.Kit("Env.Cactus." + v, k =>
    {
        var g = Palette.Rgb(0x4E, 0x9A, 0x4A);
        // Heights are 2.4, 3.2 and 4.0 m. The arms keep their height on the trunk, and the second
        // one appears from v = 1.
        float h = 2.4f + v * 0.8f;
        k.Cylinder(Vector3.Zero, 0.28f, h, 7, g);
        k.Ball(new(0, h, 0), new(0.28f, 0.2f, 0.28f), g, 7, 3);
        // Starts inside the 0.28 m trunk and ends inside the upright arm, so no gap opens at
        // either joint.
        k.Box(new(0.25f, 1.0f, -0.12f), new(0.75f, 1.2f, 0.12f), g);
        k.Cylinder(new(0.65f, 1.1f, 0), 0.17f, 0.9f + v * 0.3f, 6, g);
        if (v > 0)
        {
            k.Box(new(-0.75f, 1.5f, -0.12f), new(-0.25f, 1.7f, 0.12f), g);
            k.Cylinder(new(-0.65f, 1.6f, 0), 0.16f, 0.8f, 6, g);
        }
        k.Ball(new(0.05f, h + 0.15f, 0), new(0.1f, 0.08f, 0.1f), Palette.Pink, 4, 3);
    });

    public static Mesh Dune(int v) => MeshCache.Kit("Env.Dune." + v, k =>
    {
        var c = Palette.Shade(Palette.Rgb(0xE7, 0xB4, 0x6A), 0.08f + v * 0.05f);
        // The centre lies below ground, leaving a low mound of 1.8 m for v = 0 and 2.4 m for v =
        // 1. It is up to 8 m in radius, so Scatter pushes it well away from the track and tile
        // ends.
        k.Ball(new(0, -0.4f, 0), new(6f + v * 2f, 2.2f + v * 0.6f, 3.5f + v), c, 8, 4);
    });

    public static Mesh Mesa(int v) => MeshCache.Kit("Env.Mesa." + v, k =>
    {
        var c = Palette.Rgb(0xC8, 0x6A, 0x3C);
        float h = 5f + v * 3f;
        k.Frustum(Vector2.Zero, 0, h * 0.5f, new(9f, 7f), new(7.5f, 6f), c);
        // The stripe is 5 cm wider than the slopes on either side of it, so it stands out as a
        // ledge.
        k.Frustum(Vector2.Zero, h * 0.5f, h * 0.55f, new(7.6f, 6.1f), new(7.6f, 6.1f), Palette.Shade(c, 0.2f));
        k.Frustum(Vector2.Zero, h * 0.55f, h, new(7.5f, 6f), new(6.0f, 4.6f), c);
    });

    public static Mesh Bones => MeshCache.Kit("Env.Bones", k =>
    {
        k.Ball(new(0, 0.2f, 0), new(0.3f, 0.25f, 0.35f), Palette.Cream, 5, 3);
        k.CylinderX(new(0.5f, 0.08f, 0.3f), 0.06f, 0.8f, 5, Palette.Cream);
        k.CylinderX(new(0.3f, 0.08f, -0.3f), 0.06f, 0.6f, 5, Palette.Cream);
    });

    public static Mesh Casino(int v) => MeshCache.Kit("Env.Casino." + v, k =>
    {
        var wall = v == 0 ? Palette.Rgb(0xF4, 0xD6, 0xE8) : Palette.Rgb(0xE8, 0xE0, 0xC0);
        // Heights are 10 and 16 m. Casinos relies on the 12 m width when it hangs the sign in
        // front of the wall.
        float h = 10f + v * 6f, w = 12f;
        k.Box(new(-w / 2, 0, -4f), new(w / 2, h, 4f), wall);
        k.Box(new(-w / 2 - 0.3f, h, -4.3f), new(w / 2 + 0.3f, h + 0.8f, 4.3f), Palette.GoldColor);
        // Gives three bands, at 2, 4.5 and 7, on the lower model and six on the taller one. They
        // break through the x faces only.
        for (float y = 2f; y < h - 1f; y += 2.5f)
            k.Box(new(-w / 2 - 0.05f, y, -3.5f), new(w / 2 + 0.05f, y + 1.3f, 3.5f), Palette.Rgb(0x6A, 0x4A, 0x9A));
        k.Box(new(-w / 2 - 0.8f, 0, -2f), new(-w / 2, 3f, 2f), Palette.Red);
    });

    /// <summary>Self-lit sign block (drawn with the glowing material).</summary>
    public static Mesh NeonSign(int v) => MeshCache.Kit("Env.Neon." + v, k =>
    {
        var c = v switch { 0 => Palette.Pink, 1 => Palette.CyanColor, _ => Palette.Yellow };
        k.Box(new(-0.15f, 0, -2.5f), new(0.15f, 2.2f, 2.5f), Palette.Black);
        k.Box(new(-0.25f, 0.3f, -2.2f), new(0.25f, 0.55f, 2.2f), c);
        k.Box(new(-0.25f, 1.65f, -2.2f), new(0.25f, 1.9f, 2.2f), c);
        for (int i = 0; i < 4; i++)
        {
            // Moves the gem to the origin, turns it and moves it back, so it spins about its own
            // centre. Rotating directly would swing it around the foot of the sign.
            var centre = new Vector3(0.3f, 1.1f, -1.5f + i);
            k.Gem(centre, 0.3f, 0.35f, 0.35f, 4, i % 2 == 0 ? Palette.Red : c,
                Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(centre));
        }
    });

    public static Mesh Barrier => MeshCache.Kit("Env.Barrier", k =>
    {
        // The 9.6 m rail is sized for the 10 m spacing used by Row, so changing one affects the
        // other.
        k.Box(new(-0.08f, 0.45f, -4.8f), new(0.08f, 0.75f, 4.8f), Palette.Steel);
        foreach (float z in new[] { -4f, 0f, 4f })
            k.Box(new(-0.06f, 0, z - 0.06f), new(0.06f, 0.6f, z + 0.06f), Palette.MetalDark);
    });

    public static Mesh Billboard(Color face) => MeshCache.Kit($"Env.Billboard.{face.R8:X2}{face.G8:X2}{face.B8:X2}", k =>
    {
        k.Cylinder(Vector3.Zero, 0.15f, 4f, 6, Palette.MetalDark);
        // Panel, face and band are each a little thicker than the one before, so the same three
        // boxes show on both sides without sharing a surface. The wide faces look along x, towards
        // and away from the track.
        k.Box(new(-0.2f, 4f, -3f), new(0.2f, 6.5f, 3f), Palette.White);
        k.Box(new(-0.25f, 4.2f, -2.8f), new(0.25f, 6.3f, 2.8f), face);
        k.Box(new(-0.27f, 5.0f, -2.2f), new(0.27f, 5.5f, 2.2f), Palette.White);
    });

    public static Mesh Hydrant => MeshCache.Kit("Env.Hydrant", k =>
    {
        k.Cylinder(Vector3.Zero, 0.18f, 0.7f, 6, Palette.Red);
        k.Ball(new(0, 0.7f, 0), new(0.18f, 0.14f, 0.18f), Palette.Red, 6, 3);
        // One tube through the body, 0.5 m long against 0.36 m of width, forms both side nozzles.
        k.CylinderX(new(0, 0.45f, 0), 0.08f, 0.5f, 5, Palette.Red);
    });

    public static Mesh Bench => MeshCache.Kit("Env.Bench", k =>
    {
        k.Box(new(-0.9f, 0.4f, -0.25f), new(0.9f, 0.48f, 0.25f), Palette.WoodLight);
        // The backrest is on +z, so a sitter faces -z.
        k.Box(new(-0.9f, 0.48f, 0.2f), new(0.9f, 0.9f, 0.26f), Palette.WoodLight);
        foreach (float x in new[] { -0.75f, 0.75f })
            k.Box(new(x - 0.05f, 0, -0.2f), new(x + 0.05f, 0.4f, 0.2f), Palette.Iron);
    });

    public static Mesh GrassTuft => MeshCache.Kit("Env.Grass", k =>
    {
        for (int i = 0; i < 5; i++)
        {
            // Steps of 1.3 radians, about 74 degrees, spread the five blades around the circle
            // unevenly.
            float a = i * 1.3f;
            var p = new Vector3(MathF.Cos(a) * 0.12f, 0, MathF.Sin(a) * 0.12f);
            // A top radius of 0 makes each blade a spike, 0.35 to 0.51 m long. It is tilted before
            // being moved, so it leans from its own root.
            k.Tube(0.06f, 0, 0, 0.35f + 0.08f * (i % 3), 3, i % 2 == 0 ? Palette.Leaf : Palette.LeafDark,
                Matrix4x4.CreateRotationZ(MathF.Cos(a) * 0.35f) * Matrix4x4.CreateRotationX(MathF.Sin(a) * 0.35f) * Matrix4x4.CreateTranslation(p));
        }
    });

    public static Mesh Stump => MeshCache.Kit("Env.Stump", k =>
    {
        k.Tube(0.42f, 0.35f, 0, 0.45f, 7, Palette.Wood, Matrix4x4.Identity);
        k.Tube(0.3f, 0.3f, 0.45f, 0.47f, 7, Palette.WoodLight, Matrix4x4.Identity);
        k.Ball(new(0.55f, 0.05f, 0.1f), new(0.18f, 0.12f, 0.18f), Palette.Red, 5, 3);
        k.Cylinder(new(0.55f, 0, 0.1f), 0.04f, 0.08f, 4, Palette.Cream);
    });

    public static Mesh PlanterTree => MeshCache.Kit("Env.PlanterTree", k =>
    {
        k.Box(new(-0.5f, 0, -0.5f), new(0.5f, 0.45f, 0.5f), Palette.Stone);
        // The soil is inset from the stone and 2 cm higher, so the rim remains visible around it.
        k.Box(new(-0.42f, 0.45f, -0.42f), new(0.42f, 0.47f, 0.42f), Palette.WoodDark);
        k.Cylinder(new(0, 0.45f, 0), 0.09f, 1.3f, 5, Palette.Wood);
        k.Ball(new(0, 2.1f, 0), new(0.85f, 0.8f, 0.85f), Palette.Leaf, 6, 4);
    });

    public static Mesh Towel(Color a, Color b) => MeshCache.Kit($"Env.Towel.{a.R8:X2}{a.G8:X2}{b.R8:X2}", k =>
    {
        // Four stripes of 0.45 m make a 1.8 m towel. Its 2.5 cm thickness keeps it visible above
        // the sand.
        for (int i = 0; i < 4; i++)
            k.Box(new(-0.5f, 0, -0.9f + i * 0.45f), new(0.5f, 0.025f, -0.45f + i * 0.45f), i % 2 == 0 ? a : b);
    });

    public static Mesh Sandcastle => MeshCache.Kit("Env.Sandcastle", k =>
    {
        var c = Palette.Rgb(0xE0, 0xBE, 0x78);
        k.Box(new(-0.5f, 0, -0.5f), new(0.5f, 0.35f, 0.5f), c);
        // Towers stand at the four corners and, with a radius of 0.16, bulge 6 cm past the walls.
        foreach (float x in new[] { -0.4f, 0.4f })
            foreach (float z in new[] { -0.4f, 0.4f })
            {
                k.Cylinder(new(x, 0, z), 0.16f, 0.6f, 6, c);
                k.Cone(new(x, 0.6f, z), 0.18f, 0.2f, 6, Palette.Shade(c, -0.1f));
            }
        k.Box(new(-0.02f, 0.35f, -0.02f), new(0.02f, 0.9f, 0.02f), Palette.WoodDark);
        k.Box(new(0.02f, 0.7f, -0.01f), new(0.25f, 0.85f, 0.01f), Palette.Red);
    });

    public static Mesh BeachBall => MeshCache.Kit("Env.BeachBall", k =>
    {
        k.Ball(new(0, 0.3f, 0), new(0.3f, 0.3f, 0.3f), Palette.White, 8, 5);
        // The two coloured balls are flattened along one axis and 1 cm larger along the others, so
        // they emerge from the white one as a belt and an upright ring.
        k.Ball(new(0, 0.3f, 0), new(0.31f, 0.1f, 0.31f), Palette.Red, 8, 3);
        k.Ball(new(0, 0.3f, 0), new(0.1f, 0.31f, 0.31f), Palette.Blue, 6, 3);
    });

    public static Mesh Tumbleweed => MeshCache.Kit("Env.Tumbleweed", k =>
    {
        k.Ball(new(0, 0.35f, 0), new(0.38f, 0.35f, 0.38f), Palette.Rgb(0xB0, 0x8A, 0x50), 5, 4);
        k.Ball(new(0.1f, 0.4f, 0.05f), new(0.3f, 0.28f, 0.3f), Palette.Rgb(0x8A, 0x68, 0x38), 4, 3);
    });

    public static Mesh FloorLight => MeshCache.Kit("Env.FloorLight", k =>
    {
        k.Box(new(-0.25f, 0, -0.25f), new(0.25f, 0.12f, 0.25f), Palette.GoldColor);
        // The pink lens sits on top of the base. Row places this mesh with the glowing material.
        k.Box(new(-0.18f, 0.12f, -0.18f), new(0.18f, 0.16f, 0.18f), Palette.Pink);
    });

    public static Mesh Mailbox => MeshCache.Kit("Env.Mailbox", k =>
    {
        k.Box(new(-0.25f, 0, -0.25f), new(0.25f, 0.1f, 0.25f), Palette.Iron);
        k.Box(new(-0.25f, 0.1f, -0.25f), new(0.25f, 1.0f, 0.25f), Palette.Blue);
        // Narrows along z but not x, which gives a ridged lid rather than a pyramid.
        k.Frustum(Vector2.Zero, 1.0f, 1.2f, new(0.5f, 0.5f), new(0.5f, 0.2f), Palette.Blue);
        k.Box(new(-0.2f, 0.8f, -0.26f), new(0.2f, 0.86f, -0.25f), Palette.White);
    });
}
