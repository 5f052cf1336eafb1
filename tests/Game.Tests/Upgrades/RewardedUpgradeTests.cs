/*
 * Covers the vendor's rows when the coins do not reach, using the run speed row at its first price
 * of 50. SpeedRowAt sets the stage and the exact balance and then opens the vendor's window. At
 * stage 3 the row just refuses; from stage 4 it carries a rewarded button, whose Look tells how it
 * would be paid: 0 for a ticket, 1 while neither ticket nor ad is ready, 2 for an ad.
 */
using CodeBase.Env;
using CodeBase.Types;
using CodeBase.UI.Elements;
using Quelvar.Game.Tests.EndToEnd;
using Quelvar.Game.Tests.Harness;
using static Quelvar.Game.Tests.Economy.CarriagePurchaseTests;
using static Quelvar.Game.Tests.Upgrades.VendorUpgradeTests;

namespace Quelvar.Game.Tests.Upgrades;

/// <summary>Rows the player cannot pay for: red and inactive, and from the fourth stage on a free upgrade for tickets or an ad.</summary>
public class RewardedUpgradeTests
{
    /// <summary>
    /// Stage and coins are set before the window opens, so its rows are built from them. The amount
    /// added is the difference to the present balance, which makes coins the final balance and not
    /// an addition.
    /// </summary>
    private static UpgradeButtonView SpeedRowAt(PlayedGame play, int serialStage, int coins)
    {
        play.Progress.SerialStageNumber = serialStage;
        Wallet(play).AddCurrency(CurrencyType.Coins, coins - play.Coins);
        return Row(OpenOn(play, VendorSpot(play)), "Run Speed");
    }

    [Fact]
    public void On_the_third_stage_a_row_without_the_coins_is_red_and_wobbles_instead_of_selling()
    {
        using var play = new PlayedGame();
        // 49 is one coin short of the price, the closest balance that must still be refused.
        var row = SpeedRowAt(play, 3, 49);
        Assert.False(row.CanClick);
        Assert.Equal(UpgradePlatrform.CantPayColor, row.Cost!.Color);
        Assert.False(row.ShowRewardedButton!.GameObject.ActiveSelf);

        play.Tap(row.Button!);
        Assert.True(row.IsShaking);
        Assert.Equal(49, play.Coins);
        Assert.Equal(0, play.Progress.HeroStats.RunSpeedLevel);

        // One coin more while the window is open: the row sells again.
        Wallet(play).AddCurrency(CurrencyType.Coins, 1);
        // The open row picks up the new balance by itself, so the same row object can be used
        // without opening the window again.
        play.StepSeconds(0.5f);
        Assert.True(row.CanClick);
        Assert.Equal(Quelvar.Engine.Color.White, row.Cost.Color);
        Buy(play, row);
        Assert.Equal(0, play.Coins);
        Assert.Equal(1, play.Progress.HeroStats.RunSpeedLevel);
        play.AssertNoErrors();
    }

    [Fact]
    public void From_the_fourth_stage_a_ticket_buys_the_free_upgrade_without_an_ad()
    {
        using var play = new PlayedGame();
        // The ticket is added before the row is opened, and the balance of 10 coins keeps the
        // normal purchase out of reach.
        Wallet(play).AddCurrency(CurrencyType.Ticket, 1);
        var row = SpeedRowAt(play, 4, 10);
        var rewarded = row.ShowRewardedButton!;
        Assert.True(rewarded.GameObject.ActiveSelf);
        Assert.True(row.FreeText!.ActiveSelf);
        Assert.False(row.CurrencyIcon!.GameObject.ActiveSelf);
        play.Step();
        Assert.Equal(0, rewarded.Look); // the ticket look, even with an ad ready

        play.Tap(rewarded);
        play.StepSeconds(0.4f);
        Assert.Equal(1, play.Progress.HeroStats.RunSpeedLevel);
        // One level lifts the speed from 5 to 5.25, which shows that the free upgrade has the same
        // effect as a paid one.
        Assert.Equal(5.25f, play.Player.PlayerMovement!.Speed, 3);
        Assert.Equal(0, Wallet(play).GetCurrencyCount(CurrencyType.Ticket));
        // The ticket is the whole price: the coins stay as they were and no ad is called for.
        Assert.Equal(10, play.Coins);
        Assert.DoesNotContain(play.Game.Ads.Calls, c => c.StartsWith("Show Rewarded"));
        play.AssertNoErrors();
    }

    [Fact]
    public void Without_tickets_the_free_upgrade_asks_the_ads_hub_and_a_watched_ad_grants_it_once()
    {
        using var play = new PlayedGame();
        var row = SpeedRowAt(play, 4, 10);
        var rewarded = row.ShowRewardedButton!;
        // The button settles on its look during a step, so one must pass before Look is read.
        play.Step();
        Assert.Equal(2, rewarded.Look); // the video look: an ad is loaded

        play.Tap(rewarded);
        Assert.Contains(play.Game.Ads.Calls, c => c.StartsWith("Show Rewarded") && c.EndsWith("rw_speed"));
        // The tap only starts the ad; the level must not rise until the show has been finished.
        Assert.Equal(0, play.Progress.HeroStats.RunSpeedLevel);
        // The hub reports success for the reward and again for the closed ad.
        play.Game.Ads.FinishShow(watched: true);
        play.StepSeconds(0.4f);
        // Two success reports would give level 2 if each one granted the upgrade.
        Assert.Equal(1, play.Progress.HeroStats.RunSpeedLevel);
        Assert.Equal(10, play.Coins);
        play.AssertNoErrors();
    }

    [Fact]
    public void Without_tickets_or_a_ready_ad_the_button_spins_and_a_click_only_shakes_it()
    {
        using var play = new PlayedGame();
        var row = SpeedRowAt(play, 4, 10);
        var rewarded = row.ShowRewardedButton!;
        // Takes the ad away from this button only, with no ticket in the wallet either, which
        // leaves it nothing to pay with.
        rewarded.CanShowAd = false;
        play.Step();
        Assert.Equal(1, rewarded.Look);
        // The spinning is proved by comparing the icon's rotation now with the one three steps
        // later.
        var turn = rewarded.VideoIcon!.Transform.LocalRotation;
        play.Step(3);
        Assert.NotEqual(turn, rewarded.VideoIcon.Transform.LocalRotation);

        play.Tap(rewarded);
        Assert.DoesNotContain(play.Game.Ads.Calls, c => c.StartsWith("Show Rewarded"));
        Assert.Equal(0, play.Progress.HeroStats.RunSpeedLevel);

        // Tickets cover it even so.
        Wallet(play).AddCurrency(CurrencyType.Ticket, 1);
        play.Step();
        // A ticket is looked at before the state of the ad, so the button leaves the waiting look
        // although CanShowAd is still false.
        Assert.Equal(0, rewarded.Look);
        play.AssertNoErrors();
    }
}
