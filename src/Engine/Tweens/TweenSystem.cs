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
    /// An empty sequence for an owner that keeps it to itself and forgets it once killed (it is handed out again
    /// after that, as new); one of the spares when there is one.
    /// </summary>
    internal Sequence RentSequence()
    {
        if (!_spareSequences.TryPop(out var sequence)) return new Sequence { Reusable = true };
        sequence.RenewAsEmpty();
        return sequence;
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
                if (t.Killed && t is Sequence { Reusable: true } spare) _spareSequences.Push(spare);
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
    }
}
