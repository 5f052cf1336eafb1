// Stand-in until the engine's tweening library is merged; delete this file then.
namespace Quelvar.Engine;

public class Tween
{
    private Action? _action;
    /// <summary>
    /// The clock reading at which the action runs, on the unscaled or scaled clock that _real
    /// selects: a call at 10 with a 0.5 s delay is due at 10.5.
    /// </summary>
    private double _due;
    private bool _real;
    private bool _killed;

    public static Tween DelayedCall(float seconds, Action action, bool ignoreTimeScale = false)
    {
        var system = EngineRuntime.Current.GetOrAddSystem(static _ => new DelayedCallSystem());
        var tween = new Tween { _action = action, _real = ignoreTimeScale };
        tween._due = (ignoreTimeScale ? Time.UnscaledTime : Time.TimeAsDouble) + seconds;
        system.Add(tween);
        return tween;
    }

    public bool IsActive() => !_killed;

    public void Kill(bool complete = false)
    {
        if (_killed) return;
        _killed = true;
        if (complete) _action?.Invoke();
    }

    /// <summary>
    /// True tells the system to drop this tween, either because it was killed or because it has
    /// just fired; false keeps it for the next update.
    /// </summary>
    internal bool TryFire()
    {
        if (_killed) return true;
        double now = _real ? Time.UnscaledTime : Time.TimeAsDouble;
        if (now + 1e-9 < _due) return false;
        // Set before the action runs, so a Kill(true) from inside the action returns early and
        // cannot invoke it twice.
        _killed = true;
        _action?.Invoke();
        return true;
    }

    private sealed class DelayedCallSystem : EngineSystem
    {
        private readonly List<Tween> _tweens = new();
        private readonly List<Tween> _running = new();
        public void Add(Tween t) => _tweens.Add(t);

        public override void Update()
        {
            // Iterating a copy lets an action schedule another call, which changes _tweens,
            // without breaking the loop; the new call is first checked on the next update.
            _running.AddRange(_tweens);
            foreach (var t in _running)
                if (t.TryFire()) _tweens.Remove(t);
            _running.Clear();
        }
    }
}
