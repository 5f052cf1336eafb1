/*
 * Checks the meshes that line and trail renderers build, by stepping a headless host and reading
 * back the mesh, its version number and the frame's transparent items. Each test makes its own
 * host, places a camera through Eye, sets up one renderer and then steps, because the meshes are
 * read only after a frame has run.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Effects;

public class LineAndTrailTests
{
    private static Camera Eye(Vector3 at)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = at;
        cam.Transform.LookAt(Vector3.Zero);
        return cam;
    }

    [Theory]
    [InlineData(2, false, 4, 1)]
    [InlineData(5, false, 10, 4)]
    [InlineData(5, true, 10, 5)]
    public void Line_mesh_has_two_vertices_per_point_and_one_quad_per_segment(int points, bool loop, int vertices, int segments)
    {
        using var host = new HeadlessHost(buildFrames: true);
        Eye(new Vector3(0, 10, -10));
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.Loop = loop;
        line.StartWidth = line.EndWidth = 0.3f;
        var ps = new Vector3[points];
        // Places the points on a circle of radius 2, one radian apart, so neighbours never
        // coincide and each segment has a length.
        for (int i = 0; i < points; i++) ps[i] = new Vector3(MathF.Cos(i), 0, MathF.Sin(i)) * 2;
        line.SetPositions(ps);

        host.Step();

        var mesh = line.Mesh!;
        Assert.Equal(vertices, mesh.Vertices.Length);
        // Twelve indices are expected per segment: five points give 48 when open and 60 when
        // looped, the closing segment reusing the ten vertices already there.
        Assert.Equal(segments * 12, mesh.Indices.Length);
        Assert.Contains(host.Runtime.LastFrame.Transparent, i => i.Mesh == mesh);
        Assert.Equal(0.3f, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]), 3);
    }

    [Fact]
    public void Line_mesh_is_rebuilt_only_when_something_changes()
    {
        using var host = new HeadlessHost(buildFrames: true);
        var cam = Eye(new Vector3(0, 10, -10));
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitX, new Vector3(2, 0, 1) });
        host.Step();
        int version = line.Mesh!.Version;

        host.Step(3);
        Assert.Equal(version, line.Mesh.Version);

        line.SetPosition(1, new Vector3(1, 1, 0));
        host.Step();
        Assert.Equal(version + 1, line.Mesh.Version);
        Assert.Equal(6, line.Mesh.Vertices.Length);

        // Moving the camera alone must count as a change, though no point of the line moved.
        cam.Transform.Position += Vector3.UnitX;
        host.Step();
        Assert.Equal(version + 2, line.Mesh.Version);
    }

    [Fact]
    public void Trail_drops_points_as_the_object_moves_and_they_expire_after_its_time()
    {
        using var host = new HeadlessHost(buildFrames: true);
        Eye(new Vector3(0, 10, -10));
        var go = new GameObject("Bullet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.2f;

        // Each step moves 0.25, more than the 0.2 minimum, so each of the ten frames leaves one
        // point.
        for (int i = 0; i < 10; i++) { go.Transform.Position += new Vector3(0.25f, 0, 0); host.Step(); }
        Assert.Equal(10, trail.PointCount);
        Assert.True(trail.Mesh!.Vertices.Length >= 20);

        host.StepSeconds(0.6f);
        Assert.Equal(1, trail.PointCount);          // only the point where it stands
        Assert.DoesNotContain(host.Runtime.LastFrame.Transparent, i => i.Mesh == trail.Mesh);
    }
}
