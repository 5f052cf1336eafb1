namespace Quelvar.Engine;

/// <summary>
/// Work for a worker thread that makes later frames cheaper but that the first screen does not need (the fast record
/// writers, the sound clips). An application that starts on few cores holds it while it starts, so that the work
/// does not take the cores the start runs on, and lets it go once its first screen is up; not held, work starts at
/// once. What the work makes serves the whole process (caches by type or by name), as the start it waits for does.
/// </summary>
public sealed class BackgroundWarmups
{
    /// <summary>The process's warm-ups.</summary>
    public static BackgroundWarmups Shared { get; } = new();

    private readonly object _gate = new();
    private List<Item>? _held;
    private int _running;

    private readonly record struct Item(Action Work, string Context);

    public bool Held
    {
        get { lock (_gate) return _held != null; }
    }

    /// <summary>From now until <see cref="Release"/>, work is kept instead of started.</summary>
    public void Hold()
    {
        lock (_gate) _held ??= new List<Item>();
    }

    /// <summary>Starts the kept work, in the order it came, and every later piece at once.</summary>
    public void Release()
    {
        List<Item>? held;
        lock (_gate)
        {
            held = _held;
            _held = null;
        }
        if (held == null) return;
        foreach (var item in held) Start(item);
    }

    /// <summary>
    /// Waits until the work started so far, and any it started in turn, is done (held work is not started); false when
    /// <paramref name="timeout"/> passed first. For measuring steady frames, which the warm-ups' results change.
    /// </summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        long until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_running > 0)
            {
                long left = until - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue))) return _running == 0;
            }
            return true;
        }
    }

    /// <summary>Runs <paramref name="work"/> on a worker, now or once released; a fault is logged under <paramref name="context"/>.</summary>
    public void Run(Action work, string context)
    {
        var item = new Item(work, context);
        lock (_gate)
        {
            if (_held != null)
            {
                _held.Add(item);
                return;
            }
        }
        Start(item);
    }

    // Without the caller's execution context: the work belongs to no runtime's flow.
    private void Start(Item item)
    {
        lock (_gate) _running++;
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            var (warmups, item) = state;
            try { item.Work(); }
            catch (Exception e) { Log.Exception(e, item.Context); }
            finally { warmups.Finished(); }
        }, (this, item), preferLocal: false);
    }

    private void Finished()
    {
        lock (_gate)
        {
            if (--_running == 0) Monitor.PulseAll(_gate);
        }
    }
}
