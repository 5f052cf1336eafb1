/*
 * Checks how rewarded offers pay out: a booted game gets an offer, a ticket is added or not, and
 * after a tap or a direct request the wallet is compared with the balance read beforehand. Tickets
 * are added before the step that refreshes the button, since its Look (0 with a ticket, 2 for a
 * video) decides how the offer is paid. Where an ad runs to its end, its reports are raised by
 * hand through the game's Ads, with game time stepped between them.
 */
using System.Numerics;
using CodeBase.Features;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Services;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;
using static Quelvar.Game.Tests.Economy.CarriagePurchaseTests;
using static Quelvar.Game.Tests.Unlocks.UnlockPlay;

namespace Quelvar.Game.Tests.Meta;

/// <summary>Rewarded offers in the booted first level: paid with a ticket when the button shows one, granted once per ad.</summary>
public class RewardedGrantTests
{
    /// <summary>
    /// Coins paid by one grant, so a balance difference tells the number of grants: 5 more is one,
    /// 10 more is two.
    /// </summary>
    private const int Offer = 5;

    /// <summary>A coins offer on its own canvas that stays after use, so it can be tapped again.</summary>
    private static ShowRewardedButton CoinsOffer()
    {
        var canvas = UiBuilder.ScreenCanvas("OfferCanvas", 500);
        var button = UiBuilder.Button(canvas.Transform, "Offer", "FREE", Color.White, new Vector2(0.5f), new Vector2(300, 150), Vector2.Zero);
        // Currency and amount sit in this container on the button's own object, beside the offer
        // component that grants them.
        var container = button.GameObject.AddComponent<GetCurrencyRewardedContainer>();
        container.CurrencyType = CurrencyType.Coins;
        container.CountCurrency = Offer;
        var offer = button.GameObject.AddComponent<ShowRewardedButton>();
        offer.RewardType = RewardType.GetCoins;
        offer.HideAfterUse = false;
        return offer;
    }

    private static int Tickets(PlayedGame play) => Wallet(play).GetCurrencyCount(CurrencyType.Ticket);
    /// <summary>
    /// Counts requests in the ad log, so an ad that was asked for but never finished still counts.
    /// </summary>
    private static int RewardedShows(PlayedGame play) => play.Game.Ads.Calls.Count(c => c.StartsWith("Show Rewarded"));

    [Fact]
    public void Two_quick_taps_spend_one_ticket_and_a_tap_after_the_block_spends_the_next()
    {
        using var play = new PlayedGame();
        var offer = CoinsOffer();
        Wallet(play).AddCurrency(CurrencyType.Ticket, 2);
        play.Step();
        Assert.Equal(0, offer.Look);
        int coins = play.Coins;

        // No time passes between the two taps, so the second falls inside the block: tickets go
        // from 2 to 1 and coins rise by 5, not 10.
        play.Tap(offer.Button!);
        play.Tap(offer.Button!);
        Assert.Equal((1, coins + Offer), (Tickets(play), play.Coins));

        // 1.1 seconds outlasts the block, so the same button takes the last ticket.
        play.StepSeconds(1.1f);
        play.Tap(offer.Button!);
        Assert.Equal((0, coins + 2 * Offer), (Tickets(play), play.Coins));
        Assert.Equal(0, RewardedShows(play));
    }

    [Fact]
    public void A_quick_second_tap_on_the_video_look_asks_for_one_ad()
    {
        using var play = new PlayedGame();
        var offer = CoinsOffer();
        play.Step();
        // With no ticket in the wallet the button shows the video look.
        Assert.Equal(2, offer.Look);
        play.Tap(offer.Button!);
        play.Tap(offer.Button!);
        Assert.Equal(1, RewardedShows(play));
    }

    /// <summary>
    /// Scripts are space-separated ad reports and pauses in seconds, each with the grants expected.
    /// A click followed by a close pays even without a reward report, while a close alone pays
    /// nothing.
    /// </summary>
    public static TheoryData<string, int> AdScripts => new()
    {
        { "reward close", 1 },
        { "reward 0.5 close", 1 },
        { "reward 1.5 close", 1 },
        { "reward 3 close", 1 },
        { "reward 12 close", 1 },
        { "click 2 close", 1 },
        { "click reward 2.5 close", 1 },
        { "close", 0 },
    };

    [Theory]
    [MemberData(nameof(AdScripts))]
    public void One_watched_ad_grants_once_whatever_the_order_and_delay_of_its_reports(string script, int grants)
    {
        using var play = new PlayedGame();
        var offer = CoinsOffer();
        play.Step();
        int coins = play.Coins;
        // Calls the feature directly instead of tapping, so the button's block on quick taps plays
        // no part.
        play.Game.Service<GameShowRewardFeature>().ShowRewardedVideo(RewardType.GetCoins, offer, offer.TicketsCost);
        play.Step();
        Assert.True(play.Game.Ads.IsShowing);

        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case "reward": play.Game.Ads.RaiseReward(); break;
                case "click": play.Game.Ads.RaiseClick(); break;
                case "close": play.Game.Ads.Close(); break;
                // Any other word is read as seconds; the invariant culture keeps "0.5" a half on
                // machines that use a decimal comma.
                default: play.StepSeconds(float.Parse(step, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
            play.Step();
        }
        // Leaves time for a late or repeated grant to arrive before the balance is read.
        play.StepSeconds(2f);
        Assert.Equal(coins + grants * Offer, play.Coins);

        // The next ad is a new show with a grant of its own.
        Assert.True(play.StepUntil(() => offer.AdReady, 5f));
        play.Game.Service<GameShowRewardFeature>().ShowRewardedVideo(RewardType.GetCoins, offer, offer.TicketsCost);
        play.Step();
        play.Game.Ads.FinishShow(watched: true);
        play.StepSeconds(0.5f);
        // After "close" the total is 5 up, from this ad alone; after the other scripts it is 10
        // up.
        Assert.Equal(coins + (grants + 1) * Offer, play.Coins);
        play.AssertNoErrors();
    }

    [Fact]
    public void The_add_crystals_offer_showing_a_ticket_spends_it_instead_of_an_ad_and_closes()
    {
        using var play = new PlayedGame();
        Wallet(play).AddCurrency(CurrencyType.Ticket, 1);
        play.Game.Service<IWindowService>().Open(WindowId.AddCrystalsWindow);
        play.Step(2);
        var window = EngineObject.FindObjectOfType<AddCrystalsWindow>()!;
        Assert.Equal(0, window.ShowRewardedButton!.Look);
        int crystals = play.Crystals, offered = window.OfferedCrystals;

        play.Tap(window.ShowRewardedButton.Button!);
        Assert.Equal((0, crystals + offered), (Tickets(play), play.Crystals));
        Assert.Equal(0, RewardedShows(play));
        // Closing destroys this window, unlike the weapon stand's, which is only deactivated.
        Assert.False(EngineObject.IsAlive(window));
        play.AssertNoErrors();
    }

    [Fact]
    public void The_weapon_try_button_showing_a_ticket_spends_it_instead_of_an_ad_and_lends_the_weapon()
    {
        using var play = new PlayedGame(WithStand(crystals: 0, serialStage: 4));
        Wallet(play).AddCurrency(CurrencyType.Ticket, 1);
        play.StepSeconds(2.5f);
        StandOn(play, Stand(play));
        var window = Stand(play).Window!;
        var tryButton = window.ButtonTry!.GetComponent<ShowRewardedButton>()!;
        Assert.True(tryButton.GameObject.ActiveInHierarchy);
        Assert.Equal(0, tryButton.Look);

        play.Tap(window.ButtonTry);
        play.StepSeconds(0.5f);
        Assert.Equal(0, Tickets(play));
        Assert.Equal(0, RewardedShows(play));
        Assert.Equal(WeaponType.Shotgun, HeldWeapon(play));
        Assert.False(window.GameObject.ActiveSelf);
        play.AssertNoErrors();
    }
}
