namespace Quelvar.Engine;

/// <summary>
/// Steps particle systems and trails after the components' LateUpdate (so they see where things ended up) and adds
/// particles, lines, trails and outlines to each drawn frame.
/// </summary>
public sealed class EffectsSystem : EngineSystem, IRenderCollector
{
    private readonly EngineRuntime _runtime;
    private readonly SafeList<ParticleSystem> _particles = new();
    // The switched-on systems that may have something to step: a crowd's effects are idle most frames, and the step
    // passes over them without touching them. A system joins when it is switched on, played or given particles, and
    // leaves once a step finds it idle (or switched off).
    private readonly List<ParticleSystem> _awake = new();
    private readonly SafeList<LineRenderer> _lines = new();
    private readonly SafeList<TrailRenderer> _trails = new();
    private readonly SafeList<MeshOutline> _outlines = new();
    private readonly Mesh _quad = Primitives.Get(PrimitiveType.Quad);
    private readonly Mesh _cube = Primitives.Get(PrimitiveType.Cube);

    private EffectsSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddRenderCollector(this);
    }

    public override int Order => 200;
    public int ParticleSystemCount => _particles.Count;

    public static EffectsSystem For(EngineRuntime runtime) => runtime.GetOrAddSystem(static r => new EffectsSystem(r));

    // Particle systems made asleep ahead of their use (see DormantObject) and not listed yet: the lists keep room for
    // them too, so those that wake mid-fight, as a crowd's first effects show, join without growing a list.
    private int _held;

    internal int HeldRoomCount => _held;

    internal void HoldRoom(ParticleSystem p)
    {
        if (p.RoomHeld) return;
        p.RoomHeld = true;
        _held++;
        _particles.EnsureCapacity(_particles.Count + _held);
        _awake.EnsureCapacity(_particles.Count + _held);
    }

    internal void ReleaseRoom(ParticleSystem p)
    {
        if (!p.RoomHeld) return;
        p.RoomHeld = false;
        _held--;
    }

    internal void Add(ParticleSystem p)
    {
        ReleaseRoom(p);
        _particles.Add(p);
        Wake(p);
    }

    internal void Wake(ParticleSystem p)
    {
        if (p.ListedAwake) return;
        p.ListedAwake = true;
        _awake.Add(p);
    }

    internal int AwakeCount => _awake.Count;
    internal void Remove(ParticleSystem p) => _particles.Remove(p);
    internal void Add(LineRenderer l) => _lines.Add(l);
    internal void Remove(LineRenderer l) => _lines.Remove(l);
    internal void Add(TrailRenderer t) => _trails.Add(t);
    internal void Remove(TrailRenderer t) => _trails.Remove(t);
    internal void Add(MeshOutline o) => _outlines.Add(o);
    internal void Remove(MeshOutline o) => _outlines.Remove(o);

    public override void LateUpdate()
    {
        float dt = Time.DeltaTime, real = Time.UnscaledDeltaTime, now = Time.TimeSinceStart;
        // Stepping one system touches no other, so the order they are stepped in changes nothing.
        int kept = 0;
        for (int i = 0; i < _awake.Count; i++)
        {
            var p = _awake[i];
            // Switched off it was stopped and cleared; switched on again it joins again.
            if (p.IsIdle || !p.IsActiveAndEnabled) { p.ListedAwake = false; continue; }
            _awake[kept++] = p;
            try { p.Simulate(p.UseUnscaledTime ? real : dt); }
            catch (Exception e) { Log.Exception(e, $"Particles on '{p.Name}'"); }
        }
        _awake.RemoveRange(kept, _awake.Count - kept);
        for (int i = 0; i < _trails.Count; i++)
        {
            var t = _trails[i];
            if (t is not null && t.IsActiveAndEnabled) t.Simulate(now);
        }
    }

    public void Collect(RenderFrame frame, in CameraState camera)
    {
        for (int i = 0; i < _outlines.Count; i++)
        {
            var o = _outlines[i];
            if (o is not null && o.IsActiveAndEnabled) o.Collect(frame);
        }
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            if (p is not null && p.HasParticles && p.IsActiveAndEnabled) p.Collect(frame, camera, _quad, _cube);
        }
        for (int i = 0; i < _lines.Count; i++)
        {
            var l = _lines[i];
            if (l is not null && l.IsActiveAndEnabled) l.Collect(frame, camera);
        }
        for (int i = 0; i < _trails.Count; i++)
        {
            var t = _trails[i];
            if (t is not null && t.IsActiveAndEnabled) t.Collect(frame, camera);
        }
    }

    public override void Dispose() => _runtime.RemoveRenderCollector(this);
}
