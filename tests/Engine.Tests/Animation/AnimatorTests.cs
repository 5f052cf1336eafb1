/*
 * Plays small rigs in a headless host and checks what an Animator does to their parts, states,
 * triggers and events. A test typically builds an AnimatorController from clips, hands it to Rig,
 * sets parameters, steps the host and reads the transforms or the animator's state back. Hold
 * gives clips with a constant pose, so a blended position shows the blend weight directly; Slide
 * gives poses that show the time played. The later tests run rigs together and then alone, and
 * expect equal poses, to show that shared buffers, bindings and rest poses do not leak between
 * animators.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Animation;

public class AnimatorTests
{
    private sealed class EventProbe : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// A static constructor runs before the first probe is created, so the names that clip
        /// events call are registered by the time a rig can play them. "Say" uses the overload that
        /// receives the event's argument.
        /// </summary>
        static EventProbe()
        {
            MethodRegistry.Register<EventProbe>("Hit", p => p.Calls.Add("Hit"));
            MethodRegistry.Register<EventProbe>("Say", (p, text) => p.Calls.Add("Say:" + text));
        }
    }

    /// <summary>
    /// Clips address parts by their path below the root, so a track for "Arm" drives the returned
    /// transform. The leg is not returned; tests that need it look it up through the root.
    /// </summary>
    private static (GameObject Root, Transform Arm, Animator Animator) Rig(RuntimeAnimatorController controller)
    {
        var root = new GameObject("Character");
        var arm = new GameObject("Arm", root.Transform).Transform;
        new GameObject("Leg", root.Transform);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (root, arm, animator);
    }

    /// <summary>
    /// The same key at both ends keeps the part at one position for the whole clip, so the result
    /// does not depend on when it is sampled.
    /// </summary>
    private static AnimationClip Hold(string name, string part, Vector3 position, bool loop = true, float length = 1f) =>
        new AnimationClip(name, length, loop).AddPosition(part, 0, position).AddPosition(part, length, position);

    /// <summary>
    /// With linear keys the x position is from + (to - from) * time / length, so a test can tell
    /// the playback time from the part.
    /// </summary>
    private static AnimationClip Slide(string name, string part, float from, float to, float length = 1f) =>
        new AnimationClip(name, length, loop: true)
            .AddPosition(part, 0, new Vector3(from, 0, 0), Interpolation.Linear)
            .AddPosition(part, length, new Vector3(to, 0, 0), Interpolation.Linear);

    /// <summary>
    /// The count is the number of event times inside the time played. At speed 2, 2.7 s cover 5.4
    /// loops of the one-second clip, which pass 0.5, 1.5, 2.5, 3.5 and 4.5: five calls.
    /// </summary>
    [Theory]
    // event time, speed, frame time, seconds played, expected calls
    [InlineData(0.5f, 1f, 1f / 60, 2.7f, 3)]
    [InlineData(0.5f, 2f, 1f / 60, 2.7f, 5)]
    [InlineData(0.02f, 1f, 0.07f, 2.1f, 3)]    // the frame that wraps from 0.98 to 1.05 passes 0.02 of the next loop
    [InlineData(0.0f, 1f, 0.1f, 1.1f, 2)]      // a key at the start fires on entry and again on the wrap
    [InlineData(0.5f, 4f, 0.25f, 1.0f, 4)]     // one whole loop per frame still fires once per loop
    public void Events_fire_once_per_loop_when_playback_passes_them(float eventTime, float speed, float frameTime, float seconds, int expected)
    {
        using var host = new HeadlessHost { FrameTime = frameTime };
        var clip = Hold("Loop", "Arm", Vector3.Zero).AddEvent(eventTime, "Hit");
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Loop", clip);
        var (root, _, animator) = Rig(controller);
        animator.Speed = speed;
        var probe = root.AddComponent<EventProbe>();

        // Rounded rather than only cast, because the division may land just below a whole number
        // and the cast would then drop a frame.
        host.Step((int)MathF.Round(seconds / frameTime));

        Assert.Equal(expected, probe.Calls.Count);
    }

    [Fact]
    public void Events_pass_their_argument_fire_once_in_a_one_shot_and_not_on_a_weightless_layer()
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Once", Hold("Once", "Arm", Vector3.Zero, loop: false, length: 0.5f).AddEvent(0.25f, "Say", "boom"));
        var upper = controller.AddLayer("Upper", 0f);
        // This event lies early in a loop that comes round during the first two seconds, so its
        // absence from the calls is down to the layer's zero weight.
        upper.AddState("Loop", Hold("Upper", "Arm", Vector3.One).AddEvent(0.1f, "Hit"));
        var (root, _, animator) = Rig(controller);
        var probe = root.AddComponent<EventProbe>();

        host.StepSeconds(2f);
        Assert.Equal(new[] { "Say:boom" }, probe.Calls);

        animator.SetLayerWeight("Upper", 1f);
        // A little over one loop, from about 2 s to 3.05 s, passes the event at 2.1 but not the
        // one at 3.1. One "Hit" therefore joins the earlier "Say:boom", and the one-shot adds
        // nothing more.
        host.StepSeconds(1.05f);
        Assert.Equal(2, probe.Calls.Count);
    }

    [Fact]
    public void Trigger_transition_is_taken_once_and_consumes_the_trigger_then_exit_time_returns()
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorController().AddTrigger("Jump").AddTrigger("Other");
        var idle = controller.BaseLayer.AddState("Idle", Hold("Idle", "Arm", Vector3.Zero));
        var jump = controller.BaseLayer.AddState("Jump", Hold("Jump", "Arm", Vector3.UnitY, loop: false, length: 0.5f));
        // A duration of zero switches without a fade, so the new state can be checked after the
        // very step that takes the transition.
        idle.AddTransition(jump).If("Jump").WithDuration(0);
        // Exit time counts in clip lengths: 1 is the end of the half-second jump, which the 0.6 s
        // below outlast.
        jump.AddTransition(idle).WithExitTime(1f).WithDuration(0);
        var (_, _, animator) = Rig(controller);
        // The first step enters the default state, Idle; the trigger is set only afterwards, so
        // the jump starts from there.
        host.Step();
        Assert.True(animator.IsInState("Idle"));

        animator.SetTrigger("Jump");
        animator.SetTrigger("Other");
        host.Step();
        Assert.True(animator.IsInState("Jump"));
        Assert.False(animator.IsTriggerSet("Jump"));
        Assert.True(animator.IsTriggerSet("Other"));   // no transition used it

        host.StepSeconds(0.6f);
        Assert.True(animator.IsInState("Idle"));       // back once the one-shot ended, and not re-entered
        host.StepSeconds(0.6f);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void Cross_fade_and_any_state_transition_blend_the_pose_over_the_duration()
    {
        // At 0.05 s a frame the half-second fade takes ten steps, which makes its progress easy to
        // count.
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var controller = new AnimatorController().AddBool("Dead");
        var idle = controller.BaseLayer.AddState("Idle", Hold("Idle", "Arm", Vector3.Zero));
        var dead = controller.BaseLayer.AddState("Dead", Hold("Dead", "Arm", new Vector3(10, 0, 0), loop: false));
        controller.BaseLayer.AddAnyStateTransition(dead).If("Dead").WithDuration(0.5f);
        var (_, arm, animator) = Rig(controller);
        host.Step();

        animator.SetBool("Dead", true);
        host.Step();                                    // transition taken, fade at 0
        Assert.True(animator.IsInTransition());
        host.Step(5);                                   // 0.25 s of 0.5 s
        // Half way through the fade the arm is half way between Idle's 0 and Dead's 10.
        Assert.Equal(5f, arm.LocalPosition.X, 2);
        host.Step(10);
        // "Dead" is still true here, so an any-state transition that could lead into its own state
        // would have begun another fade.
        Assert.False(animator.IsInTransition());
        Assert.Equal(10f, arm.LocalPosition.X, 3);
        Assert.True(animator.IsInState("Dead"));        // an any-state transition does not restart its own state
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void Layer_weight_blends_the_layer_pose_over_the_base_only_inside_its_mask(float weight, float expectedAngle)
    {
        using var host = new HeadlessHost();
        var baseClip = new AnimationClip("Base", 1, true).AddEuler("Arm", 0, 0, 0, 0).AddEuler("Leg", 0, 0, 0, 0);
        // The upper clip turns both parts by 90 degrees, so only the mask can keep the leg at 0.
        // At weight 0.5 the arm gets half the turn, 45 degrees.
        var upperClip = new AnimationClip("Upper", 1, true).AddEuler("Arm", 0, 90, 0, 0).AddEuler("Leg", 0, 90, 0, 0);
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Base", baseClip);
        controller.AddLayer("Upper", 0f, new PartMask("Arm")).AddState("Upper", upperClip);
        var (root, arm, animator) = Rig(controller);
        // The layer is declared with weight 0; the weight set on the animator is the one that
        // counts for this rig.
        animator.SetLayerWeight(animator.GetLayerIndex("Upper"), weight);

        host.Step();

        Assert.Equal(expectedAngle, MathUtil.Angle(Quaternion.Identity, arm.LocalRotation), 1);
        Assert.Equal(0f, MathUtil.Angle(Quaternion.Identity, root.Transform.Find("Leg")!.LocalRotation), 1);
        Assert.Equal(weight, animator.GetLayerWeight("Upper"));
        // An unknown layer name gives -1 instead of throwing.
        Assert.Equal(-1, animator.GetLayerIndex("Missing"));
    }

    [Fact]
    public void Override_controller_swaps_a_clip_by_name_and_keeps_the_states()
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorController().AddFloat("MoveSpeed", 1);
        controller.BaseLayer.AddState("Idle", Hold("Idle", "Arm", Vector3.Zero));
        var (_, arm, animator) = Rig(controller);
        host.Step();
        Assert.Equal(0f, arm.LocalPosition.Y);

        // The indexer takes the name of the clip to replace. The replacement has another name,
        // "Crouch", yet the state is still called "Idle".
        var over = new AnimatorOverrideController(controller) { ["Idle"] = Hold("Crouch", "Arm", Vector3.UnitY) };
        animator.Controller = over;
        host.Step();

        Assert.Equal(1f, arm.LocalPosition.Y, 4);
        Assert.True(animator.IsInState("Idle"));
        // The animator never set this parameter, so the 1 is the default declared on the wrapped
        // controller and reaches the animator through the override.
        Assert.Equal(1f, animator.GetFloat("MoveSpeed"));
    }

    [Fact]
    public void Blend_state_mixes_neighbour_clips_by_its_parameter_and_speed_parameter_scales_time()
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorController().AddFloat("Blend").AddFloat("Rate", 1);
        var state = controller.BaseLayer.AddBlendState("Move", "Blend");
        // The numbers are the parameter values at which each clip plays alone. At 0.25 the pose is
        // 0.75 of Left and 0.25 of Right: 0.75 * 0 + 0.25 * 10 = 2.5.
        state.BlendTree!.Add(Hold("Left", "Arm", Vector3.Zero), 0).Add(Hold("Right", "Arm", new Vector3(10, 0, 0)), 1);
        state.SpeedParameter = "Rate";
        var (_, arm, animator) = Rig(controller);

        animator.SetFloat("Blend", 0.25f);
        host.Step();
        Assert.Equal(2.5f, arm.LocalPosition.X, 3);

        // The tree grows after the animator has already played it, and the next step has to use
        // the new clip. At -1 this clip plays alone.
        state.BlendTree.Add(Slide("Back", "Arm", 0, 1), -1, reverse: true);
        animator.SetFloat("Blend", -1);
        host.Step();
        // Normalized time counts whole loops too, so the remainder is the place within the clip.
        // Forwards the slide would put the arm at t; reversed it is at 1 - t.
        float t = animator.GetNormalizedTime() % 1;
        Assert.Equal(1 - t, arm.LocalPosition.X, 3);    // played backwards

        // The speed parameter multiplies the state's time, so at zero the time stands still and
        // can be compared exactly.
        animator.SetFloat("Rate", 0);
        float before = animator.GetNormalizedTime();
        host.Step(10);
        Assert.Equal(before, animator.GetNormalizedTime());
    }

    [Fact]
    public void Unknown_parameters_warn_once_and_read_as_zero()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Idle", Slide("Idle", "Arm", 0, 1));
        var (_, _, animator) = Rig(controller);

        animator.SetBool("Nope", true);
        animator.SetBool("Nope", true);

        // The read counts as a use as well: two writes and this read leave a single warning
        // between them.
        Assert.False(animator.GetBool("Nope"));
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("Nope")));
    }

    [Fact]
    public void Root_motion_moves_the_object_from_where_it_is_along_its_facing()
    {
        using var host = new HeadlessHost();
        // The empty path is the object that carries the animator. Its track goes 2 units along z
        // in one second.
        var stride = new AnimationClip("Stride", 1f)
            .AddPosition("", 0, Vector3.Zero, Interpolation.Linear).AddPosition("", 1, new Vector3(0, 0, 2), Interpolation.Linear);
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Stride", stride);
        var (root, _, animator) = Rig(controller);
        root.Transform.Position = new Vector3(5, 0, 0);
        root.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        animator.ApplyRootMotion = true;

        // The time outlasts the clip, and one whole stride is expected. The turn of 90 degrees
        // about y points the object's z along world x, so it goes from 5 to 5 + 2 = 7.
        host.StepSeconds(1.2f);
        Assert.True(Vector3.Distance(new Vector3(7, 0, 0), root.Transform.Position) < 0.05f, $"at {root.Transform.Position}");

        animator.ApplyRootMotion = false;
        // Without root motion the track sets the position itself instead of adding to it. Half way
        // through the clip that is z = 1, with the earlier x gone; the tolerance leaves room for
        // the time the step adds.
        animator.Play("Stride", 0, 0.5f);
        host.Step();
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), root.Transform.Position) < 0.05f, $"at {root.Transform.Position}");
    }

    [Theory]
    [InlineData(false, "Idle", false)]
    [InlineData(true, "Run", true)]
    public void Switching_the_object_off_restarts_the_animator_unless_told_to_keep_its_state(bool keep, string stateAfter, bool runAfter)
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorController().AddBool("Run");
        var idle = controller.BaseLayer.AddState("Idle", Hold("Idle", "Arm", Vector3.Zero));
        idle.AddTransition(controller.BaseLayer.AddState("Run", Hold("Run", "Arm", Vector3.One))).If("Run").WithDuration(0);
        var (root, _, animator) = Rig(controller);
        animator.KeepStateOnDisable = keep;
        animator.SetBool("Run", true);
        host.Step();
        Assert.True(animator.IsInState("Run"));

        root.SetActive(false);
        host.Step();
        // Read while the object is still off: the restart belongs to switching off and does not
        // wait for the object to come back.
        Assert.Equal(stateAfter, animator.GetCurrentStateName());
        root.SetActive(true);
        // Parameters follow the same rule as the state: back to their defaults on a restart, kept
        // with KeepStateOnDisable. No step has run since switching on, so nothing else could have
        // set the value.
        Assert.Equal(runAfter, animator.GetBool("Run"));
    }

    [Fact]
    public void Exit_time_on_a_loop_is_met_each_time_playback_passes_it()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var controller = new AnimatorController().AddBool("Go");
        var idle = controller.BaseLayer.AddState("Idle", Hold("Idle", "Arm", Vector3.Zero));
        idle.AddTransition(controller.BaseLayer.AddState("Next", Hold("Next", "Arm", Vector3.One))).If("Go").WithExitTime(0.9f).WithDuration(0);
        var (_, _, animator) = Rig(controller);
        host.Step(24);                               // 1.2 loops: the first pass of 0.9 went by with Go off
        animator.SetBool("Go", true);
        host.Step(12);                               // 1.8
        // Go has been on since 1.2, which is already beyond 0.9. Comparing the total time with the
        // exit time would have left at once; the transition has to wait until playback passes 1.9.
        Assert.True(animator.IsInState("Idle"));
        host.Step(3);                                // 1.95: 1.9 passed
        Assert.True(animator.IsInState("Next"));
    }

    private sealed class Fader : Component, IAnimatedProperties
    {
        /// <summary>
        /// Starts at 1, so the 0.5 expected later cannot be an untouched value.
        /// </summary>
        public float Alpha = 1;
        public bool TryGetAnimatedFloat(string property, out float value) { value = Alpha; return property == "Alpha"; }
        /// <summary>
        /// The name is ignored, so a write meant for any other property would land in Alpha. This
        /// lets the test notice if the "Missing" track, with its value of 5, were applied although
        /// TryGetAnimatedFloat refuses that name.
        /// </summary>
        public void SetAnimatedFloat(string property, float value) => Alpha = value;
    }

    [Fact]
    public void Float_tracks_drive_a_named_number_on_a_component_of_the_part()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var fade = new AnimationClip("Fade", 1f).AddFloat("Arm", "Alpha", 0, 0).AddFloat("Arm", "Alpha", 1, 1).AddFloat("Arm", "Missing", 0, 5);
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Fade", fade);
        var (_, arm, _) = Rig(controller);
        // Added after the controller is set but before the first step, and the track still has to
        // find it.
        var fader = arm.GameObject.AddComponent<Fader>();

        host.Step(10);

        // Ten steps of 0.05 s reach the middle of the one-second track from 0 to 1.
        Assert.Equal(0.5f, fader.Alpha, 3);
    }

    /// <summary>
    /// The diagonal input lies midway between Forward and Right, so each gets half: x = 10 / 2 and
    /// z = 10 / 2. Input (0, 0.5) is half Idle and half Forward, which gives z = 5.
    /// </summary>
    [Theory]
    // input x, y -> arm x, z: forward clip at z 10, back -10, right x 10, left -10, idle at the centre
    [InlineData(0f, 1f, 0f, 10f)]
    [InlineData(0f, -1f, 0f, -10f)]
    [InlineData(0.70710677f, 0.70710677f, 5f, 5f)]
    [InlineData(2f, 2f, 5f, 5f)]               // past the clips: no further than them
    [InlineData(0f, 0.5f, 0f, 5f)]             // half way out from idle
    [InlineData(-1f, 0f, -10f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Directional_blend_shares_the_input_between_the_enclosing_clips_and_the_centre(float x, float y, float armX, float armZ)
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorController().AddFloat("X").AddFloat("Y");
        var move = controller.BaseLayer.AddBlendState2D("Move", "X", "Y");
        // Idle at the origin is the centre clip; the other four sit one unit out along the axes,
        // so each opposite pair would cancel if blended equally.
        move.BlendTree2D!.Add(Hold("Idle", "Arm", Vector3.Zero), 0, 0)
            .Add(Hold("Forward", "Arm", new Vector3(0, 0, 10)), 0, 1).Add(Hold("Back", "Arm", new Vector3(0, 0, -10)), 0, -1)
            .Add(Hold("Right", "Arm", new Vector3(10, 0, 0)), 1, 0).Add(Hold("Left", "Arm", new Vector3(-10, 0, 0)), -1, 0);
        var (_, arm, animator) = Rig(controller);
        animator.SetFloat("X", x);
        animator.SetFloat("Y", y);

        host.Step();

        Assert.Equal(armX, arm.LocalPosition.X, 2);
        Assert.Equal(armZ, arm.LocalPosition.Z, 2);
    }

    [Fact]
    public void Parts_the_clip_holds_still_are_not_marked_as_moved_while_moving_parts_and_their_children_are()
    {
        using var host = new HeadlessHost();
        // The walk slides the arm; the leg belongs to the controller's other clip, so walking holds it at its rest pose.
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Walk", Slide("Walk", "Arm", 0, 2));
        controller.BaseLayer.AddState("Kick", new AnimationClip("Kick", 1f, loop: true)
            .AddEuler("Leg", 0, 0, 0, 0).AddEuler("Leg", 1, 90, 0, 0));
        var (root, arm, _) = Rig(controller);
        var leg = root.Transform.Find("Leg")!;
        // Set before the first step, so this becomes the rest position that the animator holds the
        // leg at, and the checks below can tell it from a reset to zero.
        leg.LocalPosition = new Vector3(0, -1, 0);
        var hand = new GameObject("Hand", arm).Transform;
        // The first steps pose the rig from scratch and may move parts that are held later, so the
        // versions are read only after them.
        host.Step(2);

        int legVersion = leg.Version, armVersion = arm.Version, handVersion = hand.Version;
        var armBefore = arm.LocalPosition;
        host.Step();
        Assert.Equal(legVersion, leg.Version);
        Assert.NotEqual(armVersion, arm.Version);
        // The hand has no track of its own; its version changes because its parent moved.
        Assert.NotEqual(handVersion, hand.Version);
        Assert.NotEqual(armBefore, arm.LocalPosition);
        Assert.Equal(new Vector3(0, -1, 0), leg.LocalPosition);
        Assert.Equal(Quaternion.Identity, leg.LocalRotation);

        // Moving the character still moves every part, held or not.
        root.Transform.Position += Vector3.UnitX;
        host.Step();
        Assert.NotEqual(legVersion, leg.Version);
        // World position: the root's step of 1 along x plus the leg's held local offset of -1
        // along y.
        Assert.Equal(new Vector3(1, -1, 0), leg.Position);
    }
    // A rig of several parts fading between two states (so part of the pose comes from below), with a float track.
    private static (Transform Arm, Transform Leg, Fader Fader, Animator Animator) BigRig()
    {
        var controller = new AnimatorController().AddBool("Kick");
        var walk = controller.BaseLayer.AddState("Walk", new AnimationClip("Walk", 1f, loop: true)
            .AddEuler("Arm", 0, 0, 0, 0).AddEuler("Arm", 1, 0, 90, 0).AddScale("Leg", 0, Vector3.One).AddScale("Leg", 1, new Vector3(2))
            .AddFloat("Arm", "Alpha", 0, 0).AddFloat("Arm", "Alpha", 1, 1));
        // This clip has no track for the arm, its Alpha or the leg's scale, and the walk has none
        // for the leg's position, so during the fade each side lacks values that the other one
        // animates.
        var kick = controller.BaseLayer.AddState("Kick", new AnimationClip("Kick", 1f, loop: true)
            .AddPositionOffset("Leg", 0, Vector3.Zero).AddPositionOffset("Leg", 1, Vector3.UnitZ));
        walk.AddTransition(kick).If("Kick").WithDuration(0.5f);
        var (root, arm, animator) = Rig(controller);
        var fader = arm.GameObject.AddComponent<Fader>();
        return (arm, root.Transform.Find("Leg")!, fader, animator);
    }

    /// <summary>
    /// Built without Rig so that it has a single animated part and no float track, fewer than
    /// BigRig. The 0.7 s clip also keeps it out of step with the one-second clips there.
    /// </summary>
    private static (Transform Hand, Animator Animator) SmallRig()
    {
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Wave", new AnimationClip("Wave", 0.7f, loop: true)
            .AddEuler("Hand", 0, 0, 0, 10).AddEuler("Hand", 0.7f, 0, 0, -10));
        var root = new GameObject("Waver");
        var hand = new GameObject("Hand", root.Transform).Transform;
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (hand, animator);
    }

    [Fact]
    public void Animators_sampling_through_the_shared_buffers_pose_exactly_as_each_alone()
    {
        // Every animator of a runtime samples through the same buffers: a rig sampled after a bigger one must not
        // pick up what the bigger one left there.
        List<string> Poses(bool big, bool small)
        {
            // Each call has its own host, and with it its own runtime and buffers, so a rig run
            // alone cannot meet leftovers from another run.
            using var host = new HeadlessHost { FrameTime = 0.05f };
            // A rig that is not wanted stays a default tuple full of nulls, so each use below is
            // guarded by its flag.
            var b = big ? BigRig() : default;
            var s = small ? SmallRig() : default;
            var poses = new List<string>();
            for (int frame = 0; frame < 30; frame++)
            {
                // The half-second fade takes ten of the thirty frames, so the run covers the walk
                // alone, the fade and the kick alone.
                if (frame == 8 && big) b.Animator.SetBool("Kick", true);
                host.Step();
                if (big) poses.Add($"big {b.Arm.LocalRotation} {b.Leg.LocalPosition} {b.Leg.LocalScale} {b.Fader.Alpha:R}");
                if (small) poses.Add($"small {s.Hand.LocalRotation} {s.Hand.LocalPosition}");
            }
            return poses;
        }

        var together = Poses(big: true, small: true);
        var alone = Poses(big: true, small: false).Concat(Poses(big: false, small: true)).ToList();
        // Together the lines alternate between the rigs, alone they come one rig after the other,
        // so both lists are sorted before they are compared. The "big" and "small" prefixes keep
        // the rigs apart.
        Assert.Equal(alone.Order(), together.Order());
    }

    [Fact]
    public void The_shared_sets_do_not_keep_a_controller_nobody_else_holds()
    {
        // The player's controller is built anew with each level: the runtime's shared sets must not hold the old ones.
        var shared = new SharedLayers();
        var gone = ShareAndDrop(shared);
        // The first collection may only queue objects that have finalizers; once those have run,
        // the second can reclaim them.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
        // The shared entry itself stays although its controller is gone. Using the set here also
        // keeps it alive through the collections, so a strong reference held inside it would have
        // kept the controller alive.
        Assert.Equal(1, shared.Count);
    }

    /// <summary>
    /// Not inlined, so the controller's local variable ends with this method's stack frame;
    /// inlined, it could stay reachable in the caller during the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference ShareAndDrop(SharedLayers shared)
    {
        var controller = new AnimatorController();
        var layers = new BoundLayer[0];
        Assert.Same(layers, shared.Share(controller, layers));
        // A second array with equal content, here empty, is exchanged for the first one.
        // Assert.Same compares references, so equal content alone would not pass.
        Assert.Same(layers, shared.Share(controller, new BoundLayer[0]));
        return new WeakReference(controller);
    }

    [Fact]
    public void Rigs_that_bind_a_clip_alike_or_rest_alike_share_bindings_states_or_rest_poses_and_pose_exactly_as_each_alone()
    {
        // Two whole rigs and one without a leg: the leg's slot is missing there, so that rig binds the clip its own way.
        // A fourth binds like the whole ones but its leg rests elsewhere (the walk's offset is from the rest): it
        // shares their bindings and states, not their rest poses. The second loses its leg mid-run and binds again,
        // now like the legless one: the states it shared with the whole rigs must not change under them.
        var controller = new AnimatorController().AddBool("Kick");
        var walk = controller.BaseLayer.AddState("Walk", new AnimationClip("Walk", 0.8f, loop: true)
            .AddEuler("Arm", 0, 0, 0, 0).AddEuler("Arm", 0.8f, 30, 90, 0)
            .AddPositionOffset("Leg", 0, Vector3.Zero).AddPositionOffset("Leg", 0.8f, Vector3.UnitZ));
        var kick = controller.BaseLayer.AddState("Kick", new AnimationClip("Kick", 0.5f, loop: true)
            .AddPosition("Leg", 0, Vector3.UnitY).AddPosition("Leg", 0.5f, Vector3.UnitX).AddEuler("Arm", 0.25f, -40, 0, 10));
        // At 0.05 s a frame the fade started in frame 6 takes six frames, so the second rig's
        // rebinding in frame 10 falls within it.
        walk.AddTransition(kick).If("Kick").WithDuration(0.3f);
        (Animator Animator, Transform Arm, Transform? Leg) Make(bool withLeg, float offset, float legRest)
        {
            var root = new GameObject("Walker");
            var arm = new GameObject("Arm", root.Transform).Transform;
            var leg = withLeg ? new GameObject("Leg", root.Transform).Transform : null;
            // Set before the animator exists, so it is the rest position that the walk's offset is
            // added to.
            if (leg != null) leg.LocalPosition = new Vector3(0, legRest, 0);
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            // The normalized start time puts the rigs at different places in the walk, so a pose
            // taken over from another rig would show. The offsets also serve to pick out rigs in
            // Run.
            animator.Play("Walk", 0, offset);
            return (animator, arm, leg);
        }
        (List<string> Poses, int Bindings, int Rests, int Layers) Run(params (bool WithLeg, float Offset, float LegRest)[] rigs)
        {
            using var host = new HeadlessHost { FrameTime = 0.05f };
            var made = rigs.Select(r => Make(r.WithLeg, r.Offset, r.LegRest)).ToList();
            var poses = new List<string>();
            for (int frame = 0; frame < 24; frame++)
            {
                for (int i = 0; i < made.Count; i++)
                {
                    if (frame == 6 && rigs[i].Offset == 0) made[i].Animator.SetBool("Kick", true);   // the first rig only
                    if (frame == 10 && rigs[i].Offset == 0.3f)
                    {
                        // The part has to be gone before Rebind looks the parts up again; the
                        // animator then binds as the legless rig does.
                        EngineObject.DestroyImmediate(made[i].Leg!.GameObject);
                        made[i].Animator.Rebind();
                    }
                }
                host.Step();
                for (int i = 0; i < made.Count; i++)
                    poses.Add($"{rigs[i]} {made[i].Arm.LocalRotation} {made[i].Leg?.LocalPosition}");
            }
            // The counts are read while the host is still alive; it is disposed when Run returns.
            var system = AnimationSystem.For(host.Runtime);
            return (poses, system.Bindings.Count, system.PartSlots.Count, system.Layers.Count);
        }

        // In order: the rig that kicks, the one that loses its leg, the legless one and the one
        // whose leg rests lower.
        var rigs = new[] { (true, 0f, 0f), (true, 0.3f, 0f), (false, 0.6f, 0f), (true, 0.45f, -1f) };
        var together = Run(rigs);
        // Each rig runs in a host of its own, where it has nobody to share with, and so gives the
        // poses expected of it in company.
        var alone = rigs.SelectMany(r => Run(r).Poses).ToList();

        Assert.Equal(alone.Order(), together.Poses.Order());
        Assert.Equal(4, together.Bindings);   // each clip once for the whole rigs, once for the legless one
        Assert.Equal(3, together.Rests);      // the whole rigs resting alike, the legless one, the one with its leg lower
        Assert.Equal(2, together.Layers);     // the whole rigs' states, the legless ones' (the second joins them)
    }

    [Fact]
    public void A_destroyed_part_is_left_alone_while_the_others_keep_playing()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var (arm, leg, _, animator) = BigRig();
        host.Step(2);
        var armBefore = arm.LocalRotation;
        EngineObject.DestroyImmediate(leg.GameObject);
        // Read after the destruction, so that only what the animator writes later could make a
        // difference. The walk scales the leg, so a write would show.
        var legAfterDestroy = leg.LocalScale;

        host.Step(3);

        Assert.NotEqual(armBefore, arm.LocalRotation);
        Assert.Equal(legAfterDestroy, leg.LocalScale);
        // Losing a part does not switch the animator off.
        Assert.True(animator.IsActiveAndEnabled);
    }
    [Fact]
    public void Animators_of_one_controller_share_its_transitions_until_it_changes_and_each_warns_of_a_missing_parameter()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        using var log = new LogCapture();
        var controller = new AnimatorController().AddTrigger("Go");
        var idle = controller.BaseLayer.AddState("Idle", Hold("Idle", "Arm", Vector3.Zero));
        var run = controller.BaseLayer.AddState("Run", Hold("Run", "Arm", Vector3.UnitX));
        // Both conditions have to hold. "Missing" is not declared, so the transition cannot be
        // taken yet, and each of the two animators reports that for itself: two warnings, even
        // though they share the transitions.
        idle.AddTransition(run).If("Go").If("Missing").WithDuration(0);
        var (_, _, first) = Rig(controller);
        var (_, _, second) = Rig(controller);
        host.Step();
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("'Missing'")));

        // The missing parameter added: animators bound from now on see the transition that can be taken.
        controller.AddTrigger("Missing");
        var (_, thirdArm, third) = Rig(controller);
        // The first two were bound before the parameter existed, the third after it. All get both
        // triggers, so any difference between them would come from the binding.
        foreach (var a in new[] { first, second, third }) { a.SetTrigger("Go"); a.SetTrigger("Missing"); }
        host.Step(2);
        Assert.True(third.IsInState("Run"));
        Assert.Equal(1f, thirdArm.LocalPosition.X);
        // The earlier animators follow the controller's change too, without a call to Rebind here.
        Assert.True(first.IsInState("Run") && second.IsInState("Run"));
    }
}
