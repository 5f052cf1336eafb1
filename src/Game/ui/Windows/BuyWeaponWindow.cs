using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// Buying, selecting or trying a weapon at a weapon stand; drawn below the HUD. An owned weapon is selected; a
/// locked one is bought for crystals (a click without enough crystals opens the add-crystals window) or, from the
/// fourth stage on, tried for a rewarded ad.
/// </summary>
public class BuyWeaponWindow : WindowBase
{

    public Button? ButtonBuy;
    public Button? ButtonSelect;
    public Button? ButtonTry;
    public TextLabel? WeaponName;
    public TextLabel? DamageText;
    public TextLabel? FireRateText;
    public TextLabel? CostText;
    public Image? WeaponIcon;
    public Image? CurrencyIcon;
    public int Cost;
    public CanvasGroup? CanvasGroup;
    public WeaponType WeaponType;
    /// <summary>Finds an icon by name; the template provides it.</summary>
    public Func<string, Sprite?>? IconLookup;

    protected IMultiWalletService WalletService = null!;
    protected ISaveLoadService SaveLoadService = null!;
    protected IWindowService WindowService = null!;
    protected WeaponFeature WeaponFeature = null!;

    private CurrencyType _currencyType;
    private Action? _action;
    private int _shownBalance = -1;
    private bool _buying;
    private Action? _buy;
    private Action? _openAddCrystals;
    private System.Numerics.Vector2? _buyHome;

    /// <summary>True while the buy click buys (the wallet holds the price); false while it opens the add-crystals window.</summary>
    public bool BuyPays => _buying;

    /// <summary>Takes its services from the locator; the factory calls it on every request.</summary>
    public virtual void Construct()
    {
        var services = AllServices.Container;
        WalletService = services.Single<IMultiWalletService>()!;
        SaveLoadService = services.Single<ISaveLoadService>()!;
        WindowService = services.Single<IWindowService>()!;
        WeaponFeature = services.Single<WeaponFeature>()!;
    }

    public void Init(WeaponType weaponType, int cost, CurrencyType currencyType, string weaponName, string damage, string frameRate, bool unlocked, Action action)
    {
        WeaponType = weaponType;
        Cost = cost;
        _currencyType = currencyType;
        _action = action;
        _shownBalance = -1;
        if (unlocked) SetSelectState(action);
        else
        {
            SetBuyState();
            UpdateAction(cost, currencyType, action);
        }
        if (CostText != null) CostText.Text = cost.ToString();
        if (DamageText != null) DamageText.Text = damage;
        if (FireRateText != null) FireRateText.Text = frameRate;
        if (WeaponName != null) WeaponName.Text = weaponName;
        SetIcons(weaponType, currencyType);
    }

    public void SetBuyState()
    {
        Show(ButtonBuy, true);
        Show(ButtonSelect, false);
        var progress = ProgressService?.Progress;
        bool offerTrial = progress != null && !progress.WeaponExtended && progress.SerialStageNumber > 3;
        Show(ButtonTry, offerTrial);
        CentreBuyButton(!offerTrial);
    }

    public void SetSelectState(Action onClick)
    {
        Show(ButtonBuy, false);
        Show(ButtonTry, false);
        Show(ButtonSelect, true);
        _action = null;
        if (ButtonSelect == null) return;
        ButtonSelect.OnClick.RemoveAllListeners();
        ButtonSelect.OnClick.AddListener(onClick);
        ButtonSelect.OnClick.AddListener(DestroyWindow);
    }

    /// <summary>Binds the buy click to the purchase when the wallet can pay, else to the add-crystals window. Crystal prices only.</summary>
    public void UpdateAction(int cost, CurrencyType currencyType, Action action)
    {
        if (currencyType != CurrencyType.Crystal || ButtonBuy == null) return;
        _action = action;
        ButtonBuy.OnClick.RemoveAllListeners();
        _buying = WalletService.IsEnoughCurrency(CurrencyType.Crystal, cost);
        _shownBalance = WalletService.GetCurrencyCount(CurrencyType.Crystal);
        ButtonBuy.OnClick.AddListener(_buying ? _buy ??= Buy : _openAddCrystals ??= OpenAddCrystals);
    }

    // Crystals can arrive while the window is open (an ad reward, the shop): the buy click follows the balance.
    protected override void Update()
    {
        if (_action == null || _currencyType != CurrencyType.Crystal || ButtonBuy == null || !ButtonBuy.GameObject.ActiveSelf) return;
        if (WalletService.GetCurrencyCount(CurrencyType.Crystal) != _shownBalance) UpdateAction(Cost, _currencyType, _action);
    }

    private void Buy()
    {
        var action = _action;
        action?.Invoke();
        WeaponFeature.BuyWeapon(_currencyType, Cost, WeaponType);
        DestroyWindow();
    }

    private void OpenAddCrystals() => WindowService.Open(WindowId.AddCrystalsWindow);

    private void SetIcons(WeaponType weaponType, CurrencyType currencyType)
    {
        if (IconLookup == null) return;
        var iconName = AllServices.Container.Single<IStaticDataService>()?.ForWeaponStats().GetIcon(weaponType);
        if (WeaponIcon != null && !string.IsNullOrEmpty(iconName) && IconLookup(iconName) is { } icon) WeaponIcon.Sprite = icon;
        if (CurrencyIcon != null && IconLookup(currencyType == CurrencyType.Ticket ? "Ticket" : currencyType == CurrencyType.Coins ? "Coin" : "Crystal") is { } currency)
            CurrencyIcon.Sprite = currency;
    }

    // Alone, the buy button moves to the middle; beside the try button it keeps its place.
    private void CentreBuyButton(bool alone)
    {
        var rect = ButtonBuy != null ? ButtonBuy.GameObject.GetComponent<RectTransform>() : null;
        if (rect == null) return;
        _buyHome ??= rect.AnchoredPosition;
        var home = _buyHome.Value;
        rect.AnchoredPosition = alone ? new System.Numerics.Vector2(0, home.Y) : home;
    }

    private static void Show(Component? component, bool shown)
    {
        if (component != null) component.GameObject.SetActive(shown);
    }
}
