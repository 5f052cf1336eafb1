using CodeBase.Data;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Ads;
using CodeBase.Services.Factories;
using CodeBase.Services.Platform;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Services;
using CodeBase.Utilities;
using Quelvar.Content;
using Quelvar.Content.Shop;
using Quelvar.Engine;

namespace Quelvar.Balance;

/// <summary>
/// The real game with the real content on a headless host (virtual clock, memory preferences, ad and store doubles
/// that never cover the screen), booted past the tutorial into a chosen world. One per process: the game keeps its
/// services in process-wide slots.
/// </summary>
public sealed class BalanceGame : IDisposable
{
    public BalanceGame(int seed, Action<PlayerProgress> beforeLevel)
    {
        Log.WriteToConsole = false;
        Host = new HeadlessHost(seed: seed);
        PlatformSdks.Ads = new ScriptedAdsSdk { CompleteShowsAtOnce = true };
        PlatformSdks.Analytics = new RecordingAnalyticsSdk();
        PlatformSdks.Social = new DesktopSocialSdk();
        PlatformSdks.Attribution = new DesktopAttributionSdk();
        PlatformSdks.Store = new ScriptedStore(StoreCatalogue.Products);
        GameContent.Register(Host.Runtime);
        Host.Runtime.Scenes.LoadScene(GameContent.FirstScene);
        if (!Host.StepUntil(() => State is LoadGameSceneState, 1200))
            throw new TimeoutException($"the game did not boot; state {State?.GetType().Name}");
        beforeLevel(Progress);
        if (!Host.StepUntil(() => State is BuildingAndRestoreState or BuildStationState, 1200))
            throw new TimeoutException($"the level did not load; state {State?.GetType().Name}");
    }

    public HeadlessHost Host { get; }
    public double Time => Host.Clock.Now;
    public IExitableState? State => AllServices.Container.Single<IGameStateMachine>()?.GetCurrentState();
    public PlayerProgress Progress => Service<IPersistentProgressService>().Progress;
    public IGameFactory Factory => Service<IGameFactory>();
    public CodeBase.Env.Level Level => Factory.Level!;
    public CodeBase.Combat.Player? Player => Factory.Level?.Player;
    public Hud? Hud => AllServices.Container.Single<IUIFactory>()?.Hud;
    public int Coins => Service<IMultiWalletService>().GetCurrencyCount(CurrencyType.Coins);

    public T Service<T>() where T : class =>
        AllServices.Container.Single<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} is not registered.");

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until the condition holds or the seconds pass; whether it held.</summary>
    public bool StepUntil(Func<bool> condition, float seconds) => Host.StepUntil(condition, (int)(seconds / Host.FrameTime));

    /// <summary>Presses a button as a click would (through its click list).</summary>
    public void Press(Button? button)
    {
        if (button != null && button.GameObject.ActiveInHierarchy) button.OnClick.Invoke();
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
