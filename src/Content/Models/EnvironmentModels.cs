/*
 * Builds the scenery around the train for one of seven worlds, as a chain of four 40 m tiles.
 * Build looks up the palette, makes one ground mesh that the four tiles share, and calls Populate
 * per tile, which hands layers of props to Scatter, Row, Cars, Buildings, Towers and Casinos.
 * Variety comes from MeshKit.Noise fed with integers mixed from world name, tile index and slot
 * number, so no random state is kept here. The x positions in GroundMesh and Populate belong
 * together: moving a road or sidewalk in one means moving its cars, lamps and buildings in the
 * other.
 */
using System.Numerics;
using Quelvar.Engine;
using static Quelvar.Content.Models.ModelNodes;
using Colors = Quelvar.Content.Models.Palette;

namespace Quelvar.Content.Models;

/// <summary>Suggested colours of a world: ground, fog, sky (camera background) and an accent for highlights.</summary>
public readonly record struct EnvironmentPalette(Color Ground, Color Fog, Color Sky, Color Accent);

/// <summary>
/// The ground around the train: a chain of equal tiles along z with the track at x = 0 (rail tops at y = 0, the
/// ground at <see cref="GroundHeight"/>) and scenery for each world. Tiles have no seams: nothing crosses a tile's
/// ends, and every repeated stripe divides the tile length, so any tile can be moved next to any other.
/// </summary>
public static class EnvironmentModels
{
    /// <summary>
    /// Row spacings, dashes, seams and sleepers are chosen as divisors of 40, so a new length has
    /// to be checked against 1, 2, 4, 8, 10, 20 and 40.
    /// </summary>
    public const float TileLength = 40f;
    public const float TileWidth = 80f;
    public const int TileCount = 4;
    /// <summary>Height of the ground surface (rail tops are at 0).</summary>
    public const float GroundHeight = -0.18f;

    /// <summary>
    /// Each name needs a case in Palette, GroundMesh and Populate. Palette throws for a name it
    /// lacks, while the other two switches just add nothing.
    /// </summary>
    public static IReadOnlyList<string> EnvTypes { get; } = ["Forest", "EnvCity", "CityRoad", "EnvBeach", "EnvDesert", "EnvNewYork", "EnvVegas"];

    private const float G = GroundHeight;
    /// <summary>Half width of the strip along the track kept free of scenery (the train and its climbing enemies).</summary>
    private const float TrackClearance = 2.8f;
    /// <summary>
    /// Shared by Sidewalks and Row, so that props marked onSidewalk stand on the paving instead of
    /// sinking into it.
    /// </summary>
    private const float SidewalkHeight = 0.12f;
    /// <summary>
    /// Tile-local z runs from -20 to 20, and most loops below start from -HalfL.
    /// </summary>
    private const float HalfL = TileLength / 2f;
    private const float HalfW = TileWidth / 2f;

    /// <summary>The suggested colours of a world.</summary>
    public static EnvironmentPalette Palette(string envType) => envType switch
    {
        "Forest" => new(Colors.Rgb(0x86, 0xC2, 0x5E), Colors.Rgb(0xDD, 0xEF, 0xDA), Colors.Rgb(0xCB, 0xE8, 0xF4), Colors.Yellow),
        "EnvCity" => new(Colors.Rgb(0x92, 0xB8, 0x78), Colors.Rgb(0xE6, 0xE4, 0xEE), Colors.Rgb(0xD3, 0xE2, 0xF2), Colors.Pink),
        "CityRoad" => new(Colors.Rgb(0x86, 0xA8, 0x6C), Colors.Rgb(0xE4, 0xE1, 0xE8), Colors.Rgb(0xD0, 0xDE, 0xEE), Colors.Yellow),
        "EnvBeach" => new(Colors.Rgb(0xEA, 0xC2, 0x72), Colors.Rgb(0xE0, 0xF4, 0xF8), Colors.Rgb(0xB8, 0xE8, 0xF7), Colors.Rgb(0x2F, 0xB6, 0xE0)),
        "EnvDesert" => new(Colors.Rgb(0xE9, 0xB8, 0x70), Colors.Rgb(0xF6, 0xE6, 0xC8), Colors.Rgb(0xF4, 0xDC, 0xB0), Colors.Rgb(0xE0, 0x64, 0x3C)),
        "EnvNewYork" => new(Colors.Rgb(0x8C, 0x90, 0x98), Colors.Rgb(0xE2, 0xE4, 0xEA), Colors.Rgb(0xC8, 0xD4, 0xE4), Colors.Yellow),
        "EnvVegas" => new(Colors.Rgb(0x5E, 0x4C, 0x74), Colors.Rgb(0xEA, 0xD6, 0xEC), Colors.Rgb(0xDA, 0xBC, 0xEA), Colors.Rgb(0xFF, 0x3C, 0xAC)),
        _ => throw Unknown(envType),
    };

    /// <summary>
    /// Builds a world's surroundings. Anchors: "Escalator" holding "GroundTile.0".."GroundTile.3" in chain order from
    /// back (-z) to front (+z), each <see cref="TileLength"/> long and centred on its own origin, with "StartPos"
    /// (its back joint, local z = -20), "EndPos" (its front joint, z = +20), "Ground" (ground and track) and "Props"
    /// (the scenery, one object per prop); "InfiniteMover" (at the origin); "StationSpawnPoint" (beside the track on
    /// the +x side, ahead of the train).
    /// </summary>
    public static GameObject Build(string envType, Transform? parent = null)
    {
        // Runs before any object is created, so an unknown world throws without leaving a
        // half-built root behind. Palette is the method here, which is why the colour class goes
        // by the alias Colors.
        var palette = Palette(envType);
        var root = Root("Env." + envType, parent);
        var escalator = Group("Escalator", root.Transform);
        // One mesh serves the four tiles. That works because the ground does not depend on the
        // tile index; anything that varies per tile belongs in Populate.
        var ground = GroundMesh(envType, palette);
        for (int i = 0; i < TileCount; i++)
        {
            // Centres lie at z = -40, 0, 40 and 80, so tile 1 surrounds the origin and the chain
            // covers -60 to 100. Neighbouring joints coincide: the EndPos of tile 0 and the
            // StartPos of tile 1 are both at -20.
            var tile = Anchor("GroundTile." + i, escalator.Transform, new(0, 0, (i - 1) * TileLength));
            Anchor("StartPos", tile.Transform, new(0, 0, -HalfL));
            Anchor("EndPos", tile.Transform, new(0, 0, HalfL));
            Painted("Ground", tile.Transform, ground);
            var props = Group("Props", tile.Transform);
            // The index enters the placement hashes, which gives the tiles different scenery over
            // identical ground.
            Populate(envType, props.Transform, i);
        }
        Anchor("InfiniteMover", root.Transform, Vector3.Zero);
        // Stands 0.8 m outside the carriage's side, at ground height. With z = 60 it starts level
        // with the joint between tiles 2 and 3.
        Anchor("StationSpawnPoint", root.Transform, new(CarriageModels.Dimensions.Width / 2f + 0.8f, G, 60f));
        return root;
    }

    private static ArgumentException Unknown(string envType) => new($"Unknown environment type '{envType}'.", nameof(envType));

    // ---- Ground -------------------------------------------------------------------------------------------------

    private static Mesh GroundMesh(string env, EnvironmentPalette p) => MeshCache.Kit("Env.Ground." + env, k =>
    {
        // Adds what differs between worlds. Tops are given small, different lifts above G, because
        // faces at equal height would flicker against each other.
        switch (env)
        {
            case "Forest":
                // The path spans 3.2 to 4.2 m on both sides, outside the ballast, whose foot ends
                // at 2 m, and inside the first row of bushes at 4.8 m.
                Strip(k, -4.2f, -3.2f, 0.01f, Colors.Rgb(0xB8, 0x94, 0x5E));
                Strip(k, 3.2f, 4.2f, 0.01f, Colors.Rgb(0xB8, 0x94, 0x5E));
                // Six darker patches alternate left and right at z = -15, -9, ... 15. With noise
                // in -1..1, the distance from the track is 12 to 20 m and the nominal radius 3 to
                // 5 m, so the outermost reach z = 20 at most.
                for (int i = 0; i < 6; i++)
                    k.Disc(new(Side(i) * (12 + 8 * Abs(MeshKit.Noise(41, i))), G + 0.012f, -15 + i * 6f), 3f + 2 * Abs(MeshKit.Noise(42, i)), 8,
                        Colors.Shade(p.Ground, -0.12f), 0.25f, i);
                break;
            case "EnvCity":
                Sidewalks(k, 3.0f, 6.0f, Colors.Rgb(0xB4, 0xAE, 0xA6));
                // Starts at x = -6, exactly where the left sidewalk ends, so no strip of grass
                // shows between them.
                Road(k, -15f, -6f, Colors.Asphalt, Colors.White, false);
                break;
            case "CityRoad":
                Sidewalks(k, 3.0f, 4.5f, Colors.Rgb(0xB4, 0xAE, 0xA6));
                Road(k, -22f, -6f, Colors.Asphalt, Colors.White, true);
                break;
            case "EnvBeach":
                // Water is layered by height. The darker box beyond x = -26 tops this one by 5 mm
                // and so covers it there, and the white strip, also 5 mm higher, hides the
                // shoreline at x = -16.
                k.Box(new(-HalfW, G, -HalfL), new(-16f, G + 0.03f, HalfL), Colors.Rgb(0x3E, 0xA8, 0xDC));
                k.Box(new(-HalfW, G, -HalfL), new(-26f, G + 0.035f, HalfL), Colors.Rgb(0x2A, 0x86, 0xC8));
                Strip(k, -16.8f, -15.6f, 0.035f, Colors.White);
                Strip(k, -15.6f, -12.5f, 0.015f, Colors.Shade(p.Ground, -0.1f));
                break;
            case "EnvDesert":
                // Same pattern as the forest patches, but Side(i + 1) starts on the right, and the
                // distance runs from 8 to 22 m.
                for (int i = 0; i < 6; i++)
                    k.Disc(new(Side(i + 1) * (8 + 14 * Abs(MeshKit.Noise(43, i))), G + 0.012f, -15 + i * 6f), 2.5f + 3 * Abs(MeshKit.Noise(44, i)), 8,
                        Colors.Shade(p.Ground, 0.12f), 0.3f, i + 9);
                break;
            case "EnvNewYork":
                Sidewalks(k, 3.0f, 7.0f, Colors.Rgb(0xA8, 0xA2, 0x9C));
                Road(k, -16f, -7f, Colors.Asphalt, Colors.Yellow, false);
                Road(k, 7f, 16f, Colors.Asphalt, Colors.Yellow, false);
                break;
            case "EnvVegas":
                Sidewalks(k, 3.0f, 6.5f, Colors.Rgb(0x84, 0x64, 0x98));
                Road(k, -18f, -6.5f, Colors.Rgb(0x3A, 0x34, 0x48), Colors.Yellow, true);
                break;
        }
        // Added for every world, after its own details and before the large plane.
        Track(k);
        // The plane under everything else comes last, so its pixels under the paths, patches and track fail the depth
        // test instead of being coloured twice.
        k.Flat(-HalfW, -HalfL, HalfW, HalfL, G, p.Ground);
    });

    private static float Abs(float v) => MathF.Abs(v);
    /// <summary>
    /// Even indices give -1 (left, -x) and odd ones +1 (right).
    /// </summary>
    private static float Side(int i) => i % 2 == 0 ? -1f : 1f;

    /// <summary>
    /// Runs the full tile length, so it meets the same strip on the next tile. The lift is the
    /// height of its top above the ground.
    /// </summary>
    private static void Strip(MeshKit k, float x0, float x1, float lift, Color c) =>
        k.Box(new(x0, G, -HalfL), new(x1, G + lift, HalfL), c);

    /// <summary>
    /// Lays a mirrored pair. inner and outer are positive distances from the track centre, with
    /// inner the smaller.
    /// </summary>
    private static void Sidewalks(MeshKit k, float inner, float outer, Color c)
    {
        k.Box(new(-outer, G, -HalfL), new(-inner, G + SidewalkHeight, HalfL), c);
        k.Box(new(inner, G, -HalfL), new(outer, G + SidewalkHeight, HalfL), c);
        // Kerbs take the outer 0.2 m and rise 3 cm above the paving.
        k.Box(new(-outer, G, -HalfL), new(-outer + 0.2f, G + 0.15f, HalfL), Colors.Shade(c, -0.15f));
        k.Box(new(outer - 0.2f, G, -HalfL), new(outer, G + 0.15f, HalfL), Colors.Shade(c, -0.15f));
        // Paving seams every 2 m.
        for (float z = -HalfL + 1f; z < HalfL; z += 2f)
        {
            // Seams lie 5 mm above the paving and stop at the kerb. They run from z = -19 to 19, 1
            // m from both ends, so the 2 m rhythm carries over the joint.
            k.Flat(-outer + 0.2f, z - 0.04f, -inner, z + 0.04f, G + 0.125f, Colors.Shade(c, -0.12f));
            k.Flat(inner, z - 0.04f, outer - 0.2f, z + 0.04f, G + 0.125f, Colors.Shade(c, -0.12f));
        }
    }

    /// <summary>
    /// Expects x0 &lt; x1, since the edge lines are set inwards from both. Markings sit on top of
    /// the 2 cm asphalt and are 1 cm thick.
    /// </summary>
    private static void Road(MeshKit k, float x0, float x1, Color asphalt, Color line, bool lanes)
    {
        k.Box(new(x0, G, -HalfL), new(x1, G + 0.02f, HalfL), asphalt);
        float mid = (x0 + x1) / 2f;
        // Dashes every 4 m: 40 m tiles hold a whole number of them.
        for (float z = -HalfL + 1f; z < HalfL; z += 4f)
        {
            // Ten dashes start at z = -19, -15, ... 17. The last ends at 19 and the next tile's
            // first begins at 21, which is the same 2 m gap as between the others.
            k.Box(new(mid - 0.1f, G + 0.02f, z), new(mid + 0.1f, G + 0.03f, z + 2f), line);
            if (lanes)
                foreach (float o in new[] { -0.25f, 0.25f })
                {
                    // Lane lines go at the quarter points. For the road from -22 to -6 the middle
                    // is -14 and the width 16, giving x = -18 and -10, so four equal lanes.
                    float x = mid + o * (x1 - x0);
                    k.Box(new(x - 0.08f, G + 0.02f, z), new(x + 0.08f, G + 0.03f, z + 2f), Colors.White);
                }
        }
        k.Box(new(x0 + 0.3f, G + 0.02f, -HalfL), new(x0 + 0.45f, G + 0.03f, HalfL), Colors.White);
        k.Box(new(x1 - 0.45f, G + 0.02f, -HalfL), new(x1 - 0.3f, G + 0.03f, HalfL), Colors.White);
    }

    private static void Track(MeshKit k)
    {
        // Ballast narrows from 4.0 to 3.4 m across but keeps the full length at top and bottom, so
        // its ends are upright and close against the next tile.
        k.Frustum(Vector2.Zero, G, G + 0.08f, new(4.0f, TileLength), new(3.4f, TileLength), Colors.Rgb(0xA6, 0x9E, 0x94));
        // Sleepers every metre (40 per tile), set half a metre in so none straddles a joint.
        for (float z = -HalfL + 0.5f; z < HalfL; z += 1f)
            k.Box(new(-1.2f, G + 0.08f, z - 0.13f), new(1.2f, G + 0.14f, z + 0.13f), Colors.WoodDark);
        // The gauge comes from the carriage dimensions, so the rails follow if it changes there.
        float r = CarriageModels.Dimensions.RailGauge / 2f;
        foreach (float x in new[] { -r, r })
        {
            // Heights stack up to the rail top: ground -0.18, ballast to -0.10, sleepers to -0.04,
            // rail foot to -0.03, rail head to 0. The last two are absolute, which pins the rail
            // top at 0, so GroundHeight has to stay below -0.17 or this box turns inside out.
            k.Box(new(x - 0.05f, G + 0.14f, -HalfL), new(x + 0.05f, -0.03f, HalfL), Colors.MetalDark);
            k.Box(new(x - 0.04f, -0.03f, -HalfL), new(x + 0.04f, 0f, HalfL), Colors.Steel);
        }
    }

    // ---- Scenery ------------------------------------------------------------------------------------------------

    private readonly record struct Choice(string Name, Func<int, Mesh> Mesh, int Variants, bool Glow = false);

    private static void Populate(string env, Transform props, int tile)
    {
        // Layers add small numbers to this seed so that they do not draw the same noise values and
        // line up with each other.
        int seed = Stable(env);
        switch (env)
        {
            case "Forest":
                // The low undergrowth near the track. Grass is listed twice to take two of the six
                // slots, which is how the choice lists express weight.
                Scatter(props, seed, tile, 4.8f, 13f, 2.6f, 3.6f, 0.6f,
                    [new("Bush", _ => EnvironmentProps.Bush, 1), new("Rock", v => EnvironmentProps.Rock(Colors.Stone, v), 2), new("Flowers", _ => EnvironmentProps.Flowers, 1),
                     new("Grass", _ => EnvironmentProps.GrassTuft, 1), new("Grass", _ => EnvironmentProps.GrassTuft, 1), new("Stump", _ => EnvironmentProps.Stump, 1)]);
                // Trees form a second layer that starts farther out, on a wider grid, and Pine
                // holds two of its four slots.
                Scatter(props, seed + 1, tile, 9f, 38f, 4.5f, 5f, 0.8f,
                    [new("Pine", EnvironmentProps.Pine, 3), new("Pine", EnvironmentProps.Pine, 3), new("Tree", EnvironmentProps.RoundTree, 2), new("Log", _ => EnvironmentProps.Log, 1)]);
                break;
            case "EnvCity":
                // At 5.4 m the posts stand on the 3 to 6 m sidewalk, short of the kerb that begins
                // at 5.8 m.
                Row(props, "Lamp", EnvironmentProps.Lamp(false), 5.4f, 10f, 0f, Sides.Both, faceTrack: true, onSidewalk: true);
                Row(props, "Tree", EnvironmentProps.RoundTree(1), 8f, 20f, 5f, Sides.Right);
                Row(props, "PlanterTree", EnvironmentProps.PlanterTree, 4.2f, 10f, 5f, Sides.Both, onSidewalk: true);
                Row(props, "Mailbox", EnvironmentProps.Mailbox, 3.6f, 20f, 12f, Sides.Right, onSidewalk: true);
                // The range is centred on x = -10.5, the middle of the road from -15 to -6, so the
                // cars end up on either side of the dashes.
                Cars(props, seed, tile, -12.7f, -8.3f);
                Buildings(props, seed, tile, -18f, [Colors.Rgb(0xF2, 0xB8, 0x8C), Colors.Rgb(0xA8, 0xC8, 0xE8), Colors.Rgb(0xF4, 0xE0, 0x9C)], 8f, 14f);
                Buildings(props, seed + 7, tile, 14f, [Colors.Rgb(0xE8, 0xA0, 0xA0), Colors.Rgb(0xC0, 0xE0, 0xB0), Colors.Rgb(0xD8, 0xD0, 0xF0)], 8f, 14f);
                Scatter(props, seed + 2, tile, 7f, 11f, 4f, 5f, 0.35f, [new("Bench", _ => EnvironmentProps.Bench, 1), new("Bush", _ => EnvironmentProps.Bush, 1)], rightOnly: true);
                break;
            case "CityRoad":
                Row(props, "Lamp", EnvironmentProps.Lamp(false), 4.1f, 10f, 0f, Sides.Both, faceTrack: true, onSidewalk: true);
                // Runs just beyond the road's far edge at -22. The mesh is 9.6 m long at a spacing
                // of 10 m, which leaves gaps of 0.4 m.
                Row(props, "Barrier", EnvironmentProps.Barrier, 22.5f, 10f, 0f, Sides.Left);
                Cars(props, seed, tile, -19.5f, -14f);
                Cars(props, seed + 3, tile, -12f, -8.5f);
                // A spacing equal to the tile length gives one billboard per tile, at z = 0.
                Row(props, "Billboard", EnvironmentProps.Billboard(Colors.Orange), 12f, 40f, 0f, Sides.Right);
                Scatter(props, seed + 1, tile, 6f, 38f, 5f, 6f, 0.5f,
                    [new("Tree", EnvironmentProps.RoundTree, 2), new("Bush", _ => EnvironmentProps.Bush, 1), new("Rock", v => EnvironmentProps.Rock(Colors.Stone, v), 2)], rightOnly: true);
                // Starts at 24 m to stay behind the road and its barrier on the left.
                Scatter(props, seed + 4, tile, 24f, 38f, 6f, 6f, 0.6f, [new("Tree", EnvironmentProps.RoundTree, 2), new("Pine", EnvironmentProps.Pine, 3)], leftOnly: true);
                break;
            case "EnvBeach":
                // Grid columns stop at 11.8 m, short of the surf, which begins 15.6 m from the
                // track.
                Scatter(props, seed, tile, 4.8f, 12f, 3.5f, 5f, 0.4f,
                    [new("Umbrella", v => v == 0 ? EnvironmentProps.Umbrella(Colors.Red, Colors.White) : EnvironmentProps.Umbrella(Colors.Blue, Colors.Yellow), 2),
                     new("Towel", v => v == 0 ? EnvironmentProps.Towel(Colors.Pink, Colors.White) : EnvironmentProps.Towel(Colors.Teal, Colors.Yellow), 2),
                     new("Sandcastle", _ => EnvironmentProps.Sandcastle, 1), new("BeachBall", _ => EnvironmentProps.BeachBall, 1),
                     new("Rock", v => EnvironmentProps.Rock(Colors.Rgb(0xC8, 0xB0, 0x90), v), 2)], leftOnly: true);
                Scatter(props, seed + 2, tile, 4.6f, 8f, 3.4f, 4f, 0.5f,
                    [new("Towel", v => v == 0 ? EnvironmentProps.Towel(Colors.Pink, Colors.White) : EnvironmentProps.Towel(Colors.Teal, Colors.Yellow), 2),
                     new("BeachBall", _ => EnvironmentProps.BeachBall, 1), new("Sandcastle", _ => EnvironmentProps.Sandcastle, 1)], rightOnly: true);
                Scatter(props, seed + 1, tile, 7f, 38f, 4.5f, 5.5f, 0.55f,
                    [new("Palm", EnvironmentProps.Palm, 3), new("Palm", EnvironmentProps.Palm, 3), new("Rock", v => EnvironmentProps.Rock(Colors.Rgb(0xC8, 0xB0, 0x90), v), 2),
                     new("Hut", _ => EnvironmentProps.Hut, 1)], rightOnly: true);
                break;
            case "EnvDesert":
                Scatter(props, seed, tile, 5f, 14f, 3.5f, 5f, 0.45f,
                    [new("Cactus", EnvironmentProps.Cactus, 3), new("Rock", v => EnvironmentProps.Rock(Colors.Rgb(0xC0, 0x78, 0x50), v), 2), new("Bones", _ => EnvironmentProps.Bones, 1),
                     new("Tumbleweed", _ => EnvironmentProps.Tumbleweed, 1)]);
                Scatter(props, seed + 1, tile, 14f, 38f, 8f, 9f, 0.75f,
                    [new("Dune", EnvironmentProps.Dune, 2), new("Mesa", EnvironmentProps.Mesa, 2), new("Cactus", EnvironmentProps.Cactus, 3)]);
                break;
            case "EnvNewYork":
                // The rows below share one sidewalk, so their distances and offsets are tuned
                // against each other. Along z, lamps fall at -15, -5, 5, 15, hydrants at -3 and
                // 17, planters at -12, -2, 8, 18, mailboxes at 5 and benches at 1.
                Row(props, "Lamp", EnvironmentProps.Lamp(false), 6.4f, 10f, 0f, Sides.Both, faceTrack: true, onSidewalk: true);
                Row(props, "Hydrant", EnvironmentProps.Hydrant, 4.0f, 20f, 7f, Sides.Both, onSidewalk: true);
                Row(props, "PlanterTree", EnvironmentProps.PlanterTree, 4.6f, 10f, 3f, Sides.Both, onSidewalk: true);
                Row(props, "Mailbox", EnvironmentProps.Mailbox, 3.6f, 20f, 15f, Sides.Both, onSidewalk: true);
                Row(props, "Bench", EnvironmentProps.Bench, 5.8f, 20f, 11f, Sides.Both, onSidewalk: true);
                Cars(props, seed, tile, -14f, -9f, taxis: true);
                Cars(props, seed + 5, tile, 9f, 14f, taxis: true);
                Towers(props, seed, tile, 22f);
                break;
            case "EnvVegas":
                Row(props, "Lamp", EnvironmentProps.Lamp(true), 5.9f, 8f, 0f, Sides.Both, faceTrack: true, onSidewalk: true, glow: true);
                Row(props, "Palm", EnvironmentProps.Palm(1), 8f, 10f, 5f, Sides.Right);
                Row(props, "Palm", EnvironmentProps.Palm(0), 5.3f, 10f, 5f, Sides.Both, onSidewalk: true);
                Row(props, "FloorLight", EnvironmentProps.FloorLight, 3.4f, 4f, 1f, Sides.Both, onSidewalk: true, glow: true);
                Cars(props, seed, tile, -16f, -8.5f);
                Casinos(props, tile);
                break;
        }
    }

    /// <summary>Stable across runs (string hashes are randomised per process).</summary>
    private static int Stable(string s)
    {
        // A multiply-by-31 hash in which letter order matters. The mask keeps 15 bits, so the seed
        // lies in 0..32767 and the later multiplications by 131 or less stay far from int
        // overflow.
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h & 0x7FFF;
    }

    /// <summary>
    /// Common exit of the placement helpers. Yaw is in degrees, and glow swaps the lit material for
    /// the glowing one.
    /// </summary>
    private static GameObject Place(Transform parent, string name, Mesh mesh, Vector3 position, float yaw, bool glow = false) =>
        Part(name, parent, mesh, glow ? Colors.VertexGlow : Colors.VertexLit, position, new Vector3(0, yaw, 0));

    /// <summary>Jittered grid of props on both sides (or one side) between two distances from the track.</summary>
    private static void Scatter(Transform props, int seed, int tile, float x0, float x1, float stepX, float stepZ, float density, Choice[] choices,
        bool leftOnly = false, bool rightOnly = false)
    {
        // Counts every visited grid cell, including those left empty, since n++ sits in the loop
        // header. A changed density therefore leaves the other cells' props as they were, while
        // changed steps or ranges renumber them.
        int n = 0;
        foreach (float side in new[] { -1f, 1f })
        {
            if ((leftOnly && side > 0) || (rightOnly && side < 0)) continue;
            for (float x = x0; x <= x1; x += stepX)
                for (float z = -HalfL + stepZ / 2f; z < HalfL - 1f; z += stepZ, n++)
                {
                    // One number per cell; the second argument of Noise, 1 to 6, then draws a
                    // separate value for each decision.
                    int h = seed * 131 + tile * 977 + n;
                    // Maps noise from -1..1 to 0..1 and keeps the cell if the result is at most
                    // density. At 0.6, noise 0 gives 0.5 and stays, while noise 0.4 gives 0.7 and
                    // is skipped.
                    if ((MeshKit.Noise(h, 1) + 1f) / 2f > density) continue;
                    // Noise 0.5 with six choices gives 0.75 * 6 = 4.5, so index 4. The remainder
                    // catches noise of exactly 1, which would otherwise index one past the end.
                    var c = choices[(int)((MeshKit.Noise(h, 2) + 1f) / 2f * choices.Length) % choices.Length];
                    // Variants must be at least 1, because a remainder by zero throws.
                    int variant = (int)((MeshKit.Noise(h, 3) + 1f) / 2f * c.Variants) % c.Variants;
                    // Moves the prop by up to 30% of a step each way, 0.78 m for a step of 2.6.
                    float jx = MeshKit.Noise(h, 4) * stepX * 0.3f, jz = MeshKit.Noise(h, 5) * stepZ * 0.3f;
                    // Keep the whole prop, however it is turned, clear of the tile's ends so no joint cuts it.
                    var mesh = c.Mesh(variant);
                    float reach = Reach(mesh) + 0.1f;
                    // A prop this large fits at no position, and Math.Clamp throws when its
                    // minimum exceeds its maximum.
                    if (reach >= HalfL) continue;
                    float pz = Math.Clamp(z + jz, -HalfL + reach, HalfL - reach);
                    // Only pushes outwards. With a reach of 2 m the centre stays at least 4.8 m
                    // from the track, so a wide prop cannot lean into the train's path.
                    float px = MathF.Max(x + jx, TrackClearance + reach);
                    Place(props, c.Name, mesh, new(side * px, G, pz), MeshKit.Noise(h, 6) * 180f, c.Glow);
                }
        }
    }

    /// <summary>Horizontal distance from a mesh's origin to its farthest point.</summary>
    private static float Reach(Mesh mesh)
    {
        // Compares squared distances and takes one root at the end. As a radius around the
        // vertical axis the result holds for any yaw; a mesh without vertices gives 0.
        float r = 0;
        foreach (var v in mesh.Vertices) r = MathF.Max(r, v.X * v.X + v.Z * v.Z);
        return MathF.Sqrt(r);
    }

    private enum Sides { Both, Left, Right }

    /// <summary>
    /// Props every <paramref name="spacing"/> metres along z at <paramref name="x"/> metres from the track (lamps,
    /// hydrants). The spacing divides the tile length, so rows run on unbroken across tile joints.
    /// </summary>
    private static void Row(Transform props, string name, Mesh mesh, float x, float spacing, float offset, Sides sides,
        bool faceTrack = false, bool onSidewalk = false, bool glow = false)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            if ((sides == Sides.Left && side > 0) || (sides == Sides.Right && side < 0)) continue;
            // Spacing 10 with offset 0 gives z = -15, -5, 5, 15; with offset 5 it gives -10, 0,
            // 10, and the slot at the joint stays empty.
            for (float z = -HalfL + spacing / 2f + offset % spacing; z < HalfL; z += spacing)
            {
                // Drops props less than 1 m from a tile end. Exactly 19 is still kept, as with the
                // floor lights.
                if (z < -HalfL + 1f || z > HalfL - 1f) continue;
                // Lamps reach towards the track: their arm points along local +x.
                float yaw = faceTrack && side > 0 ? 180f : 0f;
                Place(props, name, mesh, new(side * x, G + (onSidewalk ? SidewalkHeight : 0f), z), yaw, glow);
            }
        }
    }

    private static void Cars(Transform props, int seed, int tile, float x0, float x1, bool taxis = false)
    {
        // Repeated entries act as weights: yellow holds two of the three taxi slots.
        Color[] paints = taxis ? [Colors.Yellow, Colors.Yellow, Colors.White] : [Colors.Red, Colors.Blue, Colors.White, Colors.Yellow, Colors.Teal];
        float mid = (x0 + x1) / 2f;
        for (int i = 0; i < 3; i++)
        {
            int h = seed * 37 + tile * 11 + i;
            // Slots at -13, 0 and 13 shift by up to 3 m. Centres stay at least 7 m apart, enough
            // for 4 m cars even in the same lane, and bumpers stay within 18 m of the tile's
            // centre.
            float z = -13f + i * 13f + MeshKit.Noise(h, 1) * 3f;
            // Picks the middle of the left or right half. For -12.7 to -8.3 that is x = -11.6 or
            // -9.4.
            float lane = MeshKit.Noise(h, 2) > 0 ? (x0 + mid) / 2f : (mid + x1) / 2f;
            var paint = paints[(int)((MeshKit.Noise(h, 3) + 1) / 2 * paints.Length) % paints.Length];
            // Car fronts point along +z, so the left half is turned to drive the other way. The
            // 0.02 lift is the road surface.
            Place(props, "Car", EnvironmentProps.Car(paint), new(lane, G + 0.02f, z), lane < mid ? 180f : 0f);
        }
    }

    private static void Buildings(Transform props, int seed, int tile, float x, Color[] walls, float minH, float maxH)
    {
        for (int i = 0; i < 4; i++)
        {
            int h = seed * 17 + tile * 5 + i;
            var wall = walls[(int)((MeshKit.Noise(h, 1) + 1) / 2 * walls.Length) % walls.Length];
            // Whole metres only, because the mesh cache key holds the height without decimals. The
            // range 8 to 14 yields at most seven heights.
            float height = MathF.Round(minH + (MeshKit.Noise(h, 2) + 1) / 2 * (maxH - minH));
            int v = i % 3;
            // The 3 m is half the building's depth, so its near face, not its centre, starts at x
            // and recedes by up to 3 m. For x = -18 the centre lies between -21 and -24. The sign
            // makes this work on both sides.
            float px = x + MathF.Sign(x) * (MeshKit.Noise(h, 3) + 1f) * 1.5f + MathF.Sign(x) * 3f;
            // The quarter turn lays the width of 6 to 9 m along z, where slots are 10 m apart.
            Place(props, "Building", EnvironmentProps.Building(v, wall, height), new(px, G, -15f + i * 10f), 90f);
        }
    }

    private static void Towers(Transform props, int seed, int tile, float x)
    {
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < 4; i++)
            {
                // The side term gives the tower opposite a different hash.
                int h = seed + tile * 7 + i * 3 + (side > 0 ? 1 : 0);
                int v = (int)((MeshKit.Noise(h, 1) + 1) / 2 * 3) % 3;
                // Centres lie 22 to 26 m out. With 8 m towers the near face is at least 18 m away,
                // past the road's edge at 16, and neighbours stand 2 m apart.
                Place(props, "Skyscraper", EnvironmentProps.Skyscraper(v), new(side * (x + (MeshKit.Noise(h, 2) + 1) * 2f), G, -15f + i * 10f), 0f);
            }
    }

    private static void Casinos(Transform props, int tile)
    {
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < 3; i++)
            {
                // Neighbours alternate between the two models, and opposite sides differ. The tile
                // index shifts the pattern by one per tile.
                int v = (tile + i + (side > 0 ? 1 : 0)) % 2;
                // Farther out on the left, where the road reaches x = -18: the 12 m wide block
                // then has its near wall at -20, against 12 on the right.
                float x = side * (side < 0 ? 26f : 18f);
                float z = -12f + i * 12f;
                Place(props, "Casino", EnvironmentProps.Casino(v), new(x, G, z), side < 0 ? 0f : 180f);
                // Sets the sign 0.6 m in front of the wall that faces the track, at x = -19.4 on
                // the left and 11.4 on the right.
                float signX = x - side * 6.6f;
                // Hangs at 4 m on the lower casino and 6 m on the taller one.
                Place(props, "NeonSign", EnvironmentProps.NeonSign((tile + i) % 3), new(signX, G + 4f + v * 2f, z), 0f, glow: true);
            }
    }
}
