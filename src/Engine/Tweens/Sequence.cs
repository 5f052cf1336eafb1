namespace Quelvar.Engine;

/// <summary>
/// A time line of tweens and callbacks. Append places after everything so far, Join at the start of the last
/// placed tween, Insert at a time. Children read their start values when the sequence first reaches them.
/// Loops, ease, delay and time scale of the sequence apply to the whole; its children cannot be controlled alone.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly struct Entry(float start, Tween? tween, Action? callback)
    {
        public readonly float Start = start;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
    }

    private readonly List<Entry> _entries = new();
    private float _lastStart;
    private double _time = -1;

    internal Sequence() : base(null, 0f) { EaseType = Ease.Linear; }

    internal void RenewAsEmpty()
    {
        ResetAsNew();
        EaseType = Ease.Linear;
        _entries.Clear();
        _lastStart = 0;
        _time = -1;
    }

    public int ChildCount => _entries.Count;

    public Sequence Append(Tween tween)
    {
        float at = Duration;
        Place(at, tween);
        return this;
    }

    /// <summary>Runs alongside the tween placed last.</summary>
    public Sequence Join(Tween tween)
    {
        Place(_lastStart, tween);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        Place(MathF.Max(0f, atSeconds), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (CanEdit()) Duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Shifts everything placed so far later by the given seconds.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CanEdit() || seconds <= 0f) return this;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            _entries[i] = new Entry(e.Start + seconds, e.Tween, e.Callback);
        }
        _lastStart += seconds;
        Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanEdit()) return this;
        atSeconds = MathF.Max(0f, atSeconds);
        _entries.Add(new Entry(atSeconds, null, callback));
        if (atSeconds > Duration) Duration = atSeconds;
        return this;
    }

    private void Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanEdit()) return;
        if (ReferenceEquals(tween, this) || tween.Parent != null || tween.Started || tween.Killed)
            throw new InvalidOperationException("Only a fresh, unplaced tween can be added to a sequence.");
        tween.Adopt(this);
        _entries.Add(new Entry(at, tween, null));
        _lastStart = at;
        float end = at + (float)tween.NestedSpan;
        if (end > Duration) Duration = end;
    }

    private bool CanEdit()
    {
        if (!Started && !Killed) return true;
        Log.Warning("A sequence cannot be changed once it has started.");
        return false;
    }

    protected override void Apply(float eased, int loop) => Travel(eased * Duration, callbacks: true);

    private protected override void OnLoopChanged(int from, int to)
    {
        if (to < from) return;
        // Finish the loop that just ended in its own direction, then set up the next one.
        bool wasBackward = LoopType == LoopType.Yoyo && (from & 1) == 1;
        Travel(wasBackward ? 0 : Duration, callbacks: !wasBackward);
        if (LoopType != LoopType.Yoyo) Travel(0, callbacks: false);
    }

    private void Travel(double target, bool callbacks)
    {
        if (target >= _time)
        {
            for (int i = 0; i < _entries.Count && !Killed; i++)
            {
                var e = _entries[i];
                if (e.Tween != null) e.Tween.SetFromParent(target - e.Start);
                else if (callbacks && e.Start > _time && e.Start <= target) Invoke(e.Callback);
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0 && !Killed; i--)
            {
                var e = _entries[i];
                e.Tween?.SetFromParent(target - e.Start);
            }
        }
        // Back at the very start: callbacks placed at 0 fire again on the way forward.
        _time = target <= 0 && target < _time ? -1 : target;
    }

    internal void KillChildren()
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween?.KillNow();
    }

    /// <summary>A spare's children that are reused go back to the spares with it; the time line is emptied.</summary>
    internal void ReleaseChildren(TweenSystem system)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Tween is { Reusable: true, Killed: true } child) system.Recycle(child);
        _entries.Clear();
    }
}
