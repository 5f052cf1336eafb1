/*
 * Bakes a navigation mesh from small scenes built in code and checks which points it then counts
 * as walkable. Each test opens a HeadlessHost, hangs its geometry under one root object, and only
 * then adds a NavMeshSurface to that root and calls BuildNavMesh, so the shapes exist when the
 * bake runs. The answers are read back through the static NavMesh.SamplePosition, where the radius
 * sets how far a query may reach and the mask sets which areas may answer.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Navigation;

public class NavMeshBakeTests
{
    /// <summary>
    /// The one-metre-thick box is centred half a metre below areaTop, which puts its top face
    /// exactly there. It spans -2 to 2 in x and z, yet the sample from x = 3 lands near 1.6 because
    /// the bake keeps off the edge: 1.4 m away, inside a radius of 2 but not of 1.
    /// </summary>
    private static void Floor(float areaTop = 0f)
    {
        var root = new GameObject("Ground");
        NavFixture.Box(root.Transform, "Floor", new Vector3(0, areaTop - 0.5f, 0), new Vector3(4, 1, 4));
        root.AddComponent<NavMeshSurface>().BuildNavMesh();
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1.5f, true, 0f, 0f, 0f)]      // straight down onto the floor
    [InlineData(0f, 1f, 0f, 0.9f, false, 0, 0, 0)]        // floor just out of reach
    [InlineData(3f, 0f, 0f, 2f, true, 1.6f, 0f, 0f)]       // beside the floor: nearest point inside the kept-off edge
    [InlineData(3f, 0f, 0f, 1f, false, 0, 0, 0)]
    [InlineData(0.3f, -0.2f, -0.4f, 0.5f, true, 0.3f, 0f, -0.4f)]
    public void Sample_position_finds_the_nearest_walkable_point_within_the_radius(float x, float y, float z, float radius,
        bool found, float ex, float ey, float ez)
    {
        using var host = new HeadlessHost();
        Floor();
        bool hit = NavMesh.SamplePosition(new Vector3(x, y, z), out var result, radius, NavMesh.AllAreas);
        Assert.Equal(found, hit);
        // Rows that expect a miss end here, and their expected coordinates are not read.
        if (!found) return;
        Assert.True(MathF.Abs(result.Position.X - ex) < 0.15f, $"x {result.Position.X}");
        Assert.Equal(ey, result.Position.Y, 3);
        Assert.True(MathF.Abs(result.Position.Z - ez) < 0.15f, $"z {result.Position.Z}");
        Assert.Equal(Vector3.Distance(new Vector3(x, y, z), result.Position), result.Distance, 3);
        Assert.True(result.Distance <= radius);
    }

    [Fact]
    public void Area_mask_hides_areas_it_leaves_out()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Ground");
        NavFixture.Box(root.Transform, "Plain", new Vector3(-3, -0.5f, 0), new Vector3(4, 1, 4));
        NavFixture.Box(root.Transform, "Special", new Vector3(3, -0.5f, 0), new Vector3(4, 1, 4), area: 3);
        root.AddComponent<NavMeshSurface>().BuildNavMesh();

        Assert.True(NavMesh.SamplePosition(new Vector3(3, 0, 0), out var hit, 0.5f, NavMesh.AllAreas));
        // The mask holds the area's bit, not its index: area 3 comes back as 1 << 3 = 8.
        Assert.Equal(1 << 3, hit.Mask);
        // The plain floor's nearest edge is at x = -1, 4 m away, so with a radius of 0.5 only the
        // special floor could answer, and the mask leaves it out.
        Assert.False(NavMesh.SamplePosition(new Vector3(3, 0, 0), out _, 0.5f, 1 << NavAreas.Walkable));
        Assert.True(NavMesh.SamplePosition(new Vector3(-3, 0, 0), out hit, 0.5f, 1 << NavAreas.Walkable));
        Assert.Equal(1, hit.Mask);
    }

    /// <summary>Points of a carriage and what the bake should make of them.</summary>
    [Theory]
    [InlineData(-0.8f, NavFixture.FloorTop, -2f, true)]          // lower floor
    [InlineData(-0.8f, NavFixture.UpperTop, 3f, true)]           // upper floor
    [InlineData(0f, NavFixture.FloorTop, 3f, true)]              // lower floor under the upper one: enough head room
    [InlineData(0.75f, 2.45f, -1.5f, true)]                      // halfway up the stairs, on the slope
    [InlineData(0.75f, NavFixture.FloorTop, -0.5f, false)]       // under the low end of the stairs: no head room
    [InlineData(0f, 0f, 0f, false)]                              // ground level: inside the carriage body
    [InlineData(1.45f, NavFixture.FloorTop, -3.8f, false)]       // within an agent radius of the side edge
    public void Bake_keeps_walkable_cells_with_head_room_away_from_edges(float x, float y, float z, bool walkable)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Train");
        NavFixture.Carriage(root.Transform, 0, coupling: false);
        root.AddComponent<NavMeshSurface>().BuildNavMesh();

        // A radius of 5 cm tests the point itself: a wider one could find the other storey or slip
        // past the kept-off edge and hide a wrong cell.
        bool hit = NavMesh.SamplePosition(new Vector3(x, y, z), out var result, 0.05f, NavMesh.AllAreas);
        Assert.True(walkable == hit, $"expected walkable={walkable} at ({x}, {y}, {z}), got {result.Position}");
    }

    [Fact]
    public void Steep_ramps_and_obstacles_are_not_walkable()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Ground");
        NavFixture.Box(root.Transform, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Rises 3 m over a run of 2 m, about 56 degrees. The query below sits at its middle, 1.5 m
        // above the floor, so with a radius of 0.3 the floor cannot answer for it.
        NavFixture.Ramp(root.Transform, "Steep", new Vector3(-5, 0, -2), new Vector3(-5, 3, 0), 2f);
        var block = new GameObject("Block", root.Transform);
        block.Transform.Position = new Vector3(5, 0.5f, 0);
        block.AddComponent<NavObstacle>().Size = new Vector3(2, 1, 2);
        root.AddComponent<NavMeshSurface>().BuildNavMesh();

        Assert.False(NavMesh.SamplePosition(new Vector3(-5, 1.5f, -1), out _, 0.3f, NavMesh.AllAreas));
        // The block's sides are 1 m from its centre, so this search reaches 0.2 m past them and
        // still has to find nothing; a radius of 2 gets beyond the margin.
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, 0), out _, 1.2f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 0, 0), out var hit, 2f, NavMesh.AllAreas));
        // One axis is enough, as the nearest point may lie off any of the four sides.
        Assert.True(MathF.Abs(hit.Position.X - 5) > 1.2f || MathF.Abs(hit.Position.Z) > 1.2f, "kept a radius away from the block");
    }
}
