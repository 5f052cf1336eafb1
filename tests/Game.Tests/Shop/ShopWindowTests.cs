/*
 * Taps through the shop window in a booted game and reads back the texts, visibility and scroll
 * position of its tiles. Tile finds a panel by type, and ScrollTo has to bring it into view before
 * a tap, because taps are aimed at screen positions. Most tests rely on the scripted store of
 * ShopGame.Boot; two of them put in another store, one before the boot and one after it. Opening
 * the shop pauses play, so waits inside it advance real time.
 */
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Platform;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Services;
using CodeBase.UI.Shop;
using CodeBase.UI.Windows;
using Quelvar.Content.Shop;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Shop;

public class ShopWindowTests
{
    /// <summary>
    /// Inactive children are included, so a hidden tile can still be found and checked. The
    /// null-forgiving mark checks nothing: a missing tile shows up as a null reference where the
    /// result is used.
    /// </summary>
    private static T Tile<T>(ShopWindow shop) where T : Component => shop.GetComponentInChildren<T>(includeInactive: true)!;

    [Fact]
    public void The_hud_button_opens_the_paused_shop_with_its_counts_and_store_prices()
    {
        using var game = ShopGame.Boot();
        var hud = game.Service<IUIFactory>().Hud!;

        game.Tap(hud.ShopButton);
        game.Step();

        var shop = game.Service<IUIFactory>().ShopWindow!;
        Assert.True(shop.GameObject.ActiveInHierarchy);
        Assert.True(ProjectContext.Instance!.PauseService.IsPaused);
        var kit = Tile<WeaponsKit>(shop);
        Assert.Equal(("$4.99", "X10 TICKETS"), (kit.PriceText!.Text, kit.TicketsCountText!.Text));
        Assert.Equal(new[] { "Minigun", "Laser", "Thor's Hammer" }, kit.ItemTexts.Select(t => t.Text));
        Assert.All(kit.Images, image => Assert.NotNull(image.Sprite));
        var crystals = Tile<PanelCrystalsKit>(shop).BuyCrystalViews;
        // Count and price are joined and compared in order, which also pins down the index of each
        // pack. The entry at index 1 is the pack of 600 that the desktop purchase tests tap.
        Assert.Equal(new[] { "100:$0.99", "600:$4.99", "1400:$9.99", "3000:$19.99", "8000:$49.99", "20000:$99.99" },
            crystals.Select(v => $"{v.CountText!.Text}:{v.PriceText!.Text}"));
        var tickets = Tile<PanelTicketsPack>(shop);
        Assert.Equal(new[] { "15:$1.99", "40:$3.99", "150:$9.99" }, tickets.BuyTicketViews.Select(v => $"{v.CountText!.Text}:{v.PriceText!.Text}"));
        Assert.Equal("X0", tickets.TicketsCount!.Text);
        // Each string is the coins gained over the crystals paid, so the first tile sells 500
        // coins for 20 crystals.
        Assert.Equal(new[] { "500/20", "3000/100", "10000/300" },
            Tile<PanelCoinsKit>(shop).CoinsByGemsPanels.Select(p => $"{p.TitleText!.Text}/{p.CostText!.Text}"));

        game.Tap(shop.CloseButton!);
        // Closing destroys the window. The variable still holds a reference afterwards, so the
        // engine is asked whether the object is alive.
        Assert.False(EngineObject.IsAlive(shop));
        Assert.False(ProjectContext.Instance.PauseService.IsPaused);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void A_desktop_purchase_is_confirmed_in_the_dialog_granted_and_saved()
    {
        var prefs = new MemoryPreferenceStore();
        using (var game = new GameHarness(prefs))
        {
            // The ledger gets no file path, so the crystals seen after the restart have to come
            // from the saved preferences.
            var store = new DesktopStore(StoreCatalogue.Products, new TransactionLedger(null));
            PlatformSdks.Store = store;
            game.Boot<BuildingAndRestoreState>();
            game.WaitForCurtain();
            var shop = game.OpenShop();
            game.ScrollTo(shop, 4);
            var pack = Tile<PanelCrystalsKit>(shop).BuyCrystalViews[1];

            game.Tap(pack.IAPButton!);
            Assert.True(store.IsDialogOpen);
            // The cancelled try comes first. If it were still counted, the confirmed purchase
            // after it would leave 1200 crystals instead of 600.
            game.Tap(store.CancelButton!);
            Assert.False(store.IsDialogOpen);
            Assert.Equal(0, game.Wallet().Crystals);

            game.Tap(pack.IAPButton!);
            game.Tap(store.BuyButton!);
            game.Step(2);
            Assert.Equal(600, game.Wallet().Crystals);
            // The save is debounced, so it has to be run and written before the game is disposed;
            // the next boot reads the same preferences.
            game.Persist();
        }
        using var again = ShopGame.Boot(prefs);
        Assert.Equal(600, again.Wallet().Crystals);
    }

    [Fact]
    public void Bought_one_time_offers_stay_hidden_after_a_reload_and_the_header_goes_with_the_last_one()
    {
        var prefs = new MemoryPreferenceStore();
        using (var first = ShopGame.Boot(prefs))
        {
            first.Buy("com.quelvar.weaponskpack");
            first.Persist();
        }
        using var game = ShopGame.Boot(prefs);
        var shop = game.OpenShop();
        // The objects are kept from here on, so the later checks look at the same tiles after the
        // second purchase.
        var weapons = Tile<WeaponsKit>(shop).GameObject;
        var skins = Tile<SkinsKitView>(shop).GameObject;
        Assert.False(weapons.ActiveSelf);
        Assert.True(skins.ActiveSelf);
        // The kit removed ads, so the no-ads offers are gone too; the skins kit is the last one-time offer.
        Assert.Null(shop.GetComponentInChildren<PanelNoAds>(includeInactive: true));
        Assert.True(shop.OneTimeOfferHeader!.ActiveSelf);

        game.Buy("com.quelvar.characterspack");
        // Two timings are checked: the header goes as soon as the purchase is delivered, while the
        // tile stays active at first and is gone 1.1 seconds later.
        Assert.False(shop.OneTimeOfferHeader.ActiveSelf);
        Assert.True(skins.ActiveSelf);
        game.StepSeconds(1.1f);
        Assert.False(skins.ActiveSelf);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void A_coins_tile_sells_for_crystals_or_offers_crystals_when_they_are_short()
    {
        using var game = ShopGame.Boot();
        var wallet = game.Service<IMultiWalletService>();
        // One crystal short of the 20 that the first tile costs, the closest case that must still
        // be refused.
        wallet.AddCurrency(CurrencyType.Crystal, 19);
        var shop = game.OpenShop();
        game.ScrollTo(shop, 5);
        var tile = Tile<PanelCoinsKit>(shop).CoinsByGemsPanels[0];

        game.Tap(tile.Button);
        Assert.Equal((0, 19), (game.Wallet().Coins, game.Wallet().Crystals));
        var offer = EngineObject.FindObjectOfType<AddCrystalsWindow>();
        Assert.NotNull(offer);
        // The offer window is removed by hand so that the next tap is made with only the shop
        // open.
        EngineObject.Destroy(offer!.GameObject);

        // 19 + 1 = 20 crystals, exactly the price, so the sale must go through and leave 500 coins
        // and 0 crystals.
        wallet.AddCurrency(CurrencyType.Crystal, 1);
        game.Tap(tile.Button);
        Assert.Equal((500, 0), (game.Wallet().Coins, game.Wallet().Crystals));
    }

    [Fact]
    public void Before_the_store_is_ready_prices_are_empty_and_the_buttons_wait_behind_a_spinner()
    {
        using var game = ShopGame.Boot();
        var late = new ScriptedStore(StoreCatalogue.Products);
        // The store is swapped after the boot, since ShopGame.Boot insists on an initialized one,
        // and before the shop opens, so that its tiles meet a store that is not ready.
        InAppPurchasing.Store = late;
        var shop = game.OpenShop();
        var view = Tile<PanelTicketsPack>(shop).BuyTicketViews[0];
        var waiting = view.IAPButton!.GetComponent<InAPButton>()!;
        var button = view.IAPButton.GetComponent<Button>()!;

        Assert.Equal("", view.PriceText!.Text);
        Assert.True(waiting.LoadingIcon!.GameObject.ActiveSelf);
        Assert.Same(CodeBase.UI.Elements.UiSprites.Get(game.Service<CodeBase.Services.StaticData.IStaticDataService>().WindowStaticData.LoadingAds), waiting.LoadingIcon.Sprite);
        Assert.False(button.Interactable);

        // The shop is not reopened. The same tile has to notice the store, fill in its price and
        // swap the spinner for a working button within two frames.
        late.Initialize();
        game.Step(2);
        Assert.Equal("$1.99", view.PriceText.Text);
        Assert.False(waiting.LoadingIcon.GameObject.ActiveSelf);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void Centring_a_tile_puts_it_in_the_middle_of_the_viewport_and_an_index_past_the_end_does_nothing()
    {
        using var game = ShopGame.Boot();
        var shop = game.OpenShop();
        var scroll = shop.AutoScrollToPosition!;

        game.ScrollTo(shop, 4);
        var view = RectTransformUtility.ScreenBounds(scroll.MaskTransform!);
        var tile = RectTransformUtility.ScreenBounds(scroll.Elements[4]);
        // Compares the two centres. A tile at Y 300 with height 100 has its centre at 350, as has
        // a viewport at Y 0 with height 700, which gives a difference of 0; up to 2 either way is
        // accepted.
        Assert.InRange(tile.Y + tile.Height / 2 - (view.Y + view.Height / 2), -2f, 2f);

        var at = scroll.ScrollRect.NormalizedPosition;
        // Length is the first index past the end. ScrollTo waits as long as for a real move, so
        // any shift would have shown in the exact comparison.
        game.ScrollTo(shop, scroll.Elements.Length);
        Assert.Equal(at, scroll.ScrollRect.NormalizedPosition);

        // The last tile cannot come to the middle: the view stops at the end of the content.
        game.ScrollTo(shop, scroll.Elements.Length - 1);
        // Zero is the bottom end of the vertical scroll range, compared to three decimals.
        Assert.Equal(0f, scroll.ScrollRect.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_counter_plus_opens_the_shop_at_its_offers_and_reuses_an_open_shop()
    {
        using var game = ShopGame.Boot();
        var factory = game.Service<IUIFactory>();
        // Ordered as the counters stand in the panel: the link at index 1 leads to the crystals in
        // tile 4, the one at index 0 to the coins in tile 5.
        var links = factory.Hud!.CurrencyPanelLogic!._currencyButtons.Select(c => c.Button!.GetComponent<LinkToShopButton>()!).ToArray();
        // Measures both boxes anew on each call, so it reflects the scroll position at that
        // moment. The centres may differ by less than 2.
        bool Centred(ShopWindow shop, int tile)
        {
            var scroll = shop.AutoScrollToPosition!;
            var view = RectTransformUtility.ScreenBounds(scroll.MaskTransform!);
            var box = RectTransformUtility.ScreenBounds(scroll.Elements[tile]);
            return MathF.Abs(box.Y + box.Height / 2 - (view.Y + view.Height / 2)) < 2f;
        }

        game.Tap(links[1]);
        game.StepSeconds(0.5f);
        var shop = factory.ShopWindow!;
        Assert.True(Centred(shop, 4));

        game.Tap(links[0]);
        game.StepSeconds(0.5f);
        // The same instance and a single window in the scene together show that the second plus
        // only scrolled the open shop.
        Assert.Same(shop, factory.ShopWindow);
        Assert.Single(EngineObject.FindObjectsOfType<ShopWindow>());
        Assert.True(Centred(shop, 5));
    }

    [Fact]
    public void The_rewarded_offers_grant_their_amounts_for_a_watched_video_and_nothing_for_a_skipped_one()
    {
        using var game = ShopGame.Boot();
        var shop = game.OpenShop();
        game.ScrollTo(shop, 5);
        var coins = Tile<PanelCoinsKit>(shop).GetCurrencyRewardedContainer!;
        Assert.Equal("+200", coins.CoinsCountText!.Text);

        game.Tap(coins);
        Assert.Contains(game.Ads.Calls, c => c.Contains("rw_addcoinsshop"));
        // The skipped video comes first, so the 200 coins found later can only be from the watched
        // one.
        game.Ads.FinishShow(watched: false);
        game.Step(2);
        Assert.Equal(0, game.Wallet().Coins);

        game.StepSeconds(1.5f);
        game.Tap(coins);
        game.Ads.FinishShow(watched: true);
        game.Step(2);
        Assert.Equal(200, game.Wallet().Coins);

        game.ScrollTo(shop, 4);
        var crystals = Tile<PanelCrystalsKit>(shop).GetCurrencyRewardedContainer!;
        game.StepSeconds(1.5f);
        game.Tap(crystals);
        game.Ads.FinishShow(watched: true);
        game.Step(2);
        // Both currencies are compared, so the crystal offer has to add its 20 without touching
        // the 200 coins already earned.
        Assert.Equal((200, 20), (game.Wallet().Coins, game.Wallet().Crystals));
    }
}
