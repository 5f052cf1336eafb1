using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Animation;

public class HumanoidRigTests
{
    private static Animator Play(HumanoidRig rig, AnimationClip clip)
    {
        var controller = new AnimatorController();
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

        Assert.Equal(HumanoidParts.All.OrderBy(n => n), seen.OrderBy(n => n));
        foreach (var name in HumanoidParts.All)
        {
            var part = rig.Part(name);
            Assert.Equal(name, part.GameObject.Name);
            Assert.NotNull(part.GameObject.GetComponent<MeshRenderer>()?.Mesh);
            Assert.Same(part.Transform, rig.Transform.FindDeep(name));
        }
        var body = rig.Renderers.Where(r => HumanoidParts.All.Contains(r.GameObject.Name)).Select(r => r.WorldBounds).ToList();
        Assert.Equal(0f, body.Min(b => b.Min.Y), 2);
        Assert.InRange(body.Max(b => b.Max.Y), 1.9f, 2.1f);
        Assert.NotNull(rig.Head.Find("Hat"));
        Assert.NotNull(rig.Head.Find("Band"));
    }

    [Fact]
    public void Every_library_clip_drives_only_parts_the_rig_has()
    {
        using var host = new HeadlessHost();
        var rig = HumanoidRig.Build();
        foreach (var clip in HumanoidClips.All())
            foreach (var track in clip.Tracks)
                Assert.True(rig.TryGetPart(track.Path, out _), $"{clip.Name} drives missing part '{track.Path}'");
        Assert.Equal(HumanoidClips.All().Length, HumanoidClips.All().Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void Run_starts_with_the_left_foot_forward_and_death_ends_lying_on_the_back()
    {
        using var host = new HeadlessHost();
        var runner = HumanoidRig.Build();
        Play(runner, HumanoidClips.Run());
        var dying = HumanoidRig.Build(name: "Dying");
        dying.Transform.Position = new Vector3(5, 0, 0);
        Play(dying, HumanoidClips.Death());

        host.Step();
        Assert.True(runner.Part(HumanoidParts.FootL).Transform.Position.Z > runner.Part(HumanoidParts.FootR).Transform.Position.Z + 0.3f);

        host.StepSeconds(1.5f);
        var head = dying.Head.Position;
        Assert.True(head.Y < 0.5f, $"head at {head}");
        Assert.True(head.Z < -0.6f, $"head at {head}");
    }
}
