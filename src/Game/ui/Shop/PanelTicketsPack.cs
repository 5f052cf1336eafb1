/*
 * Shows the player's ticket balance and fills the ticket tiles from the static packs, matched by
 * index. Everything is set up once in Awake, so this panel does not follow later wallet changes.
 * Tiles flagged NoAd also pass their completed purchase to the shop feature.
 */
using System.Globalization;
using CodeBase.Features;
using CodeBase.Infrastructure.IAP;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.UI.Shop;

/// <summary>The ticket packs with the player's ticket count.</summary>
public class PanelTicketsPack : Component
{
    public BuyTicketView[] BuyTicketViews = Array.Empty<BuyTicketView>();
    public TextLabel? TicketsCount;

    private IStaticDataService? _staticDataService;
    private IMultiWalletService? _multiWalletService;
    private ShopFeature? _shopFeature;

    protected override void Awake()
    {
        _staticDataService = AllServices.Container.Single<IStaticDataService>();
        _multiWalletService = AllServices.Container.Single<IMultiWalletService>();
        _shopFeature = AllServices.Container.Single<ShopFeature>();
        // Needs only the wallet, so it stands before the static data check and the balance shows
        // even without that data.
        if (TicketsCount != null && _multiWalletService != null)
            TicketsCount.Text = "X" + _multiWalletService.GetCurrencyCount(CurrencyType.Ticket).ToString(CultureInfo.InvariantCulture);
        if (_staticDataService == null) return;
        var shop = _staticDataService.Shop;
        // Stops at the shorter list, so a tile without a pack keeps its own texts.
        for (int i = 0; i < BuyTicketViews.Length && i < shop.TicketPacks.Length; i++)
        {
            var view = BuyTicketViews[i];
            view.Show(shop.TicketPacks[i].Count);
            if (view.NoAd) view.IAPButton?.OnPurchaseComplete.AddListener(product =>
                _shopFeature?.AddTicketsWithNoAD(view.Count, IAPProduct.From(product), PurchaseType.Tickets));
        }
    }
}
