using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Ads;
using CodeBase.Services.Platform;
using CodeBase.Utilities;
using Quelvar.Content;
using Quelvar.Content.Shop;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Harness;

/// <summary>
/// Boots the real game with the real content on a headless host: virtual clock, in-memory preferences, null
/// backends. Everything the game keeps for a run belongs to this harness's runtime, so a test starts clean whatever
/// ran before it or beside it.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public GameHarness(IPreferenceStore? preferences = null, string? contentPath = null, DateTime? now = null, bool developerBuild = false)
    {
        Log.WriteToConsole = false;
        Logs = new LogCapture();
        Preferences = preferences ?? new MemoryPreferenceStore();
        WallClock = new ManualWallClock(now ?? new DateTime(2026, 3, 5, 10, 0, 0, DateTimeKind.Local));
        Host = new HeadlessHost(preferences: Preferences, wallClock: WallClock, contentPath: contentPath, developerBuild: developerBuild);
        // Platform SDK doubles: nothing covers the screen, nothing is written, everything is recorded.
        PlatformSdks.Ads = Ads;
        PlatformSdks.Analytics = Analytics;
        PlatformSdks.Social = Social;
        PlatformSdks.Attribution = Attribution;
        PlatformSdks.Store = Store;
        GameContent.Register(Host.Runtime);
    }

    public HeadlessHost Host { get; }
    public ScriptedAdsSdk Ads { get; } = new();
    public RecordingAnalyticsSdk Analytics { get; } = new();
    public DesktopSocialSdk Social { get; } = new();
    public DesktopAttributionSdk Attribution { get; } = new();
    /// <summary>Purchases wait until the test completes or fails them; delivered transactions are kept in memory.</summary>
    public ScriptedStore Store { get; } = new(StoreCatalogue.Products);
    public LogCapture Logs { get; }
    public IPreferenceStore Preferences { get; }
    public ManualWallClock WallClock { get; }
    public EngineRuntime Runtime => Host.Runtime;

    public IGameStateMachine? StateMachine => AllServices.Container.Single<IGameStateMachine>();
    public IExitableState? CurrentState => StateMachine?.GetCurrentState();

    public T Service<T>() where T : class =>
        AllServices.Container.Single<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} is not registered.");

    /// <summary>Opens a scene the way the engine opens the first scene of the application.</summary>
    public GameHarness Start(string scene = GameContent.FirstScene)
    {
        Runtime.Scenes.LoadScene(scene);
        return this;
    }

    /// <summary>Starts in <paramref name="scene"/> and steps until <typeparamref name="TState"/> is active.</summary>
    public GameHarness Boot<TState>(string scene = GameContent.FirstScene, int maxFrames = 600) where TState : IExitableState
    {
        Start(scene);
        if (!StepUntilState<TState>(maxFrames))
            throw new TimeoutException($"{typeof(TState).Name} not reached in {maxFrames} frames; current: {CurrentState?.GetType().Name ?? "none"}. Errors: {string.Join(" | ", Logs.Errors)}");
        return this;
    }

    public bool StepUntilState<TState>(int maxFrames = 600) where TState : IExitableState =>
        Host.StepUntil(() => CurrentState is TState, maxFrames);

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
    }
}
