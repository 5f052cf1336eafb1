/*
 * Checks particle systems from emission to drawing, along with the pooling of their buffers and
 * the skipping of idle systems. Most tests build systems through Burst, step a headless host with
 * a known frame time and compare particle counts. A system takes a buffer when it emits, or ahead
 * of time on request, keeps it while its object is on, and hands it to the run's shared
 * ParticleBuffers when the object is switched off or destroyed. Several tests measure allocated
 * bytes around such a hand-over, so whatever may allocate for other reasons has to happen before
 * the first reading.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Effects;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. The byte counts are per
/// thread, so the measured work must also run on the test's own thread.
/// </summary>
[Collection(AllocationCounts.Name)]
public class ParticleSystemTests
{
    /// <summary>
    /// Builds the object switched off, so that the system starts only once its settings are in
    /// place; added to an active object, it could start on its defaults. Emission is zero, leaving
    /// the burst as the sole automatic source, and a count of 0 gives a system that tests fill
    /// through Emit.
    /// </summary>
    private static ParticleSystem Burst(int count, float lifetime, float duration = 2f, bool looping = false, float burstTime = 0f, Transform? parent = null)
    {
        var go = new GameObject("Sparks", parent);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = looping;
        ps.Duration = duration;
        ps.EmissionRate = 0;
        ps.StartLifetime = lifetime;
        ps.Bursts.Add(new ParticleBurst(burstTime, count));
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_and_particles_die_at_their_lifetime()
    {
        using var host = new HeadlessHost();
        var ps = Burst(30, lifetime: 0.5f, duration: 1f);
        host.Step();
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        // Just past the 0.5 lifetime but short of the 1 second duration, so the system is empty
        // yet alive; the next 0.5 seconds carry it past the duration too.
        host.StepSeconds(0.55f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsAlive());                 // still inside its duration

        host.StepSeconds(0.5f);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive());
    }

    [Theory]
    // burst time, duration, seconds, expected particles (lifetime outlasts the run)
    [InlineData(0.5f, 1f, 3.2f, 3 * 10)]
    [InlineData(0f, 1f, 2.5f, 3 * 10)]         // cycles start at 0, 1 and 2
    [InlineData(1f, 1f, 2.5f, 2 * 10)]         // a burst at the very end of the cycle fires once per cycle
    public void Looping_bursts_fire_once_per_cycle(float burstTime, float duration, float seconds, int expected)
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var ps = Burst(10, lifetime: 100, duration: duration, looping: true, burstTime: burstTime);
        // Rounded, since the float division can land just under a whole number and a plain cast
        // would lose a frame. For example, 3.2 seconds is 64 frames, with bursts at 0.5, 1.5 and
        // 2.5 giving 30 particles.
        host.Step((int)MathF.Round(seconds / 0.05f));
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Start_delay_holds_back_the_first_burst()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var ps = Burst(10, lifetime: 100, duration: 1);
        ps.StartDelay = 0.3f;
        // The system has been playing since Burst switched it on, so it is stopped and played
        // again for the delay to count from a fresh start.
        ps.Stop(clear: true);
        ps.Play();
        // Five frames reach 0.25 seconds, short of the 0.3 delay; two more reach 0.35.
        host.Step(5);
        Assert.Equal(0, ps.ParticleCount);
        host.Step(2);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Emission_rate_and_max_particles_limit_the_count()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var ps = Burst(0, lifetime: 100, duration: 10, looping: true);
        ps.EmissionRate = 20;
        host.Step(20);
        // One second at 20 a second; the range allows for the last particle falling just beyond
        // the final frame through rounding.
        Assert.InRange(ps.ParticleCount, 19, 20);

        // Another second would bring the count to about 40, as nothing dies within the 100 second
        // lifetime, so the cap is what stops it at 25.
        ps.MaxParticles = 25;
        host.Step(20);
        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems_and_stop_can_clear()
    {
        using var host = new HeadlessHost();
        var parent = Burst(5, lifetime: 10, duration: 1);
        var child = Burst(7, lifetime: 10, duration: 1, parent: parent.Transform);
        parent.PlayOnAwake = child.PlayOnAwake = false;
        // Both systems started when they were switched on, so they are brought to rest first; the
        // child's state then shows that a stop passes down by default.
        parent.Stop(clear: true);
        Assert.False(child.IsPlaying);
        Assert.Equal(0, child.ParticleCount);

        parent.Play();
        host.Step();
        Assert.True(child.IsPlaying);
        Assert.Equal(7, child.ParticleCount);

        parent.Stop(withChildren: false);
        Assert.False(parent.IsPlaying);
        Assert.True(child.IsPlaying);
        Assert.Equal(5, parent.ParticleCount);     // stopping keeps what is alive

        // Emit works on a stopped system and takes effect at once, without a step: 5 + 3 = 8.
        parent.Emit(3);
        Assert.Equal(8, parent.ParticleCount);
        parent.Stop(clear: true);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Particles_are_drawn_as_tinted_items_facing_the_camera()
    {
        using var host = new HeadlessHost(buildFrames: true);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var ps = Burst(4, lifetime: 1, duration: 1);
        ps.StartSpeed = 0;
        ps.StartSize = 0.5f;
        ps.StartColor = new Color(1, 0, 0);
        ps.ColorOverLifetime = ColorGradient.Fade(Color.White);

        host.Step();

        var items = host.Runtime.LastFrame.Transparent.Where(i => i.Material == ps.SharedMaterial).ToList();
        Assert.Equal(4, items.Count);
        foreach (var item in items)
        {
            Assert.Equal(0f, item.Tint.G);
            Assert.InRange(item.Tint.A, 0.9f, 1f);  // barely aged
            // Turns the quad's local -Z into world space; the camera sits on the -Z side, so a
            // facing particle keeps that direction almost exactly.
            var normal = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, item.World));
            Assert.True(Vector3.Dot(normal, -Vector3.UnitZ) > 0.999f);
            // The first row of the matrix is the image of the local X axis, so its length is the
            // particle's drawn size.
            Assert.Equal(0.5f, new Vector3(item.World.M11, item.World.M12, item.World.M13).Length(), 3);
        }
    }

    // The drawn particles of a seeded death-style burst, a few frames in; with a spent system's buffer handed over first when asked.
    private static List<(Matrix4x4 World, Color Tint)> SeededBurst(bool afterAnother)
    {
        using var host = new HeadlessHost(buildFrames: true);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        if (afterAnother)
        {
            var spent = Burst(0, lifetime: 0.2f);
            spent.PlayOnAwake = false;
            // Speed and colour differ from those of the system measured later, so anything left
            // behind in the reused buffer would show in its positions or tints.
            spent.StartSpeed = 9;
            spent.StartColor = new Color(0, 1, 0);
            spent.Stop(clear: true);
            spent.Emit(40);
            host.StepSeconds(0.3f);
            Assert.Equal(0, spent.ParticleCount);
            spent.GameObject.SetActive(false);
            Assert.Equal(0, spent.BufferLength);                       // given back when switched off
            Assert.Equal(1, host.Runtime.RunState<ParticleBuffers>().SpareCount);
        }
        var ps = Burst(0, lifetime: 1);
        ps.Stop(clear: true);
        // The seed must be set before Emit, so that both runs draw the same random values for
        // direction and size.
        ps.RandomSeed = 7;
        ps.Gravity = 2;
        ps.Shape.Kind = ParticleShapeKind.Sphere;
        ps.StartSize = new ParticleRange(0.1f, 0.3f);
        ps.Emit(24);
        if (afterAnother) Assert.Equal(0, host.Runtime.RunState<ParticleBuffers>().SpareCount);   // the spare one was taken
        host.Step(3);
        return host.Runtime.LastFrame.Transparent.Where(i => i.Material == ps.SharedMaterial).Select(i => (i.World, i.Tint)).ToList();
    }

    [Fact]
    public void A_system_on_a_used_buffer_emits_and_moves_exactly_as_on_a_new_one()
    {
        var fresh = SeededBurst(afterAnother: false);
        Assert.Equal(24, fresh.Count);
        // Compared item by item and without tolerance, so order, matrices and tints must all match
        // exactly.
        Assert.Equal(fresh, SeededBurst(afterAnother: true));
    }

    [Fact]
    public void The_spare_buffers_of_a_wave_of_corpses_going_at_once_are_kept_without_making_anything()
    {
        using var host = new HeadlessHost();
        var buffers = host.Runtime.RunState<ParticleBuffers>();
        var spent = Enumerable.Range(0, 48).Select(_ => new ParticleSystem.Particle[32]).ToList();
        // The first return stays outside the measurement, and the 47 that follow must fit without
        // allocating.
        buffers.Return(spent[0]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < spent.Count; i++) buffers.Return(spent[i]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(spent.Count, buffers.SpareCount);
        // The last buffer returned is the first one rented out.
        Assert.Same(spent[^1], buffers.Rent(32));
    }

    // An effect made ahead takes its buffer at the level's build; the first of its length to come back mid-fight (its
    // object switched off or destroyed) must find room among the spares rather than make it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_buffer_of_its_length_to_come_back_makes_nothing(bool destroyed)
    {
        using var host = new HeadlessHost();
        var buffers = host.Runtime.RunState<ParticleBuffers>();
        // One destroyed first, so what destroying makes on its first use in a process is not counted.
        var first = Burst(0, lifetime: 0.2f);
        if (destroyed) EngineObject.DestroyImmediate(first.GameObject);
        else first.GameObject.SetActive(false);
        var ps = Burst(0, lifetime: 0.2f);
        // A length that the first system does not use, so the buffer measured below is the first
        // of its length to return.
        ps.MaxParticles = 37;
        // Takes the buffer without emitting, so the system has one to give back although it never
        // held a particle.
        ps.TakeBufferAhead();
        host.Step();
        int spares = buffers.SpareCount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        if (destroyed) EngineObject.DestroyImmediate(ps.GameObject);
        else ps.GameObject.SetActive(false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(spares + 1, buffers.SpareCount);
        // Rent hands back a buffer of exactly the length asked for, and the spare count falling
        // again shows that it came from the spares.
        Assert.Equal(37, buffers.Rent(37).Length);
        Assert.Equal(spares, buffers.SpareCount);
    }

    [Fact]
    public void A_system_keeps_its_buffer_while_on_and_the_next_object_takes_it_once_it_is_gone()
    {
        using var host = new HeadlessHost();
        var buffers = host.Runtime.RunState<ParticleBuffers>();
        var systems = Enumerable.Range(0, 6).Select(_ => Burst(0, lifetime: 0.2f)).ToList();
        foreach (var s in systems) s.Stop(clear: true);
        // Bytes made by Emit in each round. The first round may allocate the buffers and is not
        // checked; the second must make nothing.
        long[] made = new long[2];
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < systems.Count; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                systems[i].Emit(20);
                made[round] += GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.Equal(20, systems[i].ParticleCount);
                host.StepSeconds(0.3f);
                Assert.Equal(0, systems[i].ParticleCount);
                Assert.NotEqual(0, systems[i].BufferLength);             // spent but still on: kept for its next burst
            }
        }
        Assert.Equal(0, made[1]);
        // All six systems are still switched on, so they hold their buffers and none is spare.
        Assert.Equal(0, buffers.SpareCount);

        // A wave's objects come and go: those switched off or destroyed hand their buffers to the new ones.
        systems[0].GameObject.SetActive(false);
        EngineObject.DestroyImmediate(systems[1].GameObject);
        Assert.Equal(2, buffers.SpareCount);
        // Created before the reading, so that just the two Emit calls are measured; they use up
        // the two spares.
        var newcomers = Enumerable.Range(0, 2).Select(_ => Burst(0, lifetime: 0.2f)).ToList();
        foreach (var s in newcomers) s.Stop(clear: true);
        long taken = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in newcomers) s.Emit(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - taken);
        Assert.Equal(0, buffers.SpareCount);
    }
    // A crowd's effects sit idle most frames: only systems with something to do are stepped, and a system that is
    // given work again (played, emitted into, switched back on) is stepped again from that frame on.
    [Fact]
    public void Idle_systems_are_passed_over_and_step_again_once_given_work()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var effects = EffectsSystem.For(host.Runtime);
        var idle = Enumerable.Range(0, 40).Select(_ => Burst(0, lifetime: 0.2f)).ToList();
        foreach (var s in idle) s.Stop(clear: true);
        var looping = Burst(0, lifetime: 0.2f, duration: 1f, looping: true);
        looping.EmissionRate = 20;
        host.Step(4);
        // Of the 41 systems, the looping one alone has work.
        Assert.Equal(1, effects.AwakeCount);
        Assert.True(looping.ParticleCount > 0);

        idle[7].Emit(5);
        // Two frames make 0.1 seconds, within the 0.2 lifetime; three more make 0.25.
        host.Step(2);
        Assert.Equal(5, idle[7].ParticleCount);
        host.Step(3);                                   // past their lifetime
        Assert.Equal(0, idle[7].ParticleCount);
        // One further step before counting, leaving the emptied system a frame in which to drop
        // out of the awake ones.
        host.Step();
        Assert.Equal(1, effects.AwakeCount);

        looping.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(0, effects.AwakeCount);
        looping.GameObject.SetActive(true);             // plays on being switched on
        host.Step(4);
        Assert.True(looping.ParticleCount > 0);

        idle[3].Play();
        idle[3].Emit(2);
        // 45 frames of 0.05 make 2.25 seconds, beyond the default duration of 2 that Burst gives.
        // The system has then stopped by itself, leaving the looping one awake.
        host.Step(45);                                  // past its two seconds
        Assert.Equal(0, idle[3].ParticleCount);
        Assert.False(idle[3].IsPlaying);
        Assert.Equal(1, effects.AwakeCount);
    }
}
