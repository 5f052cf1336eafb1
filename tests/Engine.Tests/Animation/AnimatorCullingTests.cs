using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Animation;

/// <summary>
/// A rig left unposed out of view plays exactly as one posed every frame: same times, states and events, and the
/// same pose wherever the pose is read (coming into view, an event, switching the animator off).
/// </summary>
public class AnimatorCullingTests
{
    // Ahead is small on screen (its 2 m box covers 0.17 of the screen height at a 60 degree view), Near is not.
    private static readonly Vector3 Behind = new(0, 0, -20), Ahead = new(0, 0, 10), Near = new(0, 0, 3);

    private sealed class ArmProbe : Component
    {
        public readonly List<Vector3> ArmAtHit = new();
        static ArmProbe() => MethodRegistry.Register<ArmProbe>("Hit", p => p.ArmAtHit.Add(p.Transform.Find("Arm")!.LocalPosition));
    }

    private sealed record Twin(GameObject Root, Transform Arm, Transform Hand, Animator Animator, ArmProbe Probe);

    // The camera at the origin looks along +z: "Ahead" is in view, "Behind" is not.
    private static Camera Camera() => new GameObject("Camera").AddComponent<Camera>();

    // Walk (the arm slides, with an event) goes to Wave on a trigger; both turn the hand.
    private static AnimatorController Controller()
    {
        var walk = new AnimationClip("Walk", 1f, loop: true)
            .AddPosition("Arm", 0, new Vector3(0, 0, 0), Interpolation.Linear).AddPosition("Arm", 1, new Vector3(2, 0, 0), Interpolation.Linear)
            .AddEuler("Arm/Hand", 0, 0, 0, 0).AddEuler("Arm/Hand", 1, 90, 0, 0)
            .AddEvent(0.4f, "Hit");
        var wave = new AnimationClip("Wave", 0.5f, loop: true)
            .AddPosition("Arm", 0, new Vector3(0, 1, 0)).AddPosition("Arm", 0.5f, new Vector3(0, 2, 1))
            .AddEuler("Arm/Hand", 0, 0, 30, 0).AddEuler("Arm/Hand", 0.5f, 0, -30, 10);
        var c = new AnimatorController().AddTrigger("Go");
        var w = c.BaseLayer.AddState("Walk", walk);
        var v = c.BaseLayer.AddState("Wave", wave);
        w.AddTransition(v).If("Go").WithDuration(0.2f);
        return c;
    }

    private static Twin Rig(AnimatorController controller, AnimatorCullingMode mode, Vector3 at, bool withIk = false)
    {
        var root = new GameObject("Rig");
        root.Transform.Position = at;
        var arm = new GameObject("Arm", root.Transform).Transform;
        var hand = new GameObject("Hand", arm).Transform;
        hand.LocalPosition = new Vector3(0, -1, 0);
        new GameObject("Tip", hand).Transform.LocalPosition = new Vector3(0, -1, 0);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        animator.CullingMode = mode;
        animator.CullingBounds = new Bounds(Vector3.Zero, new Vector3(2));
        if (withIk)
        {
            var target = new GameObject("Target", root.Transform).Transform;
            target.LocalPosition = new Vector3(0.5f, -1.2f, 0.6f);
            var ik = new GameObject("ArmIK", root.Transform).AddComponent<TwoBoneIK>();
            ik.Root = arm; ik.Mid = hand; ik.Tip = hand.Find("Tip"); ik.Target = target;
        }
        return new Twin(root, arm, hand, animator, root.AddComponent<ArmProbe>());
    }

    private static void SamePose(Twin expected, Twin actual)
    {
        Assert.Equal(expected.Arm.LocalPosition, actual.Arm.LocalPosition);
        Assert.Equal(expected.Arm.LocalRotation, actual.Arm.LocalRotation);
        Assert.Equal(expected.Hand.LocalRotation, actual.Hand.LocalRotation);
    }

    [Fact]
    public void Out_of_view_the_parts_stay_while_time_states_and_events_go_on_and_coming_into_view_poses_as_never_culled()
    {
        using var host = new HeadlessHost();
        Camera();
        var controller = Controller();
        var posed = Rig(controller, AnimatorCullingMode.AlwaysAnimate, Behind);
        var culled = Rig(controller, AnimatorCullingMode.CullUpdateTransforms, Behind);
        var rest = culled.Arm.LocalPosition;

        for (int frame = 0; frame < 150; frame++)
        {
            if (frame == 100) { posed.Animator.SetTrigger("Go"); culled.Animator.SetTrigger("Go"); }
            host.Step();
            Assert.Equal(posed.Animator.GetNormalizedTime(), culled.Animator.GetNormalizedTime());
            Assert.Equal(posed.Animator.IsInTransition(), culled.Animator.IsInTransition());
        }
        Assert.True(culled.Animator.IsPoseCulled);
        Assert.Equal("Wave", culled.Animator.GetCurrentStateName());
        Assert.NotEqual(rest, posed.Arm.LocalPosition);
        // Every event frame posed the rig before the call: the handlers read what a posed rig shows.
        Assert.Equal(2, culled.Probe.ArmAtHit.Count);
        Assert.Equal(posed.Probe.ArmAtHit, culled.Probe.ArmAtHit);

        // Small on screen it would wait for its frame: coming into view poses it at once.
        posed.Root.Transform.Position = Ahead;
        culled.Root.Transform.Position = Ahead;
        host.Step();
        Assert.False(culled.Animator.IsPoseCulled);
        SamePose(posed, culled);
    }

    // What game code changes between a culled frame's evaluation and switching the animator off.
    public enum Change { Nothing, State, BlendParameter, LayerWeight }

    // Over the base layer a half-weight layer blends two hand turns by "Lean".
    private static AnimatorController LayeredController()
    {
        var c = Controller().AddFloat("Lean");
        var left = new AnimationClip("Left", 1f, loop: true).AddEuler("Arm/Hand", 0, 0, 0, 40).AddEuler("Arm/Hand", 1, 0, 0, 60);
        var right = new AnimationClip("Right", 1f, loop: true).AddEuler("Arm/Hand", 0, 0, 0, -40).AddEuler("Arm/Hand", 1, 0, 0, -60);
        c.AddLayer("Over", 0.5f).AddBlendState("Lean", "Lean").BlendTree!.Add(left, 0).Add(right, 1);
        return c;
    }

    [Theory]
    [InlineData(Change.Nothing)]
    [InlineData(Change.State)]
    [InlineData(Change.BlendParameter)]
    [InlineData(Change.LayerWeight)]
    public void Switching_a_culled_animator_off_poses_it_as_its_last_frame_would_have_with_its_constraints(Change change)
    {
        using var host = new HeadlessHost();
        Camera();
        var controller = LayeredController();
        var posed = Rig(controller, AnimatorCullingMode.AlwaysAnimate, Behind, withIk: true);
        var culled = Rig(controller, AnimatorCullingMode.CullUpdateTransforms, Behind, withIk: true);
        host.Step(37);
        Assert.True(culled.Animator.IsPoseCulled);

        // Set after the frame's evaluation: a catch-up must not pose from it.
        foreach (var rig in new[] { posed, culled })
        {
            var animator = rig.Animator;
            switch (change)
            {
                case Change.State: animator.Play("Wave", normalizedTime: 0.3f); break;
                case Change.BlendParameter: animator.SetFloat("Lean", 0.7f); break;
                case Change.LayerWeight: animator.SetLayerWeight("Over", 1f); break;
            }
            animator.Enabled = false;   // what a death does before the ragdoll falls from the pose
        }

        Assert.False(culled.Animator.IsPoseCulled);
        SamePose(posed, culled);
        Assert.Equal(posed.Hand.Find("Tip")!.Position, culled.Hand.Find("Tip")!.Position);
    }

    public enum Setup { NoCamera, InView, RootMotion }

    [Theory]
    [InlineData(Setup.NoCamera)]
    [InlineData(Setup.InView)]
    [InlineData(Setup.RootMotion)]
    public void Rigs_are_posed_every_frame_without_a_camera_in_view_or_with_root_motion(Setup setup)
    {
        using var host = new HeadlessHost();
        if (setup != Setup.NoCamera) Camera();
        var at = setup == Setup.InView ? Near : Behind;
        var controller = Controller();
        var posed = Rig(controller, AnimatorCullingMode.AlwaysAnimate, at);
        var culled = Rig(controller, AnimatorCullingMode.CullUpdateTransforms, at);
        posed.Animator.ApplyRootMotion = culled.Animator.ApplyRootMotion = setup == Setup.RootMotion;

        host.Step(20);

        Assert.False(culled.Animator.IsPoseCulled);
        SamePose(posed, culled);
    }

    [Theory]
    [InlineData(10f, 60f, 2)]   // the box covers 0.17 of the screen height
    [InlineData(25f, 60f, 3)]   // 0.07
    [InlineData(10f, 20f, 1)]   // the same distance through a narrow view: 0.57
    [InlineData(2.5f, 60f, 1)]
    public void A_small_rig_in_view_is_posed_every_few_frames_and_plays_and_poses_on_those_frames_as_one_posed_always(
        float distance, float fieldOfView, int every)
    {
        using var host = new HeadlessHost();
        Camera().FieldOfView = fieldOfView;
        var controller = Controller();
        var at = new Vector3(0, 0, distance);
        var posed = Rig(controller, AnimatorCullingMode.AlwaysAnimate, at, withIk: true);
        var small = Rig(controller, AnimatorCullingMode.CullUpdateTransforms, at, withIk: true);
        int posedFrames = 0;

        for (int frame = 0; frame < 120; frame++)
        {
            if (frame == 70) { posed.Animator.SetTrigger("Go"); small.Animator.SetTrigger("Go"); }
            host.Step();
            Assert.Equal(posed.Animator.GetNormalizedTime(), small.Animator.GetNormalizedTime());
            Assert.Equal(posed.Animator.IsInTransition(), small.Animator.IsInTransition());
            if (frame == 0) Assert.False(small.Animator.IsPoseCulled);   // never posed yet: posed at once
            if (small.Animator.IsPoseCulled) continue;
            posedFrames++;
            SamePose(posed, small);
            Assert.Equal(posed.Hand.Find("Tip")!.Position, small.Hand.Find("Tip")!.Position);
        }

        // Frames that call an event pose the rig whatever its turn, so a few more than every n-th.
        Assert.InRange(posedFrames, 120 / every, 120 / every + posed.Probe.ArmAtHit.Count + 1);
        Assert.Equal(posed.Probe.ArmAtHit, small.Probe.ArmAtHit);
        Assert.NotEmpty(small.Probe.ArmAtHit);

        // Left unposed on its last frame or not, switching it off catches it up (what a death does before its ragdoll).
        if (!small.Animator.IsPoseCulled) host.Step();
        Assert.Equal(every > 1, small.Animator.IsPoseCulled);
        posed.Animator.Enabled = small.Animator.Enabled = false;
        SamePose(posed, small);
        Assert.Equal(posed.Hand.Find("Tip")!.Position, small.Hand.Find("Tip")!.Position);

        // Switched on again (a ragdoll got up, its pose put back) it starts afresh and is posed on its first frame,
        // whichever frame of its turns that is.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            foreach (var rig in new[] { posed, small })
            {
                rig.Animator.Enabled = false;
                rig.Arm.LocalPosition = new Vector3(5, 5, 5);
                rig.Animator.Enabled = true;
            }
            host.Step();
            Assert.False(small.Animator.IsPoseCulled);
            SamePose(posed, small);
            host.Step(attempt + 1);
        }
    }

    [Fact]
    public void A_crowd_of_small_rigs_poses_a_like_share_of_itself_each_frame()
    {
        using var host = new HeadlessHost();
        Camera();
        var controller = Controller();
        var crowd = new List<Twin>();
        for (int i = 0; i < 7; i++) crowd.Add(Rig(controller, AnimatorCullingMode.CullUpdateTransforms, new Vector3(i - 3, 0, 25)));
        host.Step();   // the first frame poses every rig

        for (int frame = 0; frame < 30; frame++)
        {
            host.Step();
            if (crowd.Any(r => r.Probe.ArmAtHit.Count > 0)) break;   // an event's frame poses its rig out of turn
            Assert.InRange(crowd.Count(r => !r.Animator.IsPoseCulled), 2, 3);
        }
    }
}
