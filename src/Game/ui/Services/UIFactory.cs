/*
 * Builds the scene's UI and hands out its windows. CreateUIRoot has to finish first, because the
 * joystick, the HUD and the windows are parented to the root, and RootOrThrow stops a call that
 * comes too early. Windows are made by GetWindow, which reads the template from the static data;
 * Cached and Reopen decide whether a remembered window is used again, and PlaceAt sets its draw
 * order against a part of the HUD. The remembered windows are shared state: CreateShop, for
 * example, also hides the last loot box.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Combat;
using CodeBase.Services.Ads;
using CodeBase.Services.AssetManagement;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Windows;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.UI.Services;

/// <summary>
/// Await CreateUIRoot before the other Create calls. Joystick, Hud and DebugHud stay null until
/// their own creation has finished, and ShopWindow until the first CreateShop.
/// </summary>
public interface IUIFactory : IService
{
    FixedFloatingJoystick? Joystick { get; }
    Hud? Hud { get; }
    DebugHud? DebugHud { get; }
    Transform? UIRoot { get; }
    /// <summary>
    /// Called at the end of CrerateHud, so it must be set before that point to hear of the new HUD.
    /// </summary>
    Action<GameObject>? OnHudCreated { get; set; }
    ShopWindow? ShopWindow { get; }
    BuyEnvWindow CreateBuyEnvWindow();
    /// <summary>
    /// Makes the window when there is no live one and shows it, so it is more than a getter.
    /// </summary>
    UpgradeEnvWindow GetUpgradeEnvWindow();
    ShopWindow CreateShop();
    Task CreateUIRoot();
    Task CrerateJoystick();
    Task CrerateHud();
    FailedWindow CreateFailedWindow();
    CircleSplash CreateCirecleSplash();
    BuyWeaponWindow CreateBuyWeaponWindow();
    CompleteWindow CreateCompleteWindow();
    StatisticsWindow CreateStatisticsWindow();
    SelectPlayerSkinWindow CreateSelectPlayerSkinWindow();
    AddCrystalsWindow CreateAddCrystalsWindow();
    OpenChestWindow CreateOpenChestWindow();
    LootBoxWindow CreateLootBoxWindow();
    void CreateSettingsWindows();
    void CreateSelectWeaponWindow();
    void CreateBackpackWindow();
}

/// <summary>
/// Makes the UI root, the joystick and the HUD at scene start, and every window under the root. Each kind of window
/// has a creation policy (cached, single instance or new each time) and a fixed place in the root's draw order.
/// </summary>
public class UIFactory : IUIFactory
{
    public const string UIRootPath = "UIRoot";
    public const string HudPath = AssetAddress.HudPath;

    private readonly IAssetProvider _assets;
    private readonly IStaticDataService _staticData;
    private readonly IPersistentProgressService _progressService;
    private readonly IAdsService _adsService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IInstantiaterRegistered _instantiater;
    private readonly IGameStateMachine _gameStateMachine;

    private Transform? _uiRoot;
    /// <summary>
    /// A remembered window may have been destroyed since, which leaves a reference that is out of
    /// date; test these fields with Alive before using them.
    /// </summary>
    private BuyEnvWindow? _buyEnvWindow;
    private FailedWindow? _failed;
    private CircleSplash? _circleSplash;
    private UpgradeEnvWindow? _upgradeEnvWindow;
    private BuyWeaponWindow? _buyWeaponWindow;
    private SettingsWindow? _settingsWindow;
    private SelectWeaponWindow? _selectWeapon;
    private CompleteWindow? _completeWindow;
    private StatisticsWindow? _statisticsWindow;
    private SelectPlayerSkinWindow? _selectPlayerSkinWindow;
    private AddCrystalsWindow? _addCrystalsWindow;
    /// <summary>
    /// The newest loot box; the field is replaced each time one is made.
    /// </summary>
    private LootBoxWindow? _lootBoxWindow;

    public UIFactory(IAssetProvider assets, IStaticDataService staticData, IPersistentProgressService progressService,
        IAdsService adsService, ISaveLoadService saveLoadService, IInstantiaterRegistered instantiater)
    {
        _assets = assets;
        _staticData = staticData;
        _progressService = progressService;
        _adsService = adsService;
        _saveLoadService = saveLoadService;
        _instantiater = instantiater;
        // Taken from the container and not from a parameter; failing here shows a wrong
        // registration order at start-up and not when the statistics window is first opened.
        _gameStateMachine = AllServices.Container.Single<IGameStateMachine>()
            ?? throw new InvalidOperationException("The state machine must be registered before the UI factory is built.");
    }

    public FixedFloatingJoystick? Joystick { get; private set; }
    public Hud? Hud { get; private set; }
    public DebugHud? DebugHud { get; private set; }
    public Transform? UIRoot => _uiRoot;
    public Action<GameObject>? OnHudCreated { get; set; }
    public ShopWindow? ShopWindow { get; private set; }

    // --- scene start ---

    public async Task CreateUIRoot()
    {
        var root = await _assets.Instantiate(UIRootPath);
        _uiRoot = root.Transform;
    }

    public async Task CrerateJoystick()
    {
        var joystick = await _assets.Instantiate(AssetAddress.Joystick, RootOrThrow());
        // The search covers inactive objects too, so a joystick that starts hidden in its template
        // is still found.
        Joystick = joystick.GetComponentInChildren<FixedFloatingJoystick>(includeInactive: true);
    }

    public async Task CrerateHud()
    {
        var hudObject = await _instantiater.InstantiateRegisteredAsync(HudPath);
        // Keeps the template's local layout relative to the root; keeping the world position would
        // change the HUD's offsets and scale to make up for the root's own.
        hudObject.Transform.SetParent(RootOrThrow(), worldPositionStays: false);
        Hud = hudObject.GetComponent<Hud>();
        DebugHud = hudObject.GetComponent<DebugHud>();
        BindLoadNextLevel();
        RemoveDebugPanel();
        // Comes last so that listeners find Hud and DebugHud set and the next-level button bound.
        OnHudCreated?.Invoke(hudObject);
    }

    private void BindLoadNextLevel()
    {
        if (Hud?.LoadNextLevel == null) return;
        // Counted once when the HUD is made; the click handler keeps this number.
        int levelsCount = _staticData.ForLevelCollection().Levels.Length;
        Hud.LoadNextLevel.Init(() => LoadNextLevel(levelsCount));
    }

    private void LoadNextLevel(int levelsCount)
    {
        var progress = _progressService.Progress;
        // The index stops at the last level: with 5 levels, 3 becomes 4 and 4 stays 4, so the last
        // level starts over from stage 0.
        if (progress.CurrectLevelIndex + 1 < levelsCount) progress.CurrectLevelIndex++;
        progress.CurrentStageIndex = 0;
        // Saved before any window opens, so the new level and stage are already handed to the save
        // service if the player quits at the statistics.
        _saveLoadService.SaveProgress();
        var statistics = CreateStatisticsWindow();
        // The button that leads here belongs to the HUD, so Hud has been set by now.
        var hud = Hud!;
        SetShown(hud.LevelProgressBar, false);
        SetShown(hud.RestoreAllBarricadesButton, false);
        SetShown(hud.ShowSettingPanelButton, false);
        SetShown(hud.ShowBackPackButton, false);
        statistics.Init();
    }

    // The developer panel stays only when it is on in the template and this is a developer build.
    private void RemoveDebugPanel()
    {
        var panel = DebugHud?.DebugPanel;
        if (panel == null) return;
        if (!panel.ActiveSelf || !Application.IsDeveloperBuild) EngineObject.Destroy(panel);
    }

    // --- windows ---

    public ShopWindow CreateShop()
    {
        // A live shop is brought back rather than stacked under a second one.
        if (Alive(ShopWindow)) ShopWindow!.GameObject.SetActive(true);
        else ShopWindow = GetWindow<ShopWindow>(WindowId.Shop);
        // Before the HUD exists the anchor is null and the shop keeps its current place in the
        // draw order.
        PlaceAt(ShopWindow, Hud?.CurrencyPanel);
        if (Alive(_lootBoxWindow)) _lootBoxWindow!.HideWindow();
        return ShopWindow;
    }

    public BuyEnvWindow CreateBuyEnvWindow()
    {
        if (!Alive(_buyEnvWindow))
        {
            _buyEnvWindow = GetWindow<BuyEnvWindow>(WindowId.BuyEnv);
            // The wallet is passed once for each instance, while the activation below runs on
            // every call because the remembered window may have been hidden.
            _buyEnvWindow.Construct(AllServices.Container.Single<IWalletService>()!);
        }
        _buyEnvWindow!.GameObject.SetActive(true);
        PlaceAt(_buyEnvWindow, Hud);
        return _buyEnvWindow;
    }

    public FailedWindow CreateFailedWindow() => Cached(ref _failed, WindowId.FailedWindow);

    public CircleSplash CreateCirecleSplash() => Cached(ref _circleSplash, WindowId.CircleSplash);

    public UpgradeEnvWindow GetUpgradeEnvWindow()
    {
        var window = Cached(ref _upgradeEnvWindow, WindowId.UpgradeEnvWindow);
        PlaceAt(window, Hud);
        return window;
    }

    public BuyWeaponWindow CreateBuyWeaponWindow()
    {
        var window = Cached(ref _buyWeaponWindow, WindowId.BuyWeapon);
        // Runs on every call, also for a remembered window, unlike the environment window, which
        // is constructed only when made.
        window.Construct();
        PlaceAt(window, Hud);
        return window;
    }

    public void CreateSettingsWindows()
    {
        // Three cases: a hidden window is shown and initialised again, a visible one is left
        // untouched, and a missing or destroyed one is made anew, with Construct before Init.
        if (Reopen(_settingsWindow))
        {
            _settingsWindow!.Init();
            return;
        }
        if (Alive(_settingsWindow)) return;
        _settingsWindow = GetWindow<SettingsWindow>(WindowId.SettingsPanel);
        _settingsWindow.Construct(_saveLoadService);
        _settingsWindow.Init();
    }

    public void CreateSelectWeaponWindow()
    {
        // Reopen shows a hidden window as a side effect; the Alive test then catches one that was
        // already visible, so a second is never stacked on it.
        if (Reopen(_selectWeapon) || Alive(_selectWeapon)) return;
        _selectWeapon = GetWindow<SelectWeaponWindow>(WindowId.SelectWeaponWindow);
    }

    /// <summary>
    /// A new instance keeps the active state of its template, so the caller may have to show it; a
    /// remembered one is activated all the same.
    /// </summary>
    public CompleteWindow CreateCompleteWindow() => Cached(ref _completeWindow, WindowId.CompleteWindow, activateNew: false);

    public StatisticsWindow CreateStatisticsWindow()
    {
        if (Alive(_statisticsWindow))
        {
            _statisticsWindow!.GameObject.SetActive(true);
            return _statisticsWindow;
        }
        _statisticsWindow = GetWindow<StatisticsWindow>(WindowId.StatisticsWindow);
        // Construct runs once for each instance; Init is left to the caller, as LoadNextLevel does
        // after hiding parts of the HUD.
        _statisticsWindow.Construct(_gameStateMachine, _progressService);
        return _statisticsWindow;
    }

    public SelectPlayerSkinWindow CreateSelectPlayerSkinWindow() =>
        Cached(ref _selectPlayerSkinWindow, WindowId.SkinsWindow, activateNew: false);

    public void CreateBackpackWindow()
    {
        // Nothing is remembered here, so each call makes another backpack window.
        var window = GetWindow<BackpackWindow>(WindowId.BackpackWindow);
        PlaceAt(window, Hud?.CurrencyPanel);
    }

    public AddCrystalsWindow CreateAddCrystalsWindow()
    {
        if (Reopen(_addCrystalsWindow) || Alive(_addCrystalsWindow)) return _addCrystalsWindow!;
        _addCrystalsWindow = GetWindow<AddCrystalsWindow>(WindowId.AddCrystalsWindow);
        return _addCrystalsWindow;
    }

    public OpenChestWindow CreateOpenChestWindow()
    {
        var window = GetWindow<OpenChestWindow>(WindowId.OpenChestWindow);
        PlaceAt(window, Hud?.BannerSubstrate);
        return window;
    }

    public LootBoxWindow CreateLootBoxWindow()
    {
        // Always a new instance; an earlier loot box that is still alive is no longer reached by
        // CreateShop, which hides the one in this field.
        _lootBoxWindow = GetWindow<LootBoxWindow>(WindowId.LootBoxWindow);
        PlaceAt(_lootBoxWindow, Hud?.BannerSubstrate);
        return _lootBoxWindow;
    }

    // --- helpers ---

    /// <summary>Instantiates the id's template as the last child of the UI root and hands it the progress service.</summary>
    private T GetWindow<T>(WindowId id) where T : WindowBase
    {
        // The config and its template are checked before anything is instantiated, so a failure
        // here leaves nothing behind under the root.
        var config = _staticData.ForWindow(id)
            ?? throw new InvalidOperationException($"No window config for {id} in the window static data.");
        if (config.Template == null)
            throw new InvalidOperationException($"The window config of {id} has no template.");
        var instance = EngineObject.Instantiate(config.Template, RootOrThrow());
        var window = instance.GetComponent<T>();
        if (window == null)
        {
            // The copy is already a child of the root and would stay there as a stray object if
            // the exception left it.
            EngineObject.Destroy(instance);
            throw new InvalidOperationException($"The template '{config.Template.Address}' of {id} carries no {typeof(T).Name}.");
        }
        // Set after Instantiate has returned, so window code that runs during instantiation cannot
        // use it yet.
        window.ProgressService = _progressService;
        return window;
    }

    /// <summary>The remembered window when it is still alive (made again from its template otherwise), shown.</summary>
    private T Cached<T>(ref T? remembered, WindowId id, bool activateNew = true) where T : WindowBase
    {
        if (Alive(remembered))
        {
            remembered!.GameObject.SetActive(true);
            return remembered;
        }
        // Writes through the ref into the caller's field, which replaces a destroyed window; if
        // GetWindow throws, the field keeps its old value.
        remembered = GetWindow<T>(id);
        if (activateNew) remembered.GameObject.SetActive(true);
        return remembered;
    }

    /// <summary>Shows a live single-instance window that was hidden (the build phase hides windows when it ends).</summary>
    private static bool Reopen(WindowBase? window)
    {
        // False means either no live window or one already visible; callers that need to tell
        // these apart test Alive next.
        if (!Alive(window) || window!.GameObject.ActiveSelf) return false;
        window.GameObject.SetActive(true);
        return true;
    }

    /// <summary>Moves the window to the anchor's index among the root's children: it draws just below the anchor.</summary>
    private void PlaceAt(WindowBase window, Component? anchor)
    {
        // Sibling indices compare only under the same parent, so with a missing anchor or one
        // outside the root the window stays where it is, which for a new window is last and on
        // top.
        if (anchor == null || anchor.Transform.Parent != _uiRoot) return;
        // A new window is the last child: with the anchor at index 2, the window takes 2 and the
        // anchor moves to 3, so the anchor draws over it.
        window.Transform.SetSiblingIndex(anchor.Transform.GetSiblingIndex());
    }

    private static void SetShown(Component? component, bool shown)
    {
        if (component != null) component.GameObject.SetActive(shown);
    }

    /// <summary>
    /// A destroyed engine object can still be a non-null reference, so a plain null test is not
    /// enough.
    /// </summary>
    private static bool Alive(EngineObject? sceneObject) => EngineObject.IsAlive(sceneObject);

    private Transform RootOrThrow() =>
        _uiRoot ?? throw new InvalidOperationException("The UI root does not exist yet; create it first.");
}
