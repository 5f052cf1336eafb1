/*
 * Calculates paths and casts rays over one baked floor with a long block in the middle.
 * FloorWithBlock has to run inside an open HeadlessHost and before any query, since it is what
 * bakes the mesh. The path test then uses NavMesh.Raycast as a second opinion on each leg that
 * CalculatePath returned.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Navigation;

public class NavMeshPathTests
{
    /// <summary>
    /// The block covers x from -1 to 1 and z from -3 to 3, so a line at z = -6 passes it 3 m clear
    /// while one at z = 0 runs into its middle.
    /// </summary>
    private static void FloorWithBlock()
    {
        var root = new GameObject("Ground");
        NavFixture.Box(root.Transform, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var block = new GameObject("Block", root.Transform);
        block.Transform.Position = new Vector3(0, 1, 0);
        block.AddComponent<NavObstacle>().Size = new Vector3(2, 2, 6);
        root.AddComponent<NavMeshSurface>().BuildNavMesh();
    }

    [Theory]
    [InlineData(-8f, -6f, 8f, -6f, 2, 16f)]     // clear line: start and end only
    [InlineData(-8f, 0f, 8f, 0f, 4, 17.6f)]      // around the block's corners
    public void Paths_are_straight_where_possible_and_every_leg_is_walkable(float ax, float az, float bx, float bz,
        int maxCorners, float maxLength)
    {
        using var host = new HeadlessHost();
        FloorWithBlock();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(ax, 0, az), new Vector3(bx, 0, bz), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Round the bare corners the detour is about 7.6 + 2 + 7.6 = 17.2 m, so the limit of 17.6
        // leaves only a little for the margin kept from the block.
        Assert.InRange(path.CornerCount, 2, maxCorners);
        Assert.True(Vector3.Distance(new Vector3(ax, 0, az), path.GetCorner(0)) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(bx, 0, bz), path.GetCorner(path.CornerCount - 1)) < 1e-3f);
        float length = 0;
        for (int i = 1; i < path.CornerCount; i++)
        {
            // Raycast returns true when something stops the ray, so a walkable leg gives false.
            Assert.False(NavMesh.Raycast(path.GetCorner(i - 1), path.GetCorner(i), out var hit, NavMesh.AllAreas),
                $"leg {i} blocked at {hit.Position}");
            length += Vector3.Distance(path.GetCorner(i - 1), path.GetCorner(i));
        }
        Assert.True(length <= maxLength, $"length {length}: {string.Join(" ", path.Corners)}");
    }

    [Fact]
    public void Raycast_stops_at_the_kept_off_edge_of_an_obstacle()
    {
        using var host = new HeadlessHost();
        FloorWithBlock();
        Assert.True(NavMesh.Raycast(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), out var hit, NavMesh.AllAreas));
        // The block's face is at x = -1; the ray ends short of it, and the normal points back
        // towards the start.
        Assert.InRange(hit.Position.X, -1.5f, -1.0f);
        Assert.Equal(-1f, hit.Normal.X, 3);
    }
}
