using System.Collections;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.IAP;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Ads;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Services;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// Turns completed store purchases into goods: kits, the removal of ads (alone or with currency), ticket and crystal
/// packs. Bought one-time offers are recorded so the shop stops showing them. Grants wait until the play scene is
/// ready, so a purchase restored during loading is granted once the scene exists, and each transaction is granted
/// exactly once, also across a crash between the grant and the store's confirmation.
/// </summary>
public class ShopFeature : IService
{
    private readonly SwitchPlayerSkinFeature _playerSkinFeature;
    private readonly WeaponFeature _weaponFeature;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IStaticDataService _staticDataService;
    private readonly IPersistentProgressService _progressService;
    private readonly IMultiWalletService _walletService;
    private readonly IUIFactory _uIFactory;
    private readonly GameAnalyticsFeature _gameAnalyticsFeature;
    private readonly GrantedTransactions _granted = new();
    private readonly HashSet<string> _granting = new(StringComparer.Ordinal);

    public ShopFeature(SwitchPlayerSkinFeature playerSkinFeature, WeaponFeature weaponFeature, ISaveLoadService saveLoadService,
        IStaticDataService staticDataService, IPersistentProgressService progressService, IMultiWalletService walletService,
        IUIFactory uIFactory, GameAnalyticsFeature gameAnalyticsFeature)
    {
        _playerSkinFeature = playerSkinFeature;
        _weaponFeature = weaponFeature;
        _saveLoadService = saveLoadService;
        _staticDataService = staticDataService;
        _progressService = progressService;
        _walletService = walletService;
        _uIFactory = uIFactory;
        _gameAnalyticsFeature = gameAnalyticsFeature;

        var context = ProjectContext.Instance;
        if (context != null) context.OnIAPListenerInitialized += SubscribeListener;
        EventBus.OnSceneLoaded += UpdateShopViews;
    }

    private ShopStaticData Shop => _staticDataService.Shop;

    private void SubscribeListener()
    {
        var listener = ProjectContext.Instance?.IAPListener;
        if (listener == null) return;
        listener.OnPurchaseComplete += UpdatePurchases;
        listener.OnPurchaseFailed += FailedPurchase;
    }

    /// <summary>
    /// Grants a reported transaction once: the goods and the transaction's id are saved in one write, then the
    /// transaction is confirmed to the store. A transaction reported again (a restart before the confirmation, a
    /// repeated callback) is only confirmed. Every grant waits until the play scene is ready, so a transaction
    /// reported again during start-up is saved with a complete record.
    /// </summary>
    public void UpdatePurchases(IAPProduct product)
    {
        var id = product.TransactionId;
        if (id.Length > 0)
        {
            if (_granted.Contains(id))
            {
                Log.Info($"Shop: transaction {id} of {product.Id} was granted before; confirming it");
                InAppPurchasing.Store?.ConfirmPendingPurchase(id);
                return;
            }
            if (!_granting.Add(id)) return;
        }
        var type = Shop.GetPurchaseType(product.Id);
        if (type == null)
        {
            // Left pending: the store reports it again at the next start, when the shop data may know it.
            Log.Error($"Shop: the product {product.Id} is not in the shop's product table; nothing is granted");
            _granting.Remove(id);
            return;
        }
        Purchase(() =>
        {
            Grant(product, type.Value);
            Complete(product);
        });
    }

    private void Grant(IAPProduct product, PurchaseType type)
    {
        switch (type)
        {
            case PurchaseType.WeaponsKPack: ActivateWeaponsKit(product, type); break;
            case PurchaseType.CharactersPack: ActivateSkinsKit(product, type); break;
            case PurchaseType.NoAdsPack: ActivateNoAdsPack(product, type); break;
            case PurchaseType.TicketsPack15: AddTickets(PackCount(Shop.TicketPacks, 0), product, type, true); break;
            case PurchaseType.TicketsPack40: AddTickets(PackCount(Shop.TicketPacks, 1), product, type, true); break;
            case PurchaseType.TicketsPack150: AddTickets(PackCount(Shop.TicketPacks, 2), product, type, true); break;
            case PurchaseType.CrystalsPack100:
            case PurchaseType.CrystalsPack600:
            case PurchaseType.CrystalsPack1400:
            case PurchaseType.CrystalsPack3000:
            case PurchaseType.CrystalsPack8000:
            case PurchaseType.CrystalsPack20000:
                AddCrystals(CrystalCount(type - PurchaseType.CrystalsPack100), product, type, true);
                break;
            case PurchaseType.NoAds: PurchaseNoAds(); break;
        }
    }

    /// <summary>
    /// Writes the granted goods and the transaction's id to storage at once, then confirms the transaction. When the
    /// write fails the transaction stays pending: the next start grants it again only if the goods were not saved.
    /// </summary>
    private void Complete(IAPProduct product)
    {
        var id = product.TransactionId;
        if (id.Length == 0) return;
        _granted.Add(id);
        _granting.Remove(id);
        _saveLoadService.SaveProgressImmediate();
        PlayerPrefs.Save();
        if (PlayerPrefs.HasUnsavedChanges)
        {
            Log.Error($"Shop: the goods of transaction {id} could not be saved; it stays pending with the store");
            return;
        }
        InAppPurchasing.Store?.ConfirmPendingPurchase(id);
    }

    public void FailedPurchase(IAPProduct product, string reason) =>
        Log.Info("Failed Purchase: " + product.Id + " Purchase failure reason: " + reason);

    public void AddTickets(int count, IAPProduct product, PurchaseType type, bool sendAnalytics)
    {
        _walletService.AddCurrency(CurrencyType.Ticket, count);
        if (sendAnalytics) _gameAnalyticsFeature.OnPurchase(product.ToStoreProduct(), PurchaseType.Tickets);
        Save();
    }

    public void AddCrystals(int count, IAPProduct product, PurchaseType type, bool sendAnalytics)
    {
        _walletService.AddCurrency(CurrencyType.Crystal, count);
        if (sendAnalytics) _gameAnalyticsFeature.OnPurchase(product.ToStoreProduct(), PurchaseType.Crystals);
        Save();
    }

    public void AddTicketsWithNoAD(int count, IAPProduct product, PurchaseType type)
    {
        AddTickets(count, product, type, false);
        SetNoAd();
        Save();
        _gameAnalyticsFeature.OnPurchase(product.ToStoreProduct(), PurchaseType.Tickets);
    }

    public void AddCrystalsWithNoAD(int count, IAPProduct product, PurchaseType type)
    {
        AddCrystals(count, product, type, false);
        SetNoAd();
        Save();
        _gameAnalyticsFeature.OnPurchase(product.ToStoreProduct(), PurchaseType.Crystals);
    }

    /// <summary>
    /// Runs the grant on the first frame on which the play scene is ready (at once when it already is) and no level
    /// is loading: while one loads, the saved wallets are read back and a save would leave the grant out.
    /// </summary>
    public void Purchase(Action onPurchase)
    {
        if (SceneReady()) { onPurchase(); return; }
        var context = ProjectContext.Instance;
        if (context == null) { onPurchase(); return; }
        context.StartCoroutine(GrantWhenSceneReady(onPurchase));
    }

    private IEnumerator GrantWhenSceneReady(Action onPurchase)
    {
        while (!SceneReady()) yield return null;
        onPurchase();
    }

    private bool SceneReady() =>
        _progressService.Progress.GameSceneLoaded
        && AllServices.Container.Single<IGameStateMachine>()?.GetCurrentState() is not (LoadGameSceneState or LoadLevelState);

    // A kit already recorded as bought (a restore, a repeated delivery) re-applies only its unlocks: the tickets
    // and the record come with the first purchase.
    public void ActivateWeaponsKit(IAPProduct product, PurchaseType type)
    {
        bool owned = IsBought(PurchaseType.WeaponsKPack);
        foreach (var weapon in Shop.WeaponsKit.Weapons) _weaponFeature.SetUnlockState(weapon, true);
        SetNoAd();
        if (!owned)
        {
            AddTickets(Shop.WeaponsKit.TicketsCount, product, type, false);
            Hide(PurchaseType.WeaponsKPack);
        }
        Save();
    }

    public void ActivateSkinsKit(IAPProduct product, PurchaseType type)
    {
        bool owned = IsBought(PurchaseType.CharactersPack);
        foreach (var skin in Shop.SkinsKit.Skins) _playerSkinFeature.UnlockSkin(skin.SkinId);
        SetNoAd();
        if (!owned)
        {
            AddTickets(Shop.SkinsKit.TicketsCount, product, type, false);
            Hide(PurchaseType.CharactersPack);
        }
        Save();
    }

    public void ActivateNoAdsPack(IAPProduct product, PurchaseType type)
    {
        bool owned = IsBought(PurchaseType.NoAdsPack);
        SetNoAd();
        if (!owned)
        {
            var pack = Shop.NoAdsPackData;
            _walletService.AddCurrency(CurrencyType.Coins, pack.Coins);
            _walletService.AddCurrency(CurrencyType.Crystal, pack.Crystals);
            _walletService.AddCurrency(CurrencyType.Ticket, pack.Tickets);
            Hide(PurchaseType.NoAds);
        }
        HideHudNoAdsButton();
        Save();
    }

    public void PurchaseNoAds()
    {
        SetNoAd();
        if (!IsBought(PurchaseType.NoAds)) Hide(PurchaseType.NoAds);
        HideHudNoAdsButton();
        Save();
    }

    /// <summary>Switches ads off for good; the ads glue stops interstitials and the banner at once. Not saved here.</summary>
    public void SetNoAd()
    {
        _progressService.Progress.AdStatus = 1;
        AdsEvents.HideAd?.Invoke();
    }

    /// <summary>Records a bought one-time offer (the removal of ads also hides the no-ads pack) and hides its tiles.</summary>
    public void Hide(PurchaseType type)
    {
        var hidden = _progressService.Progress.HidedShopElements;
        hidden.Add(type);
        if (type == PurchaseType.NoAds) hidden.Add(PurchaseType.NoAdsPack);
        Save();
        var shop = _uIFactory.ShopWindow;
        if (EngineObject.IsAlive(shop)) shop!.UpdateShopElements(1);
    }

    public void Save() => _saveLoadService.SaveProgress();

    /// <summary>When the play scene is ready: the HUD's no-ads button reports its purchase, or goes once ads are
    /// removed (bought alone, or with a kit: nothing is left for it to sell).</summary>
    public void UpdateShopViews()
    {
        var button = _uIFactory.Hud?.NoAdsButton;
        if (button == null) return;
        if (!IsBought(PurchaseType.NoAds) && _progressService.Progress.AdStatus != 1)
        {
            button.IAPButton?.OnPurchaseComplete.AddListener(product => _gameAnalyticsFeature.OnPurchase(product, PurchaseType.NoAds));
        }
        else HideHudNoAdsButton();
    }

    private bool IsBought(PurchaseType type) => _progressService.Progress.HidedShopElements.Contains(type);

    private void HideHudNoAdsButton()
    {
        var button = _uIFactory.Hud?.NoAdsButton;
        if (button == null) return;
        button.GameObject.SetActive(false);
        button.CanShow = false;
    }

    private int CrystalCount(int index) => PackCount(Shop.CrystalPacks, index);

    private static int PackCount(TicketPackData[] packs, int index)
    {
        if (index < packs.Length) return packs[index].Count;
        Log.Error($"Shop: no ticket pack {index} in the shop static data");
        return 0;
    }

    private static int PackCount(CrystalsPackData[] packs, int index)
    {
        if (index < packs.Length) return packs[index].Count;
        Log.Error($"Shop: no crystal pack {index} in the shop static data");
        return 0;
    }
}
