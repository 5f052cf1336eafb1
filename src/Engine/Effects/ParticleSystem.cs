using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Emits small camera-facing quads (or cubes) from a shape, by rate and bursts, for <see cref="Duration"/> seconds
/// (again and again when <see cref="Looping"/>). Simulated and drawn by the <see cref="EffectsSystem"/>; the particle
/// buffer of <see cref="MaxParticles"/> is taken from the run's spare buffers at the first emission, kept while the
/// system is switched on and given back when it is switched off or destroyed.
/// </summary>
public sealed class ParticleSystem : Component
{
    [ThreadStatic] private static List<ParticleSystem>? _family;
    private static List<ParticleSystem> Family => _family ??= new();

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Spin;
        public Color Color;
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private EffectRandom _random = new(0);
    private bool _seeded;
    private float _time;
    private float _emitCarry;
    private float _delayLeft;
    private bool _playing;
    private bool _emitting;
    private int _maxParticles = 1000;

    public float Duration { get; set; } = 5f;
    /// <summary>Seconds between Play and the first emission.</summary>
    public float StartDelay { get; set; }
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public ParticleRange StartLifetime { get; set; } = 5f;
    public ParticleRange StartSpeed { get; set; } = 5f;
    public ParticleRange StartSize { get; set; } = 1f;
    /// <summary>Roll of each quad about the view direction, degrees.</summary>
    public ParticleRange StartRotation { get; set; } = 0f;
    /// <summary>Share of the speed lost per second (0: none, 1: about two thirds).</summary>
    public float Drag { get; set; }
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiplier of the world gravity (9.81 down).</summary>
    public float Gravity { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    public ParticleShape Shape { get; } = new();
    public ColorGradient? ColorOverLifetime { get; set; }
    public FloatCurve? SizeOverLifetime { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public ParticleMeshKind MeshKind { get; set; } = ParticleMeshKind.Quad;
    /// <summary>Runs on real time (effects in menus shown while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }
    /// <summary>Drawn with this material tinted per particle; by default a shared unlit transparent white.</summary>
    public Material SharedMaterial { get => _material ?? DefaultMaterial; set => _material = value; }
    /// <summary>This system's own material (a copy of the shared default is made on first access).</summary>
    public Material Material { get => _material ??= DefaultMaterial.Clone(); set => _material = value; }
    private Material? _material;
    /// <summary>Seed of this system's random numbers; set it for repeatable effects.</summary>
    public uint RandomSeed { get => _randomSeed; set { _randomSeed = value; _random = new EffectRandom(value); _seeded = true; } }
    private uint _randomSeed;

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_count > _maxParticles) _count = _maxParticles;
            if (_particles.Length > 0 && _particles.Length != _maxParticles) Resize();
        }
    }

    /// <summary>The current run's shared default (a run's edits to it stay in that run).</summary>
    public static Material DefaultMaterial => EngineRuntime.Current.RunState<EffectMaterials>().Particle;

    /// <summary>True from Play until Stop, or for a one-shot system until its last particle has died.</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public bool IsStopped => !_playing && _count == 0;
    /// <summary>Nothing to step: stopped, not emitting and no particle alive (most of a crowd's effects, most frames).</summary>
    internal bool IsIdle => !_playing && !_emitting && _count == 0;
    internal bool HasParticles => _count > 0;
    /// <summary>In the effects system's list of systems it steps.</summary>
    internal bool ListedAwake;
    /// <summary>Made asleep, with room kept for it in the effects system's lists until it is listed or destroyed.</summary>
    internal bool RoomHeld;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Still emitting or showing particles (here or, with <paramref name="withChildren"/>, in an active child system).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0 || !withChildren) return _emitting || _count > 0;
        var family = Gather(false);
        bool alive = false;
        for (int i = 0; i < family.Count && !alive; i++) alive = family[i]._emitting || family[i]._count > 0;
        family.Clear();
        return alive;
    }

    /// <summary>Starts emitting from the beginning of the cycle, unless already emitting.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren) { PlaySelf(); return; }
        var family = Gather(false);
        for (int i = 0; i < family.Count; i++) family[i].PlaySelf();
        family.Clear();
    }

    /// <summary>Stops emitting; existing particles live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (!withChildren) { StopSelf(clear); return; }
        var family = Gather(true);
        for (int i = 0; i < family.Count; i++) family[i].StopSelf(clear);
        family.Clear();
    }

    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { _count = 0; return; }
        var family = Gather(true);
        for (int i = 0; i < family.Count; i++) family[i]._count = 0;
        family.Clear();
    }

    // This system and those below it (active ones only unless asked); a shared buffer, emptied by the caller.
    private List<ParticleSystem> Gather(bool includeInactive)
    {
        Family.Clear();
        GameObject.GetComponentsInChildren(Family, includeInactive);
        bool self = false;
        foreach (var f in Family) if (ReferenceEquals(f, this)) { self = true; break; }
        if (!self) Family.Insert(0, this);
        return Family;
    }

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        for (int i = 0; i < count; i++) Spawn();
        if (_count > 0 && IsActiveAndEnabled) EffectsSystem.For(GameObject.Runtime).Wake(this);
    }

    private void PlaySelf()
    {
        if (_emitting) return;
        EnsureBuffer();
        _time = 0;
        _emitCarry = 0;
        _delayLeft = StartDelay;
        _playing = true;
        _emitting = true;
        if (IsActiveAndEnabled) EffectsSystem.For(GameObject.Runtime).Add(this);
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
    }

    /// <summary>Takes the particle buffer now, for a system made ahead of its use: its first emission rents nothing.</summary>
    public void TakeBufferAhead()
    {
        if (_particles.Length != _maxParticles) Resize();
    }

    private void EnsureBuffer()
    {
        if (_particles.Length != _maxParticles) Resize();
        if (!_seeded) { RandomSeed = GameObject.Runtime.NextParticleSeed() * 2654435761u; }
    }

    private ParticleBuffers Buffers => GameObject.Runtime.RunState<ParticleBuffers>();

    // Every field of a particle is written when it is born, so a buffer used before behaves as a new one.
    private void Resize()
    {
        var buffers = Buffers;
        var old = _particles;
        _particles = buffers.Rent(_maxParticles);
        Array.Copy(old, _particles, Math.Min(_count, _maxParticles));
        buffers.Return(old);
    }

    private void ReleaseBuffer()
    {
        if (_particles.Length == 0) return;
        Buffers.Return(_particles);
        _particles = Array.Empty<Particle>();
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        // Age and move what is alive first; particles born this frame start at age 0.
        var gravity = new Vector3(0, -9.81f * Gravity * dt, 0);
        float keep = Drag > 0 ? MathF.Exp(-Drag * dt) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = p.Velocity * keep + gravity;
            p.Position += p.Velocity * dt;
        }

        if (_emitting)
        {
            float step = dt;
            if (_delayLeft > 0)
            {
                float used = MathF.Min(_delayLeft, step);
                _delayLeft -= used;
                step -= used;
            }
            if (step > 0) EmitOver(step);
        }
        if (_playing && !_emitting && !Looping && _count == 0) _playing = false;
    }

    private void EmitOver(float dt)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        float from = _time, to = _time + dt;
        while (true)
        {
            float end = MathF.Min(to, duration);
            EmitBursts(from, end, end >= duration);
            _emitCarry += EmissionRate * (end - from);
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int i = 0; i < n; i++) Spawn();
            if (to < duration) { _time = to; return; }
            if (!Looping)
            {
                _time = duration;
                _emitting = false;
                return;
            }
            to -= duration;
            from = 0;
        }
    }

    // Bursts fire once per cycle as the cycle time passes them: frames cover [from, to), the last one includes the end.
    private void EmitBursts(float from, float to, bool cycleEnds)
    {
        for (int b = 0; b < Bursts.Count; b++)
        {
            float t = Bursts[b].Time;
            if (t >= from && (t < to || (cycleEnds && t <= to)))
                for (int i = 0; i < Bursts[b].Count; i++) Spawn();
        }
    }

    private void Spawn()
    {
        if (_count >= _particles.Length) return;
        var (position, direction) = SampleShape();
        float speed = StartSpeed.Evaluate(_random.Next());
        var tr = Transform;
        float scale = MaxScale(tr.LossyScale);
        ref var p = ref _particles[_count++];
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = tr.TransformPoint(position);
            p.Velocity = tr.TransformDirection(direction) * speed * scale;
            p.Size = StartSize.Evaluate(_random.Next()) * scale;
        }
        else
        {
            p.Position = position;
            p.Velocity = direction * speed;
            p.Size = StartSize.Evaluate(_random.Next());
        }
        p.Age = 0;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Evaluate(_random.Next()));
        p.Color = StartColor;
        p.Spin = StartRotation.Evaluate(_random.Next()) * MathUtil.Deg2Rad;
    }

    private (Vector3 Position, Vector3 Direction) SampleShape()
    {
        var s = Shape;
        switch (s.Kind)
        {
            case ParticleShapeKind.Sphere:
            case ParticleShapeKind.Hemisphere:
            {
                var dir = _random.OnUnitSphere();
                if (s.Kind == ParticleShapeKind.Hemisphere && dir.Z < 0) dir.Z = -dir.Z;
                float r = s.FromSurface ? s.Radius : s.Radius * MathF.Cbrt(_random.Next());
                return (dir * r, dir);
            }
            case ParticleShapeKind.Box:
            {
                var h = s.BoxSize * 0.5f;
                var pos = new Vector3(_random.Range(-h.X, h.X), _random.Range(-h.Y, h.Y), _random.Range(-h.Z, h.Z));
                return (pos, Vector3.UnitZ);
            }
            default:
            {
                var disc = _random.InsideUnitCircle();
                float spread = MathF.Tan(Math.Clamp(s.Angle, 0f, 89f) * MathUtil.Deg2Rad);
                var dir = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1));
                return (new Vector3(disc.X * s.Radius, disc.Y * s.Radius, 0), dir);
            }
        }
    }

    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    internal void Collect(RenderFrame frame, in CameraState camera, Mesh quad, Mesh cube)
    {
        if (_count == 0) return;
        var material = SharedMaterial;
        var list = material.IsTransparent ? frame.Transparent : frame.Opaque;
        var mesh = MeshKind == ParticleMeshKind.Cube ? cube : quad;
        var facing = Matrix4x4.CreateFromQuaternion(camera.Rotation);
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        float scale = local ? MaxScale(Transform.LossyScale) : 1f;
        var colors = ColorOverLifetime;
        var sizes = SizeOverLifetime;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float life = p.Age / p.Lifetime;
            float size = p.Size * scale * (sizes?.Evaluate(life) ?? 1f);
            var color = colors == null ? p.Color : p.Color * colors.Evaluate(life);
            var position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var world = p.Spin == 0 ? Matrix4x4.CreateScale(size) * facing : Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationZ(p.Spin) * facing;
            world.Translation = position;
            list.Add(new DrawItem { Mesh = mesh, Material = material, World = world, Tint = color });
        }
    }

    protected internal override void OnEnable()
    {
        EffectsSystem.For(GameObject.Runtime).Add(this);
        if (PlayOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        StopSelf(true);
        ReleaseBuffer();
        EffectsSystem.For(GameObject.Runtime).Remove(this);
    }

    protected internal override void OnDestroy()
    {
        ReleaseBuffer();
        var effects = EffectsSystem.For(GameObject.Runtime);
        effects.ReleaseRoom(this);
        effects.Remove(this);
    }

    internal int BufferLength => _particles.Length;
}
