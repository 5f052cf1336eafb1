/*
 * Builds a jointed figure, lets it fall and checks that it settles, holds together and repeats
 * exactly. Figure makes the floor and the limbs with their colliders, and RagdollBuilder turns
 * that hierarchy into a rig. The rig is animated until Activate hands it to the simulation, and
 * Deactivate with restoreBindPose puts the limbs back. Other ragdoll tests use Figure as well, so
 * a change to its shape reaches them too.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Physics;

public class RagdollTests
{
    /// <summary>
    /// The position is relative to the parent, so for the pelvis, which has none, it is the world
    /// position.
    /// </summary>
    private static GameObject Part(string name, Transform? parent, Vector3 local)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary>A six-limb figure standing with its pelvis 1.2 m up, above a floor.</summary>
    internal static Transform Figure()
    {
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);

        // Limbs are made parent first, and the arm is the fourth. A test below picks the arm as
        // Parts[3], so changing this order could make it swing another limb.
        var pelvis = Part("pelvis", null, new Vector3(0, 1.2f, 0));
        pelvis.AddComponent<BoxCollider>().Size = new Vector3(0.35f, 0.2f, 0.2f);
        var chest = Part("chest", pelvis.Transform, new Vector3(0, 0.15f, 0));
        var cb = chest.AddComponent<BoxCollider>(); cb.Size = new Vector3(0.4f, 0.35f, 0.22f); cb.Center = new Vector3(0, 0.2f, 0);
        var head = Part("head", chest.Transform, new Vector3(0, 0.4f, 0));
        var hs = head.AddComponent<SphereCollider>(); hs.Radius = 0.12f; hs.Center = new Vector3(0, 0.13f, 0);
        var arm = Part("arm", chest.Transform, new Vector3(-0.22f, 0.33f, 0));
        // Direction 0 lays the capsule along x. With its centre at -0.28 and half its length
        // 0.275, it runs from the limb's origin outwards.
        var ac = arm.AddComponent<CapsuleCollider>(); ac.Direction = 0; ac.Radius = 0.05f; ac.Height = 0.55f; ac.Center = new Vector3(-0.28f, 0, 0);
        foreach (var side in new[] { -1f, 1f })
        {
            var leg = Part(side < 0 ? "legL" : "legR", pelvis.Transform, new Vector3(0.1f * side, -0.1f, 0));
            // The leg hangs from its origin, and its lowest point is at 1.2 - 0.1 - 0.42 - 0.425 =
            // 0.255, so the figure starts clear of the floor.
            var lc = leg.AddComponent<CapsuleCollider>(); lc.Radius = 0.07f; lc.Height = 0.85f; lc.Center = new Vector3(0, -0.42f, 0);
        }
        return pelvis.Transform;
    }

    /// <summary>
    /// Runs one complete fall in a host of its own and returns each limb's position and velocity,
    /// recorded before the rig is put back.
    /// </summary>
    private static List<Vector3> Simulate(out RagdollRig rig)
    {
        using var host = new HeadlessHost();
        rig = RagdollBuilder.Build(Figure());
        host.Step(3);
        rig.Activate(new Vector3(1.5f, 0, 0));
        rig.AddForce(new Vector3(0, 0, 2f), ForceMode.VelocityChange);
        host.StepSeconds(5f);
        var result = new List<Vector3>();
        foreach (var p in rig.Parts) { result.Add(p.Transform.Position); result.Add(p.Body.Velocity); }
        foreach (var p in rig.Parts)
        {
            // Still settled, above the floor, and held together by its joints.
            Assert.True(p.Body.Velocity.Length() < 0.3f, $"{p.Transform.Name} still moving at {p.Body.Velocity}");
            Assert.InRange(p.Collider.Bounds.Min.Y, -0.03f, 0.8f);
            if (p.Joint != null)
            {
                var parent = p.Transform.Parent!;
                // The bind position carried through the parent's present pose is where the limb
                // should hang. This must be checked before Deactivate, which restores the local
                // positions and would hide a stretched joint.
                var expected = parent.TransformPoint(p.BindLocalPosition);
                Assert.True(Vector3.Distance(expected, p.Transform.Position) < 0.05f, $"{p.Transform.Name} came loose");
            }
        }
        rig.Deactivate(restoreBindPose: true);
        foreach (var p in rig.Parts) Assert.Equal(p.BindLocalPosition, p.Transform.LocalPosition);
        return result;
    }

    [Fact]
    public void A_six_limb_ragdoll_settles_on_the_ground_in_one_piece_and_the_same_way_every_run()
    {
        var first = Simulate(out var rig);
        Assert.Equal(6, rig.Parts.Count);
        // The root limb has no parent to be joined to, hence five joints for six limbs.
        Assert.Equal(5, rig.Parts.Count(p => p.Joint != null));
        var second = Simulate(out _);
        // The comparison is exact, with no tolerance, so any difference in the simulation between
        // the two runs fails.
        Assert.Equal(first, second);
    }

    [Fact]
    public void Limbs_follow_the_animated_rig_until_activated_then_fall_from_where_it_walked_to()
    {
        using var host = new HeadlessHost();
        var rig = RagdollBuilder.Build(Figure());
        var before = rig.Parts.Select(p => p.Transform.Position).ToList();
        host.StepSeconds(1f);
        Assert.All(rig.Parts, p => Assert.True(p.Body.IsKinematic && p.Collider.IsTrigger && !p.Collider.Enabled));
        // Exact equality after a second of stepping shows that neither gravity nor the joints move
        // an animated limb.
        Assert.Equal(before, rig.Parts.Select(p => p.Transform.Position).ToList());
        Assert.False(rig.IsActive);

        for (int i = 0; i < 50; i++)
        {
            // Fifty moves of 0.1 carry the figure to x = 5. The later range of 3 to 7 excludes the
            // place where it was built, so a fall from there would fail.
            rig.Root.Position += new Vector3(0.1f, 0, 0);
            rig.Parts[3].Transform.LocalEulerAngles = new Vector3(0, 0, i);  // the arm swings
            host.Step();
        }
        rig.Activate();
        host.StepSeconds(3f);
        Assert.All(rig.Parts, p => Assert.InRange(p.Transform.Position.X, 3f, 7f));
        Assert.All(rig.Parts.Where(p => p.Joint != null), p =>
            Assert.True(Vector3.Distance(p.Transform.Parent!.TransformPoint(p.BindLocalPosition), p.Transform.Position) < 0.05f));
    }
}
