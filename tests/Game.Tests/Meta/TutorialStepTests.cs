/*
 * Boots a game with a chosen tutorial step in its progress, sets the coins and enters
 * BuildingAndRestoreState, where the tutorial acts on that step. The coins must be set before the
 * state is entered, since step two decides by the balance whether to offer the carriage. The tests
 * then read the HUD, platforms and step number, and some play on by tapping, opening a carriage or
 * standing at the vendor.
 */
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.Wallet;
using Quelvar.Game.Tests.EndToEnd;

namespace Quelvar.Game.Tests.Meta;

/// <summary>Single tutorial steps, entered from a saved step with the wallet set before the preparation phase.</summary>
public class TutorialStepTests
{
    private static PlayedGame AtStep(int step) => new(beforeLevel: p => p.TutorialStepNumber = step, tutorial: true);

    /// <summary>
    /// Replaces the balance rather than adding to it, so the given amount is exact whatever the
    /// fight before it paid; the one step lets the tutorial react.
    /// </summary>
    private static void EnterPreparationWith(PlayedGame play, int coins)
    {
        play.Game.Service<IMultiWalletService>().SetCurrency(CodeBase.Types.CurrencyType.Coins, coins);
        play.Machine.Enter<BuildingAndRestoreState>();
        play.Step();
    }

    private static bool Shown(Quelvar.Engine.GameObject? arrow) => arrow != null && arrow.ActiveInHierarchy;

    [Theory]
    [InlineData(4, false)]
    [InlineData(50, false)] // less than the carriage costs: with the start button hidden the player could not go on
    [InlineData(100, true)]
    public void Step_two_offers_the_carriage_only_when_the_wallet_can_pay_for_it(int coins, bool offered)
    {
        using var play = AtStep(2);
        // The first fight of a save without coins: step one again, and its press hides the arrow.
        play.Tap(play.Hud.StartAttackButton);
        Assert.IsType<CombatState>(play.Game.CurrentState);
        Assert.False(Shown(play.Hud.TutorialArrow));
        EnterPreparationWith(play, coins);
        var platform = play.Level.Train!.Carriges[1].BuyCarriagePlatform!;
        var camera = AllServices.Container.Single<CameraSystem>()!.TutorialCamera!;

        // These signs change together: 100 coins give the platform, camera priority 3 and no start
        // button, while 4 or 50 leave the platform hidden, the camera at 0 and the start button
        // with its arrow.
        Assert.Equal(offered, platform.GameObject.ActiveSelf);
        Assert.Equal(offered ? 3 : 0, camera.Priority);
        Assert.Equal(!offered, play.Hud.StartAttackButton.GameObject.ActiveSelf);
        Assert.Equal(!offered, Shown(play.Hud.TutorialArrow));
        Assert.Equal(2, play.Progress.TutorialStepNumber);
        if (!offered) return;

        // Another carriage opened meanwhile does not count.
        play.Game.Service<OpenNewCarriageFeature>().ActivateCarrige(2);
        Assert.Equal(2, play.Progress.TutorialStepNumber);
        play.AssertNoErrors();
    }

    /// <summary>
    /// The top-up fills to 20 and takes nothing away: 5 coins become 20, and 25 stay 25.
    /// </summary>
    [Theory]
    [InlineData(5, 20)]
    [InlineData(25, 25)]
    public void Step_four_tops_the_coins_up_for_the_upgrade(int coins, int expected)
    {
        using var play = AtStep(4);
        EnterPreparationWith(play, coins);
        Assert.Equal(expected, play.Coins);
        Assert.True(TutorialTargets.Vendor(play.Level)!.UpgradePlatrform!.ShowTutorial);
        Assert.False(play.Hud.StartAttackButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_carriage_that_finishes_arriving_while_the_player_stands_at_the_vendor_goes_straight_to_the_upgrade_step()
    {
        using var play = AtStep(2);
        play.Tap(play.Hud.StartAttackButton);
        EnterPreparationWith(play, 100);
        var spot = TutorialTargets.Vendor(play.Level)!.UpgradePlatrform!;
        Quelvar.Game.Tests.Economy.CarriagePurchaseTests.StandOn(play, spot);
        Assert.True(spot.PlayerInZone);
        // Empties the wallet, so the upgrade can be payable further down only through the
        // tutorial's own top-up.
        play.Game.Service<IMultiWalletService>().SetCurrency(CodeBase.Types.CurrencyType.Coins, 0);

        play.Game.Service<OpenNewCarriageFeature>().ActivateCarrige(TutorialTargets.FirstCarriage);
        play.Step(2);
        // Step three points the way to the vendor; a player already standing there goes from two
        // straight to four.
        Assert.Equal(4, play.Progress.TutorialStepNumber);
        var row = spot.Window!.UpgradeButtonViews[0];
        Assert.True(Shown(row.TutorialArrow), "the open window carries no mark of the upgrade step");
        Assert.True(row.CanClick, $"the upgrade cannot be paid with {play.Coins} coins");

        play.Tap(row.Button!);
        Assert.Equal(5, play.Progress.TutorialStepNumber);
        Quelvar.Game.Tests.Economy.CarriagePurchaseTests.LeaveSpot(play);
        // The start button is hidden during step four and has to be back once the player leaves
        // the vendor.
        Assert.True(play.Hud.StartAttackButton.GameObject.ActiveSelf);
        play.AssertNoErrors();
    }

    [Fact]
    public void From_step_six_the_tutorials_start_listener_enters_combat_and_an_early_start_keeps_the_button_away_during_the_fight()
    {
        using var play = AtStep(5);
        var start = play.Hud.StartAttackButton;
        Assert.True(start.GameObject.ActiveSelf);
        play.Tap(start);
        Assert.IsType<CombatState>(play.Game.CurrentState);
        Assert.Equal(6, play.Progress.TutorialStepNumber);
        Assert.Contains(play.Game.Analytics.Events, e => e.Name == GameAnalyticsFeature.TutorialEvent && (string)e.Parameters["step_name"] == "05_Level2Start");

        play.Machine.Enter<BuildingAndRestoreState>();
        Assert.True(play.Level.Train!.Carriges[2].BuyCarriagePlatform!.GameObject.ActiveSelf);
        // Shown by hand ahead of its delay, to play a start that comes early.
        start.GameObject.SetActive(true);
        play.Tap(start);
        Assert.IsType<CombatState>(play.Game.CurrentState);
        // Runs past the delay, so a show still pending from the preparation would bring the button
        // back in mid-fight and fail the next check.
        play.StepSeconds(BuildAndRestoreStateFeature.ShowBattleButtonDelay + 0.5f);
        Assert.False(start.GameObject.ActiveSelf);
        // The preparation has been entered again by now; a second listener would make one press
        // act twice.
        Assert.Equal(1, start.Button.OnClick.ListenerCount);
        play.AssertNoErrors();
    }

    [Fact]
    public void A_preparation_on_a_later_level_marks_the_tutorial_done_and_shows_no_step()
    {
        using var play = AtStep(3);
        var vendor = TutorialTargets.Vendor(play.Level)!;
        Assert.True(Shown(vendor.TutorialArrow));
        // Hidden by hand, so that if the next preparation ran step three again, the arrow would
        // reappear and be caught.
        vendor.TutorialArrow!.SetActive(false);

        // Level indices start at 0, so 1 is already past the level the tutorial belongs to.
        play.Progress.CurrectLevelIndex = 1;
        play.Machine.Enter<BuildingAndRestoreState>();
        Assert.True(play.Progress.TutorialIsComplete);
        Assert.False(Shown(vendor.TutorialArrow));
        Assert.False(play.Hud.StartAttackButton.GameObject.ActiveSelf);
    }
}
