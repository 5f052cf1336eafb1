/*
 * Operates the windows and HUD elements of a running game by tapping them, and checks what they do
 * to the wallet, the progress and the fight. The classes cover the victory banner and the revive
 * window, the weapon and coin offers, the settings and the health bars. Rewarded ads are
 * simulated: a tap has to put an ad on show, and the test then ends it with FinishShow as watched
 * or skipped. Short-lived effects are caught by sampling inside the StepUntil conditions, because
 * no trace of them remains afterwards.
 */
using System.Numerics;
using CodeBase.Infrastructure.States;
using CodeBase.Types;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.EndToEnd;

public class StageWindowsInPlayTests
{
    [Fact]
    public void Winning_stage_one_shows_the_banner_whose_coins_fly_into_the_hud_counter()
    {
        using var play = new PlayedGame();
        int coinsBefore = play.Coins;
        play.Tap(play.Hud.StartAttackButton);
        play.Steer(new Vector2(-60, 0), 0.4f);
        Assert.True(play.StepUntil(() => play.Game.CurrentState is not CombatState, 60f), "stage 1 was not won");

        var window = Assert.Single(EngineObject.FindObjectsOfType<CompleteWindow>());
        Assert.Equal("Level 1", window.LevelNumber!.Text);
        Assert.False(play.Hud.CombatProgress.GameObject.ActiveSelf);
        // Both flags collect events that are over by the time the banner hides: the coins are
        // inactive again and the counter is back at its normal scale.
        bool flew = false, punched = false;
        var counter = play.Hud.Coin!.Transform;
        // The condition samples on each call and keeps what it has seen through |=, then ends the
        // wait when the banner is switched off.
        Assert.True(play.StepUntil(() =>
        {
            foreach (var coin in window.CoinsFly!.Coins) flew |= coin.GameObject.ActiveSelf;
            punched |= counter.LocalScale != Vector3.One;
            return !window.GameObject.ActiveSelf;
        }, 8f), "the banner stayed up");

        Assert.True(flew && punched, $"flew {flew}, punched {punched}");
        // The counter shows what the stage paid, and the banner said so.
        int paid = play.Coins - coinsBefore;
        Assert.True(paid >= 50, $"the stage paid {paid}");
        // Banner, wallet and HUD text must agree on one sum. The payment is computed from the
        // balance, so it holds for any payout of 50 or more.
        Assert.Equal(paid, window.CoinsCount!.CountCurrency);
        Assert.Equal(play.Coins.ToString(), play.Hud.CoinsTextBox.Text);
        play.AssertNoErrors();
    }

    /// <summary>
    /// Brings the game to the open revive window: starts the fight, disables the gun, waits for the
    /// death and then for the window's delay. The gun stays disabled, so a test that wants to win
    /// afterwards has to enable it again.
    /// </summary>
    private static FailedWindow Die(PlayedGame play)
    {
        play.Tap(play.Hud.StartAttackButton);
        play.Player.Shooter!.Enabled = false;
        Assert.True(play.StepUntil(() => play.Game.CurrentState is FailedState, 60f), "the player did not die");
        play.StepSeconds(FailedState.WindowDelay + 0.1f);
        return Assert.Single(EngineObject.FindObjectsOfType<FailedWindow>());
    }

    [Fact]
    public void The_revive_button_shows_the_rewarded_ad_and_the_watched_ad_puts_the_player_back_into_the_fight()
    {
        using var play = new PlayedGame();
        var window = Die(play);
        int registered = play.Tracker.Enemies.Count;

        // Remembers the living zombies within about 7.07 units (a squared distance below 50) and
        // the normal force of their ragdolls. This must happen before the revive, which changes
        // the force and kills them.
        var near = play.Tracker.Enemies
            .Where(e => e != null && !e.Health!.IsDead && Vector3.DistanceSquared(e.Transform.Position, play.Player.Transform.Position) < 50f)
            .Select(e => (Ragdoll: (CodeBase.Combat.RagdollActivator)e.RagdollActivator!, Force: ((CodeBase.Combat.RagdollActivator)e.RagdollActivator!).Force))
            .ToList();
        // Without a zombie nearby the later comparison of forces would pass on an empty list and
        // prove nothing.
        Assert.NotEmpty(near);

        play.Tap(window.ReviveButton!);
        Assert.True(play.Game.Ads.IsShowing, string.Join(" | ", play.Game.Ads.Calls));
        Assert.Contains(play.Game.Ads.Calls, c => c.Contains("rw_revive"));
        // Asking for the ad is not yet a revive: the state may change only after the ad has been
        // watched.
        Assert.IsType<FailedState>(play.Game.CurrentState);
        play.Game.Ads.FinishShow(watched: true);
        // The reward may take a few frames to arrive, so the test waits for the counter and
        // afterwards checks that it stopped at exactly 1.
        Assert.True(play.StepUntil(() => play.Progress.CurrentContinue > 0, 1f), "the watched ad revived nobody");
        // The reward and the closing both report the ad: one revive.
        Assert.Equal(1, play.Progress.CurrentContinue);
        Assert.Equal(play.Player.Health!.Max, play.Player.Health.Current);
        Assert.True(play.Level.IsCheck);
        // The zombies around the player fell with the revive; no wave came again.
        var at = play.Player.Transform.Position;
        // Uses the same radius as the list above. Fallen zombies may still be listed, either as
        // null or with a dead health, and both are accepted.
        Assert.DoesNotContain(play.Tracker.Enemies, e => e != null && !e.Health!.IsDead && Vector3.DistanceSquared(e.Transform.Position, at) < 50f);
        // ...blown away twice as hard as by a normal death.
        Assert.All(near, n => Assert.Equal(n.Force * 2f, n.Ragdoll.Force));
        // A second wave would make the list longer than it was at the time of death.
        Assert.True(play.Tracker.Enemies.Count <= registered);
        play.Step(2);

        // Back in the fight without entering it again (the revive may knock down the last zombies and win it).
        Assert.Equal(new[] { "FailedState", "CombatState" }, play.States.SkipWhile(n => n != "FailedState").Take(2));
        Assert.False(window.GameObject.ActiveSelf);
        Assert.True(play.Game.Service<CodeBase.UI.Services.IUIFactory>().Joystick!.Enabled);
        Assert.True(play.Hud.ShowSettingPanelButton.GameObject.ActiveSelf);

        play.Player.Shooter!.Enabled = true;
        // FailedState is excluded too, so a second death does not count as the end of the stage;
        // the wait goes on and fails at its limit.
        Assert.True(play.StepUntil(() => play.Game.CurrentState is not CombatState and not FailedState, 60f), "the revived stage was not won");
        Assert.Equal(1, play.Progress.SerialStageNumber);
        play.AssertNoErrors();
    }

    [Fact]
    public void A_ticket_pays_for_the_revive_without_an_ad_and_a_skipped_ad_revives_nobody()
    {
        // Each case plays in its own game, and the using block disposes of the first before the
        // second is created, so the ticket and the revive count cannot carry over.
        using (var play = new PlayedGame())
        {
            var wallet = play.Game.Service<CodeBase.Services.Wallet.IMultiWalletService>();
            wallet.AddCurrency(CurrencyType.Ticket, 1);
            var window = Die(play);
            play.Tap(window.ReviveButton!);
            // The revive is complete straight after the tap, with no ad to wait for, and the
            // single ticket has been spent.
            Assert.Equal(1, play.Progress.CurrentContinue);
            Assert.False(play.Game.Ads.IsShowing);
            Assert.Equal(0, wallet.GetCurrencyCount(CurrencyType.Ticket));
        }
        using (var play = new PlayedGame())
        {
            var window = Die(play);
            play.Tap(window.ReviveButton!);
            play.Game.Ads.FinishShow(watched: false);
            // Two frames give a mistaken reward time to take effect before the test checks that
            // the player is still down and the window still open.
            play.Step(2);
            Assert.IsType<FailedState>(play.Game.CurrentState);
            Assert.Equal(0, play.Progress.CurrentContinue);
            Assert.True(window.GameObject.ActiveSelf);
        }
    }
}

/// <summary>
/// Runs the weapon offer's timer out twice, first without and then with a bonus weapon in use. What
/// happens at the end depends on the progress data, so the test writes those fields itself between
/// the two runs.
/// </summary>
public class TryWeaponOfferTests
{
    [Fact]
    public void An_extend_offer_that_runs_out_takes_the_bonus_weapon_back_and_a_try_offer_only_relabels()
    {
        using var play = new PlayedGame();
        var progress = play.Progress;
        var offer = play.Hud.TryWeapon!;
        offer.GameObject.SetActive(true);
        var timer = offer.TimedDestroer!;

        // A try offer running out changes nothing but its labels.
        offer.SetExtendState();
        timer.Init();
        // The wait is derived from the timer's own length plus a margin, so the test still fits
        // when that length is changed.
        play.StepSeconds(timer.SecondsToDestroy + 0.1f);
        Assert.Equal(RewardType.TryWeapon, offer.ShowRewardedButton!.RewardType);
        Assert.True(offer.TryWeaponText!.ActiveSelf);
        Assert.Equal(WeaponType.None, progress.BonusWeapon);
        // The weapon in hand is noted before the pistol replaces it; it becomes MainWeapon below
        // and is the one that has to come back.
        var main = play.Player.Shooter!.CurrentWeapon!.WeaponType;

        // Trying the pistol, then letting the extend offer run out.
        play.Game.Service<CodeBase.Services.Factories.IGameFactory>().AssignWeapon(WeaponType.Pistol, play.Player.Shooter!, null);
        // The weapon does not change at once after AssignWeapon, so the test waits for the pistol
        // before it writes the matching progress.
        Assert.True(play.StepUntil(() => play.Player.Shooter!.CurrentWeapon?.WeaponType == WeaponType.Pistol, 2f));
        (progress.MainWeapon, progress.BonusWeapon, progress.CountLevelsLeftForBonusWeapon, progress.WeaponExtended) = (main, WeaponType.Pistol, 1, true);
        int index = progress.CurrentBonusWeaponIndex;
        offer.SetExtendState();
        Assert.Equal(RewardType.ExtendWeapon, offer.ShowRewardedButton.RewardType);
        // The timer has already run out once on this offer, so it is shown and started again for
        // the second run.
        timer.Show();
        timer.Init();
        play.StepSeconds(timer.SecondsToDestroy + 0.5f);

        // Compares all four fields at once: the bonus weapon, its remaining levels and the
        // extended flag are cleared, and the index moves on by one to the next bonus weapon.
        Assert.Equal((WeaponType.None, 0, false, index + 1),
            (progress.BonusWeapon, progress.CountLevelsLeftForBonusWeapon, progress.WeaponExtended, progress.CurrentBonusWeaponIndex));
        Assert.True(play.StepUntil(() => play.Player.Shooter!.CurrentWeapon?.WeaponType == main, 2f), "the main weapon did not come back");
        Assert.Equal(Vector3.Zero, offer.Transform.LocalScale);
        play.AssertNoErrors();
    }
}

/// <summary>
/// Follows one grant of 120 coins from the tap through the ad to the wallet, and checks that a tap
/// during the flight adds nothing. The offer is initialised and switched on by hand, so it does not
/// depend on when the game would show it.
/// </summary>
public class CoinsOfferTests
{
    [Fact]
    public void The_extra_coins_offer_flies_its_coins_in_once_per_grant_and_shrinks_away()
    {
        using var play = new PlayedGame();
        var offer = play.Hud.RewardedButtonGetXCoins!;
        var container = offer.GetComponent<CodeBase.UI.Elements.GetCurrencyRewardedContainer>()!;
        container.Init(120);
        offer.GameObject.SetActive(true);
        offer.GetComponent<CodeBase.UI.Elements.TimedDestroer>()!.Init();
        Assert.Equal("+120", container.CoinsCountText!.Text);
        int before = play.Coins;
        play.Step(); // laid out

        play.Tap(offer);
        Assert.True(play.Game.Ads.IsShowing);
        // The tap alone must not pay; the coins may come only after the ad has been watched.
        Assert.Equal(before, play.Coins);
        play.Game.Ads.FinishShow(watched: true);
        play.StepSeconds(0.4f);
        int midway = play.Coins - before;
        // Between 1 and 119 coins after 0.4 seconds shows that the sum arrives in portions. The
        // second tap below relies on this, because it has to fall into the running flight.
        Assert.InRange(midway, 1, 119);
        // A second tap while the coins are still flying asks for nothing.
        play.Tap(offer);
        Assert.False(play.Game.Ads.IsShowing);
        play.StepSeconds(3f);
        // The exact sum matters: a second grant would have brought the balance to 240 above the
        // start.
        Assert.Equal(before + 120, play.Coins);
        Assert.Equal(play.Coins.ToString(), play.Hud.CoinsTextBox.Text);
        Assert.Equal(Vector3.Zero, offer.Transform.LocalScale);
        play.AssertNoErrors();
    }
}

/// <summary>
/// Opens the settings over a running game and follows the two switches into the saved data. Closing
/// has three effects that are checked together: the window is gone, the pause ends and the progress
/// is saved.
/// </summary>
public class SettingsInPlayTests
{
    [Fact]
    public void The_hud_settings_button_opens_the_switches_which_pause_play_and_are_saved_on_closing()
    {
        using var play = new PlayedGame();
        play.Tap(play.Hud.ShowSettingPanelButton);
        var window = Assert.Single(EngineObject.FindObjectsOfType<SettingsWindow>());
        Assert.True(CodeBase.Infrastructure.ProjectContext.Instance!.PauseService.IsPaused);

        play.Step();
        play.Tap(window.AudioSlider!.Button!);
        play.Tap(window.VibroSlider!.Button!);
        // A single tap has to turn each setting off, which also shows that a new player starts
        // with both switched on.
        Assert.False(play.Progress.AudioEnable);
        Assert.False(play.Progress.VibroEnable);
        play.Tap(window.CloseButton!);

        Assert.Empty(EngineObject.FindObjectsOfType<SettingsWindow>());
        Assert.False(CodeBase.Infrastructure.ProjectContext.Instance!.PauseService.IsPaused);
        var saved = play.SavedProgress();
        Assert.False(saved.GetProperty("AudioEnable").GetBoolean());
        Assert.False(saved.GetProperty("VibroEnable").GetBoolean());
        play.AssertNoErrors();
    }
}

/// <summary>
/// Checks the bars in screen space and by their fill. The player's bar must be visible before the
/// fight, while a zombie's bar is looked at only after that zombie has lost health and is still
/// alive.
/// </summary>
public class HealthBarsInPlayTests
{
    [Fact]
    public void Health_bars_float_above_the_heads_on_screen_and_the_zombies_show_theirs_when_hit()
    {
        using var play = new PlayedGame();
        var camera = Camera.Main!;
        var bar = play.Player.HpBar!;
        Vector2 Screen(Vector3 world) => RectTransformUtility.WorldToScreenPoint(camera, world);
        play.Step();
        var head = Screen(play.Player.Transform.Position + new Vector3(0, 1.8f, 0));
        // Screen y grows downwards here, so above the head means a smaller y, by more than 5
        // pixels. The head is taken as 1.8 units above the player's position.
        Assert.True(Screen(bar.Transform.Position).Y < head.Y - 5, $"bar at {Screen(bar.Transform.Position)}, head at {head}");
        Assert.True(bar.GetComponent<CodeBase.UI.Elements.HpBar>()!.Visible);

        play.Tap(play.Hud.StartAttackButton);
        CodeBase.Combat.Enemy? hit = null;
        // The search looks for a zombie that is wounded but not dead, because an unhurt or a
        // killed one would not show a partly filled bar.
        Assert.True(play.StepUntil(() =>
        {
            foreach (var e in play.Tracker.Enemies)
                if (e != null && e.Health!.Current < e.Health.Max && !e.Health.IsDead) hit = e;
            return hit != null;
        }, 30f), "no zombie was hit");
        var zombieBar = hit!.GetComponentInChildren<CodeBase.UI.Elements.HpBar>(includeInactive: true)!;
        Assert.True(zombieBar.Visible);
        // The fill is current health divided by maximum health, compared to three decimals: 30 of
        // 40 would have to give 0.75.
        Assert.Equal(hit.Health!.Current / hit.Health.Max, zombieBar.ImageCurrent!.FillAmount, 3);
    }
}
