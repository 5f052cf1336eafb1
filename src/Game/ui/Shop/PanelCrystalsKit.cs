/*
 * Fills the crystal tiles from the static crystal packs, matched by index, and sets the amount of
 * the rewarded offer. Tiles flagged NoAd also get a purchase listener here, which passes the
 * tile's count and the bought product to the shop feature. Without static data neither the offer
 * nor the tiles are set up.
 */
using CodeBase.Features;
using CodeBase.Infrastructure.IAP;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using CodeBase.Types;
using CodeBase.UI.Elements;
using Quelvar.Engine;

namespace CodeBase.UI.Shop;

/// <summary>The crystal packs, and the rewarded crystals offer.</summary>
public class PanelCrystalsKit : Component
{
    public GetCurrencyRewardedContainer? GetCurrencyRewardedContainer;
    public BuyCrystalView[] BuyCrystalViews = Array.Empty<BuyCrystalView>();

    private IStaticDataService? _staticDataService;
    private ShopFeature? _shopFeature;

    protected override void Awake()
    {
        _staticDataService = AllServices.Container.Single<IStaticDataService>();
        _shopFeature = AllServices.Container.Single<ShopFeature>();
        if (_staticDataService == null) return;
        var shop = _staticDataService.Shop;
        GetCurrencyRewardedContainer?.Init(shop.CrystalsByReward);
        for (int i = 0; i < BuyCrystalViews.Length && i < shop.CrystalPacks.Length; i++)
        {
            var view = BuyCrystalViews[i];
            view.Show(shop.CrystalPacks[i].Count);
            // The count is read when the purchase completes, and is the one Show stored in the
            // tile.
            if (view.NoAd) view.IAPButton?.OnPurchaseComplete.AddListener(product =>
                _shopFeature?.AddCrystalsWithNoAD(view.Count, IAPProduct.From(product), PurchaseType.Crystals));
        }
    }
}
