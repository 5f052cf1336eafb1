namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// Runs the engine in a desktop window: real clock, mouse as touch, keys, the raylib renderer and real text
/// metrics. The engine runs on a thread of its own (<see cref="GameThread"/>) and the window's thread draws the
/// frame it built last while it builds the next one, so a frame costs the longer of the two rather than their sum.
/// Focus loss or minimising pauses the application (as a phone does when sent to the background); closing the
/// window runs the quit callbacks first.
/// </summary>
public static class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitScreenshotFailed = 1;
    public const int ExitNoWindow = 2;
    public const int ExitBootFailed = 3;

    /// <summary>
    /// Builds the runtime and calls <paramref name="boot"/> on the engine's thread while the window opens, then runs
    /// frames; returns the exit code.
    /// </summary>
    public static int Run(DesktopHostOptions options, Action<EngineRuntime> boot)
    {
        var pipeline = new PipelinedRenderer();
        var measurer = new PendingTextMeasurer();
        var input = new HandedOverInput();
        var steppedClock = options.FixedFrameTime > 0 ? new VirtualClock() : null;
        // Both are made beside the window opening: the fonts need no window, and the sound device opens once the
        // window is up (its opening silences raylib's log for a moment, which must not hide the window's own lines).
        var fontsLoading = Task.Run(() => FontSet.Load(options.FontFolder));
        var audio = options.EnableAudio ? new OpeningAudioBackend() : null;
        EngineRuntime? runtime = null;
        using var game = new GameThread();
        try
        {
            // The engine needs neither the window nor the fonts to boot: only its first frame waits for them.
            game.Begin(() =>
            {
                runtime = new EngineRuntime(new EngineOptions
                {
                    Audio = audio ?? (IAudioBackend)new NullAudioBackend(),
                    Clock = steppedClock ?? (IClock)new RealClock(),
                    Input = input,
                    Renderer = pipeline,
                    TextMeasurer = measurer,
                    DataPath = options.DataPath ?? Application.DefaultDataPath(),
                    ContentPath = options.ContentPath ?? AppContext.BaseDirectory,
                    DeveloperBuild = options.DeveloperBuild,
                    RandomSeed = options.RandomSeed,
                });
                options.ConfigureRuntime?.Invoke(runtime);
                boot(runtime);
            });
            using var window = RaylibWindow.Open(options.Width, options.Height, options.Title, options.Resizable, out var error);
            audio?.Open(() => new RaylibAudioBackend());
            using var fonts = Loaded(fontsLoading, window != null);
            measurer.Use(fonts?.Measurer ?? (ITextMeasurer)new ApproximateTextMeasurer());
            using var renderer = window == null ? null : new RaylibRenderBackend(fonts);
            try
            {
                try { game.End(); }
                catch (Exception e) when (window != null)
                {
                    Log.Exception(e, "Boot");
                    Console.Error.WriteLine($"Quelvar: the game failed to start: {e.Message}");
                    return ExitBootFailed;
                }
                catch (Exception) { }
                if (window == null || renderer == null)
                {
                    Console.Error.WriteLine($"Quelvar: {error}.");
                    return ExitNoWindow;
                }
                if (fonts == null) Log.Warning("UI fonts are missing: text will not be drawn.");
                pipeline.Attach(renderer);
                using (var raylibInput = new RaylibInputSource())
                    new FrameLoop(window, renderer, pipeline, input, raylibInput, game, runtime!, options, steppedClock).Run();
                game.Run(() =>
                {
                    runtime!.NotifyQuit();
                    options.Shutdown?.Invoke(runtime);
                });
            }
            finally
            {
                // While the window is still open, as the runtime was built with it.
                game.End();
                if (runtime != null) game.Run(runtime.Dispose);
                runtime = null;
            }
            if (options.ScreenshotPath == null) return ExitOk;
            if (renderer.LastScreenshotWritten) return ExitOk;
            Console.Error.WriteLine($"Quelvar: the screenshot '{options.ScreenshotPath}' could not be written.");
            return ExitScreenshotFailed;
        }
        finally
        {
            // A boot still measuring text when the window failed to open must not wait for fonts that will not come.
            measurer.Use(new ApproximateTextMeasurer());
            game.End();
            if (runtime != null) game.Run(runtime.Dispose);
            audio?.Dispose();
        }
    }

    private static FontSet? Loaded(Task<FontSet?> loading, bool wanted)
    {
        var fonts = loading.GetAwaiter().GetResult();
        if (wanted) return fonts;
        fonts?.Dispose();
        return null;
    }

    /// <summary>
    /// The window's side of each frame: read the input, start the engine's frame, draw the frame before it, wait.
    /// The frame a tick builds is drawn during the next tick; the last one is drawn after the loop.
    /// </summary>
    private sealed class FrameLoop
    {
        private readonly RaylibWindow _window;
        private readonly RaylibRenderBackend _renderer;
        private readonly PipelinedRenderer _pipeline;
        private readonly HandedOverInput _input;
        private readonly GameThread _game;
        private readonly EngineRuntime _runtime;
        private readonly DesktopHostOptions _options;
        private readonly VirtualClock? _steppedClock;
        private readonly RaylibInputSource _raylibInput;
        private readonly PauseTracker _pause = new();
        private readonly Action _tick;
        private bool? _pauseChange;
        private string? _screenshot;
        private volatile bool _quitRequested;
        private volatile bool _ready;
        private volatile bool _unpaced;

        public FrameLoop(RaylibWindow window, RaylibRenderBackend renderer, PipelinedRenderer pipeline, HandedOverInput input,
            RaylibInputSource raylibInput, GameThread game, EngineRuntime runtime, DesktopHostOptions options, VirtualClock? steppedClock)
        {
            _window = window;
            _renderer = renderer;
            _pipeline = pipeline;
            _input = input;
            _raylibInput = raylibInput;
            _game = game;
            _runtime = runtime;
            _options = options;
            _steppedClock = steppedClock;
            _tick = Tick;
        }

        public void Run()
        {
            // The window's thread reads the run's timing settings (frame rate, vsync) between frames.
            _runtime.MakeCurrent();
            int frame = 0;
            var report = ResourceReport.FromEnvironment(_renderer);
            while (!_window.CloseRequested && !_quitRequested)
            {
                if (_unpaced) _window.Uncapped();
                else _window.FollowTiming(Time.TargetFrameRate, Time.VSync);
                // The last frame is shown before the engine starts on the next, so the rasteriser finishes it
                // without the engine's thread taking its cores.
                _renderer.Show();
                report?.Frame();
                if (_window.CloseRequested) break;
                if (_pause.Update(_window.Focused, _window.Minimized, out bool paused)) _pauseChange = paused;
                _raylibInput.Poll(_input.Latest);
                bool last = _options.FrameLimit > 0 ? frame == _options.FrameLimit - 1
                    : _options.LastFrameWhen != null && (_ready || frame == DesktopHostOptions.ReadyFrameCap - 1);
                _screenshot = last ? _options.ScreenshotPath : null;
                _pipeline.PresentWhile(_game, _tick);
                frame++;
                if (last) break;
            }
            // The frame built by the last tick has not been drawn yet.
            _renderer.Present(_pipeline.Ready);
            _renderer.Show();
        }

        /// <summary>On the engine's thread.</summary>
        private void Tick()
        {
            if (_pauseChange is bool paused) _runtime.SetApplicationPaused(paused);
            _pauseChange = null;
            if (_screenshot != null) _runtime.RequestScreenshot(_screenshot);
            _steppedClock?.Advance(_options.FixedFrameTime);
            _runtime.Tick();
            _quitRequested = _runtime.QuitRequested;
            _unpaced = _options.UnpacedWhile?.Invoke(_runtime) ?? false;
            if (_options.LastFrameWhen != null && !_ready) _ready = _options.LastFrameWhen(_runtime);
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
