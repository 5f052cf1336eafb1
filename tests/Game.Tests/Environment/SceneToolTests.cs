/*
 * Tests two scene helpers on a headless host: random points on a ground mesh, and a relay that
 * turns a named animation event into a callback. The point test puts a flat grid under a moved,
 * turned and stretched object, then maps each point back to mesh space, where the bounds are plain
 * numbers.
 */
using System.Numerics;
using CodeBase.Env;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Environment;

public class SceneToolTests
{
    // An 11 × 11 plane of 10 × 10 metres centred on its object, as the default plane is laid out.
    private static Mesh Plane()
    {
        // Rows run from z = 5 downwards and columns from x = 5 downwards, so with 11 points a side
        // index 0 is the (5, 5) corner and index 120 the (-5, -5) corner.
        var vertices = new Vector3[RandomPointFinder.GridSide * RandomPointFinder.GridSide];
        for (int row = 0; row < RandomPointFinder.GridSide; row++)
            for (int col = 0; col < RandomPointFinder.GridSide; col++)
                vertices[row * RandomPointFinder.GridSide + col] = new Vector3(5 - col, 0, 5 - row);
        var normals = Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray();
        return new Mesh("Plane", vertices, normals, new[] { 0, 1, 11 });
    }

    [Fact]
    public void Random_points_cover_the_whole_quad_evenly_and_never_leave_it()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Ground");
        go.Transform.Position = new Vector3(20, 1, -4);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        go.AddComponent<MeshRenderer>().Mesh = Plane();
        var finder = go.AddComponent<RandomPointFinder>();
        host.Step();
        Assert.Equal(4, finder.Corners.Count);

        var quarters = new int[4];
        const int samples = 8000;
        var toLocal = Matrix4x4.Invert(go.Transform.LocalToWorldMatrix, out var inverse) ? inverse : throw new InvalidOperationException();
        for (int i = 0; i < samples; i++)
        {
            var local = Vector3.Transform(finder.CalculateRandomPoint(), toLocal);
            Assert.InRange(local.X, -5.001f, 5.001f);
            Assert.InRange(local.Z, -5.001f, 5.001f);
            Assert.Equal(0, local.Y, 3);
            // X adds 1 and Z adds 2, so a local point (2, 0, -3) lands in quarter 1 and (-1, 0, 4)
            // in quarter 2.
            quarters[(local.X > 0 ? 1 : 0) + (local.Z > 0 ? 2 : 0)]++;
        }
        // An even spread puts 2000 samples in each quarter. The limits of 1760 and 2240 are about
        // six standard deviations away, so chance alone hardly ever fails this.
        Assert.All(quarters, n => Assert.InRange(n, samples * 0.22, samples * 0.28));
    }

    [Fact]
    public void The_animation_relay_raises_its_callback_by_event_name_and_ignores_the_event_without_one()
    {
        using var host = new HeadlessHost();
        var relay = new GameObject("Relay").AddComponent<InAnimationActionInvoker>();
        // Invoke still reports true while no callback is assigned, so an unset ActionToInvoke must
        // not throw or count as a missing method.
        Assert.True(MethodRegistry.Invoke(relay, "AnimationEventInvoke"));
        int raised = 0;
        relay.ActionToInvoke = () => raised++;
        MethodRegistry.Invoke(relay, "AnimationEventInvoke");
        Assert.Equal(1, raised);
    }
}
