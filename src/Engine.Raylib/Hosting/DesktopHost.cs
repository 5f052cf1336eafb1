namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// Runs the engine in a desktop window: real clock, mouse as touch, keys, the raylib renderer and real text
/// metrics. Focus loss or minimising pauses the application (as a phone does when sent to the background);
/// closing the window runs the quit callbacks first.
/// </summary>
public static class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitScreenshotFailed = 1;
    public const int ExitNoWindow = 2;
    public const int ExitBootFailed = 3;

    /// <summary>Opens the window, builds the runtime, calls <paramref name="boot"/> and runs frames; returns the exit code.</summary>
    public static int Run(DesktopHostOptions options, Action<EngineRuntime> boot)
    {
        using var window = RaylibWindow.Open(options.Width, options.Height, options.Title, options.Resizable, out var error);
        if (window == null)
        {
            Console.Error.WriteLine($"Quelvar: {error}.");
            return ExitNoWindow;
        }
        using var fonts = FontSet.Load(options.FontFolder);
        if (fonts == null) Log.Warning("UI fonts are missing: text will not be drawn.");
        using var renderer = new RaylibRenderBackend(fonts);
        var steppedClock = options.FixedFrameTime > 0 ? new VirtualClock() : null;
        var audio = options.EnableAudio ? new RaylibAudioBackend() : null;
        var runtime = new EngineRuntime(new EngineOptions
        {
            Audio = audio ?? (IAudioBackend)new NullAudioBackend(),
            Clock = steppedClock ?? (IClock)new RealClock(),
            Input = new RaylibInputSource(),
            Renderer = renderer,
            TextMeasurer = fonts?.Measurer ?? (ITextMeasurer)new ApproximateTextMeasurer(),
            DataPath = options.DataPath ?? Application.DefaultDataPath(),
            ContentPath = options.ContentPath ?? AppContext.BaseDirectory,
            DeveloperBuild = options.DeveloperBuild,
            RandomSeed = options.RandomSeed,
        });
        try
        {
            try
            {
                options.ConfigureRuntime?.Invoke(runtime);
                boot(runtime);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Boot");
                Console.Error.WriteLine($"Quelvar: the game failed to start: {e.Message}");
                return ExitBootFailed;
            }
            RunFrames(window, runtime, options, steppedClock);
            runtime.NotifyQuit();
            options.Shutdown?.Invoke(runtime);
        }
        finally
        {
            runtime.Dispose();
            audio?.Dispose();
        }

        if (options.ScreenshotPath == null) return ExitOk;
        if (renderer.LastScreenshotWritten) return ExitOk;
        Console.Error.WriteLine($"Quelvar: the screenshot '{options.ScreenshotPath}' could not be written.");
        return ExitScreenshotFailed;
    }

    private static void RunFrames(RaylibWindow window, EngineRuntime runtime, DesktopHostOptions options, VirtualClock? steppedClock)
    {
        var pause = new PauseTracker();
        int frame = 0;
        while (!window.CloseRequested && !runtime.QuitRequested)
        {
            window.FollowTiming(Time.TargetFrameRate, Time.VSync);
            if (pause.Update(window.Focused, window.Minimized, out bool paused)) runtime.SetApplicationPaused(paused);
            bool last = options.FrameLimit > 0 && frame == options.FrameLimit - 1;
            if (last && options.ScreenshotPath != null) runtime.RequestScreenshot(options.ScreenshotPath);
            steppedClock?.Advance(options.FixedFrameTime);
            runtime.Tick();
            frame++;
            if (last) break;
        }
    }
}

/// <summary>
/// Turns window focus into application pause changes. A window that has never had focus (a virtual display with
/// no window manager) is not treated as backgrounded.
/// </summary>
internal sealed class PauseTracker
{
    private bool _everFocused;
    private bool _paused;

    /// <summary>True when the paused state changed; <paramref name="paused"/> is the new state.</summary>
    public bool Update(bool focused, bool minimized, out bool paused)
    {
        if (focused) _everFocused = true;
        bool now = minimized || (_everFocused && !focused);
        paused = now;
        if (now == _paused) return false;
        _paused = now;
        return true;
    }
}
