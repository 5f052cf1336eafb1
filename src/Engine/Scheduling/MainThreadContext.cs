namespace Quelvar.Engine;

/// <summary>
/// Synchronization context of the frame loop: continuations posted to it run on the main thread once per frame,
/// after the updates. Async code in the game therefore never runs concurrently with the frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback, object?)> _queue = new();
    private readonly Queue<(SendOrPostCallback, object?)> _running = new();
    private readonly object _gate = new();

    public int Pending { get { lock (_gate) return _queue.Count; } }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate) _queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted; work posted while running waits for the next pump unless <paramref name="drain"/>.</summary>
    public void Pump(bool drain = false)
    {
        int rounds = drain ? 100 : 1;
        for (int r = 0; r < rounds; r++)
        {
            lock (_gate)
            {
                if (_queue.Count == 0) return;
                while (_queue.Count > 0) _running.Enqueue(_queue.Dequeue());
            }
            var previous = Current;
            SetSynchronizationContext(this);
            try
            {
                while (_running.Count > 0)
                {
                    var (d, state) = _running.Dequeue();
                    try { d(state); }
                    catch (Exception e) { Log.Exception(e, "Main-thread continuation"); }
                }
            }
            finally { SetSynchronizationContext(previous); }
        }
    }
}

/// <summary>Delays and helpers for async code that follow the engine clock.</summary>
public static class EngineTask
{
    /// <summary>Completes after the given seconds of game time (scaled) or real time (unscaled, ignores pause and time scale).</summary>
    public static Task Delay(float seconds, bool realTime = false, CancellationToken token = default) =>
        EngineRuntime.Current.Delays.Add(seconds, realTime, token);

    public static Task Delay(int milliseconds, bool realTime = true, CancellationToken token = default) =>
        Delay(milliseconds / 1000f, realTime, token);

    /// <summary>Completes on the next frame.</summary>
    public static Task NextFrame() => EngineRuntime.Current.Delays.NextFrame();

    /// <summary>Starts a task nobody awaits; a fault is logged instead of being lost.</summary>
    public static void Forget(this Task task, string? context = null)
    {
        if (task.IsCompleted) { Report(task, context); return; }
        // The context goes as the continuation's state: a lambda capturing it would be made on every call, a task that
        // finished at once (a drop whose pickups were all at hand) included.
        task.ContinueWith(static (t, c) => Report(t, (string?)c), context, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task t, string? context)
    {
        if (t.IsFaulted && t.Exception != null) Log.Exception(t.Exception.GetBaseException(), context ?? "Fire-and-forget task");
    }
}

internal sealed class DelayScheduler(EngineRuntime runtime)
{
    private readonly List<(double due, bool real, TaskCompletionSource tcs, CancellationToken token)> _delays = new();
    private readonly List<TaskCompletionSource> _nextFrame = new();
    private readonly List<TaskCompletionSource> _frameBuffer = new();
    private readonly List<(TaskCompletionSource tcs, bool cancelled)> _due = new();

    public Task Add(float seconds, bool real, CancellationToken token)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.None);
        var now = real ? runtime.TimeState.UnscaledTime : runtime.TimeState.Time;
        _delays.Add((now + Math.Max(0, seconds), real, tcs, token));
        return tcs.Task;
    }

    public Task NextFrame()
    {
        var tcs = new TaskCompletionSource();
        _nextFrame.Add(tcs);
        return tcs.Task;
    }

    public void Tick()
    {
        if (_nextFrame.Count > 0)
        {
            _frameBuffer.AddRange(_nextFrame);
            _nextFrame.Clear();
            foreach (var t in _frameBuffer) t.TrySetResult();
            _frameBuffer.Clear();
        }
        if (_delays.Count == 0) return;
        double time = runtime.TimeState.Time, real = runtime.TimeState.UnscaledTime;
        int write = 0;
        for (int i = 0; i < _delays.Count; i++)
        {
            var d = _delays[i];
            if (d.token.IsCancellationRequested) { _due.Add((d.tcs, true)); continue; }
            if ((d.real ? real : time) >= d.due) { _due.Add((d.tcs, false)); continue; }
            _delays[write++] = d;
        }
        _delays.RemoveRange(write, _delays.Count - write);
        foreach (var (tcs, cancelled) in _due)
            if (cancelled) tcs.TrySetCanceled(); else tcs.TrySetResult();
        _due.Clear();
    }
}
