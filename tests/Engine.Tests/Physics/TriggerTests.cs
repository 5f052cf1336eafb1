/*
 * Checks when trigger colliders report a contact as begun or ended: for fast movers, teleports,
 * layer and flag changes, switched-off colliders and bodies of several parts. A test opens a
 * HeadlessHost, builds its objects, then alternates changes with host steps; the events raised in
 * those steps land in a Recorder as strings, which are compared in bulk. Mover drives a collider
 * by itself, while other objects are placed by hand between steps. The crowd test measures
 * allocated bytes instead of events.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Physics;

[Collection(AllocationCounts.Name)]
public class TriggerTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }

    /// <summary>Moves its object at a constant velocity every fixed step, like a pooled bullet.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Velocity;
        /// <summary>
        /// Writes the position directly, so a step jumps Velocity times its length: at 60 units a
        /// second, a step of 1/60 s would cover a whole unit, twenty times the thin wall's depth.
        /// </summary>
        protected internal override void FixedUpdate() => Transform.Position += Velocity * Time.DeltaTime;
    }

    /// <summary>
    /// The wall fills z from 4.975 to 5.025 and the bullet starts at the origin, flying along +z; a
    /// speed of 0 leaves it parked. The wall alone is a trigger, but both objects carry a Recorder,
    /// so a test can check both sides of a contact.
    /// </summary>
    private static (Recorder wall, Recorder bullet) BulletAndThinWall(float speed, bool sphereBullet)
    {
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 5);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 0.05f);
        box.IsTrigger = true;
        var wallRec = wall.AddComponent<Recorder>();

        var bullet = new GameObject("bullet");
        // The sphere touches the wall while its centre is between z 4.925 and 5.075, a window of
        // 0.15, so a longer step can pass it without ending inside.
        if (sphereBullet) bullet.AddComponent<SphereCollider>().Radius = 0.05f;
        else { var cap = bullet.AddComponent<CapsuleCollider>(); cap.Radius = 0.03f; cap.Height = 0.2f; cap.Direction = 2; }
        bullet.AddComponent<Mover>().Velocity = new Vector3(0, 0, speed);
        return (wallRec, bullet.AddComponent<Recorder>());
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, true)]
    [InlineData(30f, false)]
    [InlineData(60f, false)]
    public void A_fast_bullet_enters_and_leaves_a_thin_trigger_it_crosses_within_one_step(float speed, bool sphereBullet)
    {
        using var host = new HeadlessHost();
        var (wall, bullet) = BulletAndThinWall(speed, sphereBullet);
        // Carries the bullet 15 or 30 units, well beyond the wall at 5, so both enter and exit are
        // due.
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "enter bullet", "exit bullet" }, wall.Events);
        Assert.Equal(new[] { "enter wall", "exit wall" }, bullet.Events);
    }

    [Theory]
    [InlineData(true, 4f, 6f)]    // a short hop, but the bullet was switched off and on again in between
    [InlineData(false, 0f, 10f)]  // farther than any bullet flies in one step
    public void Respawned_or_teleported_colliders_are_not_swept_through_what_lies_between(bool respawn, float parkedZ, float muzzleZ)
    {
        using var host = new HeadlessHost();
        var (wall, bullet) = BulletAndThinWall(0, sphereBullet: true);   // the wall is at z = 5
        bullet.Transform.Position = new Vector3(0, 0, parkedZ);
        host.Step(2);
        if (respawn) bullet.GameObject.SetActive(false);
        host.Step(2);
        if (respawn) bullet.GameObject.SetActive(true);
        // Set after the reactivation with no step between, so no step sees the revived bullet at
        // its old place. From 4 to 6 or from 0 to 10, a straight sweep would cross the wall.
        bullet.Transform.Position = new Vector3(0, 0, muzzleZ);
        host.Step(3);
        Assert.Empty(wall.Events);
    }

    [Fact]
    public void A_collider_put_down_just_beyond_a_trigger_leaves_it_though_it_moves_no_more()
    {
        using var host = new HeadlessHost();
        var (pad, _) = BulletAndThinWall(0, sphereBullet: true);   // the wall is at z = 5
        var body = new GameObject("body");
        body.AddComponent<SphereCollider>().Radius = 0.3f;
        body.Transform.Position = new Vector3(0, 0, 5);
        host.Step(2);
        // A short jump off the pad: its path still crosses the trigger, where it ends does not.
        body.Transform.Position = new Vector3(0, 0, 7);
        // The body now spans z 6.7 to 7.3, clear of the wall. As the first step may still count
        // the path from 5 to 7 as touching, the exit has to come in a later one, with the body at
        // rest.
        host.Step(3);
        Assert.Equal(new[] { "enter body", "exit body" }, pad.Events.Where(e => e.EndsWith("body")));
    }

    [Fact]
    public void Layer_matrix_and_solid_pairs_raise_nothing()
    {
        using var host = new HeadlessHost();
        var (wall, _) = BulletAndThinWall(30, true);
        wall.GameObject.Layer = 3;
        Quelvar.Engine.Physics.IgnoreLayerCollision(3, 0);
        Assert.True(Quelvar.Engine.Physics.GetIgnoreLayerCollision(0, 3));
        host.StepSeconds(0.5f);
        Assert.Empty(wall.Events);

        // Lets the layers meet again, so that in the second half the missing trigger flag is the
        // one reason left for silence.
        Quelvar.Engine.Physics.IgnoreLayerCollision(3, 0, false);
        wall.GetComponent<BoxCollider>()!.IsTrigger = false;
        var bullet = GameObject.Find("bullet")!;
        bullet.Transform.Position = Vector3.Zero;
        host.StepSeconds(0.5f);
        Assert.Empty(wall.Events);
    }

    [Fact]
    public void Staying_inside_raises_enter_once_and_disabling_or_deactivating_raises_no_exit()
    {
        using var host = new HeadlessHost();
        var zone = new GameObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.GetComponent<BoxCollider>()!.Size = new Vector3(4, 4, 4);
        var zoneRec = zone.AddComponent<Recorder>();
        var walker = new GameObject("walker");
        walker.Transform.Position = new Vector3(-3, 0, 0);
        var cap = walker.AddComponent<CapsuleCollider>();
        walker.AddComponent<Mover>().Velocity = new Vector3(1, 0, 0);
        // The zone spans -2 to 2 on x, and the walker's centre goes from -3 to about -1. The many
        // steps it spends inside must add nothing to the single enter.
        host.StepSeconds(2f);
        Assert.Equal(new[] { "enter walker" }, zoneRec.Events);

        // Switching the collider off drops the contact without an event, which is why switching it
        // on again counts as a new enter.
        cap.Enabled = false;
        host.StepSeconds(0.1f);
        cap.Enabled = true;       // still inside: enters again
        host.StepSeconds(0.1f);
        walker.SetActive(false);
        host.StepSeconds(0.1f);
        Assert.Equal(new[] { "enter walker", "enter walker" }, zoneRec.Events);

        walker.SetActive(true);
        host.StepSeconds(0.1f);
        EngineObject.Destroy(walker);
        host.StepSeconds(0.1f);
        Assert.Equal(new[] { "enter walker", "enter walker", "enter walker" }, zoneRec.Events);
    }

    [Fact]
    public void Switching_off_one_of_several_touching_colliders_drops_its_contact_alone()
    {
        using var host = new HeadlessHost();
        var zone = new GameObject("zone");
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(6, 2, 2);
        var zoneRec = zone.AddComponent<Recorder>();
        var inside = new List<SphereCollider>();
        foreach (var x in new[] { -2f, 0f, 2f })
        {
            var go = new GameObject("s" + x);
            go.Transform.Position = new Vector3(x, 0, 0);
            inside.Add(go.AddComponent<SphereCollider>());
        }
        // Touching nothing: switching it off and on must leave the others' contacts alone.
        var apart = new GameObject("apart").AddComponent<SphereCollider>();
        apart.Transform.Position = new Vector3(0, 10, 0);
        host.Step(2);
        Assert.Equal(3, zoneRec.Events.Count);

        zoneRec.Events.Clear();
        apart.Enabled = false;
        inside[1].Enabled = false;
        host.Step();
        apart.Enabled = true;
        host.Step();
        Assert.Empty(zoneRec.Events);
        inside[1].Enabled = true;   // still inside: enters again
        host.Step();
        Assert.Equal(new[] { "enter s0" }, zoneRec.Events);

        zoneRec.Events.Clear();
        // Moving the zone away makes the contacts still held show themselves as exits; one that
        // had been lost silently in the steps before would be missing here.
        zone.Transform.Position = new Vector3(0, -10, 0);
        host.Step();
        // Sorted because the order of exits within a step is not part of the check; ordinal
        // comparison puts '-' before digits.
        Assert.Equal(new[] { "exit s-2", "exit s0", "exit s2" }, zoneRec.Events.OrderBy(e => e, StringComparer.Ordinal));
    }

    [Fact]
    public void Handlers_on_the_rigidbody_object_hear_child_collider_contacts()
    {
        using var host = new HeadlessHost();
        var zone = new GameObject("zone");
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(0, 5, 0);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var rootRec = root.AddComponent<Recorder>();
        var limb = new GameObject("limb", root.Transform);
        limb.AddComponent<SphereCollider>();
        host.Step(3);
        // Moves the parent alone and the limb follows. The root has no collider of its own, so the
        // event it records comes from the limb's, by way of the Rigidbody they share.
        root.Transform.Position = Vector3.Zero;
        host.Step(3);
        Assert.Equal(new[] { "enter zone" }, rootRec.Events);
    }

    [Fact]
    public void A_bodys_own_trigger_never_meets_its_other_parts_but_meets_another_bodys()
    {
        // Two kinematic bodies, each a solid limb beside a trigger limb, walked together onto a spot where every
        // limb overlaps every other: each trigger meets the other body's limbs, never its own body's.
        using var host = new HeadlessHost();
        (GameObject Root, Recorder Trigger) Body(string name, float x)
        {
            var root = new GameObject(name);
            root.Transform.Position = new Vector3(x, 5, 0);
            root.AddComponent<Rigidbody>().IsKinematic = true;
            var hit = new GameObject(name + "-hit", root.Transform);
            var sphere = hit.AddComponent<SphereCollider>();
            sphere.Radius = 1f;
            sphere.IsTrigger = true;
            // Given no offset, so it overlaps the trigger limb from the start, and a contact
            // within the body would be recorded even before the two bodies meet.
            new GameObject(name + "-limb", root.Transform).AddComponent<BoxCollider>();
            return (root, hit.AddComponent<Recorder>());
        }
        var a = Body("a", -10);
        var b = Body("b", 10);
        host.Step(3);
        a.Root.Transform.Position = b.Root.Transform.Position = Vector3.Zero;
        host.Step(3);
        Assert.Equal(new[] { "enter b-hit", "enter b-limb" }, a.Trigger.Events.Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "enter a-hit", "enter a-limb" }, b.Trigger.Events.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Contacts_follow_a_layer_or_trigger_flag_changed_while_the_colliders_stand_still()
    {
        using var host = new HeadlessHost();
        Quelvar.Engine.Physics.IgnoreLayerCollision(3, 0);
        // Zone and walker overlap from the start, so the list stays empty first through both the
        // ignored layers and the missing trigger flag, then through the layers alone.
        var zone = new GameObject("zone") { Layer = 3 };
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        var zoneRec = zone.AddComponent<Recorder>();
        var walker = new GameObject("walker");
        walker.AddComponent<SphereCollider>().Radius = 0.3f;
        walker.AddComponent<Mover>().Velocity = new Vector3(0, 0, 0.01f);   // moves a little, so it is looked at every step
        host.Step(5);
        Assert.Empty(zoneRec.Events);

        box.IsTrigger = true;           // a trigger now, but on a layer that ignores the walker's
        host.Step(5);
        Assert.Empty(zoneRec.Events);

        zone.Layer = 4;                 // a layer that meets it
        host.Step(5);
        Assert.Equal(new[] { "enter walker" }, zoneRec.Events);
    }
    [Fact]
    public void A_first_crowd_of_contacts_in_one_step_allocates_nothing()
    {
        // The first fight runs the code on the way once; the second, in a runtime of its own, is measured.
        CrowdWalksThroughAZone();
        Assert.Equal(0, CrowdWalksThroughAZone());
    }

    /// <summary>
    /// Returns the bytes this thread allocates over the two steps in which 300 trigger spheres
    /// enter a zone and leave it. No Recorder is attached, since the strings it builds would be
    /// counted too.
    /// </summary>
    private static long CrowdWalksThroughAZone()
    {
        using var host = new HeadlessHost();
        var zone = new GameObject("zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(20, 2, 20);
        var bullets = new List<Transform>();
        for (int i = 0; i < 300; i++)
        {
            var bullet = new GameObject("bullet" + i);
            var sphere = bullet.AddComponent<SphereCollider>();
            sphere.Radius = 0.1f;
            sphere.IsTrigger = true;
            // Lays out 20 columns by 15 rows, with integer division giving the row: bullet 45 goes
            // to x 45, z 2. At 1 apart and 0.2 wide, neighbours do not touch.
            bullet.Transform.Position = new Vector3(40 + i % 20, 0, i / 20);
            bullets.Add(bullet.Transform);
        }
        // The crowd moves outside first, so only its contacts are new when it walks in.
        for (int step = 1; step <= 3; step++)
        {
            for (int i = 0; i < bullets.Count; i++) bullets[i].Position = new Vector3(40 + i % 20, step, i / 20);
            host.Step();
        }

        // The whole crowd walks in at once and out again: the step's events, far more than a few, fit as they are.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The grid squeezed into the zone, which spans -10 to 10: x runs from -9 to 8.1 and z from
        // -9 to 5, with bullet 45 at (-4.5, 0, -7). A spacing of at least 0.9 still keeps the
        // bullets off one another, so the new contacts are with the zone.
        for (int i = 0; i < bullets.Count; i++) bullets[i].Position = new Vector3(-9 + i % 20 * 0.9f, 0, -9 + i / 20);
        host.Step();
        for (int i = 0; i < bullets.Count; i++) bullets[i].Position = new Vector3(40 + i % 20, 0, i / 20);
        host.Step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
