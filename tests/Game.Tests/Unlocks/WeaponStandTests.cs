/*
 * Walks the player onto the shotgun stand and checks what its window offers, what a purchase
 * changes and what is put back on leaving. WithStand saves a game with the stand's carriage, the
 * wanted crystals and the stage, and the tests boot from that store. OpenStand then brings up the
 * window, whose buttons are tapped as a player would. The purchase test boots twice from one
 * store, so its second half sees only what the first half saved.
 */
using System.Text.Json;
using CodeBase.Env;
using CodeBase.Types;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;
using static Quelvar.Game.Tests.Economy.CarriagePurchaseTests;
using static Quelvar.Game.Tests.Unlocks.UnlockPlay;

namespace Quelvar.Game.Tests.Unlocks;

/// <summary>The shotgun stand on the second carriage of the first level, in the real game.</summary>
public class WeaponStandTests
{
    /// <summary>
    /// Steps onto the stand and returns its window, failing early with a clear message if the stand
    /// is not active on the train. The window is there as soon as StandOn returns, so callers need
    /// no extra step.
    /// </summary>
    private static BuyWeaponWindow OpenStand(PlayedGame play, WeaponPeacker stand)
    {
        Assert.True(stand.GameObject.ActiveInHierarchy, "the stand is not on the train");
        StandOn(play, stand);
        var window = stand.Window;
        Assert.NotNull(window);
        return window!;
    }

    /// <summary>
    /// A missing widget counts as hidden. Looking at the whole hierarchy also catches a button that
    /// is active itself but sits under a hidden parent.
    /// </summary>
    private static bool Shown(Component? widget) => widget != null && widget.GameObject.ActiveInHierarchy;

    [Fact]
    public void A_stand_sells_its_weapon_for_crystals_hands_it_over_and_the_purchase_survives_a_reload()
    {
        var store = WithStand(crystals: 260);
        using (var play = new PlayedGame(store))
        {
            var stand = Stand(play);
            Assert.Equal(WeaponType.Shotgun, stand.WeaponType);
            Assert.True(stand.Weaponmodel!.ActiveSelf);
            // The start button needs this time to come up; without the wait there would be nothing
            // for the stand to hide.
            play.StepSeconds(2.5f);
            var start = play.Hud.StartAttackButton.GameObject;
            Assert.True(start.ActiveSelf);

            var window = OpenStand(play, stand);
            Assert.False(start.ActiveSelf);
            Assert.Equal("Shotgun", window.WeaponName!.Text);
            Assert.Equal("200", window.CostText!.Text);
            Assert.Equal("9.0", window.DamageText!.Text);     // one decimal
            Assert.Equal("1.11", window.FireRateText!.Text);  // shots per second, two decimals (1 / 0.9)
            Assert.True(Shown(window.ButtonBuy));
            Assert.False(Shown(window.ButtonSelect));
            Assert.False(Shown(window.ButtonTry), "the trial is offered only from the fourth stage");

            play.Tap(window.ButtonBuy!);
            play.Step(3);
            // The price of 200 is taken from the 260 crystals.
            Assert.Equal(60, play.Crystals);
            Assert.Equal(WeaponType.Shotgun, HeldWeapon(play));
            // The held weapon keeps a reference to the stand it came from, not just to its type.
            Assert.Same(stand, play.Player.Shooter!.CurrentWeapon!.WeaponPeacker);
            Assert.False(EngineObject.IsAlive(window), "the window stays after the purchase");
            Assert.False(stand.Weaponmodel.ActiveSelf);
            Assert.False(stand.Available);
            Assert.True(start.ActiveSelf);

            // Read from the saved data rather than from memory, since the next boot has only that
            // to go on.
            var saved = play.SavedProgress();
            Assert.Equal((int)WeaponType.Shotgun, saved.GetProperty("StartWeaponType").GetInt32());
            Assert.Contains(saved.GetProperty("WeaponBuyData").EnumerateArray(),
                r => r.GetProperty("WeaponType").GetInt32() == (int)WeaponType.Shotgun && r.GetProperty("Unlocked").GetBoolean());
            play.AssertNoErrors();
        }

        // The first game is disposed by now, so what holds here comes from the store.
        using (var again = new PlayedGame(store))
        {
            again.Step(3);
            var stand = Stand(again);
            Assert.Equal(WeaponType.Shotgun, HeldWeapon(again));
            Assert.Equal(60, again.Crystals);
            // Unlocked and Available are separate: the weapon is owned, but the stand has nothing
            // to hand out while the player holds it.
            Assert.True(stand.Unlocked);
            Assert.False(stand.Available, "the stand of the held weapon is empty after a reload");
            Assert.False(stand.Weaponmodel!.ActiveSelf);

            // Taking another weapon puts the shotgun back on its stand, which then offers it as owned.
            again.Game.Service<CodeBase.Features.WeaponFeature>().PickupWeapon(WeaponType.Machine, WeaponSelectMode.Backpack, null);
            again.Step(3);
            Assert.Equal(WeaponType.Machine, HeldWeapon(again));
            Assert.True(stand.Available);
            Assert.True(stand.Weaponmodel.ActiveSelf);
            var window = OpenStand(again, stand);
            // Ownership swaps the buy button for the select button, and selecting must leave the
            // 60 crystals untouched.
            Assert.True(Shown(window.ButtonSelect));
            Assert.False(Shown(window.ButtonBuy));
            again.Tap(window.ButtonSelect!);
            again.Step(3);
            Assert.Equal(WeaponType.Shotgun, HeldWeapon(again));
            Assert.Equal(60, again.Crystals);
            again.AssertNoErrors();
        }
    }

    /// <summary>
    /// 190 crystals are 10 short of the price of 200, so the same button is tapped twice, once
    /// before and once after the gap is filled.
    /// </summary>
    [Fact]
    public void Without_enough_crystals_the_buy_opens_the_add_crystals_window_and_buys_once_the_crystals_arrive()
    {
        using var play = new PlayedGame(WithStand(crystals: 190));
        var stand = Stand(play);
        var window = OpenStand(play, stand);

        play.Tap(window.ButtonBuy!);
        play.Step();
        var offer = Find<AddCrystalsWindow>();
        Assert.NotNull(offer);
        // The offer pauses the game while it is open, and closing it must lift the pause or the
        // later steps would run in a paused game.
        Assert.True(CodeBase.Infrastructure.ProjectContext.Instance!.PauseService.IsPaused);
        Assert.Equal(190, play.Crystals);
        Assert.Equal(WeaponType.Machine, HeldWeapon(play));
        Assert.True(stand.Available);
        play.Tap(offer!.CloseButton!);
        Assert.False(EngineObject.IsAlive(offer));
        Assert.False(CodeBase.Infrastructure.ProjectContext.Instance.PauseService.IsPaused);

        Wallet(play).AddCurrency(CurrencyType.Crystal, 10);
        play.Step();
        // The stand's window outlives the refused purchase, so the reference taken at the start is
        // still good and the player need not step off and on again.
        play.Tap(window.ButtonBuy!);
        play.Step(3);
        Assert.Equal(0, play.Crystals);
        Assert.Equal(WeaponType.Shotgun, HeldWeapon(play));
        // Guards against the offer coming up again when the balance matches the price exactly.
        Assert.Null(Find<AddCrystalsWindow>());
        play.AssertNoErrors();
    }

    [Fact]
    public void Leaving_a_stand_hides_its_window_raises_the_hidden_event_and_restores_only_the_start_button_it_hid()
    {
        using var play = new PlayedGame(WithStand(crystals: 0));
        var stand = Stand(play);
        int hidden = 0;
        // Counts the calls, so that an event raised twice for one visit would fail as well as one
        // that is missing.
        stand.OnWindowHided += () => hidden++;
        play.StepSeconds(2.5f);
        var start = play.Hud.StartAttackButton.GameObject;

        var window = OpenStand(play, stand);
        Assert.False(start.ActiveSelf);
        LeaveSpot(play);
        Assert.Equal(1, hidden);
        Assert.False(window.GameObject.ActiveSelf);
        Assert.True(start.ActiveSelf);

        // A start button hidden by someone else stays hidden.
        start.SetActive(false);
        OpenStand(play, stand);
        LeaveSpot(play);
        Assert.Equal(2, hidden);
        // On this second visit the button was already off when the stand opened, so the stand did
        // not hide it and must not switch it on.
        Assert.False(start.ActiveSelf);
        play.AssertNoErrors();
    }

    /// <summary>
    /// Stages 5 and 6 are the two sides of the threshold.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void Stepping_onto_a_stand_from_the_sixth_stage_sends_the_crystal_bag_across_the_hud(int serialStage, bool flies)
    {
        using var play = new PlayedGame(WithStand(crystals: 0, serialStage: serialStage));
        var bag = play.Hud.FlyCrystals!;
        play.StepSeconds(2.5f);

        OpenStand(play, Stand(play));
        Assert.Equal(flies, bag.CurvedMover!.IsMoving);
        if (flies)
        {
            // The container reference may be unset, in which case it is looked up among the
            // children, inactive ones included.
            var container = bag.CurrencyContainer ?? bag.GetComponentInChildren<CodeBase.UI.Elements.GetCurrencyRewardedContainer>(includeInactive: true)!;
            Assert.Equal(CurrencyType.Crystal, container.CurrencyType);
            // Both ends count: 11 and 12 are accepted, so the test does not rely on one exact
            // amount.
            Assert.InRange(container.CountCurrency, 11, 12);
        }
        play.AssertNoErrors();
    }
}
