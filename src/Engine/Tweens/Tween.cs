using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// A value change over time, stepped by the <see cref="TweenSystem"/> once per frame after the routines.
/// Time line: an optional delay, then <see cref="Loops"/> loops of <see cref="Duration"/> seconds each
/// (-1 loops forever). Start values are read when the delay has passed. A tween kills itself when it completes;
/// a killed tween stays a harmless handle (<see cref="IsActive"/> false). Configure with the chain methods in
/// <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    internal const double Epsilon = 1e-6;

    private double _delayElapsed;
    private double _position;
    private double _lastParentLocal = double.NaN;
    private int _loopIndex;
    private bool _delayDone;
    private bool _started;
    private bool _paused;
    private bool _complete;
    private bool _killed;

    internal Action? UpdateCallback, CompleteCallback, KillCallback, StepCompleteCallback, StartCallback;
    internal global::Quelvar.Engine.Sequence? Parent;
    internal double CreatedAt;
    internal GameObject? Link;
    internal Ease EaseType = Ease.Unset;
    internal AnimationCurve? EaseCurve;
    internal bool SpeedBased;
    internal bool AutoKill = true;
    internal bool IgnoreTimeScale;

    /// <summary>The ease used by tweens that do not set one.</summary>
    public static Ease DefaultEase
    {
        get => EngineRuntime.CurrentOrNull?.DefaultEase ?? Ease.OutQuad;
        set => EngineRuntime.Current.DefaultEase = value;
    }

    /// <summary>Seconds of one loop (for speed-based tweens: the speed until the tween starts).</summary>
    public float Duration { get; internal set; }
    public float Delay { get; internal set; }
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    /// <summary>What the tween changes (a transform, a material), when it has one; used by <see cref="KillTweensOf"/>.</summary>
    public object? Target { get; internal set; }
    public bool IgnoresTimeScale => IgnoreTimeScale;
    /// <summary>Seconds played after the delay, across loops.</summary>
    public float Elapsed => (float)_position;
    public int CompletedLoops => _complete ? Math.Max(1, EffectiveLoops) : _loopIndex;
    public bool IsNested => Parent != null;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
        TweenSystem.Current.Register(this);
    }

    // ---- factories ------------------------------------------------------------------------------------------

    public static FloatTween To(Func<float> getter, Action<float> setter, float to, float duration) => new(getter, setter, to, duration);
    public static IntTween To(Func<int> getter, Action<int> setter, int to, float duration) => new(getter, setter, to, duration);
    public static Vector2Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) => new(getter, setter, to, duration);
    public static Vector3Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) => new(getter, setter, to, duration);
    public static ColorTween To(Func<Color> getter, Action<Color> setter, Color to, float duration) => new(getter, setter, to, duration);

    /// <summary>Punches any vector (a UI position or scale, say): swings by <paramref name="punch"/> and settles back.</summary>
    public static PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(null, new VectorChannel(getter, setter), punch, duration, vibrato, elasticity);

    /// <summary>Shakes any vector within <paramref name="strength"/> per axis and puts it back at the end.</summary>
    public static ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new(null, new VectorChannel(getter, setter), duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Calls <paramref name="action"/> after the given seconds of game time (or real time).</summary>
    public static DelayedCall DelayedCall(float seconds, Action action, bool ignoreTimeScale = false)
    {
        var call = new DelayedCall(seconds, action);
        call.IgnoreTimeScale = ignoreTimeScale;
        return call;
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and the rest.</summary>
    public static global::Quelvar.Engine.Sequence Sequence() => new();

    /// <summary>Kills the tween without completing it when it exists and is still active; otherwise nothing.</summary>
    public static void KillIfActive(Tween? tween)
    {
        if (tween != null && tween.IsActive()) tween.Kill();
    }

    /// <summary>Kills every tween whose <see cref="Target"/> is the given object; returns how many.</summary>
    public static int KillTweensOf(object target, bool complete = false) => TweenSystem.Current.KillTweensOf(target, complete);

    public static void KillAll(bool complete = false) => TweenSystem.Current.KillAll(complete);

    // ---- control --------------------------------------------------------------------------------------------

    public bool IsActive() => !_killed;
    public bool IsPlaying() => !_killed && !_paused && !_complete && (Parent == null || Parent.IsPlaying());
    public bool IsComplete() => _complete;

    public void Pause() { if (Parent == null) _paused = true; }
    public void Play() { if (Parent == null && !_killed) _paused = false; }
    public void TogglePause() { if (_paused) Play(); else Pause(); }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end (running OnComplete).</summary>
    public void Kill(bool complete = false)
    {
        if (_killed || Parent != null) return;
        if (complete) Complete();
        if (!_killed) KillNow();
    }

    /// <summary>Jumps to the end, running the completion callbacks. An endless tween ends its current loop.</summary>
    public void Complete()
    {
        if (_killed || _complete || Parent != null) return;
        if (!TargetAlive) { KillNow(); return; }
        BeginIfNeeded();
        if (_killed) return;
        if (Loops < 0) Loops = _loopIndex + 1;
        _position = TotalDuration;
        Goto(_position);
    }

    /// <summary>Back to the start (values included) and playing again, delay included.</summary>
    public void Restart()
    {
        if (_killed || Parent != null) return;
        _complete = false;
        _paused = false;
        _position = 0;
        _delayElapsed = 0;
        _delayDone = Delay <= 0f;
        if (_started) Goto(0);
    }

    /// <summary>
    /// <see cref="Restart"/> with the clock started as for a tween made now: no time counts for it in this frame. A
    /// timer kept and re-armed this way runs exactly as a fresh one would, without making one.
    /// </summary>
    public void RestartAsNew()
    {
        if (_killed || Parent != null) return;
        Restart();
        CreatedAt = TweenSystem.Current.Now;
    }

    // ---- engine side ----------------------------------------------------------------------------------------

    /// <summary>How many times this object was put back to new (only the tween system's spares are).</summary>
    internal int Generation { get; private set; }

    /// <summary>Given back to the tween system's spares once killed, to be handed out again as new.</summary>
    internal bool Reusable { get; init; }

    /// <summary>Among the spares (until handed out again), so it is taken back only once.</summary>
    internal bool Spare { get; set; }

    /// <summary>Back to the state of a tween just made with no target and no duration, registered again.</summary>
    private protected void ResetAsNew()
    {
        _delayElapsed = 0;
        _position = 0;
        _lastParentLocal = double.NaN;
        _loopIndex = 0;
        _delayDone = _started = _paused = _complete = _killed = false;
        UpdateCallback = CompleteCallback = KillCallback = StepCompleteCallback = StartCallback = null;
        Parent = null;
        Link = null;
        EaseType = Ease.Unset;
        EaseCurve = null;
        SpeedBased = false;
        AutoKill = true;
        IgnoreTimeScale = false;
        Duration = 0;
        Delay = 0;
        Loops = 1;
        LoopType = default;
        Target = null;
        Generation++;
        Spare = false;
        TweenSystem.Current.Register(this);
    }

    /// <summary>
    /// Lets go of what a spare would otherwise keep alive until it is handed out again (its target, callbacks and
    /// link); the spare is killed, so nothing reads them meanwhile.
    /// </summary>
    internal virtual void ReleaseReferences()
    {
        UpdateCallback = CompleteCallback = KillCallback = StepCompleteCallback = StartCallback = null;
        Parent = null;
        Link = null;
        Target = null;
    }

    /// <summary>Back to new as the constructor leaves a tween of this target and duration.</summary>
    private protected void RenewAs(object? target, float duration)
    {
        ResetAsNew();
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    internal bool Killed => _killed;
    internal bool Paused => _paused;
    internal bool Started => _started;

    internal int EffectiveLoops => Loops < 0 && Parent != null ? 1 : Loops == 0 ? 1 : Loops;

    /// <summary>Delay excluded; infinite for endless tweens.</summary>
    internal double TotalDuration => EffectiveLoops < 0 ? double.PositiveInfinity : (double)Duration * EffectiveLoops;

    /// <summary>Delay plus every loop, as a sequence lays it out.</summary>
    internal double NestedSpan => Delay + (double)Duration * EffectiveLoops;

    /// <summary>False when the object the tween changes is gone; the tween then stops without a sound.</summary>
    protected internal virtual bool TargetAlive => true;

    /// <summary>Reads start values (after the delay). Speed-based tweens turn their speed into a duration here.</summary>
    protected virtual void OnStart() { }

    /// <summary>Writes the value for an eased time (usually 0..1); <paramref name="loop"/> counts finished loops.</summary>
    protected abstract void Apply(float eased, int loop);

    /// <summary>Distance covered, for speed-based tweens.</summary>
    protected virtual float Distance() => 0f;

    /// <summary>Called when the loop index changes, before the new position is applied.</summary>
    private protected virtual void OnLoopChanged(int from, int to) { }

    internal void Advance(float dt)
    {
        if (_killed || _complete) return;
        if (!TargetAlive) { KillNow(); return; }
        if (!_delayDone)
        {
            _delayElapsed += dt;
            if (_delayElapsed + Epsilon < Delay) return;
            _delayDone = true;
            dt = (float)Math.Max(0, _delayElapsed - Delay);
            BeginIfNeeded();
            if (_killed) return;
            _position += dt;
        }
        else
        {
            BeginIfNeeded();
            if (_killed) return;
            _position += dt;
        }
        Goto(_position);
    }

    /// <summary>A sequence drives its children by the time since the child's insertion point.</summary>
    internal void SetFromParent(double local)
    {
        local -= Delay;
        if (local < 0)
        {
            if (!_started) return;
            local = 0;
        }
        else BeginIfNeeded();
        double total = TotalDuration;
        if (local > total) local = total;
        if (local == _lastParentLocal) return;
        _lastParentLocal = local;
        if (local < total - Epsilon) _complete = false;
        if (!TargetAlive) return;
        _position = local;
        Goto(local);
    }

    internal void KillNow()
    {
        if (_killed) return;
        _killed = true;
        if (this is global::Quelvar.Engine.Sequence seq) seq.KillChildren();
        Invoke(KillCallback);
    }

    internal void Adopt(global::Quelvar.Engine.Sequence parent)
    {
        Parent = parent;
        if (SpeedBased)
        {
            Log.Warning("A speed-based tween inside a sequence plays with its speed as duration.");
            SpeedBased = false;
        }
    }

    private void BeginIfNeeded()
    {
        if (_started) return;
        _started = true;
        _delayDone = true;
        OnStart();
        if (SpeedBased)
        {
            float speed = Duration;
            Duration = speed > 0f ? Distance() / speed : 0f;
        }
        Invoke(StartCallback);
    }

    private void Goto(double p)
    {
        int loops = EffectiveLoops;
        double total = TotalDuration;
        bool end = loops > 0 && p >= total - Epsilon;
        int loop;
        double frac;
        if (Duration <= 0f)
        {
            loop = Math.Max(0, loops - 1);
            frac = 1;
            end = true;
        }
        else if (end)
        {
            loop = loops - 1;
            frac = 1;
        }
        else
        {
            loop = (int)(p / Duration);
            frac = (p - (double)loop * Duration) / Duration;
        }

        if (loop != _loopIndex)
        {
            int from = _loopIndex;
            _loopIndex = loop;
            OnLoopChanged(from, loop);
            for (int i = from; i < loop && !_killed; i++) StepDone();
            if (_killed) return;
        }

        float t = (float)frac;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        Apply(EaseCurve != null ? EaseCurve.Evaluate(t) : Easing.Evaluate(EaseType, t), LoopType == LoopType.Incremental ? loop : 0);
        Invoke(UpdateCallback);
        if (!end || _killed || _complete) return;

        _complete = true;
        StepDone();
        if (_killed) return;
        Invoke(CompleteCallback);
        if (AutoKill && Parent == null && !_killed) KillNow();
    }

    /// <summary>At the end of each loop, before the OnStepComplete callback.</summary>
    private protected virtual void OnStepDone() { }

    private void StepDone()
    {
        OnStepDone();
        if (!_killed) Invoke(StepCompleteCallback);
    }

    private protected static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "Tween callback"); }
    }
}
