/*
 * Run builds the scene in one headless host, then hands FrameMeter a closure that sets animator
 * parameters and steps the host. The rigs share the single controller from BuildController, but
 * parameters are set per animator, so rigs can be in different states at once. The closure's own
 * frame counter drives the schedule and is never reset.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Bench.Animation;

/// <summary>
/// 300 humanoid rigs switching between idle, run and attack with cross-fades, two layers each, plus 20 looping
/// particle systems, with frames built for a camera. Reports frame time and bytes allocated per steady frame.
/// </summary>
public sealed class AnimationBenchmark : IFrameBenchmark
{
    public string Name => "Animation: 300 rigs with cross-fades + 20 particle systems";

    /// <summary>
    /// The hashes must come from the names BuildController gives its parameters; taking them once
    /// keeps string hashing out of the measured frames.
    /// </summary>
    private static readonly int Moving = Animator.StringToHash("Moving");
    private static readonly int Attack = Animator.StringToHash("Attack");

    public void Run(TextWriter output)
    {
        using var host = new HeadlessHost(buildFrames: true);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 20, -40);
        camera.Transform.LookAt(Vector3.Zero);

        var controller = BuildController();
        var animators = new Animator[300];
        for (int i = 0; i < animators.Length; i++)
        {
            var rig = HumanoidRig.Build(new RigStyle { Hat = (HatKind)(i % 5), Bulk = 1 + (i % 3) * 0.2f }, name: "Rig" + i);
            rig.Transform.Position = new Vector3(i % 20 * 2f - 20, 0, i / 20 * 2f);
            var animator = rig.GameObject.AddComponent<Animator>();
            animator.Controller = controller;
            animators[i] = animator;
        }
        for (int i = 0; i < 20; i++)
        {
            var ps = new GameObject("Fx" + i).AddComponent<ParticleSystem>();
            ps.Transform.Position = new Vector3(i * 2f - 20, 1, 10);
            ps.EmissionRate = 40;
            ps.StartLifetime = new ParticleRange(0.5f, 1.5f);
            ps.StartSpeed = 3;
            ps.StartSize = 0.2f;
            ps.Gravity = 0.5f;
            ps.Bursts.Add(new ParticleBurst(0, 20));
            ps.Duration = 2;
            ps.ColorOverLifetime = ColorGradient.Fade(Color.Yellow);
            ps.SizeOverLifetime = FloatCurve.Linear(1, 0.2f);
        }

        int frame = 0;
        var result = FrameMeter.Measure(name: "Animation", warmup: 300, frame: () =>
        {
            // Each rig changes what it does every second, staggered so cross-fades are always running somewhere.
            for (int i = 0; i < animators.Length; i++)
            {
                // As 7 and 60 share no factor, 60 neighbouring rigs cover all 60 phases, and 300
                // rigs put exactly five at phase 0 in any frame. Rig 1 is there at frames 53, 113
                // and 173.
                int phase = (frame + i * 7) % 60;
                // A rig's turns are 60 frames apart, so frame / 60 has grown by one and the bool
                // flips: rig 1 gets false at frame 53 (0 + 1) and true at frame 113 (1 + 1).
                if (phase == 0) animators[i].SetBool(Moving, (frame / 60 + i) % 2 == 0);
                else if (phase == 30 && i % 3 == 0) animators[i].SetTrigger(Attack);
            }
            host.Step();
            frame++;
        });
        output.WriteLine(result);
        int items = host.Runtime.LastFrame.Opaque.Count + host.Runtime.LastFrame.Transparent.Count;
        output.WriteLine($"draw items in the last frame: {items}");
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Bench").AddBool("Moving").AddTrigger("Attack");
        var idle = c.BaseLayer.AddState("Idle", HumanoidClips.Idle());
        var run = c.BaseLayer.AddState("Run", HumanoidClips.Run());
        idle.AddTransition(run).If("Moving").WithDuration(0.25f);
        run.AddTransition(idle).IfNot("Moving").WithDuration(0.25f);
        var upper = c.AddLayer("Upper", 1f, new PartMask(HumanoidParts.Chest));
        var none = upper.AddState("None", new AnimationClip("Empty", 1, loop: true));
        var swing = upper.AddState("Attack", Quelvar.Content.Templates.Enemies.ZombieClips.Swing().Clone().AddEvent(0.5f, "Hit"));
        none.AddTransition(swing).If("Attack").WithDuration(0.1f);
        // With an exit time and no condition, the swing returns to None without the benchmark
        // setting anything.
        swing.AddTransition(none).WithExitTime(1f).WithDuration(0.2f);
        return c;
    }
}
