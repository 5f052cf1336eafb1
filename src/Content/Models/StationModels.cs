/*
 * Assembles a station from a few large painted meshes, loose cover props and a set of named anchor
 * points. Build picks the layout from the kind, then hands the matching size to the mesh helpers,
 * which fetch their geometry through MeshCache under a fixed key. Floor, building and arena meshes
 * already contain the floor height in their coordinates and sit at the root's origin, while cover,
 * crates and barrels are modelled from y 0 and lifted on placement. Anchor positions are written
 * by hand against that geometry, so moving a wall means checking the points near it.
 */
using System.Numerics;
using Quelvar.Engine;
using static Quelvar.Content.Models.ModelNodes;

namespace Quelvar.Content.Models;

/// <summary>
/// Stations that stop beside the train. Local frame: the origin is the platform's edge on the track side, at rail
/// height; the station reaches out along +x (so it stands on the train's +x side unturned) and is centred on z.
/// Its floor top is level with the carriage decks (<see cref="CarriageModels.Dimensions.FloorHeight"/>), so the player
/// walks straight in.
/// </summary>
public static class StationModels
{
    /// <summary>
    /// Each name here needs a case in Build's switch, which throws for any other string.
    /// </summary>
    public static IReadOnlyList<string> StationKinds { get; } = ["DefaultZombies", "BossFight"];

    /// <summary>Distance from the track centre line to the platform edge when the station stands beside the train.</summary>
    public const float TrackOffset = CarriageModels.Dimensions.Width / 2f + 0.15f;

    private const float Floor = CarriageModels.Dimensions.FloorHeight;

    /// <summary>
    /// Builds a station ("DefaultZombies" or "BossFight"). Anchors: "Floor", "Building", "Cover" (low walls, crates),
    /// "EnemyPoint.0".."EnemyPoint.N" (enemy spots on the floor), "Path.0".."Path.4" (way points from the train's
    /// deck into the station; walk them backwards to return), "MoveToStationPoint", "Points.Outside" and
    /// "Points.Inside" (each with "CharacterTeleportPoint", "CharacterMoveToPoint", "CameraMovePoint"), "CameraBox"
    /// (the middle of the playing area), "BossPoint" (boss fights only).
    /// </summary>
    public static GameObject Build(string kind, Transform? parent = null)
    {
        // Checked before any node is created, so an unknown kind throws without leaving a
        // half-built station under the parent.
        bool boss = kind switch
        {
            "DefaultZombies" => false,
            "BossFight" => true,
            _ => throw new ArgumentException($"Unknown station kind '{kind}'.", nameof(kind)),
        };
        float depth = boss ? 24f : 18f, halfZ = boss ? 14f : 12f;
        var root = Root("Station." + kind, parent);
        var t = root.Transform;
        Painted("Floor", t, FloorMesh(boss, depth, halfZ));
        Painted("Building", t, boss ? ArenaMesh(depth, halfZ) : BuildingMesh());
        var cover = Group("Cover", t);
        foreach (var (x, z, yaw) in CoverSpots(boss))
            Painted("CoverWall", cover.Transform, CoverMesh(), new(x, Floor, z), yaw);
        // The third crate depends on the kind because the two floors differ in size. Yaw is taken
        // from x, which gives varied but repeatable angles: 4.5 turns the crate by 58.5.
        foreach (var (x, z) in new[] { (4.5f, -9f), (5.2f, 8.5f), (boss ? 20f : 11f, boss ? 10f : -10.5f) })
            Painted("Crate", cover.Transform, PropModels.CrateMesh, new(x, Floor, z), x * 13f);
        foreach (var (x, z) in new[] { (2.2f, -6f), (2.2f, 6f) })
            Painted("Barrel", cover.Transform, PropModels.BarrelMesh, new(x, Floor, z));

        int enemies = boss ? 8 : 10;
        for (int i = 0; i < enemies; i++)
        {
            float a = i * 2f * MathF.PI / enemies;
            var centre = new Vector3(boss ? 13f : 8.5f, Floor, 0);
            // Points go round the centre at equal angles while the radius cycles, so neighbours
            // are staggered; z is stretched by 1.3 to suit the long floor. In the default station
            // the radii are 3.5, 5.1 and 6.7, and point 1 (36 degrees, 5.1) reaches x 12.63, the
            // farthest of the ten and just short of the building wall at 13. Check that limit
            // before raising a radius or the centre.
            float r = boss ? 6.5f + (i % 2) * 2f : 3.5f + (i % 3) * 1.6f;
            Anchor("EnemyPoint." + i, t, centre + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r * 1.3f));
        }
        // Local x of -TrackOffset is the track's centre line, so the first point lies on the
        // carriage deck, 0.4 towards the station. Both paths need five points in walking order,
        // and the last one is reused below as the arrival and inside teleport spot.
        Vector3[] path = boss
            ? [new(-TrackOffset + 0.4f, Floor, 0), new(1.2f, Floor, 0), new(4f, Floor, 0.8f), new(7f, Floor, 0.8f), new(9.5f, Floor, 0)]
            : [new(-TrackOffset + 0.4f, Floor, 0), new(1.2f, Floor, 0), new(4f, Floor, 1.2f), new(7f, Floor, 1.2f), new(9.5f, Floor, 0)];
        for (int i = 0; i < path.Length; i++) Anchor("Path." + i, t, path[i]);
        Anchor("MoveToStationPoint", t, path[^1]);
        Points(t, "Points.Outside", new(-TrackOffset + 0.4f, Floor, 0), new(1.2f, Floor, 0), new(-9f, 12f, 0));
        // The camera keeps 9 behind the arrival point on the track side: 9.5 - 9 gives x 0.5. Its
        // height is measured from rail level, not from the floor.
        Points(t, "Points.Inside", path[^1], path[^1] + new Vector3(0.5f, 0, 0), new(path[^1].X - 9f, 13f, 0));
        Anchor("CameraBox", t, new(depth / 2f, Floor, 0));
        if (boss) Anchor("BossPoint", t, new(15f, Floor, 0), -90f);
        return root;
    }

    /// <summary>
    /// Both groups use the same three child names, so look a point up inside its group, not from
    /// the station root.
    /// </summary>
    private static void Points(Transform parent, string name, Vector3 teleport, Vector3 moveTo, Vector3 camera)
    {
        var g = Group(name, parent);
        Anchor("CharacterTeleportPoint", g.Transform, teleport);
        Anchor("CharacterMoveToPoint", g.Transform, moveTo);
        Anchor("CameraMovePoint", g.Transform, camera);
    }

    /// <summary>
    /// At yaw 0 a cover wall is long in z and so blocks fire along x, from the track; yaw 90 turns
    /// its length along x.
    /// </summary>
    private static (float X, float Z, float Yaw)[] CoverSpots(bool boss) => boss
        ? [(8f, -6f, 0f), (8f, 6f, 0f), (17f, -8f, 90f), (17f, 8f, 90f)]
        : [(6f, -4.5f, 0f), (7.5f, 4.5f, 90f), (11f, 0.5f, 0f)];

    /// <summary>
    /// Modelled from y 0, since Build places each copy at floor height. The sandbags lie on the -x
    /// side, which faces the track when the wall is not turned.
    /// </summary>
    private static Mesh CoverMesh() => MeshCache.Kit("Station.Cover", k =>
    {
        k.Box(new(-0.2f, 0, -1.2f), new(0.2f, 1.0f, 1.2f), Palette.Stone);
        k.Box(new(-0.25f, 1.0f, -1.25f), new(0.25f, 1.12f, 1.25f), Palette.Shade(Palette.Stone, -0.2f));
        for (int i = 0; i < 3; i++)
            k.Ball(new(-0.45f, 0.2f, -0.8f + i * 0.8f), new(0.3f, 0.2f, 0.38f), Palette.Sand, 6, 3);
    });

    /// <summary>
    /// Depth, half-length and colour all follow from boss, so boss alone is enough to tell the
    /// cached meshes apart. Tiles are 2.8 squares on a grid of 3, starting at x 0.6 to clear the
    /// yellow edge strip, which ends at 0.45.
    /// </summary>
    private static Mesh FloorMesh(bool boss, float depth, float halfZ) => MeshCache.Kit("Station.Floor." + boss, k =>
    {
        var top = boss ? Palette.Rgb(0x7C, 0x74, 0x70) : Palette.Rgb(0xC8, 0xBC, 0xA8);
        k.Box(new(0, EnvironmentModels.GroundHeight, -halfZ), new(depth, Floor, halfZ), Palette.Shade(top, -0.25f));
        // Layers above the floor rise in steps of millimetres: slab 0.01, tiles 0.015, strip and
        // border 0.02, discs 0.022 and 0.024. Surfaces at equal height would flicker where they
        // overlap.
        k.Box(new(0, Floor, -halfZ), new(depth, Floor + 0.01f, halfZ), top);
        k.Box(new(0, Floor + 0.01f, -halfZ), new(0.45f, Floor + 0.02f, halfZ), Palette.Yellow);
        // Tiles: a checker of slightly lighter squares.
        for (int ix = 0; ix < (int)(depth / 3f); ix++)
            for (int iz = 0; iz < (int)(halfZ * 2f / 3f); iz++)
                if ((ix + iz) % 2 == 0)
                    k.Flat(0.6f + ix * 3f, -halfZ + iz * 3f + 0.1f, 0.6f + ix * 3f + 2.8f, -halfZ + iz * 3f + 2.9f, Floor + 0.015f, Palette.Shade(top, 0.12f));
        if (boss)
        {
            // Hazard border along the far sides.
            for (int i = 0; i < (int)(depth / 1.5f); i++)
            {
                // Segment 0 must stay yellow: it overlaps the edge strip at the same height, and
                // the shared colour hides that.
                var c = i % 2 == 0 ? Palette.Yellow : Palette.Black;
                k.Flat(i * 1.5f, -halfZ, i * 1.5f + 1.5f, -halfZ + 0.5f, Floor + 0.02f, c);
                k.Flat(i * 1.5f, halfZ - 0.5f, i * 1.5f + 1.5f, halfZ, Floor + 0.02f, c);
            }
            // Centred on the same spot as Build's "BossPoint" (x 15, z 0); move the two together.
            k.Disc(new(15f, Floor + 0.022f, 0), 3f, 12, Palette.Red);
            k.Disc(new(15f, Floor + 0.024f, 0), 2.4f, 12, Palette.Shade(Palette.Red, -0.3f));
        }
    });

    private static Mesh BuildingMesh() => MeshCache.Kit("Station.Building", k =>
    {
        var wall = Palette.Cream; var trim = Palette.Red;
        k.Box(new(13f, Floor, -8f), new(17.5f, Floor + 4.2f, 8f), wall);
        k.Box(new(12.4f, Floor + 4.2f, -8.8f), new(18f, Floor + 4.6f, 8.8f), trim);
        // The roof's base matches the trim slab below: 5.6 wide about x 15.2 spans 12.4 to 18, and
        // 17.6 long spans z -8.8 to 8.8.
        k.Frustum(new(15.2f, 0), Floor + 4.6f, Floor + 6.0f, new(5.6f, 17.6f), new(1.5f, 16f), Palette.Shade(trim, -0.15f));
        // Door, windows and sign on the side facing the track.
        k.Box(new(12.94f, Floor, -1.2f), new(13.02f, Floor + 2.6f, 1.2f), Palette.WoodDark);
        foreach (float z in new[] { -5.5f, -3.2f, 3.2f, 5.5f })
            k.Box(new(12.94f, Floor + 1.3f, z - 0.8f), new(13.02f, Floor + 2.8f, z + 0.8f), Palette.Glass);
        k.Box(new(12.9f, Floor + 3.0f, -3.0f), new(12.98f, Floor + 3.9f, 3.0f), Palette.Blue);
        k.Box(new(12.86f, Floor + 3.3f, -2.4f), new(12.9f, Floor + 3.6f, 2.4f), Palette.White);
        k.CylinderX(new(12.9f, Floor + 4.9f, 0), 0.55f, 0.1f, 10, Palette.White);
        k.CylinderX(new(12.84f, Floor + 4.9f, 0), 0.4f, 0.04f, 10, Palette.Black);
        // Canopy over the platform in front of the building.
        foreach (float z in new[] { -7f, 0f, 7f })
            k.Box(new(9.3f, Floor, z - 0.12f), new(9.55f, Floor + 3.6f, z + 0.12f), Palette.MetalDark);
        // Four wide about x 11, the underside runs from 9, just beyond the posts, to the building
        // wall at 13.
        k.Frustum(new(11f, 0), Floor + 3.6f, Floor + 3.85f, new(4f, 16f), new(4.2f, 16.2f), trim);
        // Lamps and benches on the platform.
        foreach (float z in new[] { -10f, 10f })
        {
            k.Cylinder(new(3f, Floor, z), 0.08f, 3.4f, 6, Palette.MetalDark);
            k.Ball(new(3f, Floor + 3.5f, z), new(0.25f, 0.25f, 0.25f), Palette.Cream, 6, 3);
        }
        foreach (float z in new[] { -5f, 5f })
        {
            k.Box(new(11.6f, Floor + 0.4f, z - 0.9f), new(12.1f, Floor + 0.48f, z + 0.9f), Palette.WoodLight);
            // The backrest is on the building side, so the bench faces the track.
            k.Box(new(12.05f, Floor + 0.48f, z - 0.9f), new(12.12f, Floor + 0.9f, z + 0.9f), Palette.WoodLight);
        }
    });

    /// <summary>
    /// The key carries no size, which holds while Build asks only for the boss size, 24 by 14;
    /// another arena size would need its own key.
    /// </summary>
    private static Mesh ArenaMesh(float depth, float halfZ) => MeshCache.Kit("Station.Arena", k =>
    {
        // Fence around three sides; the track side stays open.
        void Fence(Vector3 a, Vector3 b)
        {
            float len = Vector3.Distance(a, b);
            // Counts gaps, not posts; the loop below adds the closing post. Rounding down and
            // adding one keeps gaps under 2.5 and the divisor above zero: a side of 22.7 gives 10
            // gaps of 2.27 and 11 posts.
            int posts = (int)(len / 2.5f) + 1;
            for (int i = 0; i <= posts; i++)
            {
                var p = Vector3.Lerp(a, b, i / (float)posts);
                k.Box(new(p.X - 0.12f, Floor, p.Z - 0.12f), new(p.X + 0.12f, Floor + 2.4f, p.Z + 0.12f), Palette.Iron);
            }
            // Sorting the corners lets a fence be given in either direction. Each rail is one box
            // between them, so a fence must run along x or z; a diagonal would fill the whole
            // rectangle.
            var min = Vector3.Min(a, b); var max = Vector3.Max(a, b);
            foreach (float y in new[] { 0.7f, 1.5f, 2.2f })
                k.Box(new(min.X - 0.05f, Floor + y, min.Z - 0.05f), new(max.X + 0.05f, Floor + y + 0.12f, max.Z + 0.05f), Palette.Red);
        }
        Fence(new(1f, 0, -halfZ + 0.3f), new(depth - 0.3f, 0, -halfZ + 0.3f));
        Fence(new(1f, 0, halfZ - 0.3f), new(depth - 0.3f, 0, halfZ - 0.3f));
        Fence(new(depth - 0.3f, 0, -halfZ + 0.3f), new(depth - 0.3f, 0, -4f));
        // The two back pieces stop at z -4 and 4, inside the gate pillars, which cover 3.7 to 4.7
        // on each side.
        Fence(new(depth - 0.3f, 0, 4f), new(depth - 0.3f, 0, halfZ - 0.3f));
        // Gate in the back fence.
        foreach (float z in new[] { -4.2f, 4.2f })
            k.Box(new(depth - 0.8f, Floor, z - 0.5f), new(depth + 0.2f, Floor + 5f, z + 0.5f), Palette.MetalDark);
        k.Box(new(depth - 0.8f, Floor + 5f, -4.7f), new(depth + 0.2f, Floor + 6f, 4.7f), Palette.Red);
        k.Box(new(depth - 0.3f, Floor, -3.7f), new(depth - 0.1f, Floor + 4.2f, 3.7f), Palette.Iron);
        for (int i = 0; i < 6; i++)
            k.Box(new(depth - 0.35f, Floor + 0.4f + i * 0.65f, -3.6f), new(depth - 0.32f, Floor + 0.6f + i * 0.65f, 3.6f), i % 2 == 0 ? Palette.Yellow : Palette.Black);
        // Floodlight towers in the corners.
        foreach (float z in new[] { -halfZ + 1.5f, halfZ - 1.5f })
        {
            k.Box(new(depth - 2f, Floor, z - 0.15f), new(depth - 1.7f, Floor + 7f, z + 0.15f), Palette.MetalDark);
            k.Box(new(depth - 2.6f, Floor + 7f, z - 0.7f), new(depth - 1.1f, Floor + 7.9f, z + 0.7f), Palette.Iron);
            // The pale lamp panel is on the -x face, so the floodlight looks into the arena.
            k.Box(new(depth - 2.64f, Floor + 7.1f, z - 0.6f), new(depth - 2.6f, Floor + 7.8f, z + 0.6f), Palette.Cream);
        }
        // Skull sign over the gate.
        k.Ball(new(depth - 0.3f, Floor + 6.7f, 0), new(0.45f, 0.5f, 0.55f), Palette.White, 6, 4);
        k.Box(new(depth - 0.78f, Floor + 6.55f, -0.3f), new(depth - 0.7f, Floor + 6.75f, -0.08f), Palette.Black);
        k.Box(new(depth - 0.78f, Floor + 6.55f, 0.08f), new(depth - 0.7f, Floor + 6.75f, 0.3f), Palette.Black);
    });
}
