/*
 * Describes the train's geometry as recipes that add coloured boxes, cylinders and other solids to
 * a MeshKit. CarriageModels calls the methods that return a Mesh; each hands a string key and its
 * recipe to Kit, which goes through MeshCache, while helpers such as WallRun, Rail and Decor just
 * add shapes to the kit they receive. The key stands for the look, so whatever a recipe reads from
 * its arguments has to be settled by that key: two looks under one key would clash. Coordinates
 * are metres from the middle of the footprint at rail height, with x across, y up, +z to the front
 * and side -1 meaning left.
 */
using System.Numerics;
using Quelvar.Engine;
using static Quelvar.Content.Models.CarriageModels.Dimensions;

namespace Quelvar.Content.Models;

/// <summary>The shared meshes of carriages and the locomotive, one per look, built once.</summary>
internal static class CarriageMeshes
{
    /// <summary>
    /// With the present Dimensions the half sizes are 1.6 and 4.5, and a wall ends at 1.2 + 0.9 =
    /// 2.1 above the rails.
    /// </summary>
    private const float HalfW = Width / 2f;
    private const float HalfL = Length / 2f;
    private const float WallTop = FloorHeight + 0.9f;
    /// <summary>Half length of the opening left in a side wall for a barricade.</summary>
    public const float BarricadeGap = 1.45f;

    // Carriages are only ever seen from above: their meshes leave out downward faces.
    private static Mesh Kit(string key, Action<MeshKit> recipe) => MeshCache.Kit(key, recipe, openBottoms: true);

    /// <summary>
    /// Two hex digits per channel keep the text at six characters, so different colours can't run
    /// together into the same key. Colours that agree in these three bytes share one mesh.
    /// </summary>
    private static string Hex(Color c) => $"{c.R8:X2}{c.G8:X2}{c.B8:X2}";

    /// <summary>Underframe, bogies, wheels and couplers; running boards on the barricade sides.</summary>
    public static Mesh Chassis(BarricadeSides sides) => Kit("Carriage.Chassis." + sides, k =>
    {
        // The beam stops 0.2 short of the deck at both ends, and its top at 0.95 meets the
        // underside of the deck slab.
        k.Box(new(-1.35f, 0.55f, -HalfL + 0.2f), new(1.35f, 0.95f, HalfL - 0.2f), Palette.MetalDark);
        foreach (float bz in new[] { -3.0f, 3.0f })
        {
            // The bogie top at 0.58 reaches 0.03 into the beam above, which starts at 0.55, so no
            // slit shows between them.
            k.Box(new(-1.0f, 0.38f, bz - 1.1f), new(1.0f, 0.58f, bz + 1.1f), Palette.Iron);
            // Axles sit 0.7 either side of each bogie centre, at z = -3.7, -2.3, 2.3 and 3.7, and
            // the wheels are centred on the rails at half the gauge, x = ±0.72.
            foreach (float wz in new[] { -0.7f, 0.7f })
                foreach (float wx in new[] { -RailGauge / 2f, RailGauge / 2f })
                {
                    // An octagon wheel rests on its flat bottom edge.
                    k.CylinderX(new(wx, 0.36f * MathF.Cos(MathF.PI / 8), bz + wz), 0.36f, 0.12f, 8, Palette.Black);
                }
        }
        foreach (float s in new[] { -1f, 1f })
        {
            // A box is given as its lowest and highest corner, so the z values are picked per end
            // instead of multiplied by s, which would swap them at the back. The coupler sticks
            // out 0.45, a little under half of the 1 m Gap, so the couplers of two neighbours
            // don't run into each other.
            k.Box(new(-0.14f, 0.6f, s > 0 ? HalfL - 0.25f : -HalfL - 0.45f), new(0.14f, 0.84f, s > 0 ? HalfL + 0.45f : -HalfL + 0.25f), Palette.Iron);
            k.Box(new(-1.2f, 0.62f, s > 0 ? HalfL - 0.05f : -HalfL - 0.12f), new(1.2f, 0.9f, s > 0 ? HalfL + 0.12f : -HalfL + 0.05f), Palette.MetalDark);
        }
        // The flags are tested one by one: a carriage with both sides gets two boards, and the
        // locomotive, built with None, gets none.
        if ((sides & BarricadeSides.Left) != 0) RunningBoard(k, -1);
        if ((sides & BarricadeSides.Right) != 0) RunningBoard(k, 1);
    });

    private static void RunningBoard(MeshKit k, float side)
    {
        // For side -1 this gives x0 = -1.6 and x1 = -2.1, so the outer edge is the smaller number.
        // The Min and Max below put the corners back in order for either side.
        float x0 = side * HalfW, x1 = side * (HalfW + 0.5f);
        // The board is exactly as long as the wall opening, so BarricadeGap has to drive both.
        k.Box(new(MathF.Min(x0, x1), 0.8f, -BarricadeGap), new(MathF.Max(x0, x1), 0.9f, BarricadeGap), Palette.WoodDark);
        foreach (float z in new[] { -1.2f, 1.2f })
            k.Box(new(MathF.Min(x0, x1) + 0.1f, 0.55f, z - 0.05f), new(MathF.Max(x0, x1) - 0.1f, 0.8f, z + 0.05f), Palette.Iron);
    }

    /// <summary>The deck: planks on top (floor top at <see cref="CarriageModels.Dimensions.FloorHeight"/>), painted side beams.</summary>
    public static Mesh Deck(Color paint, Color floor, string key) => Kit("Carriage.Deck." + key, k =>
    {
        // The seams rise 0.006 above the deck, since strips level with the floor top would flicker
        // against it. They end 0.05 before the painted border begins.
        foreach (float x in new[] { -0.8f, -0.27f, 0.27f, 0.8f })
            k.Box(new(x - 0.02f, FloorHeight, -HalfL + 0.3f), new(x + 0.02f, FloorHeight + 0.006f, HalfL - 0.3f), Palette.Shade(floor, -0.2f));
        // Painted border around the deck, so the carriage's colour reads from above.
        k.Box(new(-HalfW, FloorHeight, -HalfL), new(-HalfW + 0.25f, FloorHeight + 0.008f, HalfL), paint);
        k.Box(new(HalfW - 0.25f, FloorHeight, -HalfL), new(HalfW, FloorHeight + 0.008f, HalfL), paint);
        // The end strips fit between the two side strips, from x = -1.35 to 1.35. Running them the
        // full width would lay two faces at the same height in the corners.
        k.Box(new(-HalfW + 0.25f, FloorHeight, -HalfL), new(HalfW - 0.25f, FloorHeight + 0.008f, -HalfL + 0.25f), paint);
        k.Box(new(-HalfW + 0.25f, FloorHeight, HalfL - 0.25f), new(HalfW - 0.25f, FloorHeight + 0.008f, HalfL), paint);
        // The side beams sit outside the deck's edge and hang from 1.14 down to 0.86, which hides
        // the edge of the slab and the joint with the underframe.
        k.Box(new(-HalfW - 0.04f, 0.86f, -HalfL), new(-HalfW, FloorHeight - 0.06f, HalfL), paint);
        k.Box(new(HalfW, 0.86f, -HalfL), new(HalfW + 0.04f, FloorHeight - 0.06f, HalfL), paint);
        // The floor under the planks and the border comes last, so its pixels under them fail the depth test instead
        // of being coloured twice.
        k.Box(new(-HalfW, 0.95f, -HalfL), new(HalfW, FloorHeight, HalfL), floor);
    });

    /// <summary>Side walls, with an opening in the middle of each barricade side.</summary>
    public static Mesh Walls(BarricadeSides sides, Color paint, Color trim, string key) => Kit("Carriage.Walls." + key, k =>
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // Negative x is the left side, matching the sign that BuildCarriage uses to place the
            // barricade anchors. Changing one without the other would put the barricade in front
            // of a closed wall.
            bool gap = (sides & (side < 0 ? BarricadeSides.Left : BarricadeSides.Right)) != 0;
            if (gap)
            {
                // Each of the two runs is 3.05 long, from the carriage end to the edge of the
                // opening.
                WallRun(k, side, -HalfL, -BarricadeGap, paint, trim);
                WallRun(k, side, BarricadeGap, HalfL, paint, trim);
                // Posts flank the opening from outside it, clear of the barricade's own frame.
                foreach (float z in new[] { -BarricadeGap - 0.2f, BarricadeGap })
                    k.Box(new(side * HalfW - 0.1f, FloorHeight, z), new(side * HalfW + 0.1f, WallTop + 0.35f, z + 0.2f), trim);
            }
            else WallRun(k, side, -HalfL, HalfL, paint, trim);
        }
    });

    /// <summary>
    /// Adds one straight stretch of wall: panel, trim cap and battens. z0 must be below z1, because
    /// the battens are stepped upwards from z0 + 0.9 in strides of 1.5 and stop 0.5 before z1. A
    /// full wall from -4.5 to 4.5 gets six, at -3.6, -2.1, -0.6, 0.9, 2.4 and 3.9; a run beside an
    /// opening gets two.
    /// </summary>
    private static void WallRun(MeshKit k, float side, float z0, float z1, Color paint, Color trim)
    {
        // The wall is 0.12 thick and grows inwards from the deck edge. On the left xOut is the
        // smaller value and on the right the larger, hence the Min and Max.
        float xOut = side * HalfW, xIn = side * (HalfW - 0.12f);
        k.Box(new(MathF.Min(xOut, xIn), FloorHeight, z0), new(MathF.Max(xOut, xIn), WallTop - 0.1f, z1), paint);
        // The cap starts where the panel ends, at 2.0, and overhangs it by 0.03 on both faces.
        k.Box(new(MathF.Min(xOut, xIn) - 0.03f, WallTop - 0.1f, z0), new(MathF.Max(xOut, xIn) + 0.03f, WallTop, z1), trim);
        // Vertical battens break up the long panel.
        for (float z = z0 + 0.9f; z < z1 - 0.5f; z += 1.5f)
            k.Box(new(side * (HalfW + 0.02f) - 0.03f, FloorHeight + 0.05f, z - 0.05f), new(side * (HalfW + 0.02f) + 0.03f, WallTop - 0.1f, z + 0.05f), Palette.Shade(paint, -0.25f));
    }

    /// <summary>The look of a bought carriage: corner posts and the decoration of its kind.</summary>
    public static Mesh Body(CarriageStyle style) => Kit("Carriage.Body." + style.TrainType, k =>
    {
        // The posts stand at x = ±1.5 and z = ±4.4. Decor repeats these offsets for lanterns,
        // bunting, flagpoles and globes, so moving a post means moving them too.
        foreach (float x in new[] { -HalfW + 0.1f, HalfW - 0.1f })
            foreach (float z in new[] { -HalfL + 0.1f, HalfL - 0.1f })
            {
                k.Box(new(x - 0.09f, FloorHeight, z - 0.09f), new(x + 0.09f, FloorHeight + 1.35f, z + 0.09f), style.Paint);
                // The cap ends 1.45 above the deck, the height at which lanterns and flagpoles
                // start.
                k.Box(new(x - 0.12f, FloorHeight + 1.35f, z - 0.12f), new(x + 0.12f, FloorHeight + 1.45f, z + 0.12f), style.Trim);
            }
        Decor(k, style);
    });

    private static void Decor(MeshKit k, CarriageStyle s)
    {
        const float y = FloorHeight;
        // There is no default case, so a decoration without a branch here leaves the carriage with
        // its plain corner posts.
        switch (s.Decor)
        {
            case CarriageDecor.Lanterns:
                foreach (float z in new[] { -HalfL + 0.1f, HalfL - 0.1f })
                    foreach (float x in new[] { -HalfW + 0.1f, HalfW - 0.1f })
                        k.Box(new(x - 0.1f, y + 1.45f, z - 0.1f), new(x + 0.1f, y + 1.7f, z + 0.1f), Palette.Yellow);
                break;
            case CarriageDecor.Bunting:
                // Strings of little flags between the corner posts, across both ends and along the sides.
                foreach (var (a, b) in new[]
                {
                    (new Vector3(-HalfW + 0.1f, y + 1.4f, HalfL - 0.1f), new Vector3(HalfW - 0.1f, y + 1.4f, HalfL - 0.1f)),
                    (new Vector3(-HalfW + 0.1f, y + 1.4f, -HalfL + 0.1f), new Vector3(HalfW - 0.1f, y + 1.4f, -HalfL + 0.1f)),
                    (new Vector3(-HalfW + 0.1f, y + 1.4f, -HalfL + 0.1f), new Vector3(-HalfW + 0.1f, y + 1.4f, HalfL - 0.1f)),
                    (new Vector3(HalfW - 0.1f, y + 1.4f, -HalfL + 0.1f), new Vector3(HalfW - 0.1f, y + 1.4f, HalfL - 0.1f)),
                })
                {
                    // The string's length decides the number of flags, rounded down: 3.0 across an
                    // end gives 6, and 8.8 along a side gives 19. A string shorter than 0.45 would
                    // get none, and the loop that divides by the count would not run.
                    float len = Vector3.Distance(a, b);
                    int flags = (int)(len / 0.45f);
                    var dir = Vector3.Normalize(b - a);
                    // Turning the direction a quarter in the horizontal plane gives a sideways
                    // offset of 0.02, used below to give the flags thickness.
                    var across = new Vector3(dir.Z, 0, -dir.X) * 0.02f;
                    for (int i = 0; i < flags; i++)
                    {
                        // Each flag fills the middle 70 percent of its slot, which leaves a gap of
                        // 30 percent of a slot between neighbours.
                        float t0 = (i + 0.15f) / flags, t1 = (i + 0.85f) / flags;
                        var p0 = Vector3.Lerp(a, b, t0); var p1 = Vector3.Lerp(a, b, t1);
                        // The parabola 4u(1 - u) is 0 at the posts and 1 halfway, scaled to a
                        // droop of at most 0.25. With 6 flags the first has u = 1/12 and drops
                        // about 0.08, the third u = 5/12 and about 0.24. Both upper corners use
                        // the flag's middle, so its top edge stays level.
                        float sag = 0.25f * 4f * ((i + 0.5f) / flags) * (1 - (i + 0.5f) / flags);
                        p0.Y -= sag; p1.Y -= sag;
                        var tip = (p0 + p1) / 2f - new Vector3(0, 0.26f, 0);
                        var c = (i % 3) switch { 0 => Palette.Red, 1 => Palette.Blue, _ => Palette.Green };
                        // The fourth corner lies 0.04 across from the other two at the top, making
                        // the flag a thin solid with faces towards both sides.
                        k.Tetra(p0 - across, p1 - across, tip, (p0 + p1) / 2f + across, c);
                    }
                }
                break;
            case CarriageDecor.Crates:
                Crate(k, new(-1.05f, y, -3.95f), 0.8f, Palette.Wood);
                // Raised by 0.8, the size of the crate below, so it rests on top of that one.
                Crate(k, new(-1.05f, y + 0.8f, -3.95f), 0.6f, Palette.WoodLight);
                Crate(k, new(-0.2f, y, -4.0f), 0.6f, Palette.WoodLight);
                Crate(k, new(-0.7f, y, 4.0f), 0.7f, Palette.Wood);
                Crate(k, new(0.25f, y, 4.05f), 0.55f, Palette.WoodLight);
                break;
            case CarriageDecor.Barrels:
                // The colour test matches just the first pair, x = -1.15 and z = -4.0, so one
                // barrel is red and the others blue.
                foreach (var (x, z) in new[] { (-1.15f, -4.0f), (-0.55f, -4.05f), (-0.9f, 4.0f), (-0.3f, 4.05f), (0.3f, 4.0f) })
                    Barrel(k, new(x, y, z), x < -1f && z < -3.5f ? Palette.Red : Palette.Blue);
                break;
            case CarriageDecor.Container:
                k.Box(new(-1.45f, y, 3.7f), new(1.45f, y + 1.1f, 4.4f), Palette.Orange);
                // The ribs run from -1.3 to 1.3 in steps of 0.26, eleven in all. The limit is 1.31
                // because repeated float addition can land slightly above 1.3 and would then lose
                // the last rib. They sit on the face turned towards the middle of the carriage.
                for (float x = -1.3f; x <= 1.31f; x += 0.26f)
                    k.Box(new(x - 0.04f, y + 0.05f, 3.66f), new(x + 0.04f, y + 1.05f, 3.7f), Palette.Shade(Palette.Orange, -0.2f));
                k.Box(new(-1.45f, y, -4.4f), new(0.2f, y + 0.9f, -3.6f), Palette.Blue);
                break;
            case CarriageDecor.Logs:
                // The spacing of 0.34 is twice the log radius, so the bottom three lie side by
                // side, at z = 3.75, 4.09 and 4.43.
                for (int i = 0; i < 3; i++)
                    k.CylinderX(new(0f, y + 0.18f, 3.75f + i * 0.34f), 0.17f, 2.6f, 7, i % 2 == 0 ? Palette.Wood : Palette.WoodDark);
                // The upper two lie over the hollows, halfway between the logs below at 3.92 and
                // 4.26. Lifting them by 0.30 makes them just touch the bottom row.
                k.CylinderX(new(0f, y + 0.48f, 3.92f), 0.17f, 2.4f, 7, Palette.WoodLight);
                k.CylinderX(new(0f, y + 0.48f, 4.26f), 0.17f, 2.4f, 7, Palette.Wood);
                Sack(k, new(-1.1f, y, -4.0f));
                Sack(k, new(-0.55f, y, -4.05f));
                Sack(k, new(-0.85f, y + 0.35f, -4.0f));
                break;
            case CarriageDecor.Ammo:
                // The third number lifts a box above the deck; 0.4 is one box height, so those
                // entries stand on a lower box. The one at x = -0.65 straddles the two at -1.0 and
                // -0.35.
                foreach (var (x, z, h) in new[] { (-1.0f, 4.0f, 0f), (-0.35f, 4.0f, 0f), (0.3f, 4.0f, 0f), (-0.65f, 4.0f, 0.4f), (-1.1f, -4.0f, 0f), (-1.1f, -4.0f, 0.4f) })
                {
                    k.Box(new(x - 0.3f, y + h, z - 0.25f), new(x + 0.3f, y + h + 0.4f, z + 0.25f), Palette.Olive);
                    k.Box(new(x - 0.31f, y + h + 0.15f, z - 0.26f), new(x + 0.31f, y + h + 0.22f, z + 0.26f), Palette.Yellow);
                }
                // Sign board with a gun silhouette between the front posts.
                k.Box(new(-1.1f, y + 1.5f, 4.34f), new(1.1f, y + 2.2f, 4.42f), Palette.Black);
                // The silhouette lies against the rear face of the board, so it reads from inside
                // the carriage. The short block below overlaps the long bar by 0.02 to join them.
                k.Box(new(-0.6f, y + 1.8f, 4.3f), new(0.6f, y + 1.92f, 4.34f), Palette.Yellow);
                k.Box(new(-0.6f, y + 1.6f, 4.3f), new(-0.42f, y + 1.82f, 4.34f), Palette.Yellow);
                k.Box(new(-1.5f, y + 1.45f, 4.35f), new(-1.38f, y + 2.25f, 4.42f), s.Paint);
                k.Box(new(1.38f, y + 1.45f, 4.35f), new(1.5f, y + 2.25f, 4.42f), s.Paint);
                break;
            case CarriageDecor.Banner:
                foreach (float x in new[] { -HalfW + 0.1f, HalfW - 0.1f })
                {
                    float o = x < 0 ? 1 : -1; // flags fly inwards, clear of the enemies climbing the sides
                    k.Box(new(x - 0.05f, y + 1.45f, -HalfL + 0.05f), new(x + 0.05f, y + 3.1f, -HalfL + 0.15f), Palette.White);
                    // On the left post o is 1 and the flag spans x = -1.5 to -0.6; on the right it
                    // spans 0.6 to 1.5, where x is the larger end, so Min and Max order the
                    // corners.
                    k.Box(new(MathF.Min(x, x + o * 0.9f), y + 2.35f, -HalfL + 0.08f), new(MathF.Max(x, x + o * 0.9f), y + 3.05f, -HalfL + 0.12f), Palette.Red);
                    // The stripe is 0.02 thicker than the cloth on each face, so it shows from
                    // front and back.
                    k.Box(new(MathF.Min(x, x + o * 0.9f), y + 2.6f, -HalfL + 0.06f), new(MathF.Max(x, x + o * 0.9f), y + 2.75f, -HalfL + 0.14f), Palette.GoldColor);
                }
                k.Box(new(-1.3f, y + 1.1f, 4.34f), new(1.3f, y + 1.8f, 4.4f), Palette.Red);
                k.Box(new(-1.3f, y + 1.35f, 4.32f), new(1.3f, y + 1.5f, 4.42f), Palette.GoldColor);
                break;
            case CarriageDecor.Benches:
                foreach (float x in new[] { -0.85f, 0.35f })
                {
                    k.Box(new(x - 0.5f, y + 0.38f, 3.9f), new(x + 0.5f, y + 0.46f, 4.35f), Palette.WoodLight);
                    // The backrest is at the front edge of the seat, so the benches face the
                    // middle of the carriage.
                    k.Box(new(x - 0.5f, y + 0.46f, 4.3f), new(x + 0.5f, y + 0.9f, 4.38f), Palette.WoodLight);
                    k.Box(new(x - 0.45f, y, 4.0f), new(x - 0.37f, y + 0.38f, 4.25f), Palette.Iron);
                    k.Box(new(x + 0.37f, y, 4.0f), new(x + 0.45f, y + 0.38f, 4.25f), Palette.Iron);
                }
                foreach (float z in new[] { -HalfL + 0.1f, HalfL - 0.1f })
                    foreach (float x in new[] { -HalfW + 0.1f, HalfW - 0.1f })
                        k.Ball(new(x, y + 1.62f, z), new(0.14f, 0.14f, 0.14f), Palette.Cream, 6, 3);
                break;
        }
    }

    /// <summary>
    /// Adds a cube standing on bottomCentre, the middle of its underside. The band is placed as a
    /// share of the size, 0.42 to 0.58, so it scales along: on a crate of 0.8 it covers about 0.34
    /// to 0.46. It stands out by 0.01, as faces in the same plane would flicker.
    /// </summary>
    public static void Crate(MeshKit k, Vector3 bottomCentre, float size, Color color)
    {
        float h = size / 2;
        k.Box(bottomCentre + new Vector3(-h, 0, -h), bottomCentre + new Vector3(h, size, h), color);
        var band = Palette.Shade(color, -0.3f);
        k.Box(bottomCentre + new Vector3(-h - 0.01f, size * 0.42f, -h - 0.01f), bottomCentre + new Vector3(h + 0.01f, size * 0.58f, h + 0.01f), band);
    }

    public static void Barrel(MeshKit k, Vector3 bottomCentre, Color color)
    {
        k.Tube(0.25f, 0.25f, 0, 0.75f, 7, color, Matrix4x4.CreateTranslation(bottomCentre));
        // The hoop's radius is 0.015 larger than the barrel's, which lets it show around the
        // outside.
        k.Tube(0.265f, 0.265f, 0.5f, 0.57f, 7, Palette.Iron, Matrix4x4.CreateTranslation(bottomCentre));
    }

    public static void Sack(MeshKit k, Vector3 bottomCentre) =>
        k.Ball(bottomCentre + new Vector3(0, 0.18f, 0), new(0.3f, 0.2f, 0.24f), Palette.Cream, 6, 4);

    /// <summary>Upper floor over the front half: slab, posts and railings with an opening above the stairs.</summary>
    public static Mesh SecondFloor(Color paint, Color trim, Color floor, string key) => Kit("Carriage.SecondFloor." + key, k =>
    {
        // The slab runs from the middle of the carriage to its front end. Below its 0.16 comes a
        // painted rim 0.14 high, and the posts reach from the deck to the underside of that rim at
        // 3.5.
        const float top = UpperFloorHeight, z0 = UpperFloorStart, z1 = HalfL;
        k.Box(new(-HalfW, top - 0.16f, z0), new(HalfW, top, z1), Palette.Shade(floor, 0.08f));
        k.Box(new(-HalfW - 0.03f, top - 0.3f, z0 - 0.03f), new(HalfW + 0.03f, top - 0.16f, z1 + 0.03f), paint);
        foreach (float x in new[] { -HalfW + 0.12f, HalfW - 0.12f })
            foreach (float z in new[] { z0 + 0.12f, z1 - 0.12f })
                k.Box(new(x - 0.08f, FloorHeight, z - 0.08f), new(x + 0.08f, top - 0.3f, z + 0.08f), paint);
        // This is the top of the handrail, 4.5 above the rails, and not a height above the floor.
        // The back rail stops at x = 0.45, the inner edge of the stairs, which leaves the way up
        // open.
        const float railY = top + 0.7f;
        // Sides and front.
        Rail(k, new(-HalfW + 0.03f, top, z0), new(-HalfW + 0.03f, top, z1), railY, trim);
        Rail(k, new(HalfW - 0.03f, top, z0), new(HalfW - 0.03f, top, z1), railY, trim);
        Rail(k, new(-HalfW, top, z1 - 0.03f), new(HalfW, top, z1 - 0.03f), railY, trim);
        // Back edge, open above the stairs.
        Rail(k, new(-HalfW, top, z0 + 0.03f), new(StairsX - StairsWidth / 2f, top, z0 + 0.03f), railY, trim);
    });

    /// <summary>
    /// Adds a handrail and its posts between a and b, which may come in either order. The bar is
    /// one box around both points, so the line must run along x or z; a slanted one would turn into
    /// a wide slab. Posts stand on a.Y, so both points should share a height.
    /// </summary>
    private static void Rail(MeshKit k, Vector3 a, Vector3 b, float railY, Color color)
    {
        var min = Vector3.Min(a, b) - new Vector3(0.04f, 0, 0.04f);
        var max = Vector3.Max(a, b) + new Vector3(0.04f, 0, 0.04f);
        k.Box(new(min.X, railY - 0.08f, min.Z), new(max.X, railY, max.Z), color);
        float len = Vector3.Distance(a, b);
        // One post per started 1.6 of length plus one at the end: 4.5 gives 3 and 2.05 gives 2.
        // The minimum of two puts a post at both ends and keeps posts - 1 in the Lerp below from
        // being zero.
        int posts = Math.Max(2, (int)(len / 1.6f) + 1);
        for (int i = 0; i < posts; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)(posts - 1));
            k.Box(new(p.X - 0.04f, a.Y, p.Z - 0.04f), new(p.X + 0.04f, railY - 0.08f, p.Z + 0.04f), color);
        }
    }

    /// <summary>Steps rising towards +z from the deck to the upper floor, with a handrail.</summary>
    public static Mesh Stairs(Color paint) => Kit("Carriage.Stairs." + Hex(paint), k =>
    {
        const int steps = 7;
        // Seven steps share the climb of 2.6 and the run of 3.75, so each is about 0.37 high and
        // 0.54 deep. The top of the last one is level with the upper floor.
        float rise = (UpperFloorHeight - FloorHeight) / steps;
        float run = StairsRun / steps;
        float x0 = StairsX - StairsWidth / 2f, x1 = StairsX + StairsWidth / 2f;
        // The foot is worked back from the upper floor's edge, at z = -3.75, so a change to
        // StairsRun moves the foot and not the landing.
        float zStart = UpperFloorStart - StairsRun;
        for (int i = 0; i < steps; i++)
        {
            float z = zStart + i * run;
            // Each step is a solid block from the deck up to its tread, so no gaps show between
            // steps.
            k.Box(new(x0, FloorHeight, z), new(x1, FloorHeight + (i + 1) * rise, z + run), i % 2 == 0 ? Palette.WoodLight : Palette.Wood);
        }
        // Handrail on the open (inner) side.
        float slope = MathF.Atan2(UpperFloorHeight - FloorHeight, StairsRun);
        // The bar is as long as the slope itself, about 4.56, because it is centred on the middle
        // of the flight and then tilted.
        float hyp = MathF.Sqrt(StairsRun * StairsRun + (UpperFloorHeight - FloorHeight) * (UpperFloorHeight - FloorHeight));
        var mid = new Vector3(x0 - 0.04f, (FloorHeight + UpperFloorHeight) / 2f + 0.85f, zStart + StairsRun / 2f);
        // The rotation is in degrees, so the angle of about 34.7 is converted. It is negative to
        // raise the +z end, following the steps.
        k.Block(mid, new Vector3(0.07f, 0.07f, hyp), paint, new Vector3(-slope * 180f / MathF.PI, 0, 0));
        // Picks steps 1 and 4, counted from 0; each post starts at its tread's height, halfway
        // along it.
        for (int i = 1; i < steps; i += 3)
        {
            float z = zStart + (i + 0.5f) * run;
            float y = FloorHeight + (i + 1) * rise;
            k.Box(new(x0 - 0.07f, y, z - 0.035f), new(x0 - 0.01f, y + 0.85f, z + 0.035f), paint);
        }
    });

    /// <summary>Gate across the rear end (hidden once the next carriage is bought).</summary>
    public static Mesh BackDoor(Color paint) => Kit("Carriage.BackDoor." + Hex(paint), k =>
    {
        float z = -HalfL + 0.06f;
        // The gate stops 0.2 short of each deck edge, which keeps it between the side walls.
        k.Box(new(-HalfW + 0.2f, FloorHeight, z - 0.05f), new(HalfW - 0.2f, FloorHeight + 0.95f, z + 0.05f), Palette.Shade(paint, -0.15f));
        k.Box(new(-HalfW + 0.15f, FloorHeight + 0.95f, z - 0.07f), new(HalfW - 0.15f, FloorHeight + 1.05f, z + 0.07f), Palette.White);
        for (int i = 0; i < 3; i++)
        {
            float x = -0.8f + i * 0.8f;
            // The plates at x = -0.8, 0 and 0.8 are thicker than the gate by 0.02 on each face, so
            // they show from both sides.
            k.Box(new(x - 0.22f, FloorHeight + 0.35f, z - 0.07f), new(x + 0.22f, FloorHeight + 0.55f, z + 0.07f), i % 2 == 0 ? Palette.Yellow : Palette.Black);
        }
    });

    /// <summary>Low panel closing the front end of the first carriage.</summary>
    public static Mesh FrontPanel(Color paint) => Kit("Carriage.FrontPanel." + Hex(paint), k =>
    {
        float z = HalfL - 0.06f;
        k.Box(new(-HalfW + 0.2f, FloorHeight, z - 0.05f), new(HalfW - 0.2f, FloorHeight + 0.8f, z + 0.05f), paint);
        for (int i = 0; i < 5; i++)
        {
            float x = -1.1f + i * 0.55f;
            // The plates are sunk 0.01 into the panel's rear face and stand out 0.02 from it, so
            // the stripes face into the carriage; the front stays plain.
            k.Box(new(x - 0.18f, FloorHeight + 0.25f, z - 0.07f), new(x + 0.18f, FloorHeight + 0.55f, z - 0.04f), i % 2 == 0 ? Palette.Red : Palette.White);
        }
    });

    /// <summary>The locomotive body: cab at the back, boiler, chimney and cowcatcher at the front.</summary>
    public static Mesh Locomotive() => Kit("Carriage.Locomotive", k =>
    {
        var red = Palette.Red; var black = Palette.Black; var gold = Palette.GoldColor;
        // Rests on the underframe, whose top is also at 0.95; BuildLocomotive adds that part
        // separately through Chassis. It ends 0.3 early to leave room for the buffer beam.
        k.Box(new(-HalfW, 0.95f, -HalfL), new(HalfW, FloorHeight, HalfL - 0.3f), Palette.MetalDark);
        // Cab.
        k.Box(new(-1.5f, FloorHeight, -HalfL + 0.1f), new(1.5f, 3.3f, -1.6f), red);
        k.Box(new(-1.72f, 3.3f, -HalfL - 0.1f), new(1.72f, 3.5f, -1.4f), Palette.Shade(red, -0.5f));
        k.Box(new(-1.74f, 3.26f, -HalfL - 0.12f), new(1.74f, 3.32f, -1.38f), gold);
        // A single block passes through the whole cab and stands out 0.03 on each side, which
        // makes both side windows at once.
        k.Box(new(-1.53f, 2.3f, -3.8f), new(1.53f, 3.0f, -2.2f), Palette.Glass);
        k.Box(new(-1.1f, 2.3f, -HalfL + 0.05f), new(1.1f, 3.0f, -HalfL + 0.15f), Palette.Glass);
        k.Box(new(-1.53f, FloorHeight + 0.2f, -3.9f), new(1.53f, FloorHeight + 0.35f, -2.1f), gold);
        // Boiler with bands.
        k.CylinderZ(new(0, 2.15f, 1.2f), 0.95f, 5.6f, 10, red);
        // The bands are 0.04 larger in radius than the boiler. The boiler itself is centred at z =
        // 1.2 with a length of 5.6, so it begins right at the cab's front wall, -1.6.
        foreach (float z in new[] { -0.4f, 1.2f, 2.8f })
            k.CylinderZ(new(0, 2.15f, z), 0.99f, 0.14f, 10, gold);
        k.CylinderZ(new(0, 2.15f, 4.05f), 0.75f, 0.12f, 10, black);
        k.CylinderZ(new(0, 2.3f, 4.15f), 0.28f, 0.14f, 8, Palette.Cream);
        // Side tanks.
        k.Box(new(-1.55f, FloorHeight, -1.6f), new(-0.85f, 1.95f, 3.4f), Palette.Shade(red, -0.2f));
        k.Box(new(0.85f, FloorHeight, -1.6f), new(1.55f, 1.95f, 3.4f), Palette.Shade(red, -0.2f));
        k.Box(new(-1.57f, 1.7f, -1.6f), new(-0.83f, 1.8f, 3.4f), gold);
        k.Box(new(0.83f, 1.7f, -1.6f), new(1.57f, 1.8f, 3.4f), gold);
        // Chimney and dome.
        k.Tube(0.3f, 0.45f, 2.9f, 4.0f, 8, black, Matrix4x4.CreateTranslation(0, 0, 3.1f));
        // The transform moves the tubes along z only, so their heights count from the rails. The
        // chimney starts at 2.9, below the boiler's top at about 3.1, which hides its lower rim;
        // this collar begins where it ends.
        k.Tube(0.48f, 0.48f, 4.0f, 4.15f, 8, black, Matrix4x4.CreateTranslation(0, 0, 3.1f));
        k.Ball(new(0, 3.05f, 0.9f), new(0.38f, 0.32f, 0.38f), gold, 8, 4);
        // Buffer beam and cowcatcher.
        k.Box(new(-HalfW, 0.65f, HalfL - 0.3f), new(HalfW, 1.15f, HalfL), red);
        // The cowcatcher reaches 0.75 beyond the body, the same distance at which BuildLocomotive
        // sets the FrontPoint anchor, so the two belong together.
        k.Wedge(-1.35f, 1.35f, 0.12f, 0.6f, HalfL + 0.75f, HalfL, Palette.Yellow);
        foreach (float x in new[] { -1.1f, 1.1f })
            k.CylinderZ(new(x, 0.9f, HalfL + 0.1f), 0.13f, 0.2f, 6, black);
    });
}
