/*
 * Forwards its static properties to one Signals object taken from the engine's run state, so the
 * values are held there and not in static fields.
 */
using Quelvar.Engine;

namespace CodeBase.Utilities;

/// <summary>Game-wide signals of the current run.</summary>
public static class EventBus
{
    private sealed class Signals
    {
        public bool WordlUIEnabled;
        public Action? OnProgressLoaded;
        public Action? OnSceneLoaded;
    }

    private static Signals Run => EngineRuntime.Current.RunState<Signals>();

    public static bool WordlUIEnabled { get => Run.WordlUIEnabled; set => Run.WordlUIEnabled = value; }
    /// <summary>
    /// A plain delegate property, not an event: subscribe with +=, because = drops the handlers
    /// already there.
    /// </summary>
    public static Action? OnProgressLoaded { get => Run.OnProgressLoaded; set => Run.OnProgressLoaded = value; }
    public static Action? OnSceneLoaded { get => Run.OnSceneLoaded; set => Run.OnSceneLoaded = value; }
}
