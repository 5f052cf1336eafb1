/*
 * Checks the small development tools: the grid spawner, the sample chest, the file names of icon
 * shots and texture bakes, the conditions of a bake, and the endless runner's tiles. The tests
 * share no state. Those with scene objects create their own headless host, set the component's
 * fields and then step the host or call the component, while the naming tests only compute paths.
 */
using System.Numerics;
using CodeBase.DevTools;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.DevTools;

public class DeveloperUtilityTests
{
    [Theory]
    [InlineData(2, 3, 6)]
    [InlineData(0, 3, 0)]
    [InlineData(3, 0, 0)]
    public void The_grid_fills_width_by_height_whole_metre_points(int width, int height, int expected)
    {
        using var host = new HeadlessHost();
        // The GroundBase component serves as a marker, by which the spawned cells can be found and
        // counted.
        var template = new Template("Dev/GridCell", () => new GameObject("GridCell").AddComponent<GroundBase>().GameObject);
        var grid = new GameObject("Grid").AddComponent<SpawnManager>();
        grid.spawnPrefab = template;
        grid.gridWidth = width;
        grid.gridHeight = height;
        host.Step();
        var cells = EngineObject.FindObjectsOfType<GroundBase>();
        Assert.Equal(expected, cells.Count);
        // Points start at the origin and lie one metre apart, so the far corner of a 2 by 3 grid
        // is (1, 0, 2). An empty grid has no corner to look for.
        if (expected > 0) Assert.Contains(cells, c => c.Transform.Position == new Vector3(width - 1, 0, height - 1));
    }

    [Fact]
    public void The_sample_chest_starts_open_so_the_first_click_closes_it()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var chest = new GameObject("Crate").AddComponent<ChestController>();
        var ran = new List<string>();
        chest.onOpen.Add(() => ran.Add("open"));
        chest.onClose.Add(() => ran.Add("close"));

        chest.Click();
        // Switched on between the clicks, so the detailed toggle message is expected from the
        // second click, while the plain close message must stem from the first.
        chest.printDebugInformation = true;
        chest.Click();
        Assert.Equal(new[] { "close", "open" }, ran);
        Assert.True(chest.IsOpen);
        Assert.Contains(logs.Entries, e => e.Message == "Chest Crate: Executing close actions");
        Assert.Contains(logs.Entries, e => e.Message == "Chest Crate: Toggling chest state from closed to opened and executing actions");
    }

    /// <summary>
    /// Object names lose their separators and leading dots, so "a/b\c" becomes "abc", and a name
    /// with nothing left becomes "Unnamed". A leading slash on the folder is dropped, but a folder
    /// that climbs out of the root gives null instead of a path.
    /// </summary>
    [Theory]
    [InlineData("Icons", "Crate", "Icons/Crate Icon.png")]
    [InlineData("/Icons", "../../Crate", "Icons/Crate Icon.png")]
    [InlineData("Icons/Small", "a/b\\c", "Icons/Small/abc Icon.png")]
    [InlineData("", "..", "Unnamed Icon.png")]
    [InlineData("../outside", "Crate", null)]
    [InlineData("Icons/../../outside", "Crate", null)]
    public void Icon_shots_stay_inside_the_data_folder(string subPath, string objectName, string? expected)
    {
        var root = Path.Combine(Path.GetTempPath(), "quelvar-icons");
        var path = ScreenShotRaw.IconPath(root, subPath, objectName);
        // GetFullPath brings the expected text to the platform's own separators before comparing.
        Assert.Equal(expected == null ? null : Path.GetFullPath(Path.Combine(root, expected)), path);
    }

    /// <summary>
    /// Separators are removed, not treated as folders, so "Props/Crate" becomes the single file
    /// name "PropsCrate".
    /// </summary>
    [Theory]
    [InlineData("Crate", "Textures/Crate.png")]
    [InlineData("../../Crate", "Textures/Crate.png")]
    [InlineData("Props/Crate", "Textures/PropsCrate.png")]
    [InlineData("..", "Textures/Unnamed.png")]
    public void Uv_bakes_are_named_after_the_object_inside_the_textures_folder(string objectName, string expected)
    {
        var root = Path.Combine(Path.GetTempPath(), "quelvar-bakes");
        Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)), ShaderBaker.BakePath(root, objectName));
    }

    [Fact]
    public void A_uv_bake_asks_the_renderer_only_for_a_mesh_with_texture_coordinates()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var sample = new GameObject("Sample");
        var renderer = sample.AddComponent<MeshRenderer>();
        var baker = new GameObject("Baker").AddComponent<ShaderBaker>();
        baker.objectToBake = sample;
        // Three attempts in turn: no mesh at all, a mesh without texture coordinates, and a quad
        // that has them. Only the last is accepted.
        Assert.False(baker.Bake());
        renderer.Mesh = new Mesh("NoUvs", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ }, new[] { 0, 1, 2 });
        Assert.False(baker.Bake());
        renderer.Mesh = Primitives.Get(PrimitiveType.Quad);
        Assert.True(baker.Bake());
        host.Step();
        // One message for each of the two refused bakes, and none for the accepted one.
        Assert.Equal(2, logs.Entries.Count(e => e.Message.StartsWith("The UV bake needs", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_runner_lays_tiles_end_to_end_and_moves_the_one_behind_the_camera_to_the_far_end()
    {
        using var host = new HeadlessHost();
        var tileTemplate = new Template("Dev/RunnerTile", () =>
        {
            var go = new GameObject("Tile");
            var tile = go.AddComponent<Zel_PlatformTile>();
            tile.startPoint = new GameObject("Start", go.Transform).Transform;
            // The joints lie at -5 and 5, making each tile ten metres long.
            tile.startPoint.LocalPosition = new Vector3(0, 0, -5);
            tile.endPoint = new GameObject("End", go.Transform).Transform;
            tile.endPoint.LocalPosition = new Vector3(0, 0, 5);
            tile.obstacles = new[] { new GameObject("Rock", go.Transform), new GameObject("Log", go.Transform) };
            return go;
        });
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // Far behind the tiles, so none counts as passed while the first row is laid.
        camera.Transform.Position = new Vector3(0, 3, -100);
        var generator = new GameObject("Runner").AddComponent<Zel_GroundGenerator>();
        generator.mainCamera = camera;
        generator.tilePrefab = tileTemplate;
        generator.tilesToPreSpawn = 5;
        generator.tilesWithoutObstacles = 2;
        host.Step();

        var tiles = generator.spawnedTiles;
        Assert.Equal(5, tiles.Count);
        Assert.Equal(Vector3.Zero, tiles[0].startPoint!.Position);
        // Each tile must start exactly where the one before it ends, without gap or overlap.
        for (int i = 1; i < tiles.Count; i++) Assert.Equal(tiles[i - 1].endPoint!.Position, tiles[i].startPoint!.Position);
        Assert.All(tiles.Take(2), t => Assert.DoesNotContain(t.obstacles, o => o.ActiveSelf));
        Assert.All(tiles.Skip(2), t => Assert.Single(t.obstacles, o => o.ActiveSelf));

        // Both values are taken before the step, because the step reorders the list they come
        // from.
        var first = tiles[0];
        var farEnd = tiles[^1].endPoint!.Position;
        // The first tile spans z 0 to 10 and the second ends at 20, so at 12 exactly one tile has
        // been passed.
        camera.Transform.Position = new Vector3(0, 3, 12); // the first tile now ends behind it
        host.Step();
        Assert.Same(first, tiles[^1]);
        Assert.Equal(farEnd, first.startPoint!.Position);
        // The tile had no obstacle as one of the first two, so one now shows that obstacles are
        // chosen anew when it is moved.
        Assert.Single(first.obstacles, o => o.ActiveSelf);
    }
}
