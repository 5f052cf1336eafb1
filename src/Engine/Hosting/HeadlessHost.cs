using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Runs the engine without a window on a virtual clock: every frame advances time by a fixed step, so runs are
/// deterministic. Tests and benchmarks drive it and inject input through <see cref="Input"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(int width = 540, int height = 960, int seed = 12345, string? dataPath = null,
        IWallClock? wallClock = null, bool buildFrames = false, IPreferenceStore? preferences = null,
        string? contentPath = null, bool developerBuild = false)
    {
        Clock = new VirtualClock();
        Input = new ScriptedInput();
        Input.SetScreen(width, height);
        Renderer = new NullRenderBackend();
        Runtime = new EngineRuntime(new EngineOptions
        {
            Clock = Clock,
            Input = Input,
            Renderer = Renderer,
            RandomSeed = seed,
            DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "quelvar-headless", Guid.NewGuid().ToString("N")),
            WallClock = wallClock ?? new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
            AlwaysBuildFrame = buildFrames,
            Preferences = preferences ?? new MemoryPreferenceStore(),
            ContentPath = contentPath ?? AppContext.BaseDirectory,
            DeveloperBuild = developerBuild,
        });
    }

    public EngineRuntime Runtime { get; }
    public VirtualClock Clock { get; }
    public ScriptedInput Input { get; }
    public NullRenderBackend Renderer { get; }
    public float FrameTime { get; set; } = DefaultFrameTime;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameTime);
            Runtime.RunFrame(FrameTime);
        }
    }

    /// <summary>Steps frames covering the given seconds of real time.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime)));

    /// <summary>Steps until the condition holds; false when <paramref name="maxFrames"/> pass first.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 3600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>A tap: pointer down for one frame at a screen point, then up.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Input.PointerDown(screenPoint);
        Step();
        Input.PointerUp(screenPoint);
        Step();
    }

    public void Dispose() => Runtime.Dispose();
}
