/*
 * Feeds NaN and infinity into bodies, joints and static colliders, and checks that each fault is
 * logged a bounded number of times while the simulation carries on. Each test opens a HeadlessHost
 * and then a LogCapture before it makes an object, so errors from set-up are counted too. It then
 * builds a small scene, plants the bad value, steps the host and reads the captured errors and the
 * final poses. The object names matter, because the assertions look for them in quotes inside the
 * error text.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Physics;

/// <summary>A NaN or infinity handed to the physics is refused with one line naming the object; the world keeps stepping.</summary>
public class NonFiniteInputTests
{
    [Theory]
    [InlineData("velocity")]
    [InlineData("force")]
    [InlineData("impulse")]
    [InlineData("torque")]
    [InlineData("explosion")]
    [InlineData("move")]
    [InlineData("transform")]
    [InlineData("mass")]
    [InlineData("drag")]
    [InlineData("angular drag")]
    public void A_non_finite_input_to_a_body_is_refused_once_and_the_body_stays_finite(string input)
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var go = new GameObject("crate");
        go.Transform.Position = new Vector3(0, 1, 0);
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = go.AddComponent<Rigidbody>();
        host.Step(2);
        var nan = new Vector3(float.NaN, 0, 0);
        // The same bad value goes in three times with five steps after each, so a refusal logged
        // per call or per step would leave several errors and fail the single-line check below.
        for (int i = 0; i < 3; i++)
        {
            switch (input)
            {
                case "velocity": rb.Velocity = nan; break;
                case "force": rb.AddForce(new Vector3(0, float.PositiveInfinity, 0)); break;
                case "impulse": rb.AddForce(nan, ForceMode.Impulse); break;
                case "torque": rb.AddTorque(nan); break;
                case "explosion": rb.AddExplosionForce(10f, nan, 5f); break;
                case "move": rb.MovePosition(nan); break;
                // This case writes NaN into the transform itself, so the finite check at the end
                // passes only if a finite pose has replaced it by then.
                case "transform": go.Transform.Position = nan; break;
                case "mass": rb.Mass = float.NaN; break;
                case "drag": rb.Drag = float.NaN; break;
                case "angular drag": rb.AngularDrag = float.NaN; break;
            }
            host.Step(5);
        }
        host.StepSeconds(1f);
        var line = Assert.Single(logs.Errors);
        Assert.Contains("'crate'", line);
        Assert.True(PhysicsFinite(go.Transform.Position) && PhysicsFinite(rb.Velocity), $"{go.Transform.Position} {rb.Velocity}");
        // The floor's top is at y = 0 (centre -0.5, height 1), so a sphere of radius 0.5 rests at
        // 0.5. Landing there shows that the crate is still simulated, not merely finite.
        Assert.InRange(go.Transform.Position.Y, 0.3f, 0.7f);
    }

    [Theory]
    [InlineData("axis")]
    [InlineData("swing")]
    [InlineData("pose")]
    public void A_joint_that_cannot_be_built_is_refused_once_not_on_every_step(string fault)
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var hips = new GameObject("hips");
        hips.AddComponent<SphereCollider>().Radius = 0.3f;
        var parent = hips.AddComponent<Rigidbody>();
        parent.IsKinematic = true;
        var leg = new GameObject("leg");
        leg.Transform.Position = new Vector3(0, -0.6f, 0);
        leg.AddComponent<SphereCollider>().Radius = 0.3f;
        leg.AddComponent<Rigidbody>().UseGravity = false;
        // Each fault is planted before the first step, so the joint never has a step with valid
        // settings.
        if (fault == "pose") leg.Transform.Rotation = new Quaternion(float.NaN, 0, 0, 1);
        var joint = leg.AddComponent<CharacterJoint>();
        joint.ConnectedBody = parent;
        if (fault == "axis") joint.Axis = Vector3.Zero;
        if (fault == "swing") joint.SwingLimit = float.NaN;
        host.Step(20);
        Assert.False(joint.IsConnected);
        // A limb at a non-finite pose is refused by its body as well: one line from each, none repeated.
        Assert.All(logs.Errors, e => Assert.Contains("'leg'", e));
        // The inner Single allows one matching error only, so twenty steps of retrying must not
        // add a second joint line.
        Assert.Contains("joint", Assert.Single(logs.Errors, e => e.Contains("joint")));
        Assert.InRange(logs.Errors.Count(), 1, 2);
    }

    [Fact]
    public void A_static_collider_moved_to_a_non_finite_place_is_refused_and_others_keep_colliding()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(5, 1, 0);
        wall.AddComponent<BoxCollider>();
        host.Step(2);
        // The wall has no Rigidbody and has already taken part in two valid steps, so this is a
        // move of a registered static collider, not a bad first placement.
        wall.Transform.Position = new Vector3(float.NaN, 1, 0);
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        host.StepSeconds(2f);
        Assert.Contains("'wall'", Assert.Single(logs.Errors));
        // The ball is made after the wall goes bad, and rests at its radius, 0.5, only if floor
        // collisions still work.
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.7f);
    }

    /// <summary>
    /// Tests all three components, since a NaN in X or Z would slip past the range checks on Y.
    /// </summary>
    private static bool PhysicsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
