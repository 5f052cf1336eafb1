/*
 * Buys products through the scripted store and checks the wallet, the progress, the ads and the
 * analytics afterwards. ShopGame.Buy queues a purchase, completes it and steps two frames so that
 * the delivery reaches the game; Redeliver and FailNext play the repeated, restored and cancelled
 * cases. Tests that span a restart hand one MemoryPreferenceStore to successive boots, and the
 * earlier game has to save before it is disposed.
 */
using CodeBase.Infrastructure.States;
using CodeBase.Services.PersistentProgress;
using CodeBase.Types;
using CodeBase.UI.Services;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Shop;

public class ShopPurchaseTests
{
    // product, coins, crystals, tickets added, ads removed, offers recorded as bought, payment analytics type
    public static TheoryData<string, int, int, int, bool, PurchaseType[], string?> Products => new()
    {
        { "com.quelvar.ticketspack15", 0, 0, 15, false, Array.Empty<PurchaseType>(), "tickets" },
        { "com.quelvar.ticketspack150", 0, 0, 150, false, Array.Empty<PurchaseType>(), "tickets" },
        { "com.quelvar.crystalspack100", 0, 100, 0, false, Array.Empty<PurchaseType>(), "crystals" },
        { "com.quelvar.crystalspack3000", 0, 3000, 0, false, Array.Empty<PurchaseType>(), "crystals" },
        { "com.quelvar.crystalspack20000", 0, 20000, 0, false, Array.Empty<PurchaseType>(), "crystals" },
        { "com.quelvar.weaponskpack", 0, 0, 10, true, new[] { PurchaseType.WeaponsKPack }, null },
        { "com.quelvar.characterspack", 0, 0, 10, true, new[] { PurchaseType.CharactersPack }, null },
        { "com.quelvar.noadspack", 500, 100, 5, true, new[] { PurchaseType.NoAds, PurchaseType.NoAdsPack }, null },
        { "com.quelvar.noads", 0, 0, 0, true, new[] { PurchaseType.NoAds, PurchaseType.NoAdsPack }, null },
    };

    /// <summary>
    /// The wallet is compared as a difference and the recorded offers as a whole list, in order.
    /// For the no-ads pack, a wallet of (0, 0, 0) must become (500, 100, 5), and the list must read
    /// NoAds, then NoAdsPack.
    /// </summary>
    [Theory]
    [MemberData(nameof(Products))]
    public void A_purchase_grants_its_goods_records_one_time_offers_and_reports_currency_packs(
        string productId, int coins, int crystals, int tickets, bool adsRemoved, PurchaseType[] recorded, string? paymentType)
    {
        using var game = ShopGame.Boot();
        var before = game.Wallet();

        game.Buy(productId);

        var after = game.Wallet();
        Assert.Equal((before.Coins + coins, before.Crystals + crystals, before.Tickets + tickets), after);
        var progress = game.Progress();
        Assert.Equal(adsRemoved ? 1 : 0, progress.AdStatus);
        Assert.Equal(recorded, progress.HidedShopElements);
        // A null payment type means that no payment event may be sent at all. That includes the
        // removal of ads when it is bought straight from the store, without a tap on the HUD
        // button.
        var payments = game.Analytics.Events.Where(e => e.Name == "payment_succeed").ToList();
        if (paymentType == null) Assert.Empty(payments);
        else Assert.Equal(paymentType, Assert.Single(payments).Parameters["inapp_type"]);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void The_kits_unlock_their_weapons_and_skins()
    {
        using var game = ShopGame.Boot();
        game.Buy("com.quelvar.weaponskpack");
        game.Buy("com.quelvar.characterspack");

        var progress = game.Progress();
        var unlocked = progress.WeaponBuyData.Where(w => w.Unlocked).Select(w => (int)w.WeaponType).ToArray();
        // Intersect narrows the unlocked weapons to the three of the kit, so weapons unlocked by
        // other means do not matter, while a missing one makes the result too short.
        Assert.Equal(new[] { 5, 11, 13 }, unlocked.Intersect(new[] { 5, 11, 13 }).Order());
        foreach (int skin in new[] { 9, 12, 14 }) Assert.False(progress.GetSkinData(skin)!.Locked);
        // The count covers both purchases, so the total has to be exactly 3, one for each skin of
        // the characters kit.
        Assert.Equal(3, game.Analytics.Events.Count(e => e.Name == "skin_unlock"));
    }

    [Fact]
    public void A_transaction_is_granted_once_and_a_kit_bought_again_grants_no_second_tickets()
    {
        using var game = ShopGame.Boot();
        string transaction = game.Buy("com.quelvar.crystalspack600");
        // Taken before the kit is bought, so its ticket count is the base for the check at the
        // end: base + 10 after one paid kit, where a second payment would give base + 20.
        var afterFirst = game.Wallet();

        // The platform repeats the callback of the same transaction: the store's ledger drops it.
        Assert.False(game.Store.Redeliver("com.quelvar.crystalspack600", transaction));
        game.Step(2);
        Assert.Equal(afterFirst, game.Wallet());

        // A restored kit arrives under a new transaction: its unlocks are applied again, its tickets are not.
        game.Buy("com.quelvar.weaponskpack");
        // This is the live entry of the progress. Locking it by hand makes the second unlock
        // visible, as it would otherwise be unlocked already.
        var weapon = game.Progress().WeaponBuyData.First(w => w.WeaponType == (WeaponType)5);
        weapon.Unlocked = false;
        // The product is the same but the transaction id is new, so the ledger lets it through and
        // it is up to the game to hold back the tickets.
        Assert.True(game.Store.Redeliver("com.quelvar.weaponskpack", "restored-1"));
        game.Step(2);
        Assert.True(weapon.Unlocked);
        Assert.Equal(afterFirst.Tickets + 10, game.Wallet().Tickets);
        // The offer stays recorded once, although the kit was delivered twice.
        Assert.Equal(new[] { PurchaseType.WeaponsKPack }, game.Progress().HidedShopElements);
    }

    [Fact]
    public void A_kit_delivered_while_the_game_loads_is_granted_once_the_play_scene_is_ready()
    {
        // ShopGame.Boot would run on to the build phase, so the harness is stopped at the loading
        // state, where the play scene is not ready.
        using var game = new GameHarness().Boot<LoadGameSceneState>();
        var progress = game.Service<IPersistentProgressService>().Progress;
        Assert.False(progress.GameSceneLoaded);

        // True means only that the store passed the delivery on. The offer list staying empty
        // after a frame shows that the game is holding it back.
        Assert.True(game.Store.Redeliver("com.quelvar.characterspack", "restored-during-load"));
        game.Step();
        Assert.Empty(progress.HidedShopElements);

        Assert.True(game.StepUntilState<BuildingAndRestoreState>());
        game.Step();
        Assert.Equal(new[] { PurchaseType.CharactersPack }, progress.HidedShopElements);
        // Ten tickets are one kit's worth; granting both on arrival and after loading would give
        // twenty.
        Assert.Equal(10, game.Wallet().Tickets);
    }

    [Fact]
    public void A_cancelled_purchase_is_logged_and_grants_nothing()
    {
        using var game = ShopGame.Boot();
        var before = game.Wallet();
        game.Store.Purchase("com.quelvar.crystalspack100");
        // FailNext acts on a purchase already waiting in the store, so it has to follow Purchase.
        game.Store.FailNext(PurchaseFailureReason.UserCancelled);
        game.Step(2);

        Assert.Equal(before, game.Wallet());
        Assert.Contains(game.Logs.Entries, e => e.Message == "Failed Purchase: com.quelvar.crystalspack100 Purchase failure reason: UserCancelled");
    }

    [Fact]
    public void Removing_ads_hides_the_banner_and_the_hud_button_at_once_and_stays_after_a_restart()
    {
        var store = new MemoryPreferenceStore();
        using (var first = ShopGame.Boot(store))
        {
            // This run only prepares the save. With stage number 3 stored, the next boot shows the
            // banner that the purchase then has to hide.
            first.Progress().SerialStageNumber = 3;
            first.SaveNow();
        }
        using (var game = ShopGame.Boot(store))
        {
            Assert.Contains(game.Ads.Calls, c => c.StartsWith("ShowBanner"));
            var noAdsButton = game.Service<IUIFactory>().Hud!.NoAdsButton!;
            // Switched on by hand, so that finding it inactive later is the work of the purchase
            // and not its starting state.
            noAdsButton.GameObject.SetActive(true);

            game.Buy("com.quelvar.noads");

            Assert.Contains(game.Ads.Calls, c => c.StartsWith("HideBanner"));
            Assert.False(noAdsButton.GameObject.ActiveSelf);
            // CanShow is checked besides the active flag, so the button is not merely hidden for
            // the moment but also refuses to be shown.
            Assert.False(noAdsButton.CanShow);
            game.Persist();
        }

        // The new game records its ad calls from nothing, so a single ShowBanner here would come
        // from this boot.
        using var again = ShopGame.Boot(store);
        Assert.Equal(1, again.Progress().AdStatus);
        Assert.DoesNotContain(again.Ads.Calls, c => c.StartsWith("ShowBanner"));
    }

    [Fact]
    public void The_hud_no_ads_button_buys_the_removal_of_ads_and_reports_it_once()
    {
        var store = new MemoryPreferenceStore();
        using (var first = ShopGame.Boot(store))
        {
            // With stage number 2 saved, the button is visible after the next boot without the
            // test switching it on.
            first.Progress().SerialStageNumber = 2;
            first.SaveNow();
        }
        using var game = ShopGame.Boot(store);
        var button = game.Service<IUIFactory>().Hud!.NoAdsButton!;
        Assert.True(button.GameObject.ActiveInHierarchy);

        game.Tap(button);
        // The tap only leaves a request waiting in the store. The removal of ads follows once
        // CompleteNext delivers it.
        Assert.Equal("com.quelvar.noads", Assert.Single(game.Store.Pending).Id);
        game.Store.CompleteNext();
        game.Step(2);

        Assert.Equal(1, game.Progress().AdStatus);
        Assert.False(button.GameObject.ActiveSelf);
        // Single fails on a second event as well as on none, which is what holds the report to one
        // per purchase.
        var payment = Assert.Single(game.Analytics.Events, e => e.Name == "payment_succeed");
        Assert.Equal("noads", payment.Parameters["inapp_type"]);
    }
}
