using Quelvar.Engine;

namespace CodeBase.Data;

/// <summary>The device's local date and time in ticks, read from the engine's wall clock so tests can set it.</summary>
public static class LocalTime
{
    public static long NowTicks => EngineRuntime.HasCurrent ? EngineRuntime.Current.WallClock.LocalTicks : DateTime.Now.Ticks;
    public static DateTime Now => new(NowTicks, DateTimeKind.Local);
}
