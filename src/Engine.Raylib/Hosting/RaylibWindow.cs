using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Engine.RaylibHost;

/// <summary>Opens and closes the one raylib window of the process, and follows the engine's frame-rate settings.</summary>
public sealed class RaylibWindow : IDisposable
{
    private readonly IDisposable _display;
    private int _fps = int.MinValue;
    private bool? _vsync;

    private RaylibWindow(IDisposable display) => _display = display;

    /// <summary>Opens the window (MSAA off); null with a reason when there is no display or GL fails.</summary>
    public static RaylibWindow? Open(int width, int height, string title, bool resizable, out string error)
    {
        var display = Display.Acquire(out error);
        if (display == null) return null;
        var level = Environment.GetEnvironmentVariable("QUELVAR_RAYLIB_LOG") == "1" ? TraceLogLevel.Info : TraceLogLevel.Warning;
        RL.SetTraceLogLevel(level);
        RL.SetConfigFlags(resizable ? ConfigFlags.ResizableWindow : 0);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
        {
            error = "the window could not be created (no OpenGL 3.3 context?)";
            display.Dispose();
            return null;
        }
        RL.SetExitKey(KeyboardKey.Null);
        if (resizable) RL.SetWindowMinSize(180, 320);
        return new RaylibWindow(display);
    }

    public bool CloseRequested => RL.WindowShouldClose();
    public bool Focused => RL.IsWindowFocused();
    public bool Minimized => RL.IsWindowMinimized();

    /// <summary>Applies a target frame rate (-1 or 0: 60) and vsync when they change.</summary>
    public void FollowTiming(int targetFrameRate, bool vsync)
    {
        int fps = targetFrameRate > 0 ? targetFrameRate : 60;
        if (fps != _fps) { RL.SetTargetFPS(fps); _fps = fps; }
        if (vsync != _vsync)
        {
            if (vsync) RL.SetWindowState(ConfigFlags.VSyncHint);
            else if (_vsync != null) RL.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = vsync;
        }
    }

    /// <summary>Removes the frame cap (benchmarks).</summary>
    public void Uncapped()
    {
        RL.SetTargetFPS(0);
        _fps = 0;
    }

    public void Dispose()
    {
        RL.CloseWindow();
        _display.Dispose();
    }
}
