namespace Quelvar.Engine.RaylibHost;

/// <summary>How the desktop host opens its window and runs the engine.</summary>
public sealed class DesktopHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Quelvar";
    public bool Resizable { get; init; } = true;
    /// <summary>The player's data folder; null for the per-user default.</summary>
    public string? DataPath { get; init; }
    public string? ContentPath { get; init; }
    public bool DeveloperBuild { get; init; } = DeveloperFromEnvironment();
    public int RandomSeed { get; init; } = Environment.TickCount;
    /// <summary>
    /// Seconds of game time per frame whatever the real time (0: the real clock). Screenshot runs use it so the
    /// same frame count always shows the same moment.
    /// </summary>
    public double FixedFrameTime { get; init; }
    /// <summary>Stop after this many frames (0: run until the window closes).</summary>
    public int FrameLimit { get; init; }
    /// <summary>
    /// With no <see cref="FrameLimit"/>: the frame after the first one for which this holds (asked on the engine's
    /// thread after each frame) is the last, at the latest after <see cref="ReadyFrameCap"/> frames.
    /// </summary>
    public Func<EngineRuntime, bool>? LastFrameWhen { get; init; }
    public const int ReadyFrameCap = 3600;
    /// <summary>
    /// While this holds (asked on the engine's thread after each frame), the next frame starts as soon as the last
    /// one is done instead of keeping to the target frame rate: for a loading screen that hides everything, where a
    /// load that takes a frame per step would otherwise take a sixtieth of a second per step.
    /// </summary>
    public Func<EngineRuntime, bool>? UnpacedWhile { get; init; }
    /// <summary>Write the last frame (with <see cref="FrameLimit"/> or <see cref="LastFrameWhen"/>) to this PNG.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Open the sound device (without one the game plays silently).</summary>
    public bool EnableAudio { get; init; } = true;
    /// <summary>Folder with the UI fonts; null for "fonts" beside the executable.</summary>
    public string? FontFolder { get; init; }
    /// <summary>Runs right after the runtime exists and before the boot: add systems here (audio, services).</summary>
    public Action<EngineRuntime>? ConfigureRuntime { get; init; }
    /// <summary>Runs after the quit callbacks, while the window still exists (close audio devices here).</summary>
    public Action<EngineRuntime>? Shutdown { get; init; }

    /// <summary>QUELVAR_DEV=1 (or "true") turns on the developer build.</summary>
    public static bool DeveloperFromEnvironment()
    {
        var v = Environment.GetEnvironmentVariable("QUELVAR_DEV");
        return v == "1" || string.Equals(v, "true", StringComparison.OrdinalIgnoreCase);
    }
}
