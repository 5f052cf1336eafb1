namespace Quelvar.Engine;

/// <summary>Things a routine may yield. Yielding null waits one frame; yielding an IEnumerator runs it nested.</summary>
public abstract class YieldInstruction
{
    internal abstract bool KeepWaiting(RoutineClock clock, ref double mark);
    /// <summary>The deadline a timed wait counts to, fixed when the routine yields it; NaN for untimed waits.</summary>
    internal virtual double Deadline(RoutineClock clock) => double.NaN;
    internal virtual bool AtEndOfFrame => false;
    internal virtual bool AtFixedStep => false;
}

internal readonly struct RoutineClock(double time, double unscaled)
{
    public readonly double Time = time;
    public readonly double Unscaled = unscaled;
}

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    internal override double Deadline(RoutineClock clock) => clock.Time + Seconds;
    internal override bool KeepWaiting(RoutineClock clock, ref double mark)
    {
        if (double.IsNaN(mark)) mark = Deadline(clock);
        return clock.Time < mark;
    }
}

/// <summary>Waits the given seconds of unscaled time, ignoring pause and time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    internal override double Deadline(RoutineClock clock) => clock.Unscaled + Seconds;
    internal override bool KeepWaiting(RoutineClock clock, ref double mark)
    {
        if (double.IsNaN(mark)) mark = Deadline(clock);
        return clock.Unscaled < mark;
    }
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
    internal override bool KeepWaiting(RoutineClock clock, ref double mark) => false;
    internal override bool AtEndOfFrame => true;
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
    internal override bool KeepWaiting(RoutineClock clock, ref double mark) => false;
    internal override bool AtFixedStep => true;
}

public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(RoutineClock clock, ref double mark) => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(RoutineClock clock, ref double mark) => condition();
}
