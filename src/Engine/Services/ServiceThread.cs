namespace Quelvar.Engine;

/// <summary>Delivers service callbacks on the frame loop's thread, during the next main-thread pump.</summary>
internal static class ServiceThread
{
    private static readonly SendOrPostCallback Run = static state => ((Action)state!)();

    public static void Post(Action action)
    {
        if (EngineRuntime.HasCurrent) EngineRuntime.Current.MainThread.Post(Run, action);
        else action();
    }
}
