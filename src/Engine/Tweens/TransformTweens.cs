/*
 * Moves, scales, turns, punches, shakes and hops transforms. The tweens work from a start value
 * and eased progress rather than from the last frame's result, so skipped frames do not add up to
 * an error. Punches and shakes write through a VectorChannel, which also reaches vectors behind
 * delegates; the others hold their transform directly. Those others can be reused:
 * ReleaseReferences drops the transform, and Renew has to set it again, with the remaining fields,
 * before the tween runs.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Scale means the local scale; the two position channels differ in the space they read and write.
/// </summary>
internal enum TransformChannel { Position, LocalPosition, Scale }

/// <summary>Moves or scales a transform, on all axes or on one (the others stay free for other tweens).</summary>
public sealed class TransformTween : ValueTween<Vector3>
{
    private Transform _transform;
    private TransformChannel _channel;
    /// <summary>
    /// 0, 1 and 2 choose X, Y and Z; a negative value drives all three.
    /// </summary>
    private int _axis;

    internal TransformTween(Transform transform, TransformChannel channel, Vector3 end, float duration, int axis = -1)
        : base(transform, end, duration)
    {
        _transform = transform;
        _channel = channel;
        _axis = axis;
    }

    /// <summary>A spare made as new: the same as the constructor with these arguments.</summary>
    internal void Renew(Transform transform, TransformChannel channel, Vector3 end, float duration, int axis)
    {
        RenewValue(transform, end, duration);
        _transform = transform;
        _channel = channel;
        _axis = axis;
    }

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        _transform = null!;
    }

    /// <summary>
    /// The pattern also covers a released spare, whose transform is null: it counts as not alive
    /// instead of throwing.
    /// </summary>
    protected internal override bool TargetAlive => _transform is { } t && !t.GameObject.IsDestroyed;

    protected override Vector3 Read() => _channel switch
    {
        TransformChannel.Position => _transform.Position,
        TransformChannel.LocalPosition => _transform.LocalPosition,
        _ => _transform.LocalScale,
    };

    protected override void Write(Vector3 value)
    {
        if (_axis >= 0)
        {
            // The other two axes are read afresh at each write, so a tween on X and another on Y
            // can run on the same transform without undoing each other.
            var current = Read();
            value = _axis switch
            {
                0 => current with { X = value.X },
                1 => current with { Y = value.Y },
                _ => current with { Z = value.Z },
            };
        }
        switch (_channel)
        {
            case TransformChannel.Position: _transform.Position = value; break;
            case TransformChannel.LocalPosition: _transform.LocalPosition = value; break;
            default: _transform.LocalScale = value; break;
        }
    }

    /// <summary>
    /// Axes that are not driven take the start's value, so they add nothing to the distance: start
    /// (1, 2, 3) and end (9, 0, 0) on axis 0 give (9, 2, 3), which is 8 away.
    /// </summary>
    protected override Vector3 AdjustEnd(Vector3 start, Vector3 end) => _axis switch
    {
        0 => start with { X = end.X },
        1 => start with { Y = end.Y },
        2 => start with { Z = end.Z },
        _ => end,
    };

    /// <summary>
    /// t is not clamped, so an overshooting ease passes the end: from 0 to 10, t = 1.1 gives 11.
    /// </summary>
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    protected override float Distance() => Vector3.Distance(StartValue, EndValue);
}

/// <summary>
/// Turns a transform to Euler angles: the shortest way (<see cref="RotateMode.Fast"/>) or by interpolating the
/// angles themselves (<see cref="RotateMode.FastBeyond360"/>); or by a delta in its own axes.
/// </summary>
public sealed class RotationTween : Tween
{
    private Transform _transform;
    private bool _local;
    private bool _delta;
    private RotateMode _mode;
    /// <summary>
    /// The angles to reach or, when _delta is set, the turn to add to the start rotation.
    /// </summary>
    private Vector3 _endEuler;
    private Quaternion _startRotation, _endRotation;
    private Vector3 _startEuler;

    internal RotationTween(Transform transform, Vector3 euler, float duration, bool local, RotateMode mode, bool delta)
        : base(transform, duration)
    {
        _transform = transform;
        _endEuler = euler;
        _local = local;
        _mode = mode;
        _delta = delta;
    }

    /// <summary>A spare made as new: the same as the constructor with these arguments.</summary>
    internal void Renew(Transform transform, Vector3 euler, float duration, bool local, RotateMode mode, bool delta)
    {
        RenewAs(transform, duration);
        _transform = transform;
        _endEuler = euler;
        _local = local;
        _mode = mode;
        _delta = delta;
        // Clears what OnStart filled in during the previous use, so a renewed tween carries no old
        // start or end.
        _startRotation = _endRotation = default;
        _startEuler = default;
    }

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        _transform = null!;
    }

    protected internal override bool TargetAlive => _transform is { } t && !t.GameObject.IsDestroyed;

    protected override void OnStart()
    {
        _startRotation = _local ? _transform.LocalRotation : _transform.Rotation;
        _startEuler = MathUtil.ToEuler(_startRotation);
        _endRotation = MathUtil.FromEuler(_endEuler);
    }

    /// <summary>
    /// Measures what Apply will travel: the delta's own length, the difference in angles, or the
    /// angle between the two rotations. Only the last ignores full turns, as it compares
    /// orientations.
    /// </summary>
    protected override float Distance() =>
        _delta || _mode == RotateMode.FastBeyond360 ? (_delta ? _endEuler : _endEuler - _startEuler).Length()
            : MathUtil.Angle(_startRotation, _endRotation);

    protected override void Apply(float eased, int loop)
    {
        // Adding loop continues the turn past earlier rounds: a delta of 90 about Y at eased 0.5
        // and loop 2 gives 225. The Slerp branch uses eased alone.
        float t = eased + loop;
        Quaternion q;
        // The delta is multiplied on the right, which applies it in the object's own axes. Angles
        // are scaled before conversion, because a quaternion cannot hold more than a full turn.
        if (_delta) q = _startRotation * MathUtil.FromEuler(_endEuler * t);
        else if (_mode == RotateMode.FastBeyond360) q = MathUtil.FromEuler(_startEuler + (_endEuler - _startEuler) * t);
        else q = Quaternion.Slerp(_startRotation, _endRotation, eased);
        if (_local) _transform.LocalRotation = q; else _transform.Rotation = q;
    }
}

/// <summary>
/// A channel a punch or shake writes: a transform's local scale or position without delegates, or any
/// vector through a getter and setter (UI positions, for example).
/// </summary>
internal readonly struct VectorChannel
{
    /// <summary>
    /// Null selects the delegate pair, so Read and Write rely on the second constructor having set
    /// both.
    /// </summary>
    private readonly Transform? _transform;
    private readonly bool _scale;
    private readonly Func<Vector3>? _get;
    private readonly Action<Vector3>? _set;

    public VectorChannel(Transform transform, bool scale) { _transform = transform; _scale = scale; _get = null; _set = null; }
    public VectorChannel(Func<Vector3> get, Action<Vector3> set) { _transform = null; _scale = false; _get = get; _set = set; }

    /// <summary>
    /// A delegate channel has no object to check and counts as alive.
    /// </summary>
    public bool Alive => _transform == null || !_transform.GameObject.IsDestroyed;
    public Vector3 Read() => _transform == null ? _get!() : _scale ? _transform.LocalScale : _transform.LocalPosition;

    public void Write(Vector3 value)
    {
        if (_transform == null) _set!(value);
        else if (_scale) _transform.LocalScale = value;
        else _transform.LocalPosition = value;
    }
}

/// <summary>An oscillation around the start value that dies out and ends exactly where it began.</summary>
public sealed class PunchTween : Tween
{
    private readonly VectorChannel _channel;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    internal PunchTween(object? target, VectorChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(target, duration)
    {
        _channel = channel;
        _punch = punch;
        // Number of half swings; at least one, or the sine would stay at zero and nothing would
        // move.
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        EaseType = Ease.OutQuad;
    }

    protected internal override bool TargetAlive => _channel.Alive;

    protected override void OnStart() => _start = _channel.Read();

    protected override void Apply(float eased, int loop)
    {
        var value = _start;
        // At the end the start value is written untouched, so no rounding from the sine is left
        // behind.
        if (eased < 1f)
        {
            float s = MathF.Sin(MathF.PI * _vibrato * eased);
            // Swings against the punch are scaled down: elasticity 0 keeps the motion on the
            // punch's side, 1 swings equally both ways.
            if (s < 0f) s *= _elasticity;
            // The swing shrinks linearly with progress: vibrato 1 at eased 0.5 has s = 1 and adds
            // half the punch.
            value += _punch * (s * (1f - eased));
        }
        _channel.Write(value);
    }
}

/// <summary>Random jolts within a strength per axis, fading out, back to the start at the end.</summary>
public sealed class ShakeTween : Tween
{
    private readonly VectorChannel _channel;
    private readonly Vector3[] _offsets;
    private Vector3 _start;

    internal ShakeTween(object? target, VectorChannel channel, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(target, duration)
    {
        _channel = channel;
        int n = Math.Max(1, vibrato);
        // One slot per jolt plus a zero at each end, so the shake leaves from the start value and
        // returns to it. The jolts are drawn here once, so loops repeat them.
        _offsets = new Vector3[n + 2];
        var random = EngineRuntime.Current.Random;
        float blend = Math.Clamp(randomness, 0f, 180f) / 180f;
        var direction = random.OnUnitSphere;
        for (int i = 1; i <= n; i++)
        {
            // Each jolt heads roughly back across the start, turned by up to "randomness" degrees.
            var turned = Vector3.Lerp(-direction, random.OnUnitSphere, blend);
            // When the two directions nearly cancel out, normalising would be unreliable, so it
            // simply reverses.
            direction = turned.LengthSquared() > 1e-6f ? Vector3.Normalize(turned) : -direction;
            // With four jolts the strengths are 1, 0.75, 0.5 and 0.25.
            float fade = fadeOut ? 1f - (i - 1f) / n : 1f;
            _offsets[i] = direction * strength * fade;
        }
        EaseType = Ease.Linear;
    }

    protected internal override bool TargetAlive => _channel.Alive;

    protected override void OnStart() => _start = _channel.Read();

    protected override void Apply(float eased, int loop)
    {
        float f = Math.Clamp(eased, 0f, 1f) * (_offsets.Length - 1);
        // Held one below the last slot so that i + 1 exists: with 4 offsets at eased 1, f is 3, i
        // is 2 and the blend is 1, which lands on the closing zero.
        int i = Math.Min((int)f, _offsets.Length - 2);
        _channel.Write(_start + Vector3.Lerp(_offsets[i], _offsets[i + 1], f - i));
    }
}

/// <summary>Moves to a point in hops: straight across, with an arc of the given height per hop.</summary>
public sealed class JumpTween : Tween
{
    private Transform _transform;
    private Vector3 _end;
    private float _power;
    private int _hops;
    private bool _local;
    private Vector3 _start;

    internal JumpTween(Transform transform, Vector3 end, float power, int hops, float duration, bool local)
        : base(transform, duration)
    {
        _transform = transform;
        _end = end;
        _power = power;
        // At least one hop, otherwise the sine would be zero throughout and the arc would vanish.
        _hops = Math.Max(1, hops);
        _local = local;
    }

    /// <summary>A spare made as new: the same as the constructor with these arguments.</summary>
    internal void Renew(Transform transform, Vector3 end, float power, int hops, float duration, bool local)
    {
        RenewAs(transform, duration);
        _transform = transform;
        _end = end;
        _power = power;
        _hops = Math.Max(1, hops);
        _local = local;
        _start = default;
    }

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        _transform = null!;
    }

    protected internal override bool TargetAlive => _transform is { } t && !t.GameObject.IsDestroyed;

    protected override void OnStart() => _start = _local ? _transform.LocalPosition : _transform.Position;

    /// <summary>
    /// Straight-line distance; the height of the arcs is not counted.
    /// </summary>
    protected override float Distance() => Vector3.Distance(_start, _end);

    protected override void Apply(float eased, int loop)
    {
        var p = _start + (_end - _start) * eased;
        // The absolute sine gives one arc per hop: with 2 hops it peaks at eased 0.25 and 0.75 and
        // touches the line at 0.5. Leaving out both ends keeps the landing height exact, and an
        // overshooting ease gets no extra arc.
        if (eased > 0f && eased < 1f) p.Y += _power * MathF.Abs(MathF.Sin(MathF.PI * _hops * eased));
        if (_local) _transform.LocalPosition = p; else _transform.Position = p;
    }
}
