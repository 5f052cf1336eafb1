using System.Diagnostics;

namespace Quelvar.Engine;

/// <summary>Monotonic time source in seconds that the frame loop reads once per frame.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>Real time (desktop).</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>Time that moves only when told to (tests, headless runs, benchmarks).</summary>
public sealed class VirtualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += Math.Max(0, seconds);
}

/// <summary>The device's local wall clock in ticks (100 ns since 0001-01-01, local time).</summary>
public interface IWallClock
{
    long LocalTicks { get; }
    DateTime LocalNow => new(LocalTicks, DateTimeKind.Local);
}

public sealed class SystemWallClock : IWallClock
{
    public long LocalTicks => DateTime.Now.Ticks;
}

/// <summary>A settable wall clock for tests.</summary>
public sealed class ManualWallClock(DateTime start) : IWallClock
{
    public long LocalTicks { get; set; } = start.Ticks;
    public void Advance(TimeSpan span) => LocalTicks += span.Ticks;
}
