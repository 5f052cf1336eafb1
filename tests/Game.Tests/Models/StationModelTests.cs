/*
 * Builds both station kinds and checks the layout that characters walk on: a floor level with the
 * carriage deck, a path leading in from the train, and enemy points on the floor. Positions are
 * read in the station root's frame, where x = 0 is the platform edge and x grows away from the
 * track. CarriageModels.Dimensions supplies the deck height, which ties the two models together.
 */
using System.Numerics;
using Quelvar.Content.Models;
using Quelvar.Engine;
using D = Quelvar.Content.Models.CarriageModels.Dimensions;

namespace Quelvar.Game.Tests.Models;

public class StationModelTests
{
    [Theory]
    [InlineData("DefaultZombies")]
    [InlineData("BossFight")]
    public void A_station_has_a_walkable_floor_a_path_in_and_enemy_spots(string kind)
    {
        using var host = new HeadlessHost();
        var root = StationModels.Build(kind);
        ModelProbe.HasAnchors(root, ["Floor", "Building", "Cover", "MoveToStationPoint", "Points.Outside", "Points.Inside", "CameraBox",
            "CharacterTeleportPoint", "CharacterMoveToPoint", "CameraMovePoint", "EnemyPoint.0", "Path.0", "Path.4"]);
        // One comparison covers both cases: BossFight must have a BossPoint and DefaultZombies
        // must not.
        Assert.Equal(kind == "BossFight", root.Transform.Find("BossPoint") != null);

        var floor = ModelProbe.BoundsIn(ModelProbe.Anchor(root, "Floor").GameObject, root.Transform);
        // The floor may rise at most 0.03 above the deck but may not lie below it.
        Assert.InRange(floor.Max.Y, D.FloorHeight, D.FloorHeight + 0.03f);
        Assert.Equal(0f, floor.Min.X, 2); // the edge faces the track

        // The path starts on the carriage deck beside the station and walks steadily inwards.
        var path = Enumerable.Range(0, 5).Select(i => ModelProbe.LocalPosition(root, "Path." + i)).ToList();
        // Negative x is the track side of the edge, and going beyond -TrackOffset would pass the
        // track's centre line.
        Assert.True(path[0].X < 0 && path[0].X > -StationModels.TrackOffset);
        for (int i = 1; i < path.Count; i++) Assert.True(path[i].X > path[i - 1].X, $"Path.{i} goes backwards");
        Assert.All(path, p => Assert.Equal(D.FloorHeight, p.Y, 3));

        var enemies = root.Transform.Children.Where(c => c.Name.StartsWith("EnemyPoint.")).ToList();
        Assert.True(enemies.Count >= 6);
        foreach (var e in enemies)
        {
            var p = e.LocalPosition;
            // The enemy points are direct children of the root, so their local positions share the
            // floor's frame. Using the absolute z against Max.Z expects a floor centred on z = 0.
            Assert.True(p.X > 1f && p.X < floor.Max.X && MathF.Abs(p.Z) < floor.Max.Z, $"{e.Name} is off the floor at {p}");
        }
    }

    [Fact]
    public void An_unknown_station_kind_is_refused()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentException>(() => StationModels.Build("Depot"));
    }
}
