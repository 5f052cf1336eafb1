using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Physics;

/// <summary>
/// Kinematic limbs without shapes idle out of the world's per-step passes. These check that a rig that idled and one
/// whose bodies never could end in exactly the same place, and that every change that makes a limb matter wakes it.
/// </summary>
public class IdleBodyTests
{
    private static RagdollRig Arm(Vector3 at)
    {
        var floor = new GameObject("floor");
        floor.Transform.Position = at + new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var upper = new GameObject("upper");
        upper.Transform.Position = at + new Vector3(0, 1.5f, 0);
        var uc = upper.AddComponent<CapsuleCollider>(); uc.Direction = 0; uc.Radius = 0.06f; uc.Height = 0.5f; uc.Center = new Vector3(0.25f, 0, 0);
        var lower = new GameObject("lower", upper.Transform);
        lower.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var lc = lower.AddComponent<CapsuleCollider>(); lc.Direction = 0; lc.Radius = 0.05f; lc.Height = 0.45f; lc.Center = new Vector3(0.22f, 0, 0);
        return RagdollBuilder.Build(upper.Transform);
    }

    /// <summary>Animated for a while (idle), then let go: poses and velocities after the fall.</summary>
    private static List<Vector3> AnimateThenDrop(bool idling, out int awakeWhileAnimated)
    {
        using var host = new HeadlessHost();
        var rig = Arm(Vector3.Zero);
        PhysicsSystem.Current.Dynamics.IdlingAllowed = idling;
        for (int i = 0; i < 40; i++)
        {
            rig.Root.Position += new Vector3(0.02f, 0, 0);
            rig.Parts[1].Transform.LocalEulerAngles = new Vector3(0, 0, i * 2);
            host.Step();
        }
        awakeWhileAnimated = PhysicsSystem.Current.Dynamics.AwakeBodyCount;
        rig.Activate(new Vector3(0, 0, 0.5f));
        host.StepSeconds(2f);
        rig.Deactivate();
        host.Step(5);
        rig.Activate();
        host.StepSeconds(1f);
        var result = new List<Vector3>();
        foreach (var p in rig.Parts) { result.Add(p.Transform.Position); result.Add(p.Body.Velocity); result.Add(p.Body.AngularVelocity); }
        return result;
    }

    [Fact]
    public void A_rig_whose_limbs_idled_falls_exactly_as_one_whose_limbs_never_could()
    {
        var idled = AnimateThenDrop(idling: true, out int awakeIdling);
        var reference = AnimateThenDrop(idling: false, out int awakeReference);
        Assert.Equal(0, awakeIdling);
        Assert.Equal(2, awakeReference);
        Assert.Equal(reference, idled);
    }

    [Fact]
    public void An_idle_limb_wakes_for_each_change_that_makes_its_step_matter()
    {
        using var host = new HeadlessHost();
        var bodies = Arm(Vector3.Zero).Parts.Select(p => p.Body).ToList();
        var dynamics = PhysicsSystem.Current.Dynamics;
        // Each change, and what shows after one step that the limb's step was taken.
        var changes = new (string what, Action<Rigidbody> change, Func<Rigidbody, bool> took, Action<Rigidbody> undo)[]
        {
            ("goes dynamic", b => b.IsKinematic = false, b => !b.IsIdle, b => b.IsKinematic = true),
            ("is moved", b => b.MovePosition(b.Position + Vector3.UnitY), b => b.Position.Y > 2.4f, _ => { }),
            ("gets a solid collider", b => { var c = b.GetComponent<Collider>()!; c.IsTrigger = false; c.Enabled = true; },
                b => !b.IsIdle && b.Body!.Shapes.Count == 1, b => { var c = b.GetComponent<Collider>()!; c.IsTrigger = true; c.Enabled = false; }),
            ("changes mass", b => b.Mass = 3f, b => !b.IsIdle || b.Body!.Mass == 3f, _ => { }),
        };
        foreach (var (what, change, took, undo) in changes)
        {
            host.Step(2);
            Assert.True(bodies.All(b => b.IsIdle), $"idle before the limb {what}");
            change(bodies[1]);
            host.Step();
            Assert.True(took(bodies[1]), $"the limb's step was skipped after it {what}");
            undo(bodies[1]);
            host.Step(3);
        }
        // A limb jointed to one that goes dynamic is posed again: the joint holds the falling limb to it.
        bodies[0].Transform.Position += new Vector3(1, 0, 0);   // moved while idle: its body is not placed there yet
        host.Step(2);
        Assert.True(bodies[0].IsIdle);
        var socket = bodies[0].Transform.TransformPoint(new Vector3(0.5f, 0, 0));
        bodies[1].IsKinematic = false;
        host.Step();
        Assert.False(bodies[0].IsIdle);
        host.StepSeconds(1f);
        Assert.True(Vector3.Distance(bodies[1].Transform.Position, socket) < 0.05f, $"the lower limb came loose from an idle upper one: {bodies[1].Transform.Position}");
        Assert.True(dynamics.AwakeBodyCount >= 2);
    }
}
