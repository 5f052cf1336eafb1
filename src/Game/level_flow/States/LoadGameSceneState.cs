/*
 * Loads the play scene and builds, in a fixed order, what the level load relies on: the UI root,
 * joystick and HUD, the audio sources, the scene systems and the ads component. Entering the state
 * starts the scene load, whose callback runs the asynchronous preparation under FlowFaults. The UI
 * steps are awaited one by one because the HUD wiring reads the finished HUD and root from the UI
 * factory. GameSystems and the camera system also go into the service container, where later code
 * looks them up. LoadLevelState is entered at the very end.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Ads;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Services;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Infrastructure.States;

/// <summary>Turns the freshly loaded play scene into a playable shell (UI, audio, systems, ads) and hands over to the level load.</summary>
public class LoadGameSceneState : IState
{
    public const string MainScene = "Main";
    public const int AudioSourcesCount = 10;
    /// <summary>
    /// Price in crystals. The button's label, its interactable state and the charge share it, so
    /// they cannot drift apart.
    /// </summary>
    public const int CostRestoreBarricades = 2;

    private readonly SceneLoader _sceneLoader;
    private readonly IGameStateMachine _gameStateMachine;
    private readonly IUIFactory _uiFactory;
    private readonly IEnvFactory _envFactory;
    private readonly IMultiWalletService _walletService;
    private readonly IPersistentProgressService _persistentProgressService;
    /// <summary>
    /// Null until RegisterSystemsComponent has run; the methods that add to SystemsList rely on
    /// that order.
    /// </summary>
    private GameSystems? _gameSystems;

    public LoadGameSceneState(SceneLoader sceneLoader, IGameStateMachine stateMachine, IUIFactory uiFactory, IEnvFactory envFactory,
        IMultiWalletService multiWallet, IPersistentProgressService progressService)
    {
        _sceneLoader = sceneLoader;
        _gameStateMachine = stateMachine;
        _uiFactory = uiFactory;
        _envFactory = envFactory;
        _walletService = multiWallet;
        _persistentProgressService = progressService;
    }

    public void Enter() => _sceneLoader.Load(MainScene, onLoaded: PrepareScene);

    public void Exit() { }

    private void PrepareScene() => FlowFaults.Watch(PrepareSceneAsync(), "Preparing the play scene");

    /// <summary>
    /// A throw in any step, such as a missing HUD or GameSystems, ends the method there, so the
    /// level state is not entered on a half-built scene.
    /// </summary>
    private async Task PrepareSceneAsync()
    {
        await InitUIRoot();
        await InitJoystick();
        await InitHud();
        CreateAudioSources();
        RegisterAllSystem();
        CreateAdsLogic();
        EventBus.OnSceneLoaded?.Invoke();
        _persistentProgressService.Progress.GameSceneLoaded = true;
        _gameStateMachine.Enter<LoadLevelState>();
    }

    private Task InitUIRoot() => _uiFactory.CreateUIRoot();

    private Task InitJoystick() => _uiFactory.CrerateJoystick();

    /// <summary>
    /// A missing HUD throws, while a missing button or panel skips just its own wiring.
    /// </summary>
    private async Task InitHud()
    {
        await _uiFactory.CrerateHud();
        var hud = _uiFactory.Hud ?? throw new InvalidOperationException("The HUD was not created.");

        hud.StartAttackButton?.Init(() =>
        {
            // Pressed while its delayed show is pending, it starts the fight all the same; outside a preparation phase
            // (a second press once fighting) it starts nothing.
            if (_gameStateMachine.GetCurrentState() is not BuildingAndRestoreState) return;
            // Stops the delayed show before the state changes, so it cannot bring the button back
            // during combat.
            hud.ShowStartButtonTween.KillMe();
            _gameStateMachine.Enter<CombatState>();
        });

        var restore = hud.RestoreAllBarricadesButton;
        if (restore != null)
        {
            restore.Init(() => InitRestoreBarricadesButton(restore));
            // Inactive children are searched too, so the price is written even while the label is
            // switched off.
            var label = restore.GetComponentInChildren<TextLabel>(includeInactive: true);
            if (label != null) label.Text = CostRestoreBarricades.ToString();
            _walletService.OnCurrencyChanged += type =>
            {
                // The button was not null when captured, so the second test catches one the engine
                // has destroyed since.
                if (type != CurrencyType.Crystal || restore == null) return;
                var button = restore.Button ?? restore.GetComponent<Button>();
                if (button != null) button.Interactable = _walletService.IsEnoughCurrency(CurrencyType.Crystal, CostRestoreBarricades);
            };
        }

        var root = _uiFactory.UIRoot;
        if (root == null) return;
        if (hud.CurrencyPanel != null) hud.CurrencyPanel.Transform.SetParent(root, false);
        if (hud.BannerSubstrate != null)
        {
            hud.BannerSubstrate.Transform.SetParent(root, false);
            // Sibling indices count within one parent, so both must already be under the root.
            // With the currency panel at index 3, the substrate goes to 4.
            if (hud.CurrencyPanel != null) hud.BannerSubstrate.Transform.SetSiblingIndex(hud.CurrencyPanel.Transform.GetSiblingIndex() + 1);
            // A component already on the root is reused, so a repeated preparation adds no
            // duplicate.
            var fit = root.GameObject.GetComponent<WindowsAboveBanner>() ?? root.GameObject.AddComponent<WindowsAboveBanner>();
            fit.Banner = hud.BannerSubstrate;
        }
        if (root.GameObject.GetComponent<SpotWindowFocus>() == null) root.GameObject.AddComponent<SpotWindowFocus>();
        if (hud.GetComponent<HudClearOfWindows>() == null) hud.GameObject.AddComponent<HudClearOfWindows>();
    }

    // The button is interactable only with enough crystals; the balance is checked here again all the same.
    private void InitRestoreBarricadesButton(ActionButton button)
    {
        if (!_walletService.IsEnoughCurrency(CurrencyType.Crystal, CostRestoreBarricades)) return;
        _envFactory.RestoreAllBarricades();
        _walletService.TakeCurrency(CurrencyType.Crystal, CostRestoreBarricades);
        // Saved after the charge, so the stored balance already lacks the 2 crystals.
        _walletService.SaveWallet();
        button.GameObject.SetActive(false);
    }

    private static void CreateAudioSources()
    {
        var sources = new GameObject("AudioSources");
        AllServices.Container.Single<IAudioService>()?.Init(AudioSourcesCount, sources.Transform);
    }

    /// <summary>
    /// The first call sets _gameSystems, and the other two add to its list.
    /// </summary>
    private void RegisterAllSystem()
    {
        RegisterSystemsComponent();
        RegisterCameraSystem();
        InstatiateAndRegisterSystem<EnemySystem>();
    }

    private void RegisterSystemsComponent()
    {
        _gameSystems = EngineObject.FindObjectOfType<GameSystems>()
            ?? throw new InvalidOperationException($"Scene '{MainScene}' has no GameSystems.");
        AllServices.Container.RegisterSingle(_gameSystems);
    }

    private void RegisterCameraSystem()
    {
        var cameraSystem = EngineObject.FindObjectOfType<CameraSystem>()
            ?? throw new InvalidOperationException($"Scene '{MainScene}' has no CameraSystem.");
        _gameSystems!.SystemsList.Add(cameraSystem);
        AllServices.Container.RegisterSingle(cameraSystem);
    }

    private void InstatiateAndRegisterSystem<T>() where T : SystemBase, new()
    {
        // The object takes the type's name and sits under GameSystems. Unlike the camera system,
        // it goes into the list but not into the service container.
        var system = new GameObject(typeof(T).Name, _gameSystems!.Transform).AddComponent<T>();
        _gameSystems.SystemsList.Add(system);
    }

    private void CreateAdsLogic()
    {
        var ads = new GameObject("AdsLogic").AddComponent<AdsShowLogic>();
        // Uses the SDK reference that Awake assigns, so Awake must have run by the time
        // AddComponent returns.
        ads.UpdateNoAdStatus();
        var debugButton = _uiFactory.DebugHud?.ShowMediationDebugger;
        // Has to be set before the SDK reports that it is initialised, because that callback reads
        // the field once to enable the button.
        if (debugButton != null) ads.ButtonShowMediationDebugger = debugButton;
    }
}
