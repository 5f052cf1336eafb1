/*
 * Counts the bytes the current thread allocates while many colliders are switched on, queried or
 * moved, and expects none where room was kept for them. Each measured stretch comes after steps or
 * calls that run the same path once on a few objects, so first-time costs stay out of the count.
 * An overlap query afterwards proves that the colliders really reached their layer's tree, since a
 * test that woke nothing would also allocate nothing. The last test reads the size of the moved
 * queues instead of bytes.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Physics;

/// <summary>
/// A level's pickups are made and put away one by one, so their layers' collider trees never held them all at once;
/// switched on together mid-fight they must find the room their making ahead kept for them.
/// </summary>
[Collection(AllocationCounts.Name)]
public class HeldRoomTests
{
    private const int PickupLayer = 5;

    /// <summary>
    /// Every crate brings two colliders on the same layer, its box and the child's sphere, so the
    /// counts below are twice the number of crates. The kinematic body keeps it from falling, and
    /// it stays where the test puts it.
    /// </summary>
    private static GameObject Crate(string name, Vector3 at, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        new GameObject("contact", go.Transform) { Layer = layer }.AddComponent<SphereCollider>().Radius = 0.1f;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pooled_colliders_made_ahead_and_switched_on_together_allocate_nothing(bool keepRoom)
    {
        using var host = new HeadlessHost();
        var system = PhysicsSystem.ForRuntime(host.Runtime);
        // The world's lists of bodies get room for a crowd, as a level's do before its fight.
        var crowd = Enumerable.Range(0, 160).Select(i => Crate("crowd", new Vector3(i, 10, 10), 0)).ToList();
        host.Step();
        // The step after this lets the destroyed crowd leave before the crates are made.
        foreach (var c in crowd) EngineObject.Destroy(c);
        host.Step();
        var crates = new List<GameObject>();
        for (int i = 0; i < 150; i++)
        {
            var crate = Crate("crate", new Vector3(i % 10, 0, i / 10), PickupLayer);
            // Done while the crate is still active, before it is put away. The run without kept
            // room then gives it back collider by collider, and serves as the proof that the
            // measurement can see a tree grow.
            crate.GetComponent<Rigidbody>()!.MakeAhead();
            if (!keepRoom) foreach (var c in crate.GetComponentsInChildren<Collider>()) system.ReleaseRoom(c);
            crate.SetActive(false);
            crates.Add(crate);
        }
        host.Step();
        // The first crate is woken outside the count, which is why the loop below starts at 1.
        crates[0].SetActive(true);
        host.Step();

        // Three at a time, as a drop throws them.
        long bytes = 0;
        for (int i = 1; i < crates.Count; i++)
        {
            // Only the switching on lies between the two readings; the host's steps are left out
            // of the sum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            crates[i].SetActive(true);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (i % 3 == 0) host.Step();
        }

        // 150 crates with two colliders each. The mask keeps other layers out of the count.
        Assert.Equal(300, Quelvar.Engine.Physics.OverlapBox(new Vector3(5, 0, 8), new Vector3(20, 5, 20), Quaternion.Identity, 1 << PickupLayer).Length);
        if (keepRoom) Assert.Equal(0, bytes);
        else Assert.True(bytes > 0, "without the room kept the layer's tree grows: else this test shows nothing");
    }

    [Fact]
    public void A_query_finding_more_colliders_than_any_before_allocates_nothing()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 300; i++)
            new GameObject("post") { Transform = { Position = new Vector3(i % 20, 0, i / 20) } }.AddComponent<SphereCollider>().Radius = 0.2f;
        host.Step();
        // Larger than the 300 posts, so the array's length cannot cut the result short.
        var found = new Collider[400];
        Quelvar.Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.5f, found);   // the query's path run once, on a few

        long before = GC.GetAllocatedBytesForCurrentThread();
        int count = Quelvar.Engine.Physics.OverlapBoxNonAlloc(new Vector3(10, 0, 7), new Vector3(15, 2, 15), found);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(300, count);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_crowd_moving_together_for_the_first_time_allocates_nothing()
    {
        using var host = new HeadlessHost();
        const int Dead = 4;
        var bodies = Enumerable.Range(0, 120).Select(i => Crate("corpse", new Vector3(i % 12, 0, i / 12), Dead)).ToList();
        host.Step();
        bodies[0].Transform.Position += Vector3.UnitY;   // their tree has had a move before
        host.Step();

        // A blast throws every one of them in the same frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Unlike the pooled test, the step is inside the measured stretch here, as the moves are
        // to be taken up by the tree within it.
        foreach (var b in bodies) b.Transform.Position += new Vector3(0, 0.5f, 0);
        host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // 120 crates with two colliders each.
        Assert.Equal(240, Quelvar.Engine.Physics.OverlapBox(new Vector3(5, 0.5f, 5), new Vector3(20, 1, 20), Quaternion.Identity, 1 << Dead).Length);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Each_tree_queues_its_moved_colliders_in_room_for_its_own_colliders_and_pooled_ones_woken_among_them_grow_none()
    {
        using var host = new HeadlessHost();
        var system = PhysicsSystem.ForRuntime(host.Runtime);
        const int Crowd = 3, Few = 6;
        var crowd = Enumerable.Range(0, 200).Select(i => Crate("zombie", new Vector3(i % 20, 0, i / 20), Crowd)).ToList();
        var few = Enumerable.Range(0, 8).Select(i => Crate("barrel", new Vector3(i, 0, -5), Few)).ToList();
        // Two more made asleep, as a pool's: their places in the small tree are kept.
        var barrel = new Template("barrel", () => Crate("barrel", new Vector3(9, 0, -5), Few));
        var pooled = new[] { DormantObject.Make(barrel), DormantObject.Make(barrel) };
        foreach (var p in pooled) p.Root.GetComponent<Rigidbody>()!.MakeAhead();
        host.Step();
        foreach (var b in crowd.Concat(few)) b.Transform.Position += new Vector3(0, 0.5f, 0);
        host.Step();

        // 200 crates make 400 colliders, so the queue must hold at least those and at most twice
        // as many.
        Assert.InRange(system.MovedQueueRoom(Crowd, false), 400, 800);
        // Eight barrels and the two asleep make 10 * 2 = 20 places, though only 16 colliders have
        // moved so far. The upper bound shows that the crowd's 400 do not size this queue.
        Assert.InRange(system.MovedQueueRoom(Few, false), 20, 40);

        var woken = pooled.Select(p => p.Wake()).ToList();
        host.Step();
        // Read after the waking step, so the comparison below is about the move alone: all 20
        // colliders of the small layer queue at once and must fit.
        int room = system.MovedQueueRoom(Few, false);
        foreach (var b in crowd.Concat(few).Concat(woken)) b.Transform.Position += new Vector3(0, 0.5f, 0);
        host.Step();

        Assert.Equal(room, system.MovedQueueRoom(Few, false));
        // Ten barrels with two colliders each; the box is tall enough for the eight lifted twice
        // and the woken two lifted once.
        Assert.Equal(20, Quelvar.Engine.Physics.OverlapBox(new Vector3(4, 1, -5), new Vector3(12, 2, 2), Quaternion.Identity, 1 << Few).Length);
    }
}
