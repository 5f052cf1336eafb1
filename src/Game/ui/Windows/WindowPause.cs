using System.Runtime.CompilerServices;
using CodeBase.Infrastructure;
using CodeBase.Services.Pause;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// Keeps the pause flag set while at least one pausing window is shown. The pause service holds a single flag,
/// so the windows that asked for it are counted here: closing one of two open pausing windows keeps the pause.
/// </summary>
public static class WindowPause
{
    private static readonly ConditionalWeakTable<PauseService, List<WindowBase>> Holders = new();

    public static void Hold(WindowBase window)
    {
        var service = ProjectContext.Instance?.PauseService;
        if (service == null) return;
        var holders = Holders.GetOrCreateValue(service);
        if (!holders.Contains(window)) holders.Add(window);
        service.SetPause(true);
    }

    public static void Release(WindowBase window)
    {
        var service = ProjectContext.Instance?.PauseService;
        if (service == null) return;
        var holders = Holders.GetOrCreateValue(service);
        holders.Remove(window);
        holders.RemoveAll(w => !EngineObject.IsAlive(w) || !w.HoldsPause || !w.IsActiveAndEnabled);
        if (holders.Count == 0) service.SetPause(false);
    }

    /// <summary>Number of windows holding the pause of the running context.</summary>
    public static int Count
    {
        get
        {
            var service = ProjectContext.Instance?.PauseService;
            return service != null && Holders.TryGetValue(service, out var holders) ? holders.Count : 0;
        }
    }
}
