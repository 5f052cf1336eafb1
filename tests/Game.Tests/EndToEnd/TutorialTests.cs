/*
 * Plays the tutorial from a new game to its completion, and tests what happens when the first
 * fight's coins land late. The helpers wrap the repeated actions of winning a fight, buying a
 * carriage and buying a prop, while the tests check the step number, the arrows and the reported
 * analytics steps in between. The long test runs three games in turn over one preference store, so
 * each takes up the progress that the one before it saved. Coins have to be in the wallet before a
 * purchase, and a spot has to be left before the game goes on, so the order of the helper calls
 * matters.
 */
using System.Numerics;
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using Quelvar.Game.Tests.Economy;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.EndToEnd;

public class TutorialTests
{
    private static Carridge Carriage(PlayedGame play, int index) => play.Level.Train!.Carriges[index];
    /// <summary>
    /// The index counts from 0, so Platform(play, 1) sells the second carriage and Platform(play,
    /// 2) the third.
    /// </summary>
    private static BuyPlatform Platform(PlayedGame play, int index) => Carriage(play, index).BuyCarriagePlatform!;
    private static UpgradePlatrform VendorSpot(PlayedGame play) => TutorialTargets.Vendor(play.Level)!.UpgradePlatrform!;
    /// <summary>
    /// A missing arrow counts as not shown, and so does an active arrow under an inactive parent.
    /// </summary>
    private static bool Shown(Quelvar.Engine.GameObject? arrow) => arrow != null && arrow.ActiveInHierarchy;

    /// <summary>
    /// Reads the steps from the recorded analytics events, in the order they were sent, so a test
    /// can compare the whole sequence and catch a step that is repeated, missing or out of order.
    /// </summary>
    private static string[] TutorialSteps(PlayedGame play) =>
        play.Game.Analytics.Events.Where(e => e.Name == GameAnalyticsFeature.TutorialEvent).Select(e => (string)e.Parameters["step_name"]).ToArray();

    private static void AddCoins(PlayedGame play, int coins) => play.Game.Service<IMultiWalletService>().AddCurrency(CurrencyType.Coins, coins);

    /// <summary>
    /// Must be called during a combat and returns once the next preparation has begun.
    /// </summary>
    private static void WinFight(PlayedGame play)
    {
        Assert.IsType<CombatState>(play.Game.CurrentState);
        // The tutorial is under test, not the player's aim: the hero outlasts any stage.
        var health = play.Player.Health!;
        // The maximum is raised before Restore, so that the refill works with the new maximum.
        health.Max = 1_000_000;
        health.Restore();
        play.Steer(new Vector2(-60, 0), 0.4f);
        // A lost fight also leaves CombatState and ends this wait; it is the next wait, for the
        // preparation, that tells a win.
        Assert.True(play.StepUntil(() => play.Game.CurrentState is not CombatState, 90f), "the fight was not won");
        Assert.True(play.StepUntil(() => play.Game.CurrentState is BuildingAndRestoreState, 10f), $"no preparation after fight {play.Progress.SerialStageNumber}: {play.Game.CurrentState}, {play.Tracker.CountEnemyIsDead} of {play.Tracker.Enemies.Count} dead");
    }

    /// <summary>
    /// The carriage is paid for by standing on its spot until it is used up, so the wallet must be
    /// able to cover it beforehand. Leaving afterwards matters because some tutorial steps wait
    /// until the player is off a spot.
    /// </summary>
    private static void Buy(PlayedGame play, BuyPlatform platform)
    {
        CarriagePurchaseTests.StandOn(play, platform);
        Assert.True(play.StepUntil(() => platform.IsUsed, 10f), $"carriage {platform.CarrigeIndex} was not bought; {platform.Left} left");
        CarriagePurchaseTests.LeaveSpot(play);
    }

    // Stepping onto the spot is what the tutorial waits for; buying there offers the next spot of the carriage.
    private static void BuyProp(PlayedGame play, BuyPropsPlatform spot, Action whileOnSpot)
    {
        CarriagePurchaseTests.StandOn(play, spot);
        // Runs after the player has arrived and before the purchase, so the checks passed in prove
        // that stepping on the spot moved the tutorial on, and not the tap.
        whileOnSpot();
        play.Tap(spot.Window!.Button!);
        CarriagePurchaseTests.LeaveSpot(play);
    }

    [Fact]
    public void A_new_game_walks_through_the_steps_and_a_reload_resumes_at_the_saved_step_until_the_tutorial_is_complete()
    {
        // The store outlives the three games below and is the one thing they share. Each game is
        // disposed at the end of its block before the next one starts, as in a real relaunch.
        var store = new CountingPreferenceStore();
        using (var play = new PlayedGame(store, tutorial: true))
        {
            // Step 1: the start button at once, with the HUD arrow; no carriage is offered yet.
            Assert.True(play.Hud.StartAttackButton.GameObject.ActiveSelf);
            Assert.True(Shown(play.Hud.TutorialArrow));
            Assert.False(Platform(play, 1).GameObject.ActiveSelf);
            Assert.False(Platform(play, 2).GameObject.ActiveSelf);
            // The number is already 2 before the start button has been pressed, and stays 2 until
            // the carriage is bought.
            Assert.Equal(2, play.Progress.TutorialStepNumber);
            play.Tap(play.Hud.StartAttackButton);
            Assert.False(Shown(play.Hud.TutorialArrow));
            // Added during the fight, so that the wallet can pay as soon as the preparation begins
            // and the carriage is offered without waiting for dropped coins to land.
            AddCoins(play, 300);
            WinFight(play);

            // Step 2: the camera is raised for two seconds; the carriage's spot appears, its arrow a moment later.
            var camera = AllServices.Container.Single<CameraSystem>()!.TutorialCamera!;
            Assert.Equal(3, camera.Priority);
            var first = Platform(play, 1);
            Assert.True(first.GameObject.ActiveSelf);
            Assert.False(Shown(first.TutorialArrow));
            play.StepSeconds(0.8f);
            Assert.True(Shown(first.TutorialArrow));
            Assert.True(camera.GameObject.ActiveSelf);
            // 0.8 + 1.4 = 2.2 seconds, just past the two-second hold, so the priority is back to 0
            // while the camera object stays active for its glide.
            play.StepSeconds(1.4f);
            Assert.Equal(0, camera.Priority);
            // Then it glides back to the rig's view and lets the rig drive the camera again.
            play.StepSeconds(TutorialCameraShot.GlideSeconds + 0.1f);
            Assert.False(camera.GameObject.ActiveSelf);
            Assert.False(play.Hud.StartAttackButton.GameObject.ActiveSelf, "the start button came back before the carriage was bought");
            Assert.Equal(new[] { "01_Level1Start" }, TutorialSteps(play));

            // Step 3: buying the carriage points at the vendor; the next carriage stays hidden.
            Buy(play, first);
            Assert.Equal(3, play.Progress.TutorialStepNumber);
            Assert.False(Platform(play, 2).GameObject.ActiveSelf);
            var vendor = TutorialTargets.Vendor(play.Level)!;
            Assert.True(Shown(vendor.TutorialArrow));

            // Step 4: the vendor's window opens with the highlighted button and enough coins for it.
            var spot = VendorSpot(play);
            CarriagePurchaseTests.StandOn(play, spot);
            Assert.Equal(4, play.Progress.TutorialStepNumber);
            Assert.False(Shown(vendor.TutorialArrow));
            Assert.True(play.Coins >= TutorialFeature.UpgradeCoins);
            var row = spot.Window!.UpgradeButtonViews[0];
            Assert.True(Shown(row.TutorialArrow));

            // Step 5: the upgrade is bought; the arrow and the start button wait until the player leaves the spot.
            play.Tap(row.Button!);
            Assert.Equal(5, play.Progress.TutorialStepNumber);
            Assert.False(play.Hud.StartAttackButton.GameObject.ActiveSelf);
            CarriagePurchaseTests.LeaveSpot(play);
            Assert.True(play.Hud.StartAttackButton.GameObject.ActiveSelf);
            Assert.True(Shown(play.Hud.TutorialArrow));

            // Step 6: the press starts the fight and the tutorial takes the button over.
            play.Tap(play.Hud.StartAttackButton);
            Assert.Equal(6, play.Progress.TutorialStepNumber);
            // A count of 1 means that the tutorial's handler replaced what was there; with 2, one
            // press would run both handlers.
            Assert.Equal(1, play.Hud.StartAttackButton.Button.OnClick.ListenerCount);
            // Five steps are reported while the saved number is 6: the number runs one ahead of
            // the steps completed.
            Assert.Equal(new[] { "01_Level1Start", "02_BuyCarrige", "03_UpgrArea", "04_LvlUpDmg", "05_Level2Start" }, TutorialSteps(play));
            WinFight(play);

            // Step 7: the third carriage is offered; buying it points at the weapon stand.
            var second = Platform(play, 2);
            Assert.True(second.GameObject.ActiveSelf);
            AddCoins(play, 300);
            Buy(play, second);
            Assert.Equal(7, play.Progress.TutorialStepNumber);
            var stand = TutorialTargets.WeaponStand(play.Level)!;
            Assert.True(Shown(stand.TutorialArrow));
            // Raises the window's callback directly in place of walking to the stand and closing
            // the window. If nothing had subscribed, the call would do nothing and the step number
            // would stay at 7.
            stand.OnWindowHided?.Invoke();
            Assert.Equal(8, play.Progress.TutorialStepNumber);
            Assert.False(Shown(stand.TutorialArrow));
            play.AssertNoErrors();
            play.StepSeconds(0.5f);
        }

        // A relaunch resumes at step 8: the guard spots are pointed at.
        using (var play = new PlayedGame(store, tutorial: true))
        {
            Assert.Equal(8, play.Progress.TutorialStepNumber);
            // Picks the carriages that are bought, have security enabled and have the guard's
            // parent showing, since an arrow under an inactive parent could not be seen.
            var guards = play.Level.Train!.Carriges
                .Where(c => c.CarriageData.CarriageActivated && c.CarriageData.SecurityEnabled && c.SecurityParent!.GameObject.ActiveInHierarchy)
                .Select(c => c.SecurityParent!.BuyPropsPlatfrom!).ToArray();
            // Assert.All passes on an empty array, so the count is checked first. Two are needed
            // to show that stepping on one guard spot clears the arrow of the others too.
            Assert.True(guards.Length >= 2, "the first level should offer guards on the bought carriages");
            Assert.All(guards, g => Assert.True(Shown(g.TutorialArrow)));

            // Has to cover the guard, the walls and the stairs bought below.
            AddCoins(play, 500);
            BuyProp(play, guards[0], () =>
            {
                Assert.Equal(9, play.Progress.TutorialStepNumber);
                Assert.All(guards, g => Assert.False(Shown(g.TutorialArrow)));
            });

            // Looked up after the guard has been bought, because that purchase is what offers the
            // walls; the stairs follow the walls in the same way.
            var walls = TutorialTargets.SpotOf(Carriage(play, 0).WallsActivator)!;
            Assert.True(Shown(walls.TutorialArrow), $"walls {walls.GameObject.ActiveInHierarchy} {walls.GameObject.ActiveSelf} {walls.TutorialArrow!.ActiveSelf} {Carriage(play, 0).WallsActivator!.GameObject.ActiveSelf} {Carriage(play, 0).CarriageData.WallsActivated}");
            BuyProp(play, walls, () =>
            {
                Assert.Equal(10, play.Progress.TutorialStepNumber);
                Assert.False(Shown(walls.TutorialArrow));
            });

            var stairs = TutorialTargets.SpotOf(Carriage(play, 0).StairsActivator)!;
            Assert.True(Shown(stairs.TutorialArrow));
            BuyProp(play, stairs, () =>
            {
                Assert.True(play.Progress.TutorialIsComplete);
                Assert.False(Shown(stairs.TutorialArrow));
            });
            // Reads the stored progress and not the live object, as the next launch has only the
            // store to go by.
            Assert.True(play.SavedProgress().GetProperty("TutorialIsComplete").GetBoolean());
            play.AssertNoErrors();
        }

        // A completed tutorial never shows again: no arrow, the carriages offered as usual.
        using (var play = new PlayedGame(store, tutorial: true))
        {
            Assert.False(Shown(play.Hud.TutorialArrow));
            Assert.True(Platform(play, 3).GameObject.ActiveSelf);
            // The same 2.2 seconds that outlast the tutorial camera's hold above, so a tutorial
            // starting again by mistake would have had time to show itself.
            play.StepSeconds(2.2f);
            Assert.True(play.Hud.StartAttackButton.GameObject.ActiveSelf);
            Assert.False(Shown(play.Hud.TutorialArrow));
        }
    }
    /// <summary>
    /// No coins are added here: the carriage has to be paid for with what the fight drops, part of
    /// which is still on its way when the preparation begins.
    /// </summary>
    [Fact]
    public void The_first_fights_coins_landing_during_the_preparation_offer_the_carriage_in_that_preparation()
    {
        using var play = new PlayedGame(tutorial: true);
        play.Tap(play.Hud.StartAttackButton);
        WinFight(play);
        int atEntry = play.Coins;
        var first = Platform(play, 1);
        Assert.True(play.StepUntil(() => first.GameObject.ActiveSelf, 20f),
            $"the carriage ({first.Left} coins) was not offered with {play.Coins} coins (had {atEntry} when the preparation began)");
        // Guards the premise of the test. Nothing has been paid yet, so Left is the full price,
        // and a wallet that covered it at the start would make this an ordinary offer and not a
        // late one.
        Assert.True(atEntry < first.Left, $"the wallet could already pay at the preparation's start ({atEntry} coins): nothing was shown late");
        // The start button is withdrawn once the carriage is offered, so the player cannot go into
        // the next fight without buying it.
        Assert.False(play.Hud.StartAttackButton.GameObject.ActiveSelf);
        Assert.False(Shown(play.Hud.TutorialArrow));
        Assert.Equal(new[] { "01_Level1Start" }, TutorialSteps(play));
        Buy(play, first);
        Assert.Equal(3, play.Progress.TutorialStepNumber);
        play.AssertNoErrors();
    }

    /// <summary>
    /// The counterpart of the late offer: the player leaves the preparation while the wallet is
    /// still short, so the offer must not appear in the middle of the fight.
    /// </summary>
    [Fact]
    public void Pressing_fight_again_before_the_coins_land_keeps_the_carriage_for_the_next_preparation()
    {
        using var play = new PlayedGame(tutorial: true);
        play.Tap(play.Hud.StartAttackButton);
        WinFight(play);
        Assert.True(play.Hud.StartAttackButton.GameObject.ActiveSelf);
        play.Tap(play.Hud.StartAttackButton);
        Assert.IsType<CombatState>(play.Game.CurrentState);
        // Gives the coins time to land during the fight. The spot must stay hidden and the step
        // number must stay 2, which keeps the offer open for the next preparation.
        play.StepSeconds(5f);
        Assert.False(Platform(play, 1).GameObject.ActiveSelf);
        Assert.IsType<CombatState>(play.Game.CurrentState);
        Assert.Equal(2, play.Progress.TutorialStepNumber);
    }
}
