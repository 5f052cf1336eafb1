using Quelvar.Engine;

namespace Quelvar.Bench;

/// <summary>
/// What each scenario starts from. A game's state belongs to its runtime, so a scenario that makes its own host
/// starts clean; this also forgets static data read without a runtime, so one scenario's edits (a wave made bigger,
/// a record changed) never reach the next.
/// </summary>
public static class BenchRuntime
{
    public static void Clean()
    {
        // Inside a scenario its own runtime is current: what it loaded goes with it.
        if (!EngineRuntime.HasCurrent) Resources.ClearCache();
    }

    /// <summary>Called by the runner between scenarios: a runtime still current there would leak into the next.</summary>
    public static string? LeftOver() =>
        EngineRuntime.HasCurrent ? "WARNING: a runtime of this scenario is still current; the next one may see its state" : null;
}
