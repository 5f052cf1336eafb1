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
        if (EngineRuntime.HasCurrent)
            throw new InvalidOperationException("a runtime of an earlier scenario is still current on this thread");
        Resources.ClearCache();
    }
}
