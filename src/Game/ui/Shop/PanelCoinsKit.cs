/*
 * Fills the coin tiles from the shop's static data and carries out their purchases. Awake fetches
 * the services, sets up the rewarded offer, then pairs tile and data entry by index and hooks each
 * tile's button to the purchase method. A purchase reads price and amount back from the tile,
 * changes both currencies through the wallet and saves.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace CodeBase.UI.Shop;

/// <summary>Coins for crystals, and the rewarded coins offer.</summary>
public class PanelCoinsKit : Component
{
    public CoinsByGemsPanel[] CoinsByGemsPanels = Array.Empty<CoinsByGemsPanel>();
    public GetCurrencyRewardedContainer? GetCurrencyRewardedContainer;

    private IMultiWalletService? _walletService;
    private IStaticDataService? _staticDataService;
    private ISaveLoadService? _saveLoadService;
    private IWindowService? _windowService;

    protected override void Awake()
    {
        var services = AllServices.Container;
        _walletService = services.Single<IMultiWalletService>();
        _staticDataService = services.Single<IStaticDataService>();
        _saveLoadService = services.Single<ISaveLoadService>();
        _windowService = services.Single<IWindowService>();
        if (_staticDataService == null) return;
        var shop = _staticDataService.Shop;
        GetCurrencyRewardedContainer?.Init(shop.CoinsByReward);
        // The shorter list sets the end: with 4 tiles and 3 entries, the fourth tile keeps its own
        // values and gets no listener.
        for (int i = 0; i < CoinsByGemsPanels.Length && i < shop.CoinsKitDatas.Count; i++)
        {
            // Declared inside the loop so that each listener captures its own tile.
            var panel = CoinsByGemsPanels[i];
            panel.CostInGems = shop.CoinsKitDatas[i].GemsCost;
            panel.CoinsCountAdd = shop.CoinsKitDatas[i].CoinsCount;
            panel.SetTexts();
            panel.Button?.OnClick.AddListener(() => BuyCoinsOrShowAddCrystalsWindow(panel));
        }
    }

    /// <summary>Pays the tile's crystals for its coins, or offers crystals when there are too few.</summary>
    public void BuyCoinsOrShowAddCrystalsWindow(CoinsByGemsPanel panel)
    {
        if (_walletService == null) return;
        // A balance equal to the price is enough: 50 crystals buy a tile that costs 50, while 49
        // open the crystals window.
        if (_walletService.GetCurrencyCount(CurrencyType.Crystal) < panel.CostInGems)
        {
            _windowService?.Open(WindowId.AddCrystalsWindow);
            return;
        }
        _walletService.TakeCurrency(CurrencyType.Crystal, panel.CostInGems);
        _walletService.AddCurrency(CurrencyType.Coins, panel.CoinsCountAdd);
        // Comes after both wallet changes, so this save holds the payment together with the coins.
        _saveLoadService?.SaveProgress();
    }
}
