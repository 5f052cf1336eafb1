/*
 * Checks the engine's spatial queries (overlaps, ray, line and sphere casts, closest points) in
 * two ways. The small scenes place a few colliders so that the right answer can be worked out by
 * hand. The two randomised tests change hundreds of colliders and compare each query with a plain
 * loop over all of them. Every test opens a HeadlessHost first and then asks its questions mostly
 * without stepping, so changes to colliders must show in queries at once. QueriesHitTriggers is
 * static state that some tests switch, and queries given no trigger mode depend on it.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Masks are built as 1 &lt;&lt; layer, so this layer's mask is 1 &lt;&lt; 8 = 256.
    /// </summary>
    private const int EnemyLayer = 8;

    /// <summary>
    /// Makes an object with one collider at its default size. The layer is set before the collider
    /// exists, while the trigger flag is set after it was added, so a query must honour a flag that
    /// changed after the component was attached.
    /// </summary>
    private static T Make<T>(string name, Vector3 pos, int layer = 0, bool trigger = false) where T : Collider, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = pos;
        var c = go.AddComponent<T>();
        c.IsTrigger = trigger;
        return c;
    }

    [Fact]
    public void Overlap_sphere_filters_by_mask_and_trigger_flag_and_respects_the_buffer()
    {
        using var host = new HeadlessHost();
        var solid = Make<CapsuleCollider>("solid", new Vector3(1, 0, 0), EnemyLayer);
        var trigger = Make<SphereCollider>("trigger", new Vector3(-1, 0, 0), EnemyLayer, trigger: true);
        Make<BoxCollider>("other layer", new Vector3(0, 0, 1));
        Make<SphereCollider>("far", new Vector3(10, 0, 0), EnemyLayer);
        // The buffer is larger than the scene, so the counts below are limited by the filters and
        // not by its length.
        var buffer = new Collider[20];
        int mask = 1 << EnemyLayer;

        // Both layer 8 colliders near the origin count, the trigger included. The box is on layer
        // 0 and the last sphere is 10 units away.
        Assert.Equal(2, Quelvar.Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer, mask));
        Assert.Equal(1, Quelvar.Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer, mask, QueryTriggerInteraction.Ignore));
        Assert.Same(solid, buffer[0]);
        // With no mask the box on layer 0 joins the two others, which makes three.
        Assert.Equal(3, Quelvar.Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer));
        Assert.Equal(3, Quelvar.Engine.Physics.OverlapSphere(Vector3.Zero, 1f).Length);

        // From here a query without a mode skips triggers, so the same call that gave 2 gives 1,
        // while an explicit Collide overrides the global flag and gives 2 again.
        Quelvar.Engine.Physics.QueriesHitTriggers = false;
        Assert.Equal(1, Quelvar.Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer, mask));
        Assert.Equal(2, Quelvar.Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer, mask, QueryTriggerInteraction.Collide));

        var one = new Collider[1];
        // Three colliders match but the array holds one, so the result is the number written, not
        // the number found.
        Assert.Equal(1, Quelvar.Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, one));
        Assert.NotNull(one[0]);
    }

    [Fact]
    public void Colliders_leave_queries_when_disabled_deactivated_or_moved_and_come_back()
    {
        using var host = new HeadlessHost();
        var c = Make<SphereCollider>("s", Vector3.Zero);
        var buffer = new Collider[4];
        // Repeats one fixed query, a sphere of radius 0.1 at the origin, so that any change in the
        // count comes from the collider alone.
        int Count() => Quelvar.Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.1f, buffer);

        Assert.Equal(1, Count());
        c.Enabled = false;
        Assert.Equal(0, Count());
        c.Enabled = true;
        c.GameObject.SetActive(false);
        Assert.Equal(0, Count());
        c.GameObject.SetActive(true);
        Assert.Equal(1, Count());
        c.Transform.Position = new Vector3(5, 0, 0);   // no step in between: queries see the new pose
        Assert.Equal(0, Count());
        c.Transform.Position = Vector3.Zero;
        c.Radius = 0.05f;
        c.Center = new Vector3(0, 1, 0);
        // The transform is back at the origin, but the shape is now a sphere of radius 0.05
        // centred at y = 1. Its nearest point is 0.95 away, beyond the 0.1 reach, so the count
        // proves that both Center and Radius were picked up.
        Assert.Equal(0, Count());
        DestroyAndStep(c.GameObject, host);
        // This query is centred on the offset shape's last place, so a zero here can come only
        // from the destruction and not from the offset.
        Assert.Equal(0, Quelvar.Engine.Physics.OverlapSphereNonAlloc(new Vector3(0, 1, 0), 0.2f, buffer));
    }

    /// <summary>
    /// Runs a whole step after Destroy, so the caller's check covers the state after that step and
    /// makes no claim about the same frame.
    /// </summary>
    private static void DestroyAndStep(GameObject go, HeadlessHost host)
    {
        EngineObject.Destroy(go);
        host.Step();
    }

    [Theory]
    // box rotated 45 degrees about y: its corner reaches x = 0.707; an axis-aligned query box at x = 0.65 touches it only
    // when the box collider's rotation is honoured.
    [InlineData(0.65f, 0f, true)]
    [InlineData(0.75f, 0f, false)]
    // query oriented 45 degrees about y against an unrotated unit box at the origin: corner reaches 0.5 + 0.0707
    [InlineData(0.51f, 45f, true)]
    [InlineData(0.53f, 45f, false)]
    public void Overlap_box_is_exact_for_oriented_boxes(float queryX, float queryYaw, bool expected)
    {
        using var host = new HeadlessHost();
        var box = Make<BoxCollider>("box", Vector3.Zero);
        // A query yaw of 0 marks the cases in which the collider is the one turned, so exactly one
        // of the two boxes is rotated in each case.
        if (queryYaw == 0) box.Transform.EulerAngles = new Vector3(0, 45, 0);
        var buffer = new Collider[20];
        var q = MathUtil.FromEuler(0, queryYaw, 0);
        var half = new Vector3(0.05f);
        // The centre is shifted by the half size, so an unrotated query has its near face exactly
        // at queryX. A query turned by 45 degrees reaches back 0.0707 from its centre: for 0.51
        // the corner is at 0.56 - 0.0707 = 0.489, inside the face at 0.5, and for 0.53 it is at
        // 0.509, just outside.
        int n = Quelvar.Engine.Physics.OverlapBoxNonAlloc(new Vector3(queryX + 0.05f, 0, 0), half, buffer, q);
        Assert.Equal(expected, n == 1);
    }

    [Fact]
    public void Overlap_box_meets_capsules_and_spheres_by_their_real_shape()
    {
        using var host = new HeadlessHost();
        var cap = Make<CapsuleCollider>("cap", Vector3.Zero);
        // Height counts the rounded ends, so the hemisphere centres lie at y = 0.5 and y = -0.5.
        cap.Radius = 0.5f; cap.Height = 2f;
        var sphere = Make<SphereCollider>("sphere", new Vector3(10, 0, 0));
        sphere.Transform.LocalScale = new Vector3(2, 2, 2); // radius 1
        var buffer = new Collider[20];
        var half = new Vector3(0.1f);
        // Near the capsule's rounded bottom corner: inside its bounds but outside the shape.
        Assert.Equal(0, Quelvar.Engine.Physics.OverlapBoxNonAlloc(new Vector3(0.5f, -0.95f, 0), half, buffer));
        // The query spans x from 0.45 to 0.65 at a height where the capsule's side is straight and
        // stands at x = 0.5, so they overlap.
        Assert.Equal(1, Quelvar.Engine.Physics.OverlapBoxNonAlloc(new Vector3(0.55f, 0.3f, 0), half, buffer));
        Assert.Equal(1, Quelvar.Engine.Physics.OverlapBoxNonAlloc(new Vector3(11.05f, 0, 0), half, buffer));
        // The query's nearest corner is (10.75, 0.75), which is 1.06 from the sphere's centre.
        // That is outside the radius of 1 yet inside the bounding box, so a bounds test alone
        // would wrongly report a hit.
        Assert.Equal(0, Quelvar.Engine.Physics.OverlapBoxNonAlloc(new Vector3(10.85f, 0.85f, 0), half, buffer));
    }

    [Fact]
    public void Raycast_reports_the_nearest_hit_with_point_normal_and_distance()
    {
        using var host = new HeadlessHost();
        var near = Make<BoxCollider>("near", new Vector3(0, 0, 5), EnemyLayer);
        var far = Make<SphereCollider>("far", new Vector3(0, 0, 10));
        var trigger = Make<BoxCollider>("trigger", new Vector3(0, 0, 3), trigger: true);

        // The mask -1 has every bit set, so only the trigger mode filters here. It skips the
        // nearer trigger at z = 3, and the unit box at z = 5 is met at its front face, 4.5.
        Assert.True(Quelvar.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, -1, QueryTriggerInteraction.Ignore));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Same(near.Transform, hit.Transform);

        // With no mode given the global flag decides, and the expected hit on the trigger needs
        // that flag to be true.
        Assert.True(Quelvar.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        Assert.Same(trigger, hit.Collider);

        // The direction has length 2, but the distance must still be in world units: 10 - 0.5 =
        // 9.5, not half of that. The inverted mask leaves out layer 8 and with it the nearer box.
        Assert.True(Quelvar.Engine.Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, 2)), out hit, 100f, ~(1 << EnemyLayer), QueryTriggerInteraction.Ignore));
        Assert.Same(far, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 3);

        // A limit of 4 ends short of the face at 4.5.
        Assert.False(Quelvar.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f, -1, QueryTriggerInteraction.Ignore));
        Assert.False(Quelvar.Engine.Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out hit, 3f, 1 << EnemyLayer)); // starts inside

        var hits = new RaycastHit[8];
        Assert.Equal(3, Quelvar.Engine.Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), hits, 100f));
        // All three colliders lie on the ray, but a result array of one entry caps the count at 1.
        Assert.Equal(1, Quelvar.Engine.Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), new RaycastHit[1], 100f));
    }

    [Fact]
    public void Linecast_stops_at_the_end_point_and_hits_capsule_sides()
    {
        using var host = new HeadlessHost();
        var cap = Make<CapsuleCollider>("cap", new Vector3(3, 0, 0));
        // Half the height less the radius puts the end cap centres 1.5 from the middle, so the
        // straight side covers z from -1.5 to 1.5.
        cap.Direction = 2; cap.Height = 4; cap.Radius = 0.5f;   // lying along z

        // The capsule's side is at x = 3 - 0.5 = 2.5, so a line that ends at 2.4 must miss
        // although its direction leads straight there.
        Assert.False(Quelvar.Engine.Physics.Linecast(Vector3.Zero, new Vector3(2.4f, 0, 0)));
        Assert.True(Quelvar.Engine.Physics.Linecast(new Vector3(0, 0, 1.2f), new Vector3(6, 0, 1.2f), out var hit));
        Assert.Same(cap, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        // past the cylinder, on the rounded end cap
        Assert.True(Quelvar.Engine.Physics.Linecast(new Vector3(3, 5, 1.9f), new Vector3(3, -5, 1.9f), out hit));
        // At z = 1.9 the line passes 0.4 beyond the cap centre at 1.5. The surface there is
        // sqrt(0.25 - 0.16) = 0.3 high, so the hit comes after 5 - 0.3 = 4.7.
        Assert.Equal(4.7f, hit.Distance, 3);
    }

    [Fact]
    public void Sphere_cast_and_closest_point_and_bounds()
    {
        using var host = new HeadlessHost();
        var box = Make<BoxCollider>("box", new Vector3(0, 0, 5));
        box.Size = new Vector3(2, 2, 2);
        Assert.True(Quelvar.Engine.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 10f));
        // The distance is how far the sphere's centre travels: the box face is at z = 4 and the
        // radius is 0.5, so it stops at 3.5, while the hit point lies on the face itself.
        Assert.Equal(3.5f, hit.Distance, 3);
        Assert.Equal(4f, hit.Point.Z, 3);

        Assert.Equal(new Vector3(1, 0, 5), box.ClosestPoint(new Vector3(3, 0, 5)));
        // A point already inside the box comes back unchanged. The brute force scans rely on this,
        // as it gives a distance of 0 for a centre inside a shape.
        Assert.Equal(new Vector3(0.5f, 0, 5), box.ClosestPoint(new Vector3(0.5f, 0, 5)));
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.Equal(new Vector3(4, 2, 2), box.Bounds.Size);
    }

    [Fact]
    public void Many_moving_and_toggled_colliders_are_found_exactly_like_a_brute_force_scan()
    {
        using var host = new HeadlessHost();
        // The fixed seed repeats the same scene and changes on every run, so a failure can be
        // reproduced. Adding or removing a call to rng shifts all the values after it.
        var rng = new Random(7);
        var all = new List<Collider>();
        for (int i = 0; i < 400; i++)
        {
            var p = new Vector3(rng.NextSingle() * 40 - 20, rng.NextSingle() * 4, rng.NextSingle() * 40 - 20);
            Collider c = (i % 3) switch { 0 => Make<SphereCollider>("s", p), 1 => Make<CapsuleCollider>("c", p), _ => Make<BoxCollider>("b", p) };
            all.Add(c);
        }
        var buffer = new Collider[400];
        for (int round = 0; round < 5; round++)
        {
            // Each collider, disabled ones included, drifts by up to 1.5 on x and z, so one that
            // is enabled again later must be found at its present place and not where it was
            // switched off.
            foreach (var c in all) c.Transform.Position += new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) * 3;
            for (int k = 0; k < 60; k++) { var c = all[rng.Next(all.Count)]; c.Enabled = !c.Enabled; }
            for (int q = 0; q < 20; q++)
            {
                var center = new Vector3(rng.NextSingle() * 40 - 20, 2, rng.NextSingle() * 40 - 20);
                int n = Quelvar.Engine.Physics.OverlapSphereNonAlloc(center, 3f, buffer);
                // The reference count measures from the centre to each shape's own closest point,
                // which checks the query's selection against the colliders' geometry without any
                // shared search.
                int expected = all.Count(c => c.Enabled && Vector3.Distance(c.ClosestPoint(center), center) <= 3f);
                Assert.Equal(expected, n);

                var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() * 0.2f - 0.1f, rng.NextSingle() - 0.5f));
                var ray = new Ray(center, dir);
                // Infinity stands for no hit, so the comparison below also checks that the query
                // and the scan agree on a miss.
                float nearest = float.PositiveInfinity;
                foreach (var c in all)
                    if (c.Enabled && c.Raycast(ray, out var h, 50f) && h.Distance < nearest) nearest = h.Distance;
                bool any = Quelvar.Engine.Physics.Raycast(ray, out var hit, 50f);
                Assert.Equal(!float.IsPositiveInfinity(nearest), any);
                // Only distances are compared, not colliders, because two overlapping shapes may
                // be hit at practically the same distance.
                if (any) Assert.Equal(nearest, hit.Distance, 4);
            }
        }
    }

    [Fact]
    public void Layer_and_trigger_filtered_queries_match_a_brute_force_scan_after_layers_flags_and_sizes_change()
    {
        using var host = new HeadlessHost();
        var rng = new Random(11);
        var all = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var p = new Vector3(rng.NextSingle() * 30 - 15, rng.NextSingle() * 4, rng.NextSingle() * 30 - 15);
            // Layers run from 0 to 3 and about half the colliders are triggers, so every filter
            // has something to keep and something to drop.
            all.Add(i % 2 == 0 ? Make<SphereCollider>("s", p, rng.Next(4), rng.Next(2) == 0) : Make<BoxCollider>("b", p, rng.Next(4), rng.Next(2) == 0));
        }
        var buffer = new Collider[300];
        var modes = new[] { QueryTriggerInteraction.Ignore, QueryTriggerInteraction.Collide, QueryTriggerInteraction.UseGlobal };
        for (int round = 0; round < 6; round++)
        {
            // Layers, trigger flags and sizes change between queries, without the colliders moving.
            for (int k = 0; k < 60; k++)
            {
                var c = all[rng.Next(all.Count)];
                switch (rng.Next(3))
                {
                    case 0: c.GameObject.Layer = rng.Next(4); break;
                    case 1: c.IsTrigger = !c.IsTrigger; break;
                    default:
                        // Odd and even entries were made as boxes and spheres only, which is what
                        // makes the cast in the else branch valid. Radii fall between 0.2 and 1.7
                        // and box sides between 0.4 and 3.4.
                        if (c is SphereCollider sphere) sphere.Radius = 0.2f + rng.NextSingle() * 1.5f;
                        else ((BoxCollider)c).Size = Vector3.One * (0.4f + rng.NextSingle() * 3f);
                        break;
                }
            }
            Quelvar.Engine.Physics.QueriesHitTriggers = round % 2 == 0;
            for (int q = 0; q < 20; q++)
            {
                // The upper bound is exclusive, so masks run from 1 to 15: never empty, and
                // covering just the four layers in use. Mask 5, for example, takes layers 0 and 2.
                int mask = rng.Next(1, 16);
                var mode = modes[rng.Next(modes.Length)];
                // Works out the expected trigger rule separately from the engine: an explicit mode
                // wins, and the global flag, which alternates by round, counts only for UseGlobal.
                bool triggers = mode == QueryTriggerInteraction.Collide || (mode == QueryTriggerInteraction.UseGlobal && Quelvar.Engine.Physics.QueriesHitTriggers);
                bool Wanted(Collider c) => (mask & (1 << c.GameObject.Layer)) != 0 && (triggers || !c.IsTrigger);

                var center = new Vector3(rng.NextSingle() * 30 - 15, 2, rng.NextSingle() * 30 - 15);
                int n = Quelvar.Engine.Physics.OverlapSphereNonAlloc(center, 4f, buffer, mask, mode);
                int expected = all.Count(c => Wanted(c) && Vector3.Distance(c.ClosestPoint(center), center) <= 4f);
                Assert.Equal(expected, n);

                var ray = new Ray(center, Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f)));
                float nearest = float.PositiveInfinity;
                foreach (var c in all)
                    if (Wanted(c) && c.Raycast(ray, out var h, 40f) && h.Distance < nearest) nearest = h.Distance;
                bool any = Quelvar.Engine.Physics.Raycast(ray, out var hit, 40f, mask, mode);
                Assert.Equal(!float.IsPositiveInfinity(nearest), any);
                if (any) Assert.Equal(nearest, hit.Distance, 4);
            }
        }

        // A size change alone, nothing moved and no layer touched, between two queries of the same frame.
        var lone = Make<SphereCollider>("lone", new Vector3(100, 0, 0));
        lone.Radius = 0.5f;
        // The query sphere starts at x = 101.9. With radius 0.5 the collider ends at 100.5, and
        // with 2.5 it reaches 102.5, so the count must go from 0 to 1. At x = 100 it is clear of
        // the random colliders, which lie within 15 of the origin.
        Assert.Equal(0, Quelvar.Engine.Physics.OverlapSphereNonAlloc(new Vector3(102, 0, 0), 0.1f, buffer));
        lone.Radius = 2.5f;
        Assert.Equal(1, Quelvar.Engine.Physics.OverlapSphereNonAlloc(new Vector3(102, 0, 0), 0.1f, buffer));
    }
}
