using System.Numerics;
using Jitter2.Collision.Shapes;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Physics;

/// <summary>
/// A pooled object can have what its first time in the world makes (the library's shapes, a body for when no spare
/// is free) made with it. Its first fall must then be the fall it had without: the same poses to the bit, though the
/// spares it left went to others and a floor was made after it, and nothing is made while it falls.
/// </summary>
[Collection(AllocationCounts.Name)]
public class MadeAheadTests
{
    private static Rigidbody Crate(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.45f, 0.45f, 0.12f);
        // A second collider off the centre: the body's shapes need a frame of their own.
        var side = new GameObject("side", go.Transform);
        side.Transform.LocalPosition = new Vector3(0.2f, 0, 0);
        side.AddComponent<SphereCollider>().Radius = 0.1f;
        var body = go.AddComponent<Rigidbody>();
        body.AngularDrag = 4f;
        return body;
    }

    private sealed record Fall(List<(Vector3 Position, Quaternion Rotation)> Poses, ulong FirstShapeId, ulong MarkerId, long Bytes);

    /// <summary>
    /// Two crates are made and put away (their bodies become spares, which other bodies then take), a floor is made,
    /// and the first crate is thrown at it and tumbles on it; then the second is thrown, with the paths a throw takes
    /// run once already.
    /// </summary>
    private static Fall ThrowPooledCrates(bool madeAhead, float height)
    {
        using var host = new HeadlessHost();
        // The world's lists of bodies get room for the crowd to come, as a level's do before its fight.
        var crowd = Enumerable.Range(0, 8).Select(i => Crate("crowd", new Vector3(i, 10, 10))).ToList();
        host.Step();
        foreach (var c in crowd) EngineObject.Destroy(c.GameObject);
        host.Step();
        var crate = Crate("crate", new Vector3(0, 3, 0));
        var second = Crate("second", new Vector3(-3, 3, 0));
        if (madeAhead) { crate.MakeAhead(); second.MakeAhead(); }
        // Put away as soon as they are made, as a level's stock of pickups is: no step has given them shapes.
        crate.GameObject.SetActive(false);
        second.GameObject.SetActive(false);
        host.Step();
        for (int i = 0; i < 2; i++) Crate("other", new Vector3(6 + i, 3, 0)).IsKinematic = true;
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        host.Step(3);
        var marker = new SphereShape(1f);

        Throw(crate, new Vector3(0, height, 0));
        host.Step();
        var poses = new List<(Vector3, Quaternion)>();
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            poses.Add((crate.Transform.Position, crate.Transform.Rotation));
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        Throw(second, new Vector3(-3, height, 0));
        host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Fall(poses, crate.Body!.Shapes[0].ShapeId, marker.ShapeId, bytes);
    }

    private static void Throw(Rigidbody crate, Vector3 from)
    {
        crate.Transform.SetPositionAndRotation(from, Quaternion.CreateFromYawPitchRoll(0.3f, 0.9f, 0.2f));
        crate.GameObject.SetActive(true);
        crate.Velocity = new Vector3(1.5f, 2f, 0.5f);
        crate.AngularVelocity = new Vector3(3f, -2f, 5f);
    }

    [Theory]
    [InlineData(1.2f)]    // in the air
    [InlineData(0.2f)]    // touching the floor from its first step
    public void A_crate_thrown_with_what_was_made_ahead_falls_as_one_whose_shapes_and_body_are_made_at_the_throw(float height)
    {
        var made = ThrowPooledCrates(madeAhead: false, height);
        var ahead = ThrowPooledCrates(madeAhead: true, height);

        // It moved and came to rest on the floor, so the comparison covers a tumble and its contacts.
        Assert.True(Vector3.Distance(made.Poses[0].Position, made.Poses[^1].Position) > 0.5f, $"{made.Poses[0].Position} -> {made.Poses[^1].Position}");
        Assert.True(made.Poses[^1].Position.Y is > 0f and < 0.5f, $"not on the floor: {made.Poses[^1].Position}");
        for (int i = 0; i < made.Poses.Count; i++)
        {
            Assert.True(made.Poses[i] == ahead.Poses[i], $"step {i}: {made.Poses[i]} made at the throw, {ahead.Poses[i]} made ahead");
        }
        // Its shapes stand after everything made before the throw in the library's order, as new ones do.
        Assert.True(made.FirstShapeId > made.MarkerId);
        Assert.True(ahead.FirstShapeId > ahead.MarkerId);
        // The throw made nothing: the shapes and the body were there.
        Assert.True(made.Bytes > 0);
        Assert.Equal(0, ahead.Bytes);
    }

    // A kinematic piece whose collider waits switched off, as a shield's board does until a hit knocks it off.
    private static (Rigidbody Body, Collider Collider) Piece(string name, Vector3 at, bool shapesAhead)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.19f, 1.15f, 0.07f);
        collider.Enabled = false;
        if (shapesAhead) collider.MakeShapesAhead();
        return (body, collider);
    }

    private static Fall KnockOffPieces(bool shapesAhead)
    {
        using var host = new HeadlessHost();
        var first = Piece("board", new Vector3(0, 1, 0), shapesAhead);
        var second = Piece("board", new Vector3(-3, 1, 0), shapesAhead);
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        host.Step(3);
        var marker = new SphereShape(1f);

        KnockOff(first);
        host.Step();
        var poses = new List<(Vector3, Quaternion)>();
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            poses.Add((first.Body.Transform.Position, first.Body.Transform.Rotation));
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        KnockOff(second);
        host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Fall(poses, first.Body.Body!.Shapes[0].ShapeId, marker.ShapeId, bytes);
    }

    private static void KnockOff((Rigidbody Body, Collider Collider) piece)
    {
        piece.Body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0.7f);
        piece.Body.IsKinematic = false;
        piece.Body.AddForce(new Vector3(4, 0, 0), ForceMode.VelocityChange);
        piece.Collider.Enabled = true;
    }

    [Fact]
    public void A_piece_knocked_off_with_its_shapes_made_ahead_falls_as_one_whose_shapes_are_made_then_and_makes_none()
    {
        var made = KnockOffPieces(shapesAhead: false);
        var ahead = KnockOffPieces(shapesAhead: true);

        Assert.True(made.Poses[^1].Position.Y is > 0f and < 0.5f, $"not on the floor: {made.Poses[^1].Position}");
        for (int i = 0; i < made.Poses.Count; i++)
            Assert.True(made.Poses[i] == ahead.Poses[i], $"step {i}: {made.Poses[i]} made then, {ahead.Poses[i]} made ahead");
        Assert.True(ahead.FirstShapeId > ahead.MarkerId, "the shape made ahead kept the number it was made with");
        Assert.True(made.Bytes > 0);
        Assert.Equal(0, ahead.Bytes);
    }

    [Fact]
    public void Shapes_can_be_numbered_afresh_in_the_library_version_in_use()
    {
        // Reached by name inside the library: an upgrade that renames it makes first throws make their shapes again.
        Assert.True(PremadeShapes.CanRenumber);
    }

    [Fact]
    public void A_body_made_ahead_for_an_object_never_switched_on_again_leaves_the_world_with_it()
    {
        using var host = new HeadlessHost();
        var world = PhysicsSystem.Current.Dynamics.World;
        host.Step();
        int bodies = world.RigidBodies.Count;
        var crate = Crate("crate", new Vector3(0, 3, 0));
        crate.MakeAhead();
        host.Step();
        Assert.Equal(bodies + 2, world.RigidBodies.Count);

        EngineObject.Destroy(crate.GameObject);
        host.Step(3);
        Assert.Equal(bodies, world.RigidBodies.Count);
    }
}
