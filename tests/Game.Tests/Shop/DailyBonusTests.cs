/*
 * Checks the daily coin and crystal gifts from the shop tile down to DailyBonusFeature: one claim
 * per local calendar day, a countdown to midnight, and sensible results when the device clock is
 * wrong. Tests set the wall clock by hand and then step frames, because tiles and the ready signal
 * need running frames to notice a new date. Claims go either through a tap on the tile or straight
 * through GetBonus, and the wallet total shows whether one was granted.
 */
using CodeBase.Features;
using CodeBase.Types;
using CodeBase.UI.Services;
using CodeBase.UI.Shop;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Shop;

public class DailyBonusTests
{
    /// <summary>
    /// Midnight in local time, so the hours added to it in the tests are also the time of day.
    /// </summary>
    private static readonly DateTime Day = new(2026, 3, 5, 0, 0, 0, DateTimeKind.Local);

    private static void AssertFree(DailyRewardView tile)
    {
        Assert.Equal("FREE", tile.TimerText!.Text);
        Assert.True(tile.Button.Interactable);
        Assert.False(tile.LockedImage!.ActiveSelf);
    }

    /// <summary>
    /// The countdown drops fractions: half a second before midnight it shows 00:00:00 while the
    /// tile is still locked. The third value is added to the claim time and reaches midnight or
    /// just after.
    /// </summary>
    [Theory]
    [InlineData("22:00:00", "01:59:59", "02:00:00")]
    [InlineData("23:59:59.5", "00:00:00", "00:00:01")]
    public void A_claim_locks_the_tile_with_a_countdown_until_the_next_day(string claimAt, string shown, string untilUnlock)
    {
        using var game = ShopGame.Boot(now: Day + TimeSpan.Parse(claimAt));
        var shop = game.OpenShop();
        var coins = shop.DailyBonusButton1!;
        var crystals = shop.DailyBonusButton2!;
        Assert.Equal(("+150 COINS", "+15 CRYSTALS"), (coins.TitleText!.Text, crystals.TitleText!.Text));
        AssertFree(coins);

        game.Tap(coins.Button);
        Assert.Equal(150, game.Wallet().Coins);
        Assert.Equal(shown, coins.TimerText!.Text);
        Assert.False(coins.Button.Interactable);
        Assert.True(coins.LockedImage!.ActiveSelf);
        AssertFree(crystals);

        // A second tap and a direct claim both grant nothing today.
        game.Tap(coins.Button);
        // Calls the feature without the button, so the refusal cannot come from the tile being
        // disabled.
        Assert.False(game.Service<DailyBonusFeature>().GetBonus(DailyBonusType.Coins));
        Assert.Equal(150, game.Wallet().Coins);

        // Stops just short of midnight: a claim at 22:00:00 leads to 23:59:59.4, still locked, and
        // the extra second below leads to 00:00:00.4, free.
        game.WallClock.Advance(TimeSpan.Parse(untilUnlock) - TimeSpan.FromMilliseconds(600));
        game.StepSeconds(1.05f);
        Assert.NotEqual("FREE", coins.TimerText.Text);
        game.WallClock.Advance(TimeSpan.FromSeconds(1));
        game.StepSeconds(1.05f);
        AssertFree(coins);

        game.Tap(coins.Button);
        Assert.Equal(300, game.Wallet().Coins);
    }

    [Fact]
    public void A_claim_made_under_a_clock_30_days_ahead_does_not_lock_the_bonus_once_the_clock_is_right_again()
    {
        using var game = ShopGame.Boot(now: Day.AddHours(10));
        // This claim is recorded 30 days in the future and grants the first 150 coins.
        game.WallClock.LocalTicks = Day.AddDays(30).AddHours(10).Ticks;
        Assert.True(game.Service<DailyBonusFeature>().GetBonus(DailyBonusType.Coins));

        game.WallClock.LocalTicks = Day.AddHours(11).Ticks;
        var tile = game.OpenShop().DailyBonusButton1!;
        // A claim dated this far ahead must not hold the lock, unlike the claim one day ahead in
        // the next test.
        AssertFree(tile);
        game.Tap(tile.Button);
        Assert.Equal(300, game.Wallet().Coins);
        Assert.False(tile.Button.Interactable);
        // From 11:00 to midnight is 13 hours, shown just after the claim as one second less.
        Assert.Equal("12:59:59", tile.TimerText!.Text);
    }

    [Fact]
    public void A_clock_set_back_after_a_claim_grants_no_second_bonus_even_after_a_restart()
    {
        var prefs = new MemoryPreferenceStore();
        using (var game = ShopGame.Boot(prefs, Day.AddHours(10)))
        {
            Assert.True(game.Service<DailyBonusFeature>().GetBonus(DailyBonusType.Gems));
            game.WallClock.LocalTicks = Day.AddDays(-1).AddHours(10).Ticks;
            Assert.False(game.Service<DailyBonusFeature>().GetBonus(DailyBonusType.Gems));
            Assert.Equal(15, game.Wallet().Crystals);
            // Saves to the shared store before this game is disposed, so the second boot starts
            // with the claim on record.
            game.Persist();
        }

        using var again = ShopGame.Boot(prefs, Day.AddDays(-1).AddHours(23));
        var tile = again.OpenShop().DailyBonusButton2!;
        Assert.False(tile.Button.Interactable);
        // The lock lasts until the day after the claim's own day: from 23:00 on the 4th to
        // midnight starting the 6th is 25 hours. The hours do not wrap at 24.
        Assert.Equal("24:59:59", tile.TimerText!.Text);
        again.Tap(tile.Button);
        Assert.Equal(15, again.Wallet().Crystals);

        // Back to the claim's own day: still claimed. The next day: one more claim.
        again.WallClock.LocalTicks = Day.AddHours(23).Ticks;
        Assert.False(again.Service<DailyBonusFeature>().GetBonus(DailyBonusType.Gems));
        // Exactly midnight already counts as the next day.
        again.WallClock.LocalTicks = Day.AddDays(1).Ticks;
        again.StepSeconds(1.05f);
        again.Tap(tile.Button);
        // The second tap must add nothing: 15 from before plus one claim of 15 makes 30.
        again.Tap(tile.Button);
        Assert.Equal(30, again.Wallet().Crystals);
    }

    [Fact]
    public void A_claimed_bonus_raises_its_ready_signal_and_the_shop_badge_once_after_midnight()
    {
        using var game = ShopGame.Boot(now: Day.AddHours(10));
        var feature = game.Service<DailyBonusFeature>();
        var badge = game.Service<IUIFactory>().Hud!.ShopButton.InfoImage!.GameObject;
        int raised = 0;
        feature.OnBonusIsReady += () => raised++;
        // Longer frames keep the minutes of stepping cheap: 130 seconds take 520 frames.
        game.Host.FrameTime = 0.25f;

        // The badge of the gifts ready at the start goes with a look at the shop.
        game.Step();
        Assert.True(badge.ActiveSelf);
        // Clears the badge so that seeing it later proves a new signal. The gems gift is still
        // unclaimed, and it must not light the badge again.
        game.Service<IUIFactory>().Hud!.ShopButton.HideInfo();
        Assert.True(feature.GetBonus(DailyBonusType.Coins));
        game.StepSeconds(130);
        Assert.Equal(0, raised);
        Assert.False(badge.ActiveSelf);

        game.WallClock.LocalTicks = Day.AddDays(1).AddSeconds(1).Ticks;
        // Steps just over a minute, within which the feature has to notice the new date.
        game.StepSeconds(61);
        Assert.Equal(1, raised);
        Assert.True(badge.ActiveSelf);
        Assert.True(game.Progress().DailyBonuses.Single(b => b.Type == DailyBonusType.Coins).IsReady);
        // Another minute with the gift still unclaimed must not raise the signal again.
        game.StepSeconds(61);
        Assert.Equal(1, raised);

        // Puts the normal frame length back before the tap that opens the shop.
        game.Host.FrameTime = HeadlessHost.DefaultFrameTime;
        game.Tap(game.Service<IUIFactory>().Hud!.ShopButton);
        Assert.False(badge.ActiveSelf);
    }
}
