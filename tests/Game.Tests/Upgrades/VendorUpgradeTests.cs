/*
 * Plays the vendor's upgrade window from stepping onto the spot to the save file. VendorSpot finds
 * the spot, OpenOn walks the player onto it, Row picks a row by its label and Buy taps it and
 * waits for the rebuild; other upgrade tests share these helpers. The tests cover a full round of
 * purchases with a reload, the highest level, the spot closing for a fight and opening again
 * afterwards, and the tutorial mode. A purchase replaces the rows, so a row has to be looked up
 * again before its next use.
 */
using System.Text.Json;
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.Infrastructure.States;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Windows;
using Quelvar.Game.Tests.EndToEnd;
using Quelvar.Game.Tests.Harness;
using static Quelvar.Game.Tests.Economy.CarriagePurchaseTests;

namespace Quelvar.Game.Tests.Upgrades;

/// <summary>Skill upgrades bought at the first carriage's vendor in the real game: window rows, effects, wallet and save.</summary>
public class VendorUpgradeTests
{
    /// <summary>
    /// Fails unless the level has exactly one vendor, so the tests never pick one of several by
    /// chance.
    /// </summary>
    internal static UpgradePlatrform VendorSpot(PlayedGame play)
    {
        var vendor = Assert.Single(play.Level.Vendors);
        Assert.NotNull(vendor.UpgradePlatrform);
        return vendor.UpgradePlatrform!;
    }

    /// <summary>
    /// The spot must be open before the player steps on it. The checks fail separately for a closed
    /// spot, a player who is not in the zone and a window that did not open.
    /// </summary>
    internal static UpgradeEnvWindow OpenOn(PlayedGame play, UpgradePlatrform spot)
    {
        Assert.True(spot.GameObject.ActiveInHierarchy, "the upgrade spot is closed");
        StandOn(play, spot);
        Assert.True(spot.PlayerInZone);
        var window = spot.Window;
        Assert.NotNull(window);
        return window!;
    }

    /// <summary>
    /// Destroyed rows compare equal to null and are skipped. Single throws when no row, or more
    /// than one, has the label.
    /// </summary>
    internal static UpgradeButtonView Row(UpgradeEnvWindow window, string name) =>
        window.UpgradeButtonViews.Single(b => b != null && b.Name!.Text == name);

    /// <summary>Taps a row's price button and lets the purchase feedback finish and the window rebuild.</summary>
    internal static void Buy(PlayedGame play, UpgradeButtonView row)
    {
        // The row passed in does not survive a successful purchase, because the window builds new
        // ones during the wait. Call Row again for the next tap.
        play.Tap(row.Button!);
        play.StepSeconds(0.4f);
    }

    private static JsonElement Stats(JsonElement saved) => saved.GetProperty("HeroStats");

    [Fact]
    public void Speed_health_and_damage_bought_at_the_vendor_take_effect_are_charged_saved_and_restored()
    {
        // Shared by both games below; the second one can know of the purchases only through it.
        var store = new CountingPreferenceStore();
        float damageBefore;
        using (var play = new PlayedGame(store))
        {
            var spot = VendorSpot(play);
            // Brings the balance to exactly 1000 whatever a new game starts with, so the later
            // amounts can be written as plain numbers.
            Wallet(play).AddCurrency(CurrencyType.Coins, 1000 - play.Coins);
            play.StepSeconds(2.5f); // the start-attack button comes up
            var start = play.Hud.StartAttackButton.GameObject;
            Assert.True(start.ActiveSelf);

            var window = OpenOn(play, spot);
            Assert.False(start.ActiveSelf, "the spot leaves the start-attack button up");
            // The order is checked as well as the names, and the tutorial depends on it, since it
            // highlights the first row.
            Assert.Equal(new[] { "Damage", "Fire Rate", "Max Health", "Run Speed" }, window.UpgradeButtonViews.Select(b => b.Name!.Text));
            Assert.All(window.UpgradeButtonViews, b => Assert.Equal("Level 1", b.Level!.Text));
            Assert.All(window.UpgradeButtonViews, b => Assert.Equal("50", b.Cost!.Text));
            Assert.Equal(5f, play.Player.PlayerMovement!.Speed);
            Assert.Equal(50f, play.Player.Health!.Max);
            var weapon = play.Player.Shooter!.CurrentWeapon!;
            damageBefore = weapon.CurrentDamage;

            var first = Row(window, "Run Speed");
            Buy(play, first);
            // The old reference is kept on purpose: it equals null only once the engine has
            // destroyed the row.
            Assert.True(first == null, "the window was not rebuilt after the purchase");
            Assert.Equal(950, play.Coins);
            Assert.Equal(1, play.Progress.HeroStats.RunSpeedLevel);
            Assert.Equal(5.25f, play.Player.PlayerMovement.Speed, 3);
            // The window is rebuilt with the next level's price.
            Assert.Equal("Level 2", Row(window, "Run Speed").Level!.Text);
            Assert.Equal("65", Row(window, "Run Speed").Cost!.Text);

            // Without the damage a full heal could not be told from one that only adds the ten new
            // points: 30 of 50 must become 60 of 60, not 40.
            play.Player.Health.TakeDamage(20);
            Buy(play, Row(window, "Max Health"));
            Assert.Equal(900, play.Coins);
            Assert.Equal(60f, play.Player.Health.Max);
            Assert.Equal(60f, play.Player.Health.Current); // buying health heals fully

            // Two purchases in a row cost 50 and then 65, and the row is fetched anew for the
            // second.
            Buy(play, Row(window, "Damage"));
            Buy(play, Row(window, "Damage"));
            float rateBefore = weapon.ShootRate;
            Buy(play, Row(window, "Fire Rate"));
            // The check is only that the rate changed, not in which direction.
            Assert.NotEqual(rateBefore, weapon.ShootRate);
            Assert.Equal(1, play.Progress.HeroStats.WeaponsShootRateLevel);
            // 900 less the two damage levels and one fire rate level leaves 735, the amount looked
            // for in the save below.
            Assert.Equal(900 - 50 - 65 - 50, play.Coins);
            Assert.True(weapon.CurrentDamage > damageBefore, "the weapon did not re-read its damage");
            // Read from the live weapon after both levels, to be compared with the weapon that the
            // second game builds from the save.
            float damageAfter = weapon.CurrentDamage;
            Assert.Equal("Level 3", Row(window, "Damage").Level!.Text);

            LeaveSpot(play);
            Assert.Null(spot.Window);
            Assert.True(start.ActiveSelf);

            var saved = play.SavedProgress();
            Assert.Equal(1, Stats(saved).GetProperty("RunSpeedLevel").GetInt32());
            Assert.Equal(1, Stats(saved).GetProperty("MaxHealthLevel").GetInt32());
            Assert.Equal(2, Stats(saved).GetProperty("WeaponsDamageLevel").GetInt32());
            Assert.Equal(735, SavedCoins(saved));
            play.AssertNoErrors();
            // From here on the variable holds the upgraded damage, as it is the one declared
            // outside both games.
            damageBefore = damageAfter;
        }

        using (var again = new PlayedGame(store))
        {
            Assert.Equal(5.25f, again.Player.PlayerMovement!.Speed, 3);
            Assert.Equal(60f, again.Player.Health!.Max);
            Assert.Equal(damageBefore, again.Player.Shooter!.CurrentWeapon!.CurrentDamage, 3);
            var window = OpenOn(again, VendorSpot(again));
            Assert.Equal("Level 2", Row(window, "Max Health").Level!.Text);
            // Two damage levels are stored, so the next one costs 50 + 2 * 15 = 80.
            Assert.Equal("80", Row(window, "Damage").Cost!.Text);
            again.AssertNoErrors();
        }
    }

    [Fact]
    public void A_maxed_row_shows_Max_and_takes_nothing_and_the_vendor_closes_its_spot_for_the_fight()
    {
        using var play = new PlayedGame();
        // Stored level 3 is shown as "Level 4" and costs 50 + 3 * 15 = 95. That leaves one
        // purchase before the maximum of 5, and 500 - 95 = 405 coins.
        play.Progress.HeroStats.RunSpeedLevel = 3;
        Wallet(play).AddCurrency(CurrencyType.Coins, 500 - play.Coins);
        play.StepSeconds(2.5f);
        var spot = VendorSpot(play);
        var window = OpenOn(play, spot);

        var speed = Row(window, "Run Speed");
        Assert.Equal("Level 4", speed.Level!.Text);
        Assert.Equal("95", speed.Cost!.Text);
        Buy(play, speed); // the last level to buy: 5 is the world's maximum
        Assert.Equal(405, play.Coins);
        // Fetched again because the purchase replaced the row; the old one would still carry the
        // old texts or be gone.
        speed = Row(window, "Run Speed");
        Assert.Equal("Level 5", speed.Level!.Text);
        Assert.Equal("Max", speed.Cost!.Text);
        Assert.False(speed.CanClick);
        Assert.True(speed.ButtonImageBlocked!.Enabled);
        // Buy is used although nothing can be sold: it taps and waits, so a late charge or a late
        // level change would be seen too.
        Buy(play, speed);
        Assert.Equal(405, play.Coins);
        Assert.Equal(4, play.Progress.HeroStats.RunSpeedLevel);
        // A guard's spot goes away at its maximum, but this one serves several rows and the others
        // can still be bought.
        Assert.True(spot.GameObject.ActiveSelf, "a vendor keeps its spot when one row is maxed");

        // The fight: the vendor turns away and closes its spot.
        LeaveSpot(play);
        play.Tap(play.Hud.StartAttackButton);
        Assert.True(play.Game.CurrentState is CombatState);
        Assert.False(spot.GameObject.ActiveSelf);
        Assert.Null(spot.Window);
        var vendor = play.Level.Vendors[0];
        // The vendor needs this time to turn; the angle is then compared to one decimal place.
        play.StepSeconds(0.6f);
        Assert.Equal(vendor.RotateAngle, vendor.VendorModel!.Transform.LocalEulerAngles.Y, 1);
        play.AssertNoErrors();
    }

    [Fact]
    public void The_next_preparation_opens_the_vendors_spot_again()
    {
        using var play = new PlayedGame();
        var spot = VendorSpot(play);
        // Changed before the fight starts, so that the combat phase finds no waves to send.
        var stage = play.Game.Service<CodeBase.Services.Factories.IGameFactory>().LevelStaticData!.Stages[0];
        stage.Enemies = Array.Empty<WaveData>(); // won at once
        play.StepSeconds(2.5f);
        play.Tap(play.Hud.StartAttackButton);
        Assert.True(play.StepUntil(() => play.Game.CurrentState is BuildingAndRestoreState, 5f));
        // The final state alone would not show that a fight took place, so the record of visited
        // states is checked for it.
        Assert.Contains(nameof(CombatState), play.States);
        Assert.Equal(1, play.Progress.CurrentStageIndex);
        Assert.True(spot.GameObject.ActiveSelf);
        // Time for the vendor to turn back to angle zero.
        play.StepSeconds(0.6f);
        Assert.Equal(0f, play.Level.Vendors[0].VendorModel!.Transform.LocalEulerAngles.Y, 1);
        Assert.NotNull(OpenOn(play, spot));
        play.AssertNoErrors();
    }

    [Fact]
    public void In_tutorial_mode_the_first_row_is_highlighted_made_payable_and_its_purchase_reported()
    {
        using var play = new PlayedGame();
        // Leaves 5 coins, far below the first price of 50, so a payable row can only come from the
        // tutorial's top-up.
        Wallet(play).AddCurrency(CurrencyType.Coins, 5 - play.Coins);
        var spot = VendorSpot(play);
        // Set before the player steps on, since the arrow, the fader and the top-up are expected
        // as soon as the window is open.
        spot.ShowTutorial = true;
        int clicked = 0;
        spot.OnTutorialButtonClicked += () => clicked++;

        var window = OpenOn(play, spot);
        var first = window.UpgradeButtonViews[0];
        Assert.True(first.TutorialArrow!.ActiveSelf);
        Assert.False(window.UpgradeButtonViews[1].TutorialArrow!.ActiveSelf);
        Assert.True(window.Fader!.ActiveSelf);
        Assert.Equal(50, play.Coins); // topped up to the highlighted row's price
        Assert.True(first.CanClick);

        Buy(play, first);
        Assert.Equal(1, clicked);
        // The tutorial ends with its first purchase: the flag is cleared by the spot itself, and
        // the rebuilt first row carries no arrow.
        Assert.False(spot.ShowTutorial);
        Assert.False(window.Fader.ActiveSelf);
        Assert.False(window.UpgradeButtonViews[0].TutorialArrow!.ActiveSelf);
        Assert.Equal(1, play.Progress.HeroStats.WeaponsDamageLevel);
        // The top-up was to 50 and not by 50, so the purchase leaves nothing over.
        Assert.Equal(0, play.Coins);
        play.AssertNoErrors();
    }
}
