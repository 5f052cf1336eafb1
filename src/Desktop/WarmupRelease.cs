using Quelvar.Engine;

namespace Quelvar.Desktop;

/// <summary>
/// Lets the background warm-ups held through the start (<see cref="BackgroundWarmups"/>) go once the first level is
/// on screen under the lifting curtain, or after a few seconds without that (a start that stopped on an error).
/// </summary>
internal sealed class WarmupRelease
{
    private const float LongestStartSeconds = 5f;
    // The window draws a frame while the engine builds the next one: the frame that lifts the curtain is on screen
    // by the end of the second frame after it.
    private const int FramesToScreen = 2;

    private readonly BackgroundWarmups _warmups;
    private readonly CurtainWatch _curtain = new();
    private EngineRuntime? _runtime;
    private int _framesSinceLifting = -1;

    private WarmupRelease(BackgroundWarmups warmups) => _warmups = warmups;

    /// <summary>Releases <paramref name="warmups"/> at the end of the frame of <paramref name="runtime"/> after which the first level is on screen.</summary>
    public static void Follow(EngineRuntime runtime, BackgroundWarmups warmups)
    {
        var release = new WarmupRelease(warmups) { _runtime = runtime };
        runtime.FrameEnded += release.AfterFrame;
    }

    private void AfterFrame()
    {
        var runtime = _runtime;
        if (runtime == null) return;
        if (_framesSinceLifting < 0 && _curtain.Lifting(runtime)) _framesSinceLifting = 0;
        else if (_framesSinceLifting >= 0) _framesSinceLifting++;
        if (_framesSinceLifting < FramesToScreen && Time.RealtimeSinceStartup < LongestStartSeconds) return;
        runtime.FrameEnded -= AfterFrame;
        _runtime = null;
        _warmups.Release();
    }
}
