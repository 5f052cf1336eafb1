/*
 * Drives a CameraBrain, set beside a Camera on one object, through frames of a HeadlessHost and
 * checks which VirtualCamera it picks and where it puts the real camera. Each test makes the host
 * first, then the main camera and the virtual ones, changes priorities, enabled states or targets,
 * and steps. The brain acts on such changes during a step, so the asserts come after one. Expected
 * positions follow from the frame time and the blend length.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Cameras;

public class CameraBrainTests
{
    /// <summary>
    /// The component is enabled as it is added, so the order of calls to this helper is also the
    /// order that decides between equal priorities.
    /// </summary>
    private static VirtualCamera Virtual(string name, Vector3 position, int priority, float fov = 60)
    {
        var vc = new GameObject(name).AddComponent<VirtualCamera>();
        vc.Transform.Position = position;
        vc.Priority = priority;
        vc.FieldOfView = fov;
        return vc;
    }

    private static (Camera Camera, CameraBrain Brain) MainCamera()
    {
        var go = new GameObject("Main Camera");
        var camera = go.AddComponent<Camera>();
        return (camera, go.AddComponent<CameraBrain>());
    }

    /// <summary>
    /// At a quarter of the way from x 0 to x 10, linear gives 2.5. The eased curve fits 3t² - 2t³:
    /// 0.1875 - 0.03125 = 0.15625, so x 1.5625. Both curves meet at the half, which is why the
    /// later asserts need no value per style.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.Linear, 2.5f)]
    [InlineData(CameraBlendStyle.EaseInOut, 1.5625f)]
    public void Blend_goes_from_the_old_camera_to_the_new_over_the_blend_time(CameraBlendStyle style, float xAtQuarter)
    {
        // At 0.05 s a frame the one second blend takes 20 frames, so five frames are a quarter of
        // it.
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var (camera, brain) = MainCamera();
        brain.DefaultBlend = new CameraBlendDefinition(style, 1f);
        var a = Virtual("A", Vector3.Zero, 10, fov: 40);
        var b = Virtual("B", new Vector3(10, 0, 0), 5, fov: 80);
        var changes = new List<string>();
        // The first change has no camera to come from, so its name is left out and the entry reads
        // ">A".
        brain.ActiveCameraChanged += (from, to) => changes.Add($"{from?.Name}>{to?.Name}");
        host.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);

        b.Priority = 20;
        // The frame that notices the switch only starts the blend: B is already the active camera
        // while the picture is still wholly A's.
        host.Step();                                     // 0 %
        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        Assert.Equal(0f, camera.Transform.Position.X, 3);
        Assert.Equal(40f, camera.FieldOfView, 3);

        host.Step(5);                                    // 25 %
        Assert.Equal(xAtQuarter, camera.Transform.Position.X, 2);
        host.Step(5);                                    // 50 %
        Assert.Equal(5f, camera.Transform.Position.X, 2);
        Assert.Equal(60f, camera.FieldOfView, 2);
        host.Step(10);                                   // 100 %
        Assert.False(brain.IsBlending);
        Assert.Equal(10f, camera.Transform.Position.X, 3);
        Assert.Equal(80f, camera.FieldOfView, 3);
        // Just two entries: neither the progress nor the end of a blend raises the event again.
        Assert.Equal(new[] { ">A", "A>B" }, changes);
    }

    [Fact]
    public void Highest_priority_wins_latest_enabled_breaks_ties_and_pair_overrides_can_cut()
    {
        using var host = new HeadlessHost();
        var (camera, brain) = MainCamera();
        // The override is set for the pair from A to C in that direction, and must beat the
        // default blend when that switch comes.
        brain.SetBlend("A", "C", CameraBlendDefinition.Cut);
        var a = Virtual("A", Vector3.Zero, 10);
        var b = Virtual("B", Vector3.UnitX, 10);
        host.Step();
        Assert.Same(b, brain.ActiveVirtualCamera);       // same priority, enabled later

        // Switching A off and on again makes it the latest enabled, which turns the tie its way
        // without a change of priority.
        a.Enabled = false;
        a.Enabled = true;
        host.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);

        // C has the lowest priority and can win only once A and B are both off. A must be the
        // active one at that moment, or the pair override would not apply.
        var c = Virtual("C", new Vector3(0, 0, 7), 3);
        a.Enabled = false;
        b.Enabled = false;
        host.Step();
        Assert.Same(c, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);                  // A to C is a cut
        Assert.Equal(7f, camera.Transform.Position.Z, 4);
    }

    [Fact]
    public void Without_a_live_virtual_camera_the_camera_stays_where_code_puts_it()
    {
        using var host = new HeadlessHost();
        var (camera, brain) = MainCamera();
        var a = Virtual("A", new Vector3(3, 3, 3), 10);
        host.Step();
        // With its object inactive the only virtual camera drops out, and the brain must stop
        // writing the transform: the position set next has to survive three frames.
        a.GameObject.SetActive(false);
        camera.Transform.Position = new Vector3(-4, 2, 0);
        host.Step(3);
        Assert.Null(brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(-4, 2, 0), camera.Transform.Position);
    }

    [Fact]
    public void Follow_keeps_the_offset_from_the_target_and_look_at_faces_it()
    {
        using var host = new HeadlessHost();
        var (camera, _) = MainCamera();
        var target = new GameObject("Player").Transform;
        target.Position = new Vector3(5, 0, 5);
        var vc = Virtual("Follow", Vector3.Zero, 10);
        vc.Follow = target;
        vc.LookAt = target;
        vc.FollowOffset = new Vector3(0, 6, -6);

        host.Step();
        // Target (5, 0, 5) plus offset (0, 6, -6) gives (5, 6, -1); the position given to the
        // virtual camera itself plays no part.
        Assert.True(Vector3.Distance(new Vector3(5, 6, -1), camera.Transform.Position) < 1e-3f);
        var toTarget = Vector3.Normalize(target.Position - camera.Transform.Position);
        // A dot product above 0.9999 allows less than one degree between the view direction and
        // the target.
        Assert.True(Vector3.Dot(camera.Transform.Forward, toTarget) > 0.9999f);

        target.Position += new Vector3(2, 0, 0);
        host.Step();
        // One frame is enough to catch up with the target's two units, from x 5 to x 7, so the
        // follow has no lag here.
        Assert.Equal(7f, camera.Transform.Position.X, 3);
    }

    [Fact]
    public void A_switch_during_a_blend_starts_the_new_blend_from_where_the_camera_is()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var (camera, brain) = MainCamera();
        brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.Linear, 1f);
        Virtual("A", Vector3.Zero, 10);
        var b = Virtual("B", new Vector3(10, 0, 0), 5);
        var c = Virtual("C", new Vector3(5, 0, 10), 1);
        host.Step();
        b.Priority = 20;
        // One frame to start the blend and ten at 0.05 s make half of it.
        host.Step(11);                                   // half way: x 5
        c.Priority = 30;
        host.Step();
        Assert.Same(c, brain.ActiveVirtualCamera);
        // The new blend must begin at the blended point. Starting from A or B instead would make
        // the camera jump to x 0 or x 10.
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), camera.Transform.Position) < 0.01f, $"at {camera.Transform.Position}");
        host.Step(10);
        // Ten more frames are half of the new blend: z goes from 0 to 5 of 10, while x stays 5 at
        // both ends.
        Assert.True(Vector3.Distance(new Vector3(5, 0, 5), camera.Transform.Position) < 0.01f, $"at {camera.Transform.Position}");
    }
}
