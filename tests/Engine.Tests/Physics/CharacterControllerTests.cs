/*
 * Walks a CharacterController through scenes made of boxes and checks where it stands after a
 * stretch of simulated time. Player lays the floor and builds the capsule with a Walker on it,
 * which hands its Speed to SimpleMove at every Update. A test therefore steers by setting Speed
 * and then advancing the host, and the expected positions follow from speed, time and the
 * capsule's size.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Physics;

public class CharacterControllerTests
{
    private sealed class Walker : Component
    {
        public Vector3 Speed;
        public CharacterController Controller = null!;
        protected internal override void Update() => Controller.SimpleMove(Speed);
    }

    private static BoxCollider Box(Vector3 center, Vector3 size, Vector3 euler = default)
    {
        var go = new GameObject("box");
        go.Transform.Position = center;
        go.Transform.EulerAngles = euler;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// The centre is half the height above the origin, so the transform's position is the bottom of
    /// the capsule and can be compared with floor heights directly. The floor is made here too, so
    /// a test calls this once.
    /// </summary>
    private static Walker Player(Vector3 feet)
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)); // floor, top at y = 0
        var go = new GameObject("player");
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = 0.4f; cc.Height = 1.8f; cc.Center = new Vector3(0, 0.9f, 0); cc.StepOffset = 0.3f;
        var w = go.AddComponent<Walker>();
        // Has to be set before the host steps, because Update uses it without a null check.
        w.Controller = cc;
        return w;
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.5f, false)]
    public void Climbs_steps_up_to_the_step_offset(float stepHeight, bool climbs)
    {
        using var host = new HeadlessHost();
        Box(new Vector3(0, stepHeight / 2, 4), new Vector3(4, stepHeight, 4)); // front face at z = 2
        var w = Player(new Vector3(0, 0.05f, 0));
        w.Speed = new Vector3(0, 0, 3);
        // At 3 m/s this allows up to 4.5 m, enough to get past z = 4 on a step that reaches from z
        // = 2 to 6.
        host.StepSeconds(1.5f);
        var pos = w.Transform.Position;
        Assert.True(w.Controller.IsGrounded);
        if (climbs)
        {
            Assert.InRange(pos.Y, stepHeight - 0.02f, stepHeight + 0.02f);
            Assert.True(pos.Z > 4f, $"z {pos.Z}");
        }
        else
        {
            Assert.InRange(pos.Y, -0.02f, 0.02f);
            // The face at z = 2 less the radius of 0.4 stops the centre at about 1.6.
            Assert.InRange(pos.Z, 1.5f, 1.61f);
        }
    }

    [Fact]
    public void Walks_up_a_staircase_and_down_again()
    {
        using var host = new HeadlessHost();
        // Each box stands on the floor and is 10 m deep, so the next one overlaps it and only 0.3
        // m of tread shows. The last (i = 5) is 1.2 m high with its front at z = 3.5. Every riser
        // is below the step offset of 0.3.
        for (int i = 0; i < 6; i++)   // treads 0.3 m deep, risers 0.2 m, from z = 2 up to 1.2 m
            Box(new Vector3(0, 0.1f * (i + 1), 2 + 0.3f * i + 5), new Vector3(3, 0.2f * (i + 1), 10));
        var w = Player(new Vector3(0, 0.05f, 0));
        w.Speed = new Vector3(0, 0, 2);
        // Three seconds at 2 m/s is up to 6 m, well past the last riser; the same time backwards
        // brings the walker down to the floor again.
        host.StepSeconds(3f);
        Assert.True(w.Controller.IsGrounded);
        Assert.InRange(w.Transform.Position.Y, 1.18f, 1.22f);
        w.Speed = new Vector3(0, 0, -2);
        host.StepSeconds(3f);
        Assert.True(w.Controller.IsGrounded);
        Assert.InRange(w.Transform.Position.Y, -0.02f, 0.02f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Walks_up_ramps_no_steeper_than_the_slope_limit(float angle, bool climbs)
    {
        using var host = new HeadlessHost();
        float rad = angle * MathF.PI / 180f;
        var forward = new Vector3(0, MathF.Sin(rad), MathF.Cos(rad));
        var up = new Vector3(0, MathF.Cos(rad), -MathF.Sin(rad));
        var foot = new Vector3(0, 0, 1); // where the ramp surface meets the floor
        // Going 6 m along the slope (half its length) and 0.1 m into it (half its thickness)
        // places the box so that its top face passes through foot.
        Box(foot + forward * 6 - up * 0.1f, new Vector3(4, 0.2f, 12), new Vector3(-angle, 0, 0));
        var w = Player(new Vector3(0, 0.05f, 0));
        w.Speed = new Vector3(0, 0, 2);
        host.StepSeconds(2f);
        var pos = w.Transform.Position;
        if (climbs)
        {
            Assert.True(w.Controller.IsGrounded);
            Assert.True(pos.Z > 2.5f, $"z {pos.Z}");
            // feet rest on the ramp surface (the capsule's round bottom touches it a little above its lowest point)
            float surface = (pos.Z - foot.Z) * MathF.Tan(rad);
            // A round bottom of radius 0.4 on a 30 degree slope holds the lowest point about 0.4 *
            // (1 / cos 30° - 1) = 0.06 m above the surface, inside the upper allowance.
            Assert.InRange(pos.Y, surface - 0.02f, surface + 0.12f);
        }
        else
        {
            Assert.True(pos.Y < 0.5f, $"y {pos.Y}");
            Assert.True(pos.Z < 1.2f, $"z {pos.Z}");
        }
    }

    [Fact]
    public void Stops_at_a_wall_slides_along_it_and_stays_grounded()
    {
        using var host = new HeadlessHost();
        Box(new Vector3(0, 1.5f, 2.25f), new Vector3(10, 3, 0.5f)); // face at z = 2
        var w = Player(new Vector3(0, 0.05f, 0));
        w.Speed = new Vector3(1, 0, 3);
        host.StepSeconds(2f);
        var pos = w.Transform.Position;
        // Wall face at 2 less the radius of 0.4; the sideways 1 m/s goes on for 2 s and gives x
        // near 2.
        Assert.InRange(pos.Z, 1.55f, 1.61f);
        Assert.InRange(pos.X, 1.8f, 2.1f);   // the sideways part of the motion is kept
        Assert.InRange(pos.Y, -0.02f, 0.02f);
        Assert.True(w.Controller.IsGrounded);
        Assert.True((w.Controller.CollisionFlags & CollisionFlags.Sides) != 0);
        Assert.InRange(w.Controller.Velocity.X, 0.9f, 1.1f);
    }

    [Fact]
    public void Falls_until_it_lands_and_ignores_triggers()
    {
        using var host = new HeadlessHost();
        // Spans y from 1.75 to 2.25 right under the player, so a solid box would end the fall
        // there instead of at 0.
        var zone = Box(new Vector3(0, 2, 0), new Vector3(3, 0.5f, 3));
        zone.IsTrigger = true;
        var w = Player(new Vector3(0, 5, 0));
        Assert.False(w.Controller.IsGrounded);
        // Speed stays zero, so the drop has to come from the controller and not from the Walker's
        // input.
        host.StepSeconds(2f);
        Assert.True(w.Controller.IsGrounded);
        Assert.InRange(w.Transform.Position.Y, -0.02f, 0.02f);
    }
}
