/*
 * Checks the built humanoid and its clip library: the parts and their size, the low-detail forearm
 * that stands in for forearm and hand, and the poses the clips reach. Play gives a rig an Animator
 * with a single state, and the clip then runs as the host steps. Distances in the world are read
 * from part transforms and renderer bounds, while the detail test reads the meshes listed in the
 * host's last frame.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Animation;

public class HumanoidRigTests
{
    private static Animator Play(HumanoidRig rig, AnimationClip clip)
    {
        var controller = new AnimatorController();
        // The only state of the base layer, so the animator plays it without being told which to
        // enter.
        controller.BaseLayer.AddState(clip.Name, clip);
        var animator = rig.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void Build_makes_every_named_part_with_a_renderer_standing_on_the_ground_at_the_style_height()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        var rig = HumanoidRig.Build(new RigStyle { Height = 2f, Hat = HatKind.Cap, Band = true }, onPart: p => seen.Add(p.Name));

        // Sorting both sides ignores build order but still catches a part that is missing or
        // reported twice.
        Assert.Equal(HumanoidParts.All.OrderBy(n => n), seen.OrderBy(n => n));
        foreach (var name in HumanoidParts.All)
        {
            var part = rig.Part(name);
            Assert.Equal(name, part.GameObject.Name);
            Assert.NotNull(part.GameObject.GetComponent<MeshRenderer>()?.Mesh);
            Assert.Same(part.Transform, rig.Transform.FindDeep(name));
        }
        // Only renderers on named parts count, so the extra height of accessories doesn't enter
        // the measurement.
        var body = rig.Renderers.Where(r => HumanoidParts.All.Contains(r.GameObject.Name)).Select(r => r.WorldBounds).ToList();
        Assert.Equal(0f, body.Min(b => b.Min.Y), 2);
        Assert.InRange(body.Max(b => b.Max.Y), 1.9f, 2.1f);
        Assert.NotNull(rig.Head.Find("Hat"));
        Assert.NotNull(rig.Head.Find("Band"));
    }

    [Fact]
    public void A_small_running_humanoid_draws_each_hand_as_the_end_of_its_forearms_box_and_a_near_one_draws_both()
    {
        // buildFrames is needed here because the test reads LastFrame to see which meshes were
        // drawn.
        using var host = new HeadlessHost(540, 960, buildFrames: true);
        var camera = new GameObject("camera").AddComponent<Camera>();
        var rig = HumanoidRig.Build(new RigStyle { Height = 1.6f, Bulk = 1.2f, ArmLength = 0.9f });
        rig.Transform.Position = new Vector3(0, -1, 0);
        Play(rig, HumanoidClips.Run());
        foreach (var side in new[] { "L", "R" })
        {
            var forearm = rig.Part("LowerArm." + side);
            var hand = rig.Part("Hand." + side);
            var renderer = forearm.GameObject.GetComponent<MeshRenderer>()!;
            Assert.Same(hand.GameObject.GetComponent<MeshRenderer>(), renderer.LowDetailFolds);
            // The folded mesh lives in the forearm's space, so it needs the hand's rest offset
            // from that joint.
            Assert.Equal(hand.Transform.LocalPosition, renderer.FoldedRestPosition);
            // The forearm's box run on from its joint to the bottom of the hand's (sizes are kept to a tenth of a millimetre).
            var low = renderer.LowDetailMesh!.Bounds;
            var own = renderer.Mesh!.Bounds;
            // Joint offset, then box centre, then half its height: an offset of -0.25, a centre of
            // -0.05 and a height of 0.1 would give -0.35.
            var handBottom = renderer.FoldedRestPosition.Y + hand.Center.Y - hand.Size.Y / 2;
            Assert.Equal(own.Max.Y, low.Max.Y, 3);
            Assert.Equal(handBottom, low.Min.Y, 3);
            Assert.Equal(own.Size.X, low.Size.X, 3);
            Assert.Equal(own.Size.Z, low.Size.Z, 3);
        }
        // The two mesh lists are kept apart so that a frame can be checked for showing one form
        // and not both.
        var hands = new[] { HumanoidParts.HandL, HumanoidParts.HandR }.Select(n => rig.Part(n).GameObject.GetComponent<MeshRenderer>()!.Mesh).ToList();
        var folded = new[] { "LowerArm.L", "LowerArm.R" }.Select(n => rig.Part(n).GameObject.GetComponent<MeshRenderer>()!.LowDetailMesh).ToList();
        // About a tenth of the screen high at 15 m, half of it at 3.
        foreach (var (distance, small) in new[] { (15f, true), (3f, false), (15f, true) })
        {
            camera.Transform.Position = new Vector3(0, 0, -distance);
            // Checked from the first frame after the camera moves, and over ten so that the
            // running pose changes without altering the choice.
            for (int i = 0; i < 10; i++)
            {
                host.Step();
                var drawn = host.Runtime.LastFrame.Opaque.Select(d => d.Mesh).ToList();
                Assert.Equal(small ? 0 : 2, drawn.Count(hands.Contains));
                Assert.Equal(small ? 2 : 0, drawn.Count(folded.Contains));
            }
        }
    }

    [Fact]
    public void Every_library_clip_drives_only_parts_the_rig_has()
    {
        using var host = new HeadlessHost();
        var rig = HumanoidRig.Build();
        // Tracks address parts by path, so a path the rig lacks would have nothing to drive.
        foreach (var clip in HumanoidClips.All())
            foreach (var track in clip.Tracks)
                Assert.True(rig.TryGetPart(track.Path, out _), $"{clip.Name} drives missing part '{track.Path}'");
        // Names must be unique as well, since Play names a state after its clip.
        Assert.Equal(HumanoidClips.All().Length, HumanoidClips.All().Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void Run_starts_with_the_left_foot_forward_and_death_ends_lying_on_the_back()
    {
        using var host = new HeadlessHost();
        var runner = HumanoidRig.Build();
        Play(runner, HumanoidClips.Run());
        var dying = HumanoidRig.Build(name: "Dying");
        // Moved along X only, so the height and Z checks on the head still read as if it stood at
        // the origin.
        dying.Transform.Position = new Vector3(5, 0, 0);
        Play(dying, HumanoidClips.Death());

        host.Step();
        // Forward is +Z. One step is enough to pose the rig near the start of the clip.
        Assert.True(runner.Part(HumanoidParts.FootL).Transform.Position.Z > runner.Part(HumanoidParts.FootR).Transform.Position.Z + 0.3f);

        // Long enough for the fall to finish. A low head well towards -Z, behind the starting
        // point, means the body lies on its back.
        host.StepSeconds(1.5f);
        var head = dying.Head.Position;
        Assert.True(head.Y < 0.5f, $"head at {head}");
        Assert.True(head.Z < -0.6f, $"head at {head}");
    }
}
