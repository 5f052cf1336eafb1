using System.Numerics;
using CodeBase.Data;
using CodeBase.Features;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Ads;
using CodeBase.Services.AssetManagement;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.UI.Elements;
using CodeBase.UI.Services;
using CodeBase.UI.Windows;
using Quelvar.Content;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Ui;

/// <summary>
/// The UI of the play scene on a headless host with the real content and the services it needs, built the way the
/// scene-load state builds it (root, joystick, HUD, then the currency panel and banner backdrop moved to the root),
/// without the level flow.
/// </summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(bool buildUi = true, int width = 540, int height = 960)
    {
        Log.WriteToConsole = false;
        Logs = new LogCapture();
        Host = new HeadlessHost(width, height);
        GameContent.Register(Host.Runtime);

        var services = AllServices.Container;
        services.RegisterSingle<IGameStateMachine>(StateMachine);
        StaticData = new StaticDataService();
        StaticData.Load();
        services.RegisterSingle<IStaticDataService>(StaticData);
        var assets = new AssetProvider();
        services.RegisterSingle<IAssetProvider>(assets);
        Await(assets.Initialize());
        Progress = new PersistentProgressService { Progress = new PlayerProgress("Main") };
        services.RegisterSingle<IPersistentProgressService>(Progress);
        SaveLoad = new SaveLoadService(Progress);
        services.RegisterSingle<ISaveLoadService>(SaveLoad);
        Instantiater = new InstantiaterRegistered(assets, SaveLoad);
        services.RegisterSingle<IInstantiaterRegistered>(Instantiater);
        Wallet = new MultiCurrencyWallet(SaveLoad);
        services.RegisterSingle<IMultiWalletService>(Wallet);
        services.RegisterSingle<IWalletService>(new WalletService(SaveLoad, Progress, Wallet));
        DailyBonus = new DailyBonusFeature(Progress, SaveLoad, Wallet, StaticData);
        services.RegisterSingle(DailyBonus);

        var context = new GameObject("ProjectContext").AddComponent<ProjectContext>();
        context.Initialize();

        Factory = new UIFactory(assets, StaticData, Progress, new AdsService(), SaveLoad, Instantiater);
        services.RegisterSingle<IUIFactory>(Factory);
        Windows = new WindowService(Factory);
        services.RegisterSingle<IWindowService>(Windows);
        if (buildUi) BuildUi();
    }

    public HeadlessHost Host { get; }
    public LogCapture Logs { get; }
    public RecordingStateMachine StateMachine { get; } = new();
    public StaticDataService StaticData { get; }
    public PersistentProgressService Progress { get; }
    public SaveLoadService SaveLoad { get; }
    public InstantiaterRegistered Instantiater { get; }
    public MultiCurrencyWallet Wallet { get; }
    public DailyBonusFeature DailyBonus { get; }
    public UIFactory Factory { get; }
    public WindowService Windows { get; }

    public Hud Hud => Factory.Hud!;
    public Transform Root => Factory.UIRoot!;
    public bool Paused => ProjectContext.Instance!.PauseService.IsPaused;

    public void BuildUi()
    {
        Await(PrepareScene());
        Host.Step();
    }

    // As the scene-load state does it: each step awaited, the panel and backdrop moved in the HUD's own frame.
    private async Task PrepareScene()
    {
        await Factory.CreateUIRoot();
        await Factory.CrerateJoystick();
        await Factory.CrerateHud();
        Hud.CurrencyPanel.Transform.SetParent(Root, worldPositionStays: false);
        Hud.BannerSubstrate.Transform.SetParent(Root, worldPositionStays: false);
        Hud.BannerSubstrate.Transform.SetSiblingIndex(Hud.CurrencyPanel.Transform.GetSiblingIndex() + 1);
    }

    /// <summary>Steps frames until the task ends, then returns its outcome (rethrowing its error).</summary>
    public void Await(Task task, int maxFrames = 120)
    {
        Host.StepUntil(() => task.IsCompleted, maxFrames);
        Assert.True(task.IsCompleted, "the task did not finish");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Names of the root's children in draw order (later on top).</summary>
    public List<string> DrawOrder()
    {
        var names = new List<string>();
        foreach (var child in Root.Children) if (EngineObject.IsAlive(child.GameObject)) names.Add(child.Name);
        return names;
    }

    public List<T> Alive<T>() where T : class => EngineObject.FindObjectsOfType<T>(includeInactive: true);

    /// <summary>Taps the centre of a widget as laid out in the next frame.</summary>
    public void Tap(Component widget)
    {
        Host.Step();
        var bounds = RectTransformUtility.ScreenBounds(widget.GetComponent<RectTransform>()!);
        Host.Tap(new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2));
    }

    public void AssertNoErrors()
    {
        var errors = Logs.Errors.ToList();
        Assert.True(errors.Count == 0, string.Join(" | ", errors));
    }

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
    }
}

/// <summary>A state machine that records the states entered.</summary>
public sealed class RecordingStateMachine : IGameStateMachine
{
    public List<Type> Entered { get; } = new();
    public void Enter<TState>() where TState : class, IState => Entered.Add(typeof(TState));
    public void Enter<TState, TPayload>(TPayload payload) where TState : class, IPayloadedState<TPayload> => Entered.Add(typeof(TState));
    public IExitableState? GetCurrentState() => null;
    public void SetCurrentState<TState>() where TState : class, IExitableState { }
}
