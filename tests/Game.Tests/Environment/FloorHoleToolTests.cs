/*
 * Checks the tool that cuts a stair hole into a 2D floor outline and turns the outline into a 3D
 * mesh. MakeHole2D writes the hole into the ground collider as path 1, and Make3DMeshCollider then
 * fills the outline less the hole and hands the mesh to the collider and the renderer. The first
 * test follows both steps on a turned, displaced floor; the second sets the hole path directly and
 * probes the result with rays.
 */
using System.Numerics;
using CodeBase.Env;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Environment;

public class FloorHoleToolTests
{
    /// <summary>
    /// Half the length of the cross product is a triangle's area in any plane, so the sum holds for
    /// a turned mesh too. A hole left filled would show as extra area.
    /// </summary>
    private static float Area(Mesh mesh)
    {
        float area = 0;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            area += Vector3.Cross(mesh.Vertices[mesh.Indices[i + 1]] - a, mesh.Vertices[mesh.Indices[i + 2]] - a).Length() / 2;
        }
        return area;
    }

    [Fact]
    public void The_tool_cuts_the_hole_into_the_ground_outline_and_fills_the_rest_with_a_turned_but_unmoved_mesh()
    {
        using var host = new HeadlessHost();
        var ground = new GameObject("Floor");
        ground.Transform.Position = new Vector3(5, 5, 5);
        // A quarter turn about x lays the outline's x-y plane into the x-z plane.
        ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var outline = ground.AddComponent<PolygonCollider2D>();
        outline.SetPath(0, new[] { new Vector2(-2, -1.5f), new Vector2(2, -1.5f), new Vector2(2, 1.5f), new Vector2(-2, 1.5f) });
        var holeObject = new GameObject("StairHole");
        holeObject.Transform.Position = new Vector3(1, 0.5f, 0);
        var hole = holeObject.AddComponent<PolygonCollider2D>();
        hole.SetPath(0, new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) });

        var tool = ground.AddComponent<OnChangePosition>();
        tool.Ground2DCollider = outline;
        tool.Hole2DCollider = hole;
        tool.GeneratedMeshCollider = ground.AddComponent<MeshCollider>();
        tool.MeshFilter = ground.AddComponent<MeshRenderer>();

        tool.MakeHole2D();
        Assert.Equal(2, outline.PathCount);
        // The hole's corner (-0.5, -0.5) plus its object's position (1, 0.5) gives (0.5, 0); the
        // ground's own position is not taken off.
        Assert.Equal(new Vector2(0.5f, 0f), outline.GetPath(1)[0]);
        // A second cut must replace path 1, not add another path.
        tool.MakeHole2D();
        Assert.Equal(2, outline.PathCount);

        tool.Make3DMeshCollider();
        var mesh = tool.GeneratedMesh!;
        Assert.Same(mesh, tool.GeneratedMeshCollider.SharedMesh);
        Assert.Same(mesh, tool.MeshFilter.Mesh);
        // The outline is 4 by 3 and the hole 1 by 1.
        Assert.Equal(12f - 1f, Area(mesh), 3);
        // Turned into the x-z plane with the ground, not moved to where the ground stands.
        Assert.All(mesh.Vertices, v => Assert.Equal(0f, v.Y, 4));
        Assert.InRange(mesh.Bounds.Center.Length(), 0f, 0.01f);

        tool.Make3DMeshCollider();
        // Each run builds a new mesh instead of changing the earlier one.
        Assert.NotSame(mesh, tool.GeneratedMesh);
    }

    [Fact]
    public void The_generated_floor_collider_stops_rays_on_the_floor_and_lets_them_through_the_hole()
    {
        using var host = new HeadlessHost();
        var ground = new GameObject("Floor");
        var outline = ground.AddComponent<PolygonCollider2D>();
        outline.SetPath(0, new[] { new Vector2(-2, -2), new Vector2(2, -2), new Vector2(2, 2), new Vector2(-2, 2) });
        outline.SetPath(1, new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) });
        var tool = ground.AddComponent<OnChangePosition>();
        tool.Ground2DCollider = outline;
        // MeshFilter is left unset here, so the tool has to manage with the collider alone.
        tool.GeneratedMeshCollider = ground.AddComponent<MeshCollider>();
        tool.Make3DMeshCollider();
        var collider = tool.GeneratedMeshCollider;

        Assert.True(collider.Raycast(new Ray(new Vector3(-1, -1, -3), Vector3.UnitZ), 10, out float distance, out var normal));
        // The ground is neither turned nor moved, so the mesh lies at z = 0, three units from the
        // ray's start.
        Assert.Equal(3f, distance, 4);
        Assert.Equal(-1f, normal.Z, 4);
        Assert.False(collider.Raycast(new Ray(new Vector3(0.5f, 0.5f, -3), Vector3.UnitZ), 10, out _, out _));
        // This ray passes outside the outline, whose edge is at x = 2.
        Assert.False(collider.Raycast(new Ray(new Vector3(3, 0, -3), Vector3.UnitZ), 10, out _, out _));
    }
}
