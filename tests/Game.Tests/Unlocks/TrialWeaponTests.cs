/*
 * Lends the stand's weapon for a watched ad and follows it until the owned weapon returns. Both
 * tests boot a game from the save that WithStand prepares, so the second carriage and its stand
 * exist from the start, then walk the player onto the stand and read its window. The first checks
 * when the try button is offered. The second is one chain in which every stage needs the state
 * left by the one before it: ad, combat, defeat, second fight, expired offer.
 */
using CodeBase.Infrastructure.States;
using CodeBase.Types;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;
using static Quelvar.Game.Tests.Economy.CarriagePurchaseTests;
using static Quelvar.Game.Tests.Unlocks.UnlockPlay;

namespace Quelvar.Game.Tests.Unlocks;

/// <summary>Trying the stand's weapon for a rewarded ad: lent for one combat phase, then taken back.</summary>
public class TrialWeaponTests
{
    /// <summary>
    /// Stages 3 and 4 sit on either side of the threshold, and the last case shows that
    /// WeaponExtended withdraws the offer at a stage that would otherwise have it.
    /// </summary>
    [Theory]
    [InlineData(3, false, false)]
    [InlineData(4, false, true)]
    [InlineData(4, true, false)]
    public void The_try_button_is_offered_from_the_fourth_stage_unless_the_trial_was_extended(int serialStage, bool extended, bool offered)
    {
        using var play = new PlayedGame(WithStand(crystals: 0, serialStage));
        // Set before the player steps onto the stand, because the button's state is read as soon
        // as the window is open.
        play.Progress.WeaponExtended = extended;
        var stand = Stand(play);
        StandOn(play, stand);
        var window = stand.Window!;
        Assert.Equal(offered, window.ButtonTry!.GameObject.ActiveInHierarchy);
        Assert.True(window.ButtonBuy!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_tried_weapon_hits_harder_lasts_one_combat_phase_and_then_the_owned_weapon_comes_back()
    {
        using var play = new PlayedGame(WithStand(crystals: 0, serialStage: 4));
        var stand = Stand(play);
        StandOn(play, stand);
        var window = stand.Window!;
        play.Tap(window.ButtonTry!);
        Assert.True(play.Game.Ads.IsShowing, "no rewarded ad was asked for");
        // Asking for the ad must not hand anything over; the weapon changes only after the show is
        // finished as watched.
        Assert.Equal(WeaponType.Machine, HeldWeapon(play));
        play.Game.Ads.FinishShow(watched: true);
        play.Step(3);

        var trial = play.Player.Shooter!.CurrentWeapon!;
        Assert.Equal(WeaponType.Shotgun, trial.WeaponType);
        // The trial hits for its base damage raised by the RewardDamage fraction: a fraction of
        // 0.5, for instance, would give 1.5 times the base.
        Assert.Equal(trial.Data!.BaseDamage * (1 + trial.Data.RewardDamage), trial.CurrentDamage, 3);
        Assert.False(window.GameObject.ActiveSelf);
        Assert.False(stand.Available);
        var progress = play.Progress;
        // The lent weapon is kept apart from the owned one, with one combat phase left on the
        // counter. StartWeaponType and the purchase records below must not treat it as owned.
        Assert.Equal((WeaponType.Shotgun, WeaponType.Machine, 1), (progress.BonusWeapon, progress.MainWeapon, progress.CountLevelsLeftForBonusWeapon));
        Assert.Equal(WeaponType.Machine, progress.StartWeaponType);
        Assert.DoesNotContain(progress.WeaponBuyData, r => r.WeaponType == WeaponType.Shotgun && r.Unlocked);

        // One combat phase with it (lost, to keep it short), then the stage again.
        LeaveSpot(play);
        play.Tap(play.Hud.StartAttackButton);
        Assert.IsType<CombatState>(play.Game.CurrentState);
        // With the shooter off the player cannot win, so the fight ends in FailedState. It is
        // switched on again once the window is closed.
        play.Player.Shooter.Enabled = false;
        Assert.True(play.StepUntil(() => play.Game.CurrentState is FailedState, 60f), "the player did not die");
        // A lost fight uses up the trial too, yet the shotgun stays in hand until the extend offer
        // of the next fight has run out.
        Assert.Equal(0, progress.CountLevelsLeftForBonusWeapon);
        play.StepSeconds(FailedState.WindowDelay + 0.1f + FailedWindow.CloseButtonDelay);
        play.Tap(EngineObject.FindObjectOfType<FailedWindow>()!.CloseButton!);
        play.Step(2);
        play.Player.Shooter.Enabled = true;
        Assert.Equal(WeaponType.Shotgun, HeldWeapon(play));

        Assert.True(play.StepUntil(() => play.Hud.StartAttackButton.GameObject.ActiveSelf, 5f));
        play.Tap(play.Hud.StartAttackButton);
        play.Step(3);
        // Used up: the HUD offers to extend it; let the offer run out and the owned weapon comes back.
        var offer = play.Hud.TryWeapon!;
        Assert.True(offer.GameObject.ActiveSelf, "no extend offer");
        Assert.Equal(RewardType.ExtendWeapon, offer.ShowRewardedButton!.RewardType);
        // The wait is taken from the offer's own timer plus two seconds of slack, so it follows a
        // change to that time.
        Assert.True(play.StepUntil(() => HeldWeapon(play) == WeaponType.Machine, offer.TimedDestroer!.SecondsToDestroy + 2f), "the owned weapon did not come back");
        Assert.Equal(WeaponType.None, progress.BonusWeapon);
        Assert.Equal(1, progress.CurrentBonusWeaponIndex);
        Assert.True(stand.Available);
        Assert.True(stand.Weaponmodel!.ActiveSelf);
        play.AssertNoErrors();
    }
}
