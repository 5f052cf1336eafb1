/*
 * Shows the store price of the offer and reports a completed purchase to analytics under the
 * panel's PurchaseType. Awake does the wiring, then destroys the whole object if the player's
 * progress already has ads removed.
 */
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.PersistentProgress;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.UI.Shop;

/// <summary>The offer to remove ads (alone or as a pack); gone once ads are removed.</summary>
public class PanelNoAds : Component
{
    public StoreButton? IAPButton;
    public TextLabel? PriceText;
    public PurchaseType PurchaseType = PurchaseType.NoAds;

    private GameAnalyticsFeature? _gameAnalyticsFeature;
    private IPersistentProgressService? _progressService;

    protected override void Awake()
    {
        _gameAnalyticsFeature = AllServices.Container.Single<GameAnalyticsFeature>();
        _progressService = AllServices.Container.Single<IPersistentProgressService>();
        if (PriceText != null) PriceText.Text = IAPButton.GetPriceString();
        IAPButton?.OnPurchaseComplete.AddListener(BuyNoAdPack);
        // Missing progress compares as null, which is not 1, so the offer then stays.
        if (_progressService?.Progress?.AdStatus == 1) Destroy(GameObject);
    }

    public void BuyNoAdPack(StoreProduct product) => _gameAnalyticsFeature?.OnPurchase(product, PurchaseType);
}
