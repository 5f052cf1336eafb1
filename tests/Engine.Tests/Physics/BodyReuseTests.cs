using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Physics;

/// <summary>
/// A body switched off waits as a spare for the next component that wants one; a destroyed one leaves the library's
/// world, so the corpses of a fight do not pile up in it (each would keep an island the next fall has to make anew).
/// </summary>
public class BodyReuseTests
{
    private static Rigidbody Ball(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        return go.AddComponent<Rigidbody>();
    }

    [Fact]
    public void A_disabled_body_comes_back_as_the_same_library_body_and_a_destroyed_one_leaves_the_world()
    {
        using var host = new HeadlessHost();
        var world = PhysicsSystem.Current.Dynamics.World;
        var a = Ball("a", new Vector3(0, 5, 0));
        var b = Ball("b", new Vector3(3, 5, 0));
        host.Step();
        int bodies = world.RigidBodies.Count;
        var bodyOfA = a.Body;

        a.Enabled = false;
        host.Step();
        a.Enabled = true;
        host.Step();
        Assert.Same(bodyOfA, a.Body);
        Assert.Equal(bodies, world.RigidBodies.Count);

        EngineObject.Destroy(b.GameObject);
        host.Step();
        Assert.Equal(bodies - 1, world.RigidBodies.Count);

        // Switched off (its collider turns static meanwhile) and then destroyed: the spare it left goes too, and a
        // new body still falls.
        a.Enabled = false;
        host.Step();
        EngineObject.Destroy(a.GameObject);
        // Destroyed at the frame's end: the static its collider had become goes at a step after that.
        host.Step(5);
        Assert.Equal(bodies - 2, world.RigidBodies.Count);
        var c = Ball("c", new Vector3(0, 5, 0));
        host.StepSeconds(0.5f);
        Assert.True(c.Position.Y < 4.5f, $"did not fall: {c.Position}");
    }

    [Fact]
    public void New_bodies_get_room_for_their_contacts_from_the_library_version_in_use()
    {
        // Reached by name inside the library: an upgrade that renames it makes every first contact grow a set again.
        Assert.True(BodyContactCapacity.Available);
    }

    [Fact]
    public void A_handler_that_keeps_its_collisions_keeps_what_each_one_said()
    {
        using var host = new HeadlessHost();
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var first = Ball("first", new Vector3(0, 0.6f, 0));
        var second = Ball("second", new Vector3(4, 1.6f, 0));
        var heard = first.GameObject.AddComponent<Keeper>();
        var heardToo = second.GameObject.AddComponent<Keeper>();
        host.StepSeconds(1.5f);
        Assert.NotEmpty(heard.Seen);
        Assert.NotEmpty(heardToo.Seen);
        // The first landed slower than the second, which fell from higher: each kept its own impact.
        Assert.True(heard.Seen[0].RelativeVelocity.Length() < heardToo.Seen[0].RelativeVelocity.Length());
        Assert.All(heard.Seen, c => Assert.Same(floor.GetComponent<BoxCollider>(), c.Collider));
    }

    private sealed class Keeper : Component
    {
        public readonly List<Collision> Seen = new();
        protected internal override void OnCollisionEnter(Collision collision) => Seen.Add(collision);
    }
}
