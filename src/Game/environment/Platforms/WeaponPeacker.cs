using CodeBase.UI.Elements;
using CodeBase.Combat;
using CodeBase.Data;
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Types;
using CodeBase.UI.Services;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// A weapon stand: it shows one weapon, and stepping onto it opens the buy-weapon window with the weapon's price
/// and stats. Once the weapon is paid or owned the window hands it over and the stand stays empty until the player
/// holds another weapon.
/// </summary>
public class WeaponPeacker : OnTriggerEnterActionInvoker, ISavedProgress
{
    public WeaponType WeaponType;
    public CurrencyType CurrencyType = CurrencyType.Crystal;
    public Transform? WeaponParent;
    public Collider? Trigger;
    public GameObject? TutorialArrow;
    public Action? OnWindowHided;
    /// <summary>The display weapon on the stand.</summary>
    public GameObject? Weaponmodel;
    public bool Unlocked;
    public int Cost;
    public string WeaponName = "";
    public float Damage;
    public float FireRate;

    private IGameFactory? _gameFactory;
    private IUIFactory? _uiFactory;
    private IPersistentProgressService? _progressService;
    private ISaveLoadService? _saveLoadService;
    private WeaponFeature? _weaponFeature;
    private GameShowRewardFeature? _gameShowReward;
    private BuyWeaponWindow? _window;
    private bool _hidStartButton;
    private Action? _pick;

    /// <summary>The buy window this stand opened, while it is shown.</summary>
    public BuyWeaponWindow? Window => _window != null && _window.GameObject.ActiveSelf ? _window : null;

    public bool Available => Active;

    protected override void Awake()
    {
        base.Awake();
        var services = AllServices.Container;
        _gameFactory ??= services.Single<IGameFactory>();
        _uiFactory ??= services.Single<IUIFactory>();
        _progressService ??= services.Single<IPersistentProgressService>();
        _saveLoadService ??= services.Single<ISaveLoadService>();
        _weaponFeature ??= services.Single<WeaponFeature>();
        _gameShowReward ??= services.Single<GameShowRewardFeature>();
        Trigger ??= GetComponent<Collider>();
        _pick = Pick;
        OnPlayerCame += OpenWindow;
        OnPlayerGone += CloseWindow;
    }

    protected override void Start()
    {
        if (_progressService != null) LoadProgress(_progressService.Progress);
    }

    // The window also closes by itself (a granted trial hides it) while the player still stands here, and the stand
    // can be hidden under an open window: either ends the visit as stepping off would.
    protected override void Update()
    {
        if (_window != null && !_window.GameObject.ActiveSelf) CloseWindow();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_window != null) CloseWindow();
    }

    public void LoadProgress(PlayerProgress progress)
    {
        if (!GameObject.ActiveInHierarchy) return;
        RefreshUnlocked(progress);
        var weapon = _gameFactory?.Level?.Player?.Shooter?.CurrentWeapon;
        if (weapon != null && weapon.WeaponType == WeaponType)
        {
            SetUnavailable();
            weapon.WeaponPeacker = this;
        }
    }

    // Buying records its unlock through the weapon feature; the stand only follows the records.
    public void UpdateProgress(PlayerProgress progress)
    {
        if (GameObject.ActiveInHierarchy) RefreshUnlocked(progress);
    }

    /// <summary>The stand offers its weapon again (its weapon left the player's hands).</summary>
    public void ReturnWeapon()
    {
        Active = true;
        if (Trigger != null) Trigger.Enabled = true;
        Weaponmodel?.SetActive(true);
    }

    /// <summary>Available exactly when the held weapon is of another type.</summary>
    public void SetState(WeaponType heldType)
    {
        if (heldType != WeaponType)
        {
            ReturnWeapon();
            return;
        }
        SetUnavailable();
        ShowStartButtonIfHidden();
    }

    private void RefreshUnlocked(PlayerProgress progress)
    {
        if (progress.WeaponBuyData == null) return;
        foreach (var record in progress.WeaponBuyData)
        {
            if (record.WeaponType != WeaponType) continue;
            Unlocked = record.Unlocked;
            return;
        }
    }

    private void SetUnavailable()
    {
        Active = false;
        if (Trigger != null) Trigger.Enabled = false;
        Weaponmodel?.SetActive(false);
    }

    private void OpenWindow()
    {
        if (!Active || _uiFactory == null || _progressService == null) return;
        _gameShowReward?.ShowFlyCrystals();
        var startButton = _uiFactory.Hud?.StartAttackButton;
        if (startButton != null && startButton.GameObject.ActiveSelf)
        {
            startButton.GameObject.SetActive(false);
            _hidStartButton = true;
        }

        var stats = AllServices.Container.Single<CodeBase.Services.StaticData.IStaticDataService>()!.ForWeaponStats();
        var row = stats.GetStats(WeaponType);
        Damage = row?.BaseDamage ?? 0;
        FireRate = row != null && row.ShootRate > 0 ? 1f / row.ShootRate : 0;
        Cost = stats.GetCost(WeaponType);
        WeaponName = stats.GetName(WeaponType);

        _window = _uiFactory.CreateBuyWeaponWindow();
        _window.Init(WeaponType, Cost, CurrencyType, WeaponName, FormatDamage(Damage), FormatFireRate(FireRate), Unlocked, _pick!);
        _uiFactory.UIRoot?.GameObject.GetComponent<SpotWindowFocus>()?.Claim(_window, Transform);
    }

    public static string FormatDamage(float damage) => damage.ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
    public static string FormatFireRate(float shotsPerSecond) => shotsPerSecond.ToString("f2", System.Globalization.CultureInfo.InvariantCulture);

    private void CloseWindow()
    {
        ShowStartButtonIfHidden();
        if (_window != null && _window.GameObject.ActiveSelf) _window.GameObject.SetActive(false);
        _window = null;
        OnWindowHided?.Invoke();
    }

    private void Pick()
    {
        ShowStartButtonIfHidden();
        OnWindowHided?.Invoke();
        Unlocked = true;
        SetUnavailable();
        _window = null;
        _weaponFeature?.PickupWeapon(WeaponType, WeaponSelectMode.Picker, this);
    }

    private void ShowStartButtonIfHidden()
    {
        if (!_hidStartButton) return;
        _hidStartButton = false;
        var startButton = _uiFactory?.Hud?.StartAttackButton;
        if (startButton != null) startButton.GameObject.SetActive(true);
    }
}
