using System.Numerics;

namespace Quelvar.Engine;

/// <summary>A tween between two values of one type: the start is read when the tween starts unless given.</summary>
public abstract class ValueTween<T> : Tween where T : struct
{
    private bool _hasFrom;
    private bool _relative;

    protected ValueTween(object? target, T end, float duration) : base(target, duration) => EndValue = end;

    /// <summary>Back to new as the constructor leaves a tween of this target, end and duration.</summary>
    private protected void RenewValue(object? target, T end, float duration)
    {
        RenewAs(target, duration);
        _hasFrom = false;
        _relative = false;
        StartValue = default;
        EndValue = end;
    }

    public T StartValue { get; protected set; }
    public T EndValue { get; protected set; }

    /// <summary>Starts from this value instead of the current one.</summary>
    public ValueTween<T> From(T start)
    {
        if (Started) return this;
        StartValue = start;
        _hasFrom = true;
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public ValueTween<T> SetRelative(bool relative = true)
    {
        if (!Started) _relative = relative;
        return this;
    }

    protected abstract T Read();
    protected abstract void Write(T value);
    /// <summary>Unclamped interpolation (eases may overshoot, incremental loops go past 1).</summary>
    protected abstract T Lerp(T a, T b, float t);
    protected abstract T Add(T a, T b);

    protected virtual T AdjustEnd(T start, T end) => end;

    protected override void OnStart()
    {
        if (!_hasFrom) StartValue = Read();
        if (_relative) EndValue = Add(StartValue, EndValue);
        EndValue = AdjustEnd(StartValue, EndValue);
    }

    protected override void Apply(float eased, int loop) => Write(Lerp(StartValue, EndValue, eased + loop));
}

public sealed class FloatTween : ValueTween<float>
{
    private Func<float> _getter;
    private Action<float> _setter;

    public FloatTween(Func<float> getter, Action<float> setter, float to, float duration) : base(null, to, duration)
    {
        _getter = getter;
        _setter = setter;
    }

    /// <summary>A spare made as new: the same as the constructor with these arguments.</summary>
    internal void Renew(Func<float> getter, Action<float> setter, float to, float duration)
    {
        RenewValue(null, to, duration);
        _getter = getter;
        _setter = setter;
    }

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        _getter = null!;
        _setter = null!;
    }

    protected override float Read() => _getter();
    protected override void Write(float value) => _setter(value);
    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
    protected override float Add(float a, float b) => a + b;
    protected override float Distance() => MathF.Abs(EndValue - StartValue);
}

/// <summary>An integer counter: interpolated as a float and rounded.</summary>
public sealed class IntTween(Func<int> getter, Action<int> setter, int to, float duration)
    : ValueTween<int>(null, to, duration)
{
    protected override int Read() => getter();
    protected override void Write(int value) => setter(value);
    protected override int Lerp(int a, int b, float t) => (int)MathF.Round(a + (b - a) * t);
    protected override int Add(int a, int b) => a + b;
    protected override float Distance() => Math.Abs(EndValue - StartValue);
}

public sealed class Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    : ValueTween<Vector2>(null, to, duration)
{
    protected override Vector2 Read() => getter();
    protected override void Write(Vector2 value) => setter(value);
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    protected override float Distance() => Vector2.Distance(StartValue, EndValue);
}

public sealed class Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    : ValueTween<Vector3>(null, to, duration)
{
    protected override Vector3 Read() => getter();
    protected override void Write(Vector3 value) => setter(value);
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    protected override float Distance() => Vector3.Distance(StartValue, EndValue);
}

public sealed class ColorTween(Func<Color> getter, Action<Color> setter, Color to, float duration)
    : ValueTween<Color>(null, to, duration)
{
    protected override Color Read() => getter();
    protected override void Write(Color value) => setter(value);
    protected override Color Lerp(Color a, Color b, float t) => ColorMath.LerpUnclamped(a, b, t);
    protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}

internal static class ColorMath
{
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>
/// Runs an action once its time has passed (game time, or real time with SetUpdate(true)). With loops the action
/// runs at the end of every loop, which makes a repeating timer.
/// </summary>
public sealed class DelayedCall : Tween
{
    private Action _action;

    internal DelayedCall(float seconds, Action action) : base(null, seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        _action = action;
        EaseType = Ease.Linear;
    }

    /// <summary>A spare made as new: the same as the constructor with these arguments.</summary>
    internal void Renew(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        RenewAs(null, seconds);
        _action = action;
        EaseType = Ease.Linear;
    }

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        _action = null!;
    }

    protected override void Apply(float eased, int loop) { }

    private protected override void OnStepDone() => Invoke(_action);
}
