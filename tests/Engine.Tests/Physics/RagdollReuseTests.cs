using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Physics;

/// <summary>
/// A rig's joints are built again into the constraints they have and its limbs' shapes are made ahead, so a fall
/// makes neither. These check that a rig falling for the second time falls exactly as a fresh one does, pose for
/// pose, and that a rig put back after a fall is at rest as it was built.
/// </summary>
public class RagdollReuseTests
{
    private const int Frames = 150;

    private static List<(Vector3, Quaternion)> Fall(RagdollRig rig, HeadlessHost host)
    {
        rig.Activate(new Vector3(1.5f, 0, 0));
        rig.AddForce(new Vector3(0, 0, 2f), ForceMode.VelocityChange);
        var poses = new List<(Vector3, Quaternion)>();
        for (int f = 0; f < Frames; f++)
        {
            host.Step();
            foreach (var p in rig.Parts) poses.Add((p.Transform.Position, p.Transform.Rotation));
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
}
