/*
 * Checks Transform's rotation convention, re-parenting and cached world pose. The cache tests make
 * random or chosen edits to small trees and compare what the transforms report with matrices
 * multiplied out from the local values. Reads matter as much as writes here: reading refreshes a
 * stale pose, so which nodes are read between edits decides what the cache has to catch up on.
 * Fixed seeds make a failing run repeatable.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so rounding in the rotation maths does not fail a test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // yaw right: forward becomes +x
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_follow_the_left_handed_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = new HeadlessHost();
        var go = new GameObject();
        go.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), go.Transform.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.ToEuler(q);
        // Compared as rotations, since different angles can name the same one: (100, 0, 0) and
        // (80, 180, 180), for instance.
        Assert.True(MathUtil.Angle(q, MathUtil.FromEuler(back)) < 0.01f);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void Reparenting_keeps_world_or_local_pose()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(0, 0, 5);
        a.Transform.SetParent(parent.Transform, worldPositionStays: true);
        // The world position stays (0, 0, 5), so the local one must have been recomputed against
        // the moved and turned parent.
        Near(new Vector3(0, 0, 5), a.Transform.Position);

        var b = new GameObject("b");
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        b.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Here the local position stays. The parent's quarter turn sends its local (0, 0, 1) to
        // world +x, and 10 + 1 gives 11.
        Near(new Vector3(11, 0, 0), b.Transform.Position);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(b.Transform.Position));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        using var host = new HeadlessHost();
        var go = new GameObject();
        go.Transform.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.UnitX, go.Transform.Forward);
        Assert.Equal(90f, go.Transform.EulerAngles.Y, 2);
    }

    // ---- the cached world pose ----

    /// <summary>The world matrix computed from scratch, walking the parents.</summary>
    private static Matrix4x4 Expected(Transform t)
    {
        // System.Numerics multiplies row vectors, so scale, rotation and translation go left to
        // right and each parent's matrix is put on the right of its child's.
        var m = Matrix4x4.Identity;
        for (var p = t; p != null; p = p.Parent)
            m *= Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
        return m;
    }

    private static void NearMatrix(Matrix4x4 expected, Matrix4x4 actual, string context)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-3f, $"{context}: [{r},{c}] expected {expected[r, c]}, got {actual[r, c]}");
    }

    [Fact]
    public void Cached_world_pose_matches_a_fresh_computation_through_random_edits_reads_and_reparenting()
    {
        using var host = new HeadlessHost();
        var rng = new Random(7);
        var nodes = new List<Transform>();
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("n" + i);
            // Parents come only from nodes made earlier, so the tree starts without loops.
            if (i > 0) go.Transform.SetParent(nodes[rng.Next(i)], worldPositionStays: false);
            nodes.Add(go.Transform);
        }
        // Each component falls between -range and +range.
        Vector3 R(float range) => new((float)(rng.NextDouble() * 2 - 1) * range, (float)(rng.NextDouble() * 2 - 1) * range, (float)(rng.NextDouble() * 2 - 1) * range);

        for (int step = 0; step < 3000; step++)
        {
            var t = nodes[rng.Next(nodes.Count)];
            // Five of the seven numbers edit the tree and the other two read it, so several edits
            // often pile up before a node is looked at.
            switch (rng.Next(7))
            {
                case 0: t.LocalPosition = R(5); break;
                case 1: t.LocalEulerAngles = R(180); break;
                // Between 0.5 and 1.5 on each axis: never zero, so the matrix can still be
                // inverted when a child keeps its world pose.
                case 2: t.LocalScale = Vector3.One + R(0.5f); break;
                case 3:
                    // Reparent under a random node that is not in its own subtree (or to the root).
                    var candidate = nodes[rng.Next(nodes.Count)];
                    // A parent from t's own subtree would close a loop; null makes t a root.
                    var parent = candidate.IsChildOf(t) || rng.Next(5) == 0 ? null : candidate;
                    t.SetParent(parent, worldPositionStays: rng.Next(2) == 0);
                    break;
                // Inactive nodes stay in the draw, so their poses are edited and checked like the
                // others.
                case 4: t.GameObject.SetActive(rng.Next(3) != 0); break;
                default:
                    // Reads refresh part of the tree only; the rest must still catch up later.
                    NearMatrix(Expected(t), t.LocalToWorldMatrix, $"step {step}, {t.Name}");
                    Near(Expected(t).Translation, t.Position);
                    break;
            }
        }
        // Nodes the random reads missed may have been stale for many steps; all must be right now.
        foreach (var t in nodes) NearMatrix(Expected(t), t.LocalToWorldMatrix, $"end, {t.Name}");
    }

    [Fact]
    public void A_peeked_position_is_the_position_to_the_bit_and_leaves_a_stale_pose_stale()
    {
        using var host = new HeadlessHost();
        var rng = new Random(11);
        // Two trees built and moved alike; only the first is peeked at before it is read.
        Transform[] Build()
        {
            var nodes = new Transform[6];
            for (int i = 0; i < nodes.Length; i++)
            {
                nodes[i] = new GameObject("n" + i).Transform;
                // Node i hangs under (i - 1) / 2: 1 and 2 under 0, 3 and 4 under 1, 5 under 2.
                if (i > 0) nodes[i].SetParent(nodes[(i - 1) / 2], worldPositionStays: false);
            }
            return nodes;
        }
        var peeked = Build();
        var plain = Build();
        Vector3 R(float range) => new((float)(rng.NextDouble() * 2 - 1) * range, (float)(rng.NextDouble() * 2 - 1) * range, (float)(rng.NextDouble() * 2 - 1) * range);

        for (int step = 0; step < 500; step++)
        {
            int at = rng.Next(peeked.Length);
            // Drawn once and given to both trees, so their local values stay equal to the bit.
            var (position, euler, scale) = (R(5), R(180), Vector3.One + R(0.5f));
            foreach (var t in new[] { peeked[at], plain[at] })
            {
                t.LocalPosition = position;
                t.LocalEulerAngles = euler;
                if (step % 3 == 0) t.LocalScale = scale;
            }
            int read = rng.Next(peeked.Length);
            // One step in four refreshes the node first, so peeks meet both fresh and stale poses.
            if (rng.Next(4) == 0) _ = peeked[read].Position;
            // Exact equality, with no tolerance: a peek must do the same arithmetic as the refresh
            // it avoids.
            Assert.Equal(peeked[read].PeekPosition(), plain[read].Position);
        }
        for (int i = 0; i < peeked.Length; i++)
        {
            Assert.Equal(plain[i].Position, peeked[i].PeekPosition());
            Assert.Equal(plain[i].Position, peeked[i].Position);
        }

        // A leaf only ever peeked at is never refreshed: its version moves only when it is read.
        var leaf = peeked[^1];
        // Reading the version also brings the leaf up to date, so the root moves below start from
        // a clean pose.
        int version = leaf.Version;
        for (int i = 0; i < 5; i++)
        {
            peeked[0].LocalPosition += Vector3.UnitX;
            _ = leaf.PeekPosition();
        }
        // Five moves and five peeks, yet one step of the version: the refresh happens in this
        // read. Peeks that refreshed would have added one each.
        Assert.Equal(version + 1, leaf.Version);
    }

    [Fact]
    public void Version_changes_after_changes_to_the_transform_or_any_ancestor_and_only_then()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf").Transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        var other = new GameObject("other").Transform;

        int seen = leaf.Version;
        Assert.Equal(seen, leaf.Version);
        // Moving an unrelated object and reading an ancestor must both leave the leaf's version
        // alone.
        other.Position = Vector3.One;
        _ = root.Position;
        Assert.Equal(seen, leaf.Version);

        // Run in this order on the same tree: the last entry moves an ancestor of the leaf only
        // because the one before it has put mid under other.
        var changes = new (string what, Action change)[]
        {
            ("own position", () => leaf.LocalPosition += Vector3.UnitX),
            ("parent rotation", () => mid.Rotate(new Vector3(0, 30, 0))),
            ("root scale, read in between", () => { _ = mid.Position; root.LocalScale *= 2; }),
            ("two changes to the root", () => { root.Position += Vector3.UnitY; root.Position -= Vector3.UnitZ; }),
            ("reparented grandparent", () => mid.SetParent(other, worldPositionStays: false)),
            ("new grandparent moved", () => other.Position += Vector3.UnitX),
        };
        foreach (var (what, change) in changes)
        {
            change();
            int now = leaf.Version;
            // Only a difference is required, not its size, since two changes between reads may
            // count as one.
            Assert.True(now != seen, what);
            Assert.Equal(now, leaf.Version);
            Near(Expected(leaf).Translation, leaf.Position);
            seen = now;
        }
    }

    [Fact]
    public void World_writes_that_change_nothing_leave_the_version_and_store_what_the_setters_store()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.Rotation = MathUtil.FromEuler(new Vector3(10, 70, -20));
        // Uneven scale together with rotation makes the step from world to local inexact, a hard
        // case for telling that nothing changed.
        parent.LocalScale = new Vector3(1.5f, 0.5f, 2f);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        var twin = new GameObject("twin").Transform;
        twin.SetParent(parent, false);

        var position = new Vector3(-4, 0.25f, 7.5f);
        var rotation = MathUtil.FromEuler(new Vector3(0, 133, 5));
        child.SetPositionIfChanged(position);
        child.SetRotationIfChanged(rotation);
        twin.Position = position;
        twin.Rotation = rotation;
        // Equal to the bit: when the value does change, the conditional writers must store just
        // what the plain setters store for the twin.
        Assert.Equal(twin.LocalPosition, child.LocalPosition);
        Assert.Equal(twin.LocalRotation, child.LocalRotation);

        int version = child.Version;
        // The same world values again. Values read back through the parent can be off in the last
        // digits, and that must not pass for a change.
        child.SetPositionIfChanged(position);
        child.SetRotationIfChanged(rotation);
        Assert.Equal(version, child.Version);
        Assert.Equal(twin.LocalPosition, child.LocalPosition);
    }

    [Fact]
    public void A_collider_under_an_object_moved_while_inactive_is_found_where_it_is_now()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        child.AddComponent<SphereCollider>().Radius = 0.5f;
        host.Step();
        Assert.Single(Quelvar.Engine.Physics.OverlapSphere(new Vector3(0, 0, 2), 0.1f));

        parent.SetActive(false);
        // Moved and scaled while the collider is out of play, so the new place has to be picked up
        // on activation.
        parent.Transform.Position = new Vector3(20, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        host.Step();
        parent.SetActive(true);
        host.Step();
        Assert.Empty(Quelvar.Engine.Physics.OverlapSphere(new Vector3(0, 0, 2), 0.1f));
        // The child's local z of 2 is doubled by the parent's scale, giving (20, 0, 4).
        Near(new Vector3(20, 0, 4), child.Transform.Position);
        Assert.Single(Quelvar.Engine.Physics.OverlapSphere(new Vector3(20, 0, 4), 0.1f));
    }

    // The world pose worked out afresh from the local poses up the chain, with no cached matrix.
    private static Matrix4x4 WorldPlainly(Transform t)
    {
        // Local pose first, then the parent's world matrix on its right, up to the root.
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? m : m * WorldPlainly(t.Parent);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    // Most nodes under one parent: more children than it keeps flags for, and removals that move children into them.
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Cached_world_poses_match_poses_worked_out_afresh_through_moves_reads_reparents_and_destroys(int seed, bool wide)
    {
        // Marking stops where no child is clean and passes over the dirty ones: a tree read here and there between
        // moves, re-parented, re-ordered and cut, must never keep a stale pose where it is read.
        using var host = new HeadlessHost();
        var random = new Random(seed);
        var nodes = new List<Transform>();
        for (int i = 0; i < (wide ? 130 : 40); i++)
        {
            // One node in six is a root. In the wide case seven of eight others go under the first
            // node, which gives it roughly 95 children out of 130 nodes.
            var parent = i == 0 || random.Next(6) == 0 ? null : wide && random.Next(8) != 0 ? nodes[0] : nodes[random.Next(nodes.Count)];
            var t = new GameObject("Node" + i, parent).Transform;
            t.LocalPosition = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
            nodes.Add(t);
        }
        Transform Pick() => nodes[random.Next(nodes.Count)];
        for (int step = 0; step < 3000; step++)
        {
            var t = Pick();
            // Nine of the twelve numbers change the tree or read all of it; the other three check
            // a single node and leave the rest as stale as they were.
            switch (random.Next(12))
            {
                case 0: case 1: t.LocalPosition += new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f); break;
                case 2: t.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6, random.NextSingle(), 0); break;
                // The same factor on all axes, from 0.5 up to 1.5, so no node collapses to
                // nothing.
                case 3: t.LocalScale = new Vector3(0.5f + random.NextSingle()); break;
                case 4:
                    var parent = random.Next(4) == 0 ? null : wide && random.Next(2) == 0 ? nodes[0] : Pick();
                    // A parent from below t is skipped, as it would close a loop. Half of the
                    // moves keep the world pose and half the local one.
                    if (parent == null || !parent.IsChildOf(t)) t.SetParent(parent, random.Next(2) == 0);
                    break;
                case 5:
                    if (nodes.Count > 10 && random.Next(8) == 0)
                    {
                        // Destroyed at once rather than at the end of a frame, because this loop
                        // steps none.
                        EngineObject.DestroyImmediate(t.GameObject);
                        // Children go down with their parent, so the whole subtree has to leave
                        // the list before another node is picked.
                        nodes.RemoveAll(n => n.GameObject.IsDestroyed);
                        nodes.Add(new GameObject("Fresh", Pick()).Transform);
                    }
                    break;
                // Moves the node to one of the first three places among its siblings, so any
                // record kept by position has to move with it.
                case 6: t.SetSiblingIndex(random.Next(3)); break;
                case 7:
                    // Everything read: the next moves must mark clean children among dirty ones, whatever their places.
                    foreach (var n in nodes) _ = n.Version;
                    break;
                case 8:
                    // Cuts all children loose together, so each must drop what it had cached from
                    // the old parent.
                    if (random.Next(6) == 0) t.DetachChildren();
                    break;
                default:
                    var expected = WorldPlainly(t);
                    Assert.True(Vector3.Distance(expected.Translation, t.Position) < 1e-3f, $"step {step}: {t.Name} at {t.Position}, afresh {expected.Translation}");
                    break;
            }
        }
        // A last look at every node, as some may not have been read since their final change.
        foreach (var t in nodes) Assert.True(Vector3.Distance(WorldPlainly(t).Translation, t.Position) < 1e-3f, t.Name);
    }
}
