using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Effects;

/// <summary>
/// What an effect's first use mid-fight would make is made when it is set up: a trail's points for its full length,
/// a made-asleep animation's tween, the effects system's room for particle systems made asleep. Each plays as before.
/// </summary>
[Collection(AllocationCounts.Name)]
public class FirstUseRoomTests
{
    [Theory]
    [InlineData(0.35f, -1)]
    [InlineData(0.2f, 120)]
    [InlineData(1f, 30)]
    public void A_trail_reaching_its_full_length_at_the_frame_rate_makes_nothing(float seconds, int targetFrameRate)
    {
        using var host = new HeadlessHost();
        Time.TargetFrameRate = targetFrameRate;
        host.FrameTime = 1f / Time.FrameRate;
        var go = new GameObject("Bullet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = seconds;
        trail.MinVertexDistance = 0.05f;
        host.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = (int)(seconds * Time.FrameRate * 2);
        for (int i = 0; i < frames; i++)
        {
            go.Transform.Position += new Vector3(0.1f, 0, 0);
            host.Step();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // A point a frame for the trail's time: more than a trail starts with room for.
        Assert.InRange(trail.PointCount, (int)(seconds * Time.FrameRate), (int)(seconds * Time.FrameRate) + 2);
        Assert.True(trail.PointCount > 16);
        Assert.Equal(0, bytes);
    }

    private static Template Pulse(TweenAnimationType type, bool relative) => new($"pulse {type} {relative}", () =>
    {
        var go = new GameObject("pulse");
        go.Transform.LocalPosition = new Vector3(1, 0, 2);
        var animation = go.AddComponent<TweenAnimation>();
        animation.Type = type;
        animation.IsRelative = relative;
        animation.EndValue = new Vector3(2, 40, 3);
        animation.Duration = 0.4f;
        animation.Loops = -1;
        animation.LoopType = LoopType.Yoyo;
        animation.Ease = Ease.InOutSine;
        return go;
    });

    // Its pose every frame from three frames in, made then or made asleep at the start and woken then.
    private static List<(Vector3, Quaternion, Vector3)> Poses(Template template, bool asleep)
    {
        using var host = new HeadlessHost();
        var dormant = asleep ? DormantObject.Make(template) : null;
        host.Step(3);
        var go = dormant?.Wake() ?? EngineObject.Instantiate(template);
        var poses = new List<(Vector3, Quaternion, Vector3)>();
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            poses.Add((go.Transform.LocalPosition, go.Transform.LocalRotation, go.Transform.LocalScale));
        }
        return poses;
    }

    [Theory]
    [InlineData(TweenAnimationType.Move, false)]
    [InlineData(TweenAnimationType.LocalMove, true)]
    [InlineData(TweenAnimationType.Scale, false)]
    [InlineData(TweenAnimationType.Scale, true)]
    [InlineData(TweenAnimationType.Rotate, false)]
    [InlineData(TweenAnimationType.Rotate, true)]
    [InlineData(TweenAnimationType.LocalRotate, false)]
    public void An_animation_made_asleep_plays_as_one_made_when_it_wakes_and_its_start_makes_no_tween(TweenAnimationType type, bool relative)
    {
        var template = Pulse(type, relative);
        var made = Poses(template, asleep: false);
        Assert.NotEqual(made[0], made[10]);
        Assert.Equal(made, Poses(template, asleep: true));

        using var host = new HeadlessHost();
        var first = DormantObject.Make(template);
        var second = DormantObject.Make(template);
        first.Wake();
        host.Step(2);
        second.Wake();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(second.Root.GetComponent<TweenAnimation>()!.IsPlaying);
        Assert.Equal(0, bytes);
    }

    private static readonly Template Sparks = new("sparks", () =>
    {
        var go = new GameObject("sparks");
        var particles = go.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.MaxParticles = 8;
        return go;
    });

    [Fact]
    public void Particle_systems_made_asleep_join_the_effects_system_without_growing_it_when_they_wake_together()
    {
        using var host = new HeadlessHost();
        var effects = EffectsSystem.For(host.Runtime);
        // The scene's lists get room for a crowd of objects, as a level's do before its fight.
        var crowd = Enumerable.Range(0, 200).Select(i => new GameObject("crowd")).ToList();
        host.Step();
        foreach (var c in crowd) EngineObject.Destroy(c);
        // A first crowd of effects woken and kept, as the first effects a fight has shown.
        var shown = Enumerable.Range(0, 40).Select(_ => DormantObject.Make(Sparks)).ToList();
        foreach (var d in shown) d.Wake();
        host.Step(2);
        int listed = effects.ParticleSystemCount;

        var asleep = Enumerable.Range(0, 40).Select(_ => DormantObject.Make(Sparks)).ToList();
        // One made and discarded unused gives its room back.
        DormantObject.Make(Sparks).Discard();
        Assert.Equal(40, effects.HeldRoomCount);
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var d in asleep) d.Wake();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(listed + 40, effects.ParticleSystemCount);
        Assert.Equal(0, effects.HeldRoomCount);
        Assert.Equal(0, bytes);
        // Put back to sleep, they hold their room again for their next wake.
        foreach (var d in asleep) d.Sleep();
        Assert.Equal(listed, effects.ParticleSystemCount);
        Assert.Equal(40, effects.HeldRoomCount);
        host.Step();
        foreach (var d in asleep) d.Wake();
        Assert.Equal(listed + 40, effects.ParticleSystemCount);
    }
}
