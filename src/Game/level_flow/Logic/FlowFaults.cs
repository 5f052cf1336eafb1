using CodeBase.Infrastructure;
using Quelvar.Engine;

namespace CodeBase.Logic;

/// <summary>
/// Watches a task nobody awaits: a fault is logged and shown on screen, so a broken load never leaves the
/// player behind the loading curtain with no word.
/// </summary>
public static class FlowFaults
{
    public static void Watch(Task task, string context)
    {
        if (task.IsCompleted) { Report(task, context); return; }
        task.ContinueWith(t => Report(t, context), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task task, string context)
    {
        if (!task.IsFaulted || task.Exception == null) return;
        var error = task.Exception.GetBaseException();
        Log.Exception(error, context);
        StartupError.Show($"{context}: {error.Message}");
    }
}
