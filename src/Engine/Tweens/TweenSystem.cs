using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Steps every live tween once per frame, after the components' Update and the routines, in scaled or unscaled
/// time per tween. Added to the current runtime the first time a tween is made. Killed tweens are dropped in
/// place after the pass, so the frame allocates nothing.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<Tween> _tweens = new(256);
    private readonly Stack<Sequence> _spareSequences = new();
    private readonly Stack<TransformTween> _spareTransformTweens = new();
    private readonly Stack<JumpTween> _spareJumps = new();
    private readonly Stack<RotationTween> _spareRotations = new();
    private readonly Stack<FloatTween> _spareFloats = new();
    private readonly Stack<DelayedCall> _spareCalls = new();
    private readonly Stack<MaterialColorTween> _spareMaterialTweens = new();
    private bool _updating;

    private TweenSystem(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>The tween system of the current runtime, created on first use.</summary>
    public static TweenSystem Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            return runtime.TweenSystem ??= runtime.GetOrAddSystem(static r => new TweenSystem(r));
        }
    }

    /// <summary>Top-level tweens that are still alive (sequence children are counted by their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (!_tweens[i].Killed && _tweens[i].Parent == null) n++;
            return n;
        }
    }

    internal double Now => _runtime.TimeState.UnscaledTime;

    internal void Register(Tween tween)
    {
        tween.CreatedAt = Now;
        _tweens.Add(tween);
    }

    /// <summary>
    /// A transform tween made now for an owner that renews it when it first plays (renewing registers it as new) and
    /// left out of the steps until then; made so that first play makes nothing.
    /// </summary>
    internal TransformTween MakeTransformTweenAhead(Transform transform) =>
        Unregistered(new TransformTween(transform, TransformChannel.Scale, Vector3.One, 0f));

    /// <summary>As <see cref="MakeTransformTweenAhead"/>, for a rotation.</summary>
    internal RotationTween MakeRotationAhead(Transform transform) =>
        Unregistered(new RotationTween(transform, Vector3.Zero, 0f, local: true, RotateMode.Fast, delta: false));

    // Taken out again at once: it was registered last by its constructor.
    private T Unregistered<T>(T made) where T : Tween
    {
        _tweens.RemoveAt(_tweens.Count - 1);
        return made;
    }

    /// <summary>
    /// An empty sequence for an owner that keeps it to itself and forgets it once killed (it is handed out again
    /// after that, as new); one of the spares when there is one.
    /// </summary>
    internal Sequence RentSequence()
    {
        if (!_spareSequences.TryPop(out var sequence)) return new Sequence { Reusable = true };
        sequence.RenewAsEmpty();
        return sequence;
    }

    // The other spares, handed out the same way: as made new, with what a new one is made with.

    internal TransformTween RentTransformTween(Transform transform, TransformChannel channel, Vector3 end, float duration, int axis)
    {
        if (!_spareTransformTweens.TryPop(out var tween)) return new TransformTween(transform, channel, end, duration, axis) { Reusable = true };
        tween.Renew(transform, channel, end, duration, axis);
        return tween;
    }

    internal JumpTween RentJump(Transform transform, Vector3 end, float power, int hops, float duration, bool local)
    {
        if (!_spareJumps.TryPop(out var tween)) return new JumpTween(transform, end, power, hops, duration, local) { Reusable = true };
        tween.Renew(transform, end, power, hops, duration, local);
        return tween;
    }

    internal RotationTween RentRotation(Transform transform, Vector3 euler, float duration, bool local, RotateMode mode, bool delta)
    {
        if (!_spareRotations.TryPop(out var tween)) return new RotationTween(transform, euler, duration, local, mode, delta) { Reusable = true };
        tween.Renew(transform, euler, duration, local, mode, delta);
        return tween;
    }

    internal FloatTween RentFloat(Func<float> getter, Action<float> setter, float to, float duration)
    {
        if (!_spareFloats.TryPop(out var tween)) return new FloatTween(getter, setter, to, duration) { Reusable = true };
        tween.Renew(getter, setter, to, duration);
        return tween;
    }

    internal DelayedCall RentDelayedCall(float seconds, Action action)
    {
        if (!_spareCalls.TryPop(out var call)) return new DelayedCall(seconds, action) { Reusable = true };
        call.Renew(seconds, action);
        return call;
    }

    internal MaterialColorTween RentMaterialTween(Material material, string property, Color end, float duration, bool alphaOnly)
    {
        if (!_spareMaterialTweens.TryPop(out var tween)) return new MaterialColorTween(material, property, end, duration, alphaOnly) { Reusable = true };
        tween.Renew(material, property, end, duration, alphaOnly);
        return tween;
    }

    /// <summary>Takes a killed reusable tween (and a sequence's reusable children) back among the spares.</summary>
    internal void Recycle(Tween spare)
    {
        if (spare.Spare) return;
        spare.Spare = true;
        if (spare is Sequence sequence) sequence.ReleaseChildren(this);
        spare.ReleaseReferences();
        switch (spare)
        {
            case Sequence s: _spareSequences.Push(s); break;
            case TransformTween t: _spareTransformTweens.Push(t); break;
            case JumpTween j: _spareJumps.Push(j); break;
            case RotationTween r: _spareRotations.Push(r); break;
            case FloatTween f: _spareFloats.Push(f); break;
            case DelayedCall c: _spareCalls.Push(c); break;
            case MaterialColorTween m: _spareMaterialTweens.Push(m); break;
        }
    }

    public override void Update()
    {
        var time = _runtime.TimeState;
        float scaled = time.DeltaTime, unscaled = time.UnscaledDeltaTime;
        double now = time.UnscaledTime;
        int count = _tweens.Count;
        _updating = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (t.Killed || t.Parent != null) continue;
                if (t.Link is not null && t.Link.IsDestroyed) { t.KillNow(); continue; }
                // Made during this frame: no time has passed for it yet.
                if (t.Paused || t.CreatedAt == now) continue;
                try { t.Advance(t.IgnoreTimeScale ? unscaled : scaled); }
                catch (Exception e)
                {
                    Log.Exception(e, $"Tween on {t.Target?.ToString() ?? "no target"}");
                    t.KillNow();
                }
            }
        }
        finally { _updating = false; }
        Compact();
    }

    internal int KillTweensOf(object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Killed || t.Parent != null || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal void KillAll(bool complete)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.Killed && t.Parent == null) t.Kill(complete);
        }
        if (!_updating) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.Killed || t.Parent != null)
            {
                // Out of the list only now, so a spare never steps twice in a frame.
                if (t is { Killed: true, Reusable: true, Parent: null }) Recycle(t);
                continue;
            }
            _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    public override void Dispose()
    {
        _tweens.Clear();
        _spareSequences.Clear();
        _spareTransformTweens.Clear();
        _spareJumps.Clear();
        _spareRotations.Clear();
        _spareFloats.Clear();
        _spareCalls.Clear();
        _spareMaterialTweens.Clear();
    }
}
