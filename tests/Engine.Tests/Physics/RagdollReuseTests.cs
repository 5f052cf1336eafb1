using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Physics;

/// <summary>
/// A rig's joints are built again into the constraints they have and its limbs' shapes are made ahead, so a fall
/// makes neither. These check that a rig falling for the second time falls exactly as a fresh one does, pose for
/// pose, and that a rig put back after a fall is at rest as it was built.
/// </summary>
[Collection(AllocationCounts.Name)]
public class RagdollReuseTests
{
    private const int Frames = 150;

    private static List<(Vector3, Quaternion)> Fall(RagdollRig rig, HeadlessHost host) =>
        Fall(rig, host, new List<(Vector3, Quaternion)>(Frames * rig.Parts.Count));

    private static List<(Vector3, Quaternion)> Fall(RagdollRig rig, HeadlessHost host, List<(Vector3, Quaternion)> poses)
    {
        rig.Activate(new Vector3(1.5f, 0, 0));
        rig.AddForce(new Vector3(0, 0, 2f), ForceMode.VelocityChange);
        for (int f = 0; f < Frames; f++)
        {
            host.Step();
            // By index: a foreach over the read-only list would box its enumerator, garbage of the test's own.
            for (int i = 0; i < rig.Parts.Count; i++) poses.Add((rig.Parts[i].Transform.Position, rig.Parts[i].Transform.Rotation));
        }
        return poses;
    }

    private static List<(Vector3, Quaternion)> FreshFall()
    {
        using var host = new HeadlessHost();
        var rig = RagdollBuilder.Build(RagdollTests.Figure());
        host.Step(3);
        return Fall(rig, host);
    }

    [Fact]
    public void A_rig_that_fell_before_falls_again_exactly_as_a_fresh_one()
    {
        var fresh = FreshFall();

        using var host = new HeadlessHost();
        var rig = RagdollBuilder.Build(RagdollTests.Figure());
        host.Step(3);
        var shapes = rig.Parts.Select(p => p.Collider.Premade).ToList();
        Fall(rig, host);
        rig.Deactivate(restoreBindPose: true);
        // Six frames of 1/60 s are five fixed steps: the second fall starts at the same point of the fixed-step
        // cycle as the fresh one (150 frames fell in between).
        host.Step(6);

        // Put back: animated again, at the bind pose, limbs out of the simulation but still jointed.
        foreach (var p in rig.Parts)
        {
            Assert.True(p.Body.IsKinematic && p.Collider.IsTrigger && !p.Collider.Enabled);
            Assert.Equal(p.BindLocalPosition, p.Transform.LocalPosition);
            Assert.Equal(p.BindLocalRotation, p.Transform.LocalRotation);
            Assert.Empty(p.Body.Body!.Shapes);
            Assert.True(p.Joint == null || p.Joint.IsConnected);
        }

        var again = Fall(rig, host);
        Assert.Equal(fresh.Count, again.Count);
        for (int i = 0; i < fresh.Count; i++)
            Assert.True(fresh[i] == again[i], $"frame {i / rig.Parts.Count}, limb {rig.Parts[i % rig.Parts.Count].Transform.Name}: {fresh[i]} vs {again[i]}");
        // The same shapes every time.
        Assert.Equal(shapes, rig.Parts.Select(p => p.Collider.Premade).ToList());
        Assert.All(rig.Parts, p => Assert.NotNull(p.Collider.Premade));
    }

    [Fact]
    public void A_rig_falls_again_without_making_garbage()
    {
        using var host = new HeadlessHost();
        var first = RagdollBuilder.Build(RagdollTests.Figure());
        var second = RagdollBuilder.Build(RagdollTests.Figure());
        second.Root.Position += new Vector3(5, 0, 0);
        host.Step(3);
        // Both fall and are put back first: the library's tables of contacts grow to what these falls need (which
        // of its tables a new pair of shapes lands in is the library's own affair).
        first.Activate();
        Fall(second, host);
        first.Deactivate(restoreBindPose: true);
        second.Deactivate(restoreBindPose: true);
        host.Step(6);

        var poses = new List<(Vector3, Quaternion)>(Frames * second.Parts.Count);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fall(second, host, poses);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(second.Parts[0].Transform.Position.Y < 1.0f, "the rig did not fall");
    }
}
