/*
 * Checks the rig constraints by building small transform hierarchies, stepping a headless host and
 * reading back where the transforms ended up. Arm assembles a two-bone limb with its IK for the
 * reach, hint and weight tests. The ordering test uses Recorder instead, a constraint that moves
 * nothing and only notes that it was solved. Every test opens its HeadlessHost before creating
 * objects, and reads results after a Step because that is when the constraints are solved.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Animation;

public class ConstraintTests
{
    private sealed record Chain(Transform Root, Transform Mid, Transform Tip, Transform Target, TwoBoneIK Ik);

    // Shoulder at the origin, elbow 1 below, hand 1 below the elbow, the elbow bent by the given degrees.
    private static Chain Arm(Vector3 target, bool withRig = false, float elbowBend = 0)
    {
        var body = new GameObject("Body");
        var root = new GameObject("UpperArm", body.Transform).Transform;
        var mid = new GameObject("LowerArm", root).Transform;
        mid.LocalPosition = new Vector3(0, -1, 0);
        // The bend turns the elbow itself, so the hand swings on its bone and both bones stay 1
        // long at any angle.
        mid.LocalRotation = MathUtil.FromEuler(-elbowBend, 0, 0);
        var tip = new GameObject("Hand", mid).Transform;
        tip.LocalPosition = new Vector3(0, -1, 0);
        var goal = new GameObject("Target").Transform;
        goal.Position = target;
        // A quarter turn that the resting hand does not have, so the rotation check can't pass on
        // an unsolved arm.
        goal.Rotation = MathUtil.FromEuler(0, 90, 0);
        // The rig goes on Body, above both the arm and ArmIK, so its weight can scale the
        // constraint. Without a rig the IK still solves, as the reach test shows.
        if (withRig) body.AddComponent<Rig>();
        var ik = new GameObject("ArmIK", body.Transform).AddComponent<TwoBoneIK>();
        ik.Root = root; ik.Mid = mid; ik.Tip = tip; ik.Target = goal;
        return new Chain(root, mid, tip, goal, ik);
    }

    /// <summary>
    /// The arm reaches 2 and every target is nearer: (1, -1, 0.5) is 1.5 away and (0, -1.9, 0) is
    /// 1.9. The 40 and 120 degree rows start from a bent elbow, so the result must not depend on a
    /// straight one.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, 0.5f, 0f)]
    [InlineData(0.3f, -0.4f, 0.2f, 0f)]
    [InlineData(-1.2f, 0.5f, -0.9f, 0f)]
    [InlineData(1f, -1f, 0.5f, 40f)]
    [InlineData(0f, -1.9f, 0f, 120f)]
    public void Two_bone_ik_puts_the_tip_on_a_reachable_target_keeping_bone_lengths(float x, float y, float z, float elbowBend)
    {
        using var host = new HeadlessHost();
        var arm = Arm(new Vector3(x, y, z), elbowBend: elbowBend);

        host.Step();

        Assert.True(Vector3.Distance(arm.Tip.Position, arm.Target.Position) < 1e-3f, $"tip at {arm.Tip.Position}");
        Assert.Equal(1f, Vector3.Distance(arm.Root.Position, arm.Mid.Position), 3);
        Assert.Equal(1f, Vector3.Distance(arm.Mid.Position, arm.Tip.Position), 3);
        Assert.True(MathUtil.Angle(arm.Tip.Rotation, arm.Target.Rotation) < 0.5f);
    }

    [Fact]
    public void Hint_chooses_the_bend_side_and_out_of_reach_targets_straighten_the_chain()
    {
        using var host = new HeadlessHost();
        var arm = Arm(new Vector3(0, -1.5f, 0));
        var hint = new GameObject("Hint").Transform;
        hint.Position = new Vector3(0, -0.75f, 2f);
        arm.Ik.Hint = hint;
        host.Step();
        // With the target 1.5 below the shoulder, two unit bones put the elbow 0.75 down and
        // sqrt(1 - 0.5625), about 0.66, out to one side. The hint at +Z decides which side.
        Assert.True(arm.Mid.Position.Z > 0.3f, $"elbow at {arm.Mid.Position}");
        Assert.True(Vector3.Distance(arm.Tip.Position, arm.Target.Position) < 1e-3f);

        // 5 away against a reach of 2: the hand can't arrive, so only its direction from the
        // shoulder is checked.
        arm.Target.Position = new Vector3(5, 0, 0);
        host.Step();
        var dir = Vector3.Normalize(arm.Tip.Position - arm.Root.Position);
        Assert.True(Vector3.Dot(dir, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void Weight_and_rig_weight_scale_the_correction()
    {
        using var host = new HeadlessHost();
        var arm = Arm(new Vector3(1, -1, 0), withRig: true);
        var rig = arm.Root.GameObject.GetComponentInParent<Rig>()!;

        rig.Weight = 0;
        host.Step();
        // Exact equality holds because a zero rig weight leaves the straight arm untouched,
        // whatever the constraint's own weight.
        Assert.Equal(new Vector3(0, -2, 0), arm.Tip.Position);

        rig.Weight = 1;
        arm.Ik.Weight = 0.5f;
        host.Step();
        // Rest and target are about 1.41 apart. Being over 0.2 from both shows a partial
        // correction without fixing how the blend is done.
        float moved = Vector3.Distance(arm.Tip.Position, new Vector3(0, -2, 0));
        Assert.True(moved > 0.2f && Vector3.Distance(arm.Tip.Position, arm.Target.Position) > 0.2f, $"tip at {arm.Tip.Position}");

        // With no clip rewriting the arm, a half weight stays half and does not creep to the target.
        var half = arm.Tip.Position;
        // Blending from the previous frame's result would close part of the remaining gap each
        // time, and ten frames would make that visible.
        host.Step(10);
        Assert.True(Vector3.Distance(half, arm.Tip.Position) < 1e-4f, $"tip at {arm.Tip.Position}");
    }

    [Fact]
    public void Aim_constraint_turns_the_source_to_the_target_within_its_limit()
    {
        using var host = new HeadlessHost();
        var head = new GameObject("Head").Transform;
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(5, 0, 5);
        var aim = head.GameObject.AddComponent<AimConstraint>();
        aim.Target = target;
        host.Step();
        Assert.Equal(45f, MathUtil.Angle(Quaternion.Identity, head.Rotation), 1);

        // Back to the unturned pose, so the next angle measures one solve and not the 45 degrees
        // already applied.
        head.Rotation = Quaternion.Identity;
        target.Position = new Vector3(5, 0, 0);
        aim.MaxAngle = 30;
        host.Step();
        // The target is now 90 degrees off the forward +Z axis, so the turn stops at the 30 degree
        // limit.
        Assert.Equal(30f, MathUtil.Angle(Quaternion.Identity, head.Rotation), 1);
    }

    /// <summary>
    /// Solved must be set before the first step, as Apply writes to it unchecked.
    /// </summary>
    private sealed class Recorder : RigConstraint
    {
        public List<string>? Solved;
        protected override void Apply(float weight) => Solved!.Add(Name);
    }

    [Fact]
    public void The_pass_solves_the_weighted_constraints_in_the_order_they_were_registered_as_weights_and_registrations_change()
    {
        using var host = new HeadlessHost();
        var solved = new List<string>();
        var all = new Dictionary<string, Recorder>();
        foreach (var (name, weight) in new[] { ("A", 1f), ("B", 0f), ("C", 1f), ("D", 0.5f), ("E", 0f) })
        {
            var c = new GameObject(name).AddComponent<Recorder>();
            c.Solved = solved;
            c.Weight = weight;
            all[name] = c;
        }
        // Returns a copy, since the shared list is cleared for the next frame.
        string[] Frame() { solved.Clear(); host.Step(); return solved.ToArray(); }

        Assert.Equal(new[] { "A", "C", "D" }, Frame());

        all["B"].Weight = 0.5f;
        all["A"].Weight = 0;
        all["C"].Enabled = false;   // registered again: after the others
        all["C"].Enabled = true;
        all["E"].Weight = 1;
        all["D"].Weight = 0.25f;    // still weighted: keeps its place
        // Registration order is now A, B, D, E, C, and A drops out for its zero weight.
        Assert.Equal(new[] { "B", "D", "E", "C" }, Frame());

        EngineObject.DestroyImmediate(all["D"].GameObject);
        all["C"].Weight = 0;
        all["A"].Weight = 1;        // registered first: first again
        Assert.Equal(new[] { "A", "B", "E" }, Frame());
    }
}
