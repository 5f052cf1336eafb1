/*
 * Checks how a Rigidbody answers to forces, gravity, contacts, layers and being switched off and
 * on. Ball and Floor build the common scene: a sphere of radius 0.5 and a slab whose top is at y =
 * 0, so a ball at rest has its centre at 0.5. Each test opens a HeadlessHost, builds its objects,
 * steps the host and compares the motion with values worked out by hand. Two small components act
 * from inside the simulation, one pushing on each fixed update and one recording collisions.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Applies its force again on every fixed update, as a steady push needs. Body must be set
    /// before the host steps, because it starts as null.
    /// </summary>
    private sealed class Pusher : Component
    {
        public Rigidbody Body = null!;
        public Vector3 Force;
        protected internal override void FixedUpdate() => Body.AddForce(Force, ForceMode.Force);
    }

    /// <summary>
    /// Keeps each enter event for reading after the run, so a contact reported twice shows up as a
    /// second entry.
    /// </summary>
    private sealed class Hits : Component
    {
        public readonly List<Collision> Seen = new();
        protected internal override void OnCollisionEnter(Collision collision) => Seen.Add(collision);
    }

    [Fact]
    public void Landing_raises_collision_enter_once_on_the_body_and_on_what_it_hit()
    {
        using var host = new HeadlessHost();
        Floor();
        // Floor returns nothing, so its object is looked up by name. The recorder has to be
        // attached before stepping, or the landing would be missed.
        var floorHits = GameObject.Find("floor")!.AddComponent<Hits>();
        var ball = Ball(new Vector3(0, 2, 0), gravity: true);
        var ballHits = ball.GameObject.AddComponent<Hits>();
        host.StepSeconds(2f);
        var hit = Assert.Single(ballHits.Seen);
        Assert.Equal("floor", hit.GameObject.Name);
        // The ball drops 1.5 m before it touches, which at ordinary gravity gives about 5.4 m/s.
        // The negative sign shows that the velocity is seen from the ball, and the normal likewise
        // points up from the floor towards it.
        Assert.True(hit.RelativeVelocity.Y < -3f, $"relative velocity {hit.RelativeVelocity}");
        Assert.True(hit.Normal.Y > 0.9f);
        Assert.Same(ball.GetComponent<SphereCollider>(), Assert.Single(floorHits.Seen).Collider);
    }

    /// <summary>
    /// The default mass of 2 is part of the arithmetic in the tests below, and gravity is off
    /// unless asked for, so that a push can be measured alone.
    /// </summary>
    private static Rigidbody Ball(Vector3 pos, float mass = 2f, bool gravity = false)
    {
        var go = new GameObject("ball");
        go.Transform.Position = pos;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return rb;
    }

    private static void Floor()
    {
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 4f, 2f, false)]         // 4 N s on 2 kg
    [InlineData(ForceMode.VelocityChange, 3f, 3f, false)]  // mass ignored
    [InlineData(ForceMode.Impulse, 4f, 2f, true)]          // pushed in the frame it was made, before any step
    public void Instant_forces_change_velocity_and_the_body_travels_accordingly(ForceMode mode, float amount, float expectedSpeed, bool fresh)
    {
        using var host = new HeadlessHost();
        var rb = Ball(new Vector3(0, 5, 0));
        if (!fresh) host.Step(3);
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        // Read before any further step, so the push must show in the velocity at once, even on a
        // body that has never been stepped.
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
        float x0 = rb.Transform.Position.X;
        host.StepSeconds(1f);
        // At constant speed the distance covered in one second equals the speed, and the 3 percent
        // margin allows for the rounding of time to whole steps.
        Assert.InRange(rb.Transform.Position.X - x0, expectedSpeed * 0.97f, expectedSpeed * 1.03f);
        Assert.Equal(5f, rb.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_steady_force_accelerates_by_force_over_mass()
    {
        using var host = new HeadlessHost();
        var rb = Ball(Vector3.Zero);
        var pusher = rb.GameObject.AddComponent<Pusher>();
        pusher.Body = rb;
        pusher.Force = new Vector3(0, 0, 2); // 1 m/s2 on 2 kg
        host.Step();
        // The clock starts after one step and the real elapsed time is used, since the host may
        // not advance by exactly one second. At 1 m/s2 the speed in m/s equals the elapsed
        // seconds.
        float t0 = Time.TimeSinceStart;
        host.StepSeconds(1f);
        float elapsed = Time.TimeSinceStart - t0;
        Assert.InRange(rb.Velocity.Z, elapsed * 0.95f, elapsed * 1.05f);
    }

    [Fact]
    public void Gravity_drops_a_body_onto_a_static_floor_while_kinematic_and_frozen_bodies_stay()
    {
        using var host = new HeadlessHost();
        Floor();
        var falling = Ball(new Vector3(0, 3, 0), gravity: true);
        var kinematic = Ball(new Vector3(3, 3, 0), gravity: true);
        kinematic.IsKinematic = true;
        // Gravity stays on for this body and for the kinematic one, so only the constraint and the
        // kinematic flag can hold them at 3.
        var frozen = Ball(new Vector3(-3, 3, 0), gravity: true);
        frozen.Constraints = RigidbodyConstraints.FreezePositionY;
        host.StepSeconds(3f);
        Assert.InRange(falling.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(falling.Velocity.Length() < 0.05f);
        Assert.Equal(3f, kinematic.Transform.Position.Y, 4);
        Assert.Equal(3f, frozen.Transform.Position.Y, 2);

        // Kinematic bodies follow their transform; moving a dynamic body's transform teleports it.
        kinematic.Transform.Position = new Vector3(3, 1, 0);
        falling.Transform.Position = new Vector3(0, 2, 0);
        host.Step(2);
        Assert.Equal(1f, kinematic.Transform.Position.Y, 4);
        // Two steps of falling lose far less than 0.2 m, so this range shows that the body starts
        // from the new place and was not pulled back to the floor.
        Assert.InRange(falling.Transform.Position.Y, 1.8f, 2.0f);

        // Pooled: switched off, moved, switched on again, it drops and lands at its new place.
        falling.GameObject.SetActive(false);
        kinematic.GameObject.SetActive(false);
        host.Step(3);
        // The move happens while the object is inactive and also changes x, so landing near x = 8
        // tells the new pose from the remembered one at x = 0.
        falling.Transform.Position = new Vector3(8, 4, 0);
        falling.GameObject.SetActive(true);
        host.StepSeconds(3f);
        Assert.InRange(falling.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(falling.Transform.Position.X, 7.9f, 8.1f);
    }

    [Fact]
    public void Torque_spins_by_the_inverse_inertia_and_move_position_carries_a_kinematic_body()
    {
        using var host = new HeadlessHost();
        var ball = Ball(Vector3.Zero);   // solid sphere, 2 kg, r 0.5: I = 0.2
        ball.AngularDrag = 0;
        var mover = Ball(new Vector3(5, 0, 0));
        mover.IsKinematic = true;
        host.Step();
        ball.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        // An impulse of 1 over an inertia of 0.2 gives 5 rad/s. The next call ignores inertia and
        // adds 1, making 6.
        Assert.Equal(5f, ball.AngularVelocity.Y, 2);
        ball.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        Assert.Equal(6f, ball.AngularVelocity.Y, 2);
        mover.MovePosition(new Vector3(5, 2, 0));
        // MovePosition leaves the transform alone until the host steps, so the old height is still
        // read here.
        Assert.Equal(0f, mover.Transform.Position.Y);
        host.Step(2);
        Assert.Equal(2f, mover.Transform.Position.Y, 4);
        Assert.True(MathUtil.Angle(Quaternion.Identity, ball.Transform.Rotation) > 1f);
    }

    [Fact]
    public void Explosion_pushes_away_from_its_centre_and_fades_with_distance()
    {
        using var host = new HeadlessHost();
        var near = Ball(new Vector3(1, 0, 0));
        var far = Ball(new Vector3(-3, 0, 0));
        var outside = Ball(new Vector3(0, 0, 10));
        host.Step();
        foreach (var rb in new[] { near, far, outside }) rb.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.VelocityChange);
        // The push fades linearly with the distance to the body's centre: 10 * (1 - 1/5) = 8 for
        // the near ball and 10 * (1 - 3/5) = 4 for the far one, whose sign follows its side. The
        // third ball is 10 away, beyond the radius of 5, and gets nothing.
        Assert.Equal(8f, near.Velocity.X, 3);
        Assert.Equal(-4f, far.Velocity.X, 3);
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void A_floor_on_a_layer_that_meets_no_layer_holds_nothing_until_its_layer_or_the_matrix_lets_it()
    {
        using var host = new HeadlessHost();
        // Switches off layer 5 against all 32 layers, itself included. The ball is on layer 0, so
        // it should drop through.
        for (int layer = 0; layer < 32; layer++) Quelvar.Engine.Physics.IgnoreLayerCollision(5, layer);
        Floor();
        var floor = GameObject.Find("floor")!;
        floor.Layer = 5;
        var ball = Ball(new Vector3(0, 2, 0), gravity: true);
        host.StepSeconds(1f);
        // Free fall for a second from y = 2 ends near -2.9, while a ball held by the floor would
        // stay at 0.5.
        Assert.True(ball.Position.Y < -1f, $"fell through: {ball.Position}");

        // The matrix lets layer 5 meet the ball's layer again: the floor holds the next ball.
        Quelvar.Engine.Physics.IgnoreLayerCollision(5, 0, false);
        var second = Ball(new Vector3(3, 2, 0), gravity: true);
        host.StepSeconds(1.5f);
        Assert.InRange(second.Position.Y, 0.3f, 0.7f);

        // Moved to a layer that meets nothing, the floor lets it go; back on a meeting layer, it holds a third ball.
        floor.Layer = 6;
        for (int layer = 0; layer < 32; layer++) Quelvar.Engine.Physics.IgnoreLayerCollision(6, layer);
        // The second ball has been resting and may be asleep, and a sleeping body would not notice
        // that its support is gone.
        second.WakeUp();
        host.StepSeconds(1f);
        Assert.True(second.Position.Y < -1f, $"kept on the floor: {second.Position}");
        floor.Layer = 0;
        // Lowers the floor's top to -0.5, so the third ball rests with its centre at 0 and not at
        // 0.5. The range below therefore checks the floor's new place as well as its layer.
        floor.Transform.Position += new Vector3(0, -0.5f, 0);
        var third = Ball(new Vector3(-3, 2, 0), gravity: true);
        host.StepSeconds(1.5f);
        Assert.InRange(third.Position.Y, -0.2f, 0.2f);
    }

    [Fact]
    public void A_pooled_body_switched_off_and_on_collides_with_its_shape_as_it_is_now()
    {
        using var host = new HeadlessHost();
        Floor();
        var go = new GameObject("crate");
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        var rb = go.AddComponent<Rigidbody>();

        // (size, offset of the collider's centre): each drop must rest on the box it has at that moment.
        var drops = new (float size, float centerY)[] { (1, 0), (1, 0), (2, 0), (2, 0.5f), (1, 0) };
        foreach (var (size, centerY) in drops)
        {
            // The shape and pose change only while the object is off, so the new size and centre
            // have to be picked up when it is switched on again.
            go.SetActive(false);
            box.Size = new Vector3(size, size, size);
            box.Center = new Vector3(0, centerY, 0);
            go.Transform.SetPositionAndRotation(new Vector3(0, 3, 0), Quaternion.Identity);
            go.SetActive(true);
            // Clears whatever speed the previous drop left, so that each drop starts from rest.
            rb.Velocity = Vector3.Zero;
            host.StepSeconds(2f);
            // The underside of the box must lie on the floor's top at 0. For size 2 and centre 0.5
            // the transform settles at 0.5, and 0.5 + 0.5 - 1 = 0. With the previous shape,
            // centred at 0, it would settle at 1 and give 0.5.
            float bottom = go.Transform.Position.Y + centerY - size / 2;
            Assert.True(MathF.Abs(bottom) < 0.05f, $"size {size}, centre {centerY}: bottom at {bottom}");
        }
    }
}
