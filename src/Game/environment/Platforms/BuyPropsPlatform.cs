using CodeBase.UI.Elements;
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.UI.Services;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// A spot that sells walls, stairs, a guard or spikes: stepping on it opens the buy window with the item's name and
/// price; confirming there applies the item through <see cref="ActivateEnvFeature"/>.
/// </summary>
public class BuyPropsPlatform : OnTriggerEnterActionInvoker
{
    public ActivatableObjectType ActivatableObjectType;
    public int Cost;
    public string ItemName = "";
    public int CarriageIndex;
    public GameObject? ActivatableObject;
    public GameObject? TutorialArrow;

    private IUIFactory? _uiFactory;
    private ActivateEnvFeature? _activateEnvFeature;
    private GameAnalyticsFeature? _analyticsFeature;
    private GameShowRewardFeature? _rewardFeature;
    private CodeBase.Services.PersistentProgress.IPersistentProgressService? _progressService;
    private UniqueId? _uniqueId;
    private BuyEnvWindow? _window;
    private bool _hidStartButton;
    private Action? _purchase;

    /// <summary>The buy window this spot opened, while it is open.</summary>
    public BuyEnvWindow? Window => _window != null && _window.GameObject.ActiveSelf ? _window : null;

    protected override void Awake()
    {
        base.Awake();
        var services = AllServices.Container;
        _uiFactory = services.Single<IUIFactory>();
        _activateEnvFeature = services.Single<ActivateEnvFeature>();
        _analyticsFeature = services.Single<GameAnalyticsFeature>();
        _rewardFeature = services.Single<GameShowRewardFeature>();
        _progressService = services.Single<CodeBase.Services.PersistentProgress.IPersistentProgressService>();
        _uniqueId = GetComponent<UniqueId>();
        _purchase = Purchase;
        OnPlayerCame = OpenWindow;
        OnPlayerGone = CloseWindow;
    }

    protected override void Start()
    {
        var carriage = ActivatableObject != null ? ActivatableObject.GetComponent<Carridge>() : null;
        if (carriage != null) CarriageIndex = carriage.CurrentIndex;
    }

    // The spot goes when its item is bought by any route (another spot for the same item, the tutorial), also under
    // an open window: the window and the FIGHT it hid go with it, as stepping off would.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (_window != null || _hidStartButton) CloseWindow();
    }

    private void OpenWindow()
    {
        _rewardFeature?.ShowFlyCoins();
        var startButton = _uiFactory?.Hud?.StartAttackButton;
        if (startButton != null && startButton.GameObject.ActiveSelf)
        {
            startButton.GameObject.SetActive(false);
            _hidStartButton = true;
        }

        var item = FindItem(_staticDataService, ActivatableObjectType);
        if (item == null || _uiFactory == null) return;
        ItemName = item.Title ?? "";
        _window = _uiFactory.CreateBuyEnvWindow();
        _window.Init(Cost, ItemName, _purchase!);
        _uiFactory.UIRoot?.GameObject.GetComponent<SpotWindowFocus>()?.Claim(_window, Transform);
    }

    private void Purchase()
    {
        int index = _uniqueId != null ? _uniqueId.CarriageIndex : CarriageIndex;
        _activateEnvFeature?.Activate(ActivatableObjectType, Cost, index, ActivatableObject);
        _analyticsFeature?.BuildObject(ActivatableObjectType, _progressService?.Progress.SerialStageNumber ?? 0, CarriageIndex);
        ShowStartButtonIfHidden();
    }

    private void CloseWindow()
    {
        ShowStartButtonIfHidden();
        if (_window != null && _window.GameObject.ActiveSelf) EngineObject.Destroy(_window.GameObject);
        _window = null;
    }

    private void ShowStartButtonIfHidden()
    {
        if (!_hidStartButton) return;
        _hidStartButton = false;
        var startButton = _uiFactory?.Hud?.StartAttackButton;
        if (startButton != null) startButton.GameObject.SetActive(true);
    }

    private static ItemData? FindItem(IStaticDataService? staticData, ActivatableObjectType type)
    {
        var items = staticData?.ForBuyEnvStaticData()?.ItemDatas;
        if (items == null) return null;
        foreach (var item in items)
            if (item != null && item.ActivatableObjectType == type) return item;
        return null;
    }
}
