/*
 * Keeps running routines in a list and steps each one when the value it last yielded allows it.
 * Start runs a routine at once up to its first wait; after that the three Resume methods share one
 * pass, in which Ready judges the wait and Step advances the innermost enumerator. The Coroutine
 * handle carries the state between passes: nested enumerators, yielded value, deadline and
 * earliest frame. Ended routines leave null holes, so that indexes stay valid during a pass, and
 * Compact drops them after one.
 */
using System.Collections;

namespace Quelvar.Engine;

/// <summary>Handle of a running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The top enumerator is the one being run; those beneath wait for it to end.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Wait;
    /// <summary>
    /// Deadline of a timed wait, on the clock its instruction uses; NaN for other waits.
    /// </summary>
    internal double Mark = double.NaN;
    internal int ResumeFrame;

    internal Coroutine(Component? host, IEnumerator routine)
    {
        Host = host;
        Stack.Push(routine);
    }

    // A handle with no routine yet, not running, with room for the routine its first start pushes.
    private Coroutine(Component host)
    {
        Host = host;
        IsRunning = false;
        Stack.EnsureCapacity(1);
    }

    internal static Coroutine Idle(Component host) => new(host);

    internal Component? Host { get; }
    internal GameObject? HostObject => Host?.GameObject;
    public bool IsRunning { get; internal set; } = true;

    // A finished handle taken again for a new routine of the same host, as a new handle would start.
    internal Coroutine Restart(IEnumerator routine)
    {
        // A routine that was stopped or threw leaves its enumerators behind, so the stack has to
        // be emptied first.
        Stack.Clear();
        Stack.Push(routine);
        Wait = null;
        Mark = double.NaN;
        ResumeFrame = 0;
        IsRunning = true;
        return this;
    }
}

/// <summary>Runs resumable routines: each frame after the updates, after fixed steps, and at the end of the frame.</summary>
internal sealed class RoutineScheduler(EngineRuntime runtime)
{
    private readonly List<Coroutine?> _routines = new();
    /// <summary>
    /// Number of null entries in _routines. Whatever nulls an entry must raise this too, or Count
    /// and the compacting test go wrong.
    /// </summary>
    private int _holes;

    public int Count => _routines.Count - _holes;

    public Coroutine Start(Component? host, IEnumerator routine, Coroutine? finished = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // The passed handle is reused only if it has ended and belongs to the same host; otherwise
        // a new one is made.
        var co = finished is { IsRunning: false } && ReferenceEquals(finished.Host, host)
            ? finished.Restart(routine) : new Coroutine(host, routine);
        if (host != null && !host.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{host.GameObject.Name}' is inactive.");
            co.IsRunning = false;
            return co;
        }
        // Added before the first step, so that Finish finds the entry when the routine ends
        // without waiting.
        _routines.Add(co);
        Step(co);
        return co;
    }

    public void Stop(Coroutine? co)
    {
        if (co == null || !co.IsRunning) return;
        co.IsRunning = false;
        Remove(co);
    }

    public void StopAll(Component host)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var co = _routines[i];
            if (co != null && ReferenceEquals(co.Host, host)) { co.IsRunning = false; _routines[i] = null; _holes++; }
        }
    }

    public void StopAllOn(GameObject go)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var co = _routines[i];
            if (co != null && ReferenceEquals(co.HostObject, go)) { co.IsRunning = false; _routines[i] = null; _holes++; }
        }
    }

    public void ResumeUpdate() => Resume(endOfFrame: false, fixedStep: false);
    public void ResumeEndOfFrame() => Resume(endOfFrame: true, fixedStep: false);
    public void ResumeFixed() => Resume(endOfFrame: false, fixedStep: true);

    private void Resume(bool endOfFrame, bool fixedStep)
    {
        var clock = new RoutineClock(runtime.TimeState.Time, runtime.TimeState.UnscaledTime);
        int frame = runtime.TimeState.FrameCount;
        // Fixed before the loop: routines started by a step wait for a later pass, having already
        // run to their first wait in Start.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _routines[i];
            if (co == null) continue;
            // A destroyed or inactive host ends its routine for good; activating the object again
            // does not resume it.
            if (co.Host is not null && (co.Host.IsDestroyed || !co.Host.GameObject.ActiveInHierarchy))
            {
                co.IsRunning = false; _routines[i] = null; _holes++;
                continue;
            }
            if (!Ready(co, clock, frame, endOfFrame, fixedStep)) continue;
            Step(co);
        }
        // Done only after the loop, as removing entries would shift indexes. It takes 65 holes, or
        // a list of nothing but holes.
        if (_holes > 64 || (_holes > 0 && _holes == _routines.Count)) Compact();
    }

    private static bool Ready(Coroutine co, RoutineClock clock, int frame, bool endOfFrame, bool fixedStep)
    {
        switch (co.Wait)
        {
            // A null yielded in frame 10 has ResumeFrame 11, so a routine started during frame 10
            // is not stepped again by that frame's update pass.
            case null: return !endOfFrame && !fixedStep && frame >= co.ResumeFrame;
            case YieldInstruction y:
                if (y.AtEndOfFrame) return endOfFrame;
                if (y.AtFixedStep) return fixedStep;
                if (endOfFrame || fixedStep) return false;
                // A timed wait never resumes in the frame that yielded it, even when its time is zero.
                if (!double.IsNaN(co.Mark) && frame < co.ResumeFrame) return false;
                return !y.KeepWaiting(clock, ref co.Mark);
            // A stopped routine counts as ended here, just like one that ran to its end.
            case Coroutine other: return !endOfFrame && !fixedStep && !other.IsRunning;
            case Task task: return !endOfFrame && !fixedStep && task.IsCompleted;
            default: return !endOfFrame && !fixedStep;
        }
    }

    private void Step(Coroutine co)
    {
        try
        {
            while (true)
            {
                var top = co.Stack.Peek();
                if (!top.MoveNext())
                {
                    co.Stack.Pop();
                    if (co.Stack.Count == 0) { Finish(co); return; }
                    // The outer enumerator continues in the same call, so the end of a nested
                    // routine costs no extra frame.
                    continue;
                }
                var y = top.Current;
                if (y is IEnumerator nested) { co.Stack.Push(nested); continue; }
                co.Wait = y;
                // The deadline is fixed at the yield: WaitForSeconds(2) yielded at time 5.0 gives
                // 7.0, and the routine resumes in the first update pass at or past 7.0.
                co.Mark = y is YieldInstruction instruction
                    ? instruction.Deadline(new RoutineClock(runtime.TimeState.Time, runtime.TimeState.UnscaledTime))
                    : double.NaN;
                co.ResumeFrame = runtime.TimeState.FrameCount + 1;
                return;
            }
        }
        catch (Exception e)
        {
            // An exception in a nested enumerator ends the whole routine, outer levels included,
            // but not the other routines.
            Log.Exception(e, co.Host != null ? $"Routine on '{co.Host.GameObject?.Name}'" : "Routine");
            Finish(co);
        }
    }

    private void Finish(Coroutine co)
    {
        co.IsRunning = false;
        Remove(co);
    }

    private void Remove(Coroutine co)
    {
        int i = _routines.IndexOf(co);
        // The entry may already be gone, as when a routine calls StopAll on its own host and then
        // ends; the check keeps the hole from being counted twice.
        if (i >= 0) { _routines[i] = null; _holes++; }
    }

    private void Compact()
    {
        _routines.RemoveAll(r => r == null);
        _holes = 0;
    }
}
