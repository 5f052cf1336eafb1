using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using Quelvar.Engine;

namespace Quelvar.Desktop;

/// <summary>
/// With QUELVAR_STARTUP_REPORT set, prints "startup level" on the first frame that shows the built level under the
/// loading curtain and "startup interactive" once the curtain is gone; with the value "exit" the game then quits.
/// A launcher that times the lines as they arrive measures the start as a player sees it.
/// </summary>
public sealed class StartupReport : Component
{
    private bool _levelSeen, _levelReported, _curtainSeen, _done, _exit;
    private LoadingCurtain? _curtain;
    private int _frames;

    public static void InstallIfAsked()
    {
        var value = Environment.GetEnvironmentVariable("QUELVAR_STARTUP_REPORT");
        if (string.IsNullOrEmpty(value)) return;
        var go = new GameObject("StartupReport");
        DontDestroyOnLoad(go);
        go.AddComponent<StartupReport>()._exit = value == "exit";
        Print("boot");
    }

    protected override void Update()
    {
        if (_done) return;
        _curtain ??= FindObjectOfType<LoadingCurtain>();
        bool curtainUp = _curtain != null && _curtain.GameObject.ActiveInHierarchy;
        _curtainSeen |= curtainUp;
        if (!_levelReported)
        {
            // The frame after the level is first built is the one drawn with it: the window draws the previous frame.
            if (_levelSeen) { _levelReported = true; Print("level"); }
            else if (_frames++ == 0) Print("first-frame");
            else _levelSeen = AllServices.Container.Single<IGameStateMachine>()?.GetCurrentState() is BuildingAndRestoreState;
        }
        if (_levelReported && _curtainSeen && !curtainUp)
        {
            _done = true;
            Print("interactive");
            if (_exit) Application.Quit();
        }
    }

    private static void Print(string what)
    {
        var uptime = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"startup {what} frame={Time.FrameCount} uptime_ms={uptime.TotalMilliseconds:F0}");
        Console.Out.Flush();
    }
}
