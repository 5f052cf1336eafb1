/*
 * Composes the game's object graph by hand and then starts the game. The constructor does the
 * whole registration, so the locator is filled before Enter runs; GameStateMachine relies on this
 * when it looks up services for the states it builds next. Dependencies go in as constructor
 * arguments, so each object has to be created below everything it takes. Enter loads the first
 * scene through SceneLoader, whose callback moves the machine on to LoadProgressState.
 */
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Ads;
using CodeBase.Services.Analytics;
using CodeBase.Services.AssetManagement;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.SaveLoad.Validation;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace CodeBase.Infrastructure.States;

/// <summary>First state: builds and registers every service and feature, then loads scene "Initial".</summary>
public class BootstrapState : IState
{
    /// <summary>
    /// SceneLoader compares this with the active scene's name and skips the load when they match;
    /// the callback runs in both cases.
    /// </summary>
    private const string Initial = "Initial";

    private readonly GameStateMachine _stateMachine;
    private readonly SceneLoader _sceneLoader;
    private readonly AllServices _services;
    private readonly ICoroutineRunner _runner;

    public BootstrapState(GameStateMachine stateMachine, SceneLoader sceneLoader, AllServices services, ICoroutineRunner runner)
    {
        _stateMachine = stateMachine;
        _sceneLoader = sceneLoader;
        _services = services;
        _runner = runner;
        // Comes last because registration reads the fields set above.
        RegisterServices();
    }

    public void Enter() => _sceneLoader.Load(Initial, onLoaded: EnterLoadProgress);

    public void Exit() { }

    /// <summary>
    /// Runs inside SceneLoader's callback, so an exception thrown while LoadProgressState is
    /// entered is caught there, logged and shown by StartupError.
    /// </summary>
    private void EnterLoadProgress() => _stateMachine.Enter<LoadProgressState>();

    /// <summary>
    /// Single gives null for an empty slot and the ! only quiets the compiler, so a lookup moved
    /// above its registration would pass null on without failing at that line. Where no type
    /// argument is written, the slot follows the variable's declared type: analyticsFeature is
    /// found under GameAnalyticsFeature.
    /// </summary>
    private void RegisterServices()
    {
        // The machine is still inside its own constructor and holds no states yet. Objects built
        // below may keep the reference, but entering a state from their constructors would throw.
        _services.RegisterSingle<IGameStateMachine>(_stateMachine);

        var staticData = new StaticDataService();
        // Loading comes before the check and before the object is handed to the constructors below
        // and to ProgressLimits.From.
        staticData.Load();
        StaticDataReferences.Check(staticData);
        _services.RegisterSingle<IStaticDataService>(staticData);

        var ads = new AdsService();
        ads.Initialize();
        _services.RegisterSingle<IAdsService>(ads);

        _services.RegisterSingle<IAnalyticsService>(new AnalyticsService());

        var assets = new AssetProvider();
        _services.RegisterSingle<IAssetProvider>(assets);
        // The result is not awaited, so the registrations below do not wait for the asset system
        // to finish starting.
        assets.Initialize().Forget("Starting the asset system");

        _services.RegisterSingle<IRandomService>(new RandomService());

        var progress = new PersistentProgressService();
        _services.RegisterSingle<IPersistentProgressService>(progress);
        var saveLoad = new SaveLoadService(progress, ProgressLimits.From(staticData));
        // Called before the service is registered or passed to another object, so none of them
        // gets it without the hold in place.
        saveLoad.HoldWritersUntilReadersLoad();
        _services.RegisterSingle<ISaveLoadService>(saveLoad);
        var instantiater = new InstantiaterRegistered(assets, saveLoad);
        _services.RegisterSingle<IInstantiaterRegistered>(instantiater);

        // ProjectContext fetches this object as IMultiWalletService and casts it to
        // MultiCurrencyWallet to flush pending saves. With another class in this slot the cast
        // would give null and that flush would be skipped.
        var multiWallet = new MultiCurrencyWallet(saveLoad);
        _services.RegisterSingle<IMultiWalletService>(multiWallet);
        var wallet = new WalletService(saveLoad, progress, multiWallet);
        _services.RegisterSingle<IWalletService>(wallet);

        var audio = new AudioService(staticData, progress);
        _services.RegisterSingle<IAudioService>(audio);
        var vibro = new VibroService(progress);
        _services.RegisterSingle<IVibroService>(vibro);

        var uiFactory = new UIFactory(assets, staticData, progress, ads, saveLoad, instantiater);
        _services.RegisterSingle<IUIFactory>(uiFactory);
        var windows = new WindowService(uiFactory);
        _services.RegisterSingle<IWindowService>(windows);

        var weaponFactory = new WeaponFactory(assets, staticData);
        _services.RegisterSingle<IWeaponFactory>(weaponFactory);
        var envFactory = new EnvFactory(progress, staticData, assets, instantiater);
        _services.RegisterSingle<IEnvFactory>(envFactory);
        var gameFactory = new GameFactory(assets, staticData, progress, instantiater, windows, envFactory, weaponFactory, uiFactory);
        _services.RegisterSingle<IGameFactory>(gameFactory);
        _services.RegisterSingle<IEnemyFactory>(new EnemyFactory(gameFactory, staticData, uiFactory));

        var analyticsFeature = new GameAnalyticsFeature(_services.Single<IAnalyticsService>()!, _runner, progress, gameFactory);
        _services.RegisterSingle(analyticsFeature);
        _services.RegisterSingle(new ActivateEnvFeature(gameFactory, saveLoad, wallet));
        _services.RegisterSingle(new OpenNewCarriageFeature(gameFactory, saveLoad, progress));
        // Stored under the interface, so a lookup by UpgradePlayerFeature would not find it.
        _services.RegisterSingle<IUpgradeSkillsFeature>(new UpgradePlayerFeature(gameFactory, progress, staticData, saveLoad, envFactory));
        _services.RegisterSingle<IFactoryService>(new FactoryService());
        _services.RegisterSingle(new LootFeature(gameFactory));
        _services.RegisterSingle(new FogFeature(staticData));

        var skinFeature = new SwitchPlayerSkinFeature(gameFactory, staticData, progress, saveLoad, analyticsFeature);
        var weaponFeature = new WeaponFeature(wallet, progress, saveLoad, staticData, gameFactory, analyticsFeature, windows);
        _services.RegisterSingle(skinFeature);
        _services.RegisterSingle(weaponFeature);

        _services.RegisterSingle(new GameShowRewardFeature(gameFactory, progress, uiFactory, _stateMachine, multiWallet, staticData, audio,
            _services.Single<WeaponFeature>()!));
        _services.RegisterSingle(new DailyBonusFeature(progress, saveLoad, multiWallet, staticData));
        _services.RegisterSingle(new ShopFeature(skinFeature, weaponFeature, saveLoad, staticData, progress, multiWallet, uiFactory,
            _services.Single<GameAnalyticsFeature>()!));

        // From here on the features form a chain: EnemyProvider feeds EnemyDeathTracker, which
        // FreeWalkersFeature and StationFeature take; StationFeature goes into StagesFeature, and
        // StagesFeature and LootBoxFeature go into LootBoxUiFeature. Two lines can be swapped only
        // if neither reads what the other registers.
        _services.RegisterSingle(new EnemyProvider());
        _services.RegisterSingle(new EnemyDeathTracker(_services.Single<EnemyProvider>()!, progress));
        _services.RegisterSingle(new FreeWalkersFeature(gameFactory, uiFactory, _services.Single<EnemyDeathTracker>()!));
        _services.RegisterSingle(new BuildAndRestoreStateFeature(uiFactory, gameFactory, _runner, progress, saveLoad,
            _services.Single<GameShowRewardFeature>()!, _services.Single<FreeWalkersFeature>()!));
        _services.RegisterSingle(new StationFeature(gameFactory, envFactory, uiFactory, progress, saveLoad, staticData, _runner, _stateMachine,
            _services.Single<EnemyDeathTracker>()!));
        _services.RegisterSingle(new StagesFeature(_stateMachine, _services.Single<IFactoryService>()!, saveLoad, _services.Single<StationFeature>()!));
        _services.RegisterSingle(new LootBoxFeature(_services.Single<IGameFactory>()!, _services.Single<IEnvFactory>()!,
            _services.Single<IStaticDataService>()!, _runner));
        _services.RegisterSingle(new LootBoxUiFeature(_services.Single<IStaticDataService>()!, _services.Single<IUIFactory>()!,
            _services.Single<LootBoxFeature>()!, _services.Single<IMultiWalletService>()!, _runner, _services.Single<IGameStateMachine>()!,
            _services.Single<StagesFeature>()!, _services.Single<IAudioService>()!, saveLoad));
    }
}
