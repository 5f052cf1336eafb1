/*
 * Checks DetectionInRadiusByAngle.Sees against a table of target positions, using one enemy per
 * row that is left at the default position and rotation, so +z is ahead. Each row sets the cone,
 * the boss flag and whether walls stand in the way. The theory builds that scene in a headless
 * host, steps it once and compares the answer with the row's last column.
 */
using System.Numerics;
using CodeBase.Combat;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Stations;

public class StationSightTests
{
    /// <summary>
    /// The limits differ: a target exactly on the radius is seen, one exactly on the cone's edge is
    /// not. With 360 degrees the half cone is 180, so (0, 0, -5) at 180 is missed while (0.2, 0,
    /// -5) at about 177.7 is seen.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, bool, bool> Cases => new()
    {
        // name, target, cone (degrees), boss, wall half way along +z, seen
        { "ahead", new(0, 0, 5), 360, false, false, true },
        { "on the radius", new(0, 0, 13), 360, false, false, true },
        { "past the radius", new(0, 0, 13.01f), 360, false, false, false },
        { "diagonal within", new(9, 0, 9), 360, false, false, true },
        { "exactly behind, full circle", new(0, 0, -5), 360, false, false, false },
        { "nearly behind, full circle", new(0.2f, 0, -5), 360, false, false, true },
        { "square to the side, half circle", new(5, 0, 0), 180, false, false, false },
        { "just ahead of the side, half circle", new(5, 0, 0.1f), 180, false, false, true },
        { "high above, horizontally near", new(0, 30, 5), 360, false, false, true },
        { "behind a wall", new(0, 0, 8), 360, false, true, false },
        { "boss behind a wall and behind itself", new(0, 0, -8), 360, true, true, true },
        { "boss through the wall ahead", new(0, 0, 8), 10, true, true, true },
        { "boss past the radius", new(0, 0, 14), 360, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_station_enemy_sees_by_ground_distance_cone_and_a_clear_raised_line(string name, Vector3 target, float cone, bool boss, bool wall, bool seen)
    {
        using var host = new HeadlessHost();
        var enemy = new GameObject("enemy").AddComponent<DetectionInRadiusByAngle>();
        enemy.DetectionRadius = 13;
        enemy.DetectionAngle = cone;
        enemy.IsBoss = boss;
        enemy.Construct(new GameObject("player").Transform, obstacleLayer: 1);
        // One wall goes on each side, so a target at z = 8 and one at z = -8 are both covered.
        foreach (float z in new[] { 4f, -4f })
        {
            if (!wall) break;
            var block = new GameObject("wall");
            block.Transform.Position = new Vector3(0, 0.5f, z);
            block.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 0.3f);
        }
        host.Step();

        Assert.True(seen == enemy.Sees(target), name);
    }
}
