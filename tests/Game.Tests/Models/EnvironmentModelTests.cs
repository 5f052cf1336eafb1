/*
 * Builds every world listed in EnvTypes and checks the geometry a scrolling track relies on: tiles
 * that meet without gaps, ground drawn in a fixed triangle order, and scenery clear of both joints
 * and rails. The model tests start a HeadlessHost, call EnvironmentModels.Build, then walk from
 * the Escalator anchor to its tiles and their Ground and Props children. ModelProbe supplies the
 * measurements, mostly in the tile's own frame, so one set of limits fits tiles at different
 * places along the track.
 */
using System.Numerics;
using Quelvar.Content.Models;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Models;

public class EnvironmentModelTests
{
    public static TheoryData<string> Worlds() => new(EnvironmentModels.EnvTypes);

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Ground_tiles_are_equal_and_join_end_to_end(string env)
    {
        using var host = new HeadlessHost();
        var root = EnvironmentModels.Build(env);
        ModelProbe.HasAnchors(root, ["Escalator", "InfiniteMover", "StationSpawnPoint"]);
        var escalator = ModelProbe.Anchor(root, "Escalator");
        Assert.Equal(EnvironmentModels.TileCount, escalator.ChildCount);
        for (int i = 0; i < escalator.ChildCount; i++)
        {
            var tile = escalator.GetChild(i);
            // The index in the name must match the child order, because the joint check below
            // takes child i - 1 as the tile just behind.
            Assert.Equal("GroundTile." + i, tile.Name);
            // These positions are in world space, unlike the ground bounds below, which are
            // tile-local; that lets the end of one tile be compared with the start of the next.
            var start = tile.Find("StartPos")!.Position; var end = tile.Find("EndPos")!.Position;
            Assert.Equal(EnvironmentModels.TileLength, end.Z - start.Z, 3);
            Assert.Equal(0f, end.X - start.X, 3);
            var ground = ModelProbe.BoundsIn(tile.Find("Ground")!.GameObject, tile);
            Assert.Equal(EnvironmentModels.TileLength, ground.Size.Z, 2);
            Assert.Equal(EnvironmentModels.TileWidth, ground.Size.X, 2);
            Assert.Equal(0f, ground.Max.Y, 2); // rail tops at y = 0
            Assert.Equal(EnvironmentModels.GroundHeight, ground.Min.Y, 2);
            // Tile 0 has no predecessor. For the others a gap or overlap fails once the distance
            // no longer rounds to zero at three decimals.
            if (i > 0) Assert.Equal(0f, Vector3.Distance(escalator.GetChild(i - 1).Find("EndPos")!.Position, start), 3);
        }
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void The_ground_plane_is_drawn_after_everything_lying_on_it(string env)
    {
        using var host = new HeadlessHost();
        var root = EnvironmentModels.Build(env);
        var ground = ModelProbe.Anchor(root, "Escalator").GetChild(0).Find("Ground")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        // The last two triangles are the whole tile's upward face at ground height; no earlier one faces up there.
        int n = ground.Indices.Length / 3;
        for (int t = 0; t < n; t++)
        {
            var a = ground.Vertices[ground.Indices[t * 3]];
            var b = ground.Vertices[ground.Indices[t * 3 + 1]];
            var c = ground.Vertices[ground.Indices[t * 3 + 2]];
            // The cross product points up for an upward-facing triangle, so a downward face at
            // ground height does not count, nor does an upward face with even one corner off that
            // height.
            bool plane = Vector3.Cross(b - a, c - a).Y > 0 && new[] { a, b, c }.All(v => MathF.Abs(v.Y - EnvironmentModels.GroundHeight) < 1e-5f);
            // Comparing the two booleans checks both directions: with n = 10, triangles 8 and 9
            // must be the plane and 0 to 7 must not be. Adding geometry after the plane in the
            // builder breaks this.
            Assert.True(plane == (t >= n - 2), $"triangle {t} of {n}");
        }
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Scenery_stays_inside_its_tile_and_off_the_track(string env)
    {
        using var host = new HeadlessHost();
        var root = EnvironmentModels.Build(env);
        var escalator = ModelProbe.Anchor(root, "Escalator");
        int total = 0;
        foreach (var tile in escalator.Children)
        {
            var props = tile.Find("Props")!;
            Assert.True(props.ChildCount >= 8, $"{env}: tile {tile.Name} is bare");
            foreach (var prop in props.Children)
            {
                // Measured in the tile's frame, whose origin lies midway along its length, hence
                // the half-length limits that follow.
                var b = ModelProbe.BoundsIn(prop.GameObject, tile);
                Assert.True(b.Min.Z >= -EnvironmentModels.TileLength / 2f && b.Max.Z <= EnvironmentModels.TileLength / 2f,
                    $"{env}: {prop.Name} at z {b.Min.Z:0.0}..{b.Max.Z:0.0} crosses a tile joint");
                // The whole prop must lie on one side of the track. One spanning x 2.5 to 3.5
                // fails, and so does one spanning -4 to 4, although both its edges are far out.
                Assert.True(b.Min.X > 2.6f || b.Max.X < -2.6f, $"{env}: {prop.Name} stands in the train's way ({b.Min.X:0.0}..{b.Max.X:0.0})");
                // Tests the lowest point only against an upper limit, so a prop sunk into the
                // ground passes. NeonSign is the one name allowed to hang higher.
                Assert.True(b.Min.Y - EnvironmentModels.GroundHeight < 0.6f || prop.Name == "NeonSign", $"{env}: {prop.Name} floats");
                // A mesh shared by several props is added once per prop, so the budget covers
                // triangles drawn over all tiles rather than triangles stored.
                total += prop.GameObject.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount;
            }
        }
        Assert.True(total < 60000, $"{env}: {total} scenery triangles");
    }

    [Fact]
    public void Tiles_of_a_world_share_one_ground_mesh_and_the_scenery_meshes()
    {
        using var host = new HeadlessHost();
        var root = EnvironmentModels.Build("Forest");
        var tiles = ModelProbe.Anchor(root, "Escalator").Children;
        var grounds = tiles.Select(t => t.Find("Ground")!.GameObject.GetComponent<MeshRenderer>()!.Mesh).Distinct();
        Assert.Single(grounds);
        var propMeshes = tiles.SelectMany(t => t.Find("Props")!.Children).Select(p => p.GameObject.GetComponent<MeshRenderer>()!.Mesh).ToList();
        // The division is on integers: with 100 props the limit is 33, so at most 32 different
        // meshes pass.
        Assert.True(propMeshes.Distinct().Count() < propMeshes.Count / 3, "scenery should reuse a few meshes");
    }

    [Fact]
    public void Each_world_has_its_own_colours_and_unknown_worlds_are_refused()
    {
        using var host = new HeadlessHost();
        var palettes = EnvironmentModels.EnvTypes.Select(EnvironmentModels.Palette).ToList();
        // Equal counts before and after Distinct mean that no two worlds have the same ground
        // colour.
        Assert.Equal(palettes.Count, palettes.Select(p => p.Ground).Distinct().Count());
        Assert.Equal(palettes.Count, palettes.Select(p => p.Fog).Distinct().Count());
        // The background stays light so the saturated models read against it.
        Assert.All(palettes, p => Assert.True(p.Fog.R + p.Fog.G + p.Fog.B > 2.2f && p.Sky.R + p.Sky.G + p.Sky.B > 2.0f));
        // Assert.Throws wants exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail here.
        Assert.Throws<ArgumentException>(() => EnvironmentModels.Palette("Moon"));
        Assert.Throws<ArgumentException>(() => EnvironmentModels.Build("Moon"));
    }
}
