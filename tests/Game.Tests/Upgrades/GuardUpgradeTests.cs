/*
 * Buys the first carriage's guard and then uses the guard's own upgrade spot. WithGuardBought does
 * the common part by booting twice, once to save a later stage and once to buy the guard there,
 * and hands over the running game. The tests then check the paid upgrade that closes the spot, a
 * spot whose kind opens no window, and an upgrade call aimed at an object that is not a guard.
 */
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.Types;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;
using Quelvar.Game.Tests.Harness;
using static Quelvar.Game.Tests.Economy.CarriagePurchaseTests;
using static Quelvar.Game.Tests.Upgrades.VendorUpgradeTests;

namespace Quelvar.Game.Tests.Upgrades;

/// <summary>A bought guard's own upgrade spot, in the real game.</summary>
public class GuardUpgradeTests
{
    /// <summary>
    /// The stage is written to the store by a first game and read by a second, so the second one
    /// boots with the guard on offer. The returned game is still running and belongs to the caller,
    /// who must dispose it.
    /// </summary>
    private static PlayedGame WithGuardBought()
    {
        var store = new CountingPreferenceStore();
        using (var first = new PlayedGame(store))
        {
            first.Progress.CurrentStageIndex = 1; // the first carriage's guard is offered from the second stage
            first.Game.Service<CodeBase.Services.SaveLoad.ISaveLoadService>().SaveProgressImmediate();
        }
        var play = new PlayedGame(store);
        var guard = play.Level.Train!.Carriges[0].SecurityParent!;
        // The coins must be there before the platform is used; 1000 also leaves enough for the
        // upgrade that follows.
        Wallet(play).AddCurrency(CurrencyType.Coins, 1000);
        StandOn(play, guard.GetComponentInChildren<BuyPropsPlatform>()!);
        play.Tap(guard.GetComponentInChildren<BuyPropsPlatform>()!.Window!.Button!);
        // The player has to be off the buying platform before a test steps onto the upgrade spot.
        LeaveSpot(play);
        Assert.True(guard.Activated);
        return play;
    }

    [Fact]
    public void The_guards_last_level_is_bought_on_its_spot_which_then_goes_away_and_gives_back_the_start_button()
    {
        using var play = WithGuardBought();
        var guard = play.Level.Train!.Carriges[0].SecurityParent!;
        var spot = guard.UpgradePlatrform!.GetComponent<UpgradePlatrform>()!;
        play.StepSeconds(2.5f);
        var start = play.Hud.StartAttackButton.GameObject;
        // Taken after the guard was paid for, so the later check sees only the price of the
        // upgrade.
        int coins = play.Coins;

        var window = OpenOn(play, spot);
        Assert.False(start.ActiveSelf);
        var row = Assert.Single(window.UpgradeButtonViews);
        Assert.Equal("Guards", row.Name!.Text);
        Assert.Equal("Level 1", row.Level!.Text);
        Assert.Equal("100", row.Cost!.Text);

        play.Tap(row.Button!);
        Assert.Equal(coins - 100, play.Coins);
        // Levels count from zero inside and from one on screen: the row that showed "Level 1" was
        // level 0, and stored level 1 is shown as level 2.
        Assert.Equal(1, guard.UpgradeLevel);
        Assert.Equal(1, play.Game.Service<IUpgradeSkillsFeature>().GetCurrentLevel(UpgradeType.UpgradeSecurity, guard.GameObject));
        // Level 2 is the first world's maximum: the spot and its window close and the fight can start.
        Assert.False(spot.GameObject.ActiveSelf);
        Assert.Null(spot.Window);
        Assert.True(start.ActiveSelf);

        // Gives the guard's change of look time to finish, so the colour is the new one and the
        // scale is back at one.
        play.StepSeconds(0.5f);
        // The look is fetched by stored level, so 1 is the one that belongs to the level just
        // bought.
        var hat = play.Game.Service<CodeBase.Services.StaticData.IStaticDataService>().ForSecurityGfx(1)!.HardHatColor!;
        var color = guard.GfxRefs!.HardHatModel!.Material!.Color;
        Assert.Equal(hat.G, color.G, 3);
        Assert.Equal(Vector3One, guard.GFx!.Transform.LocalScale);
        play.AssertNoErrors();
    }

    [Fact]
    public void A_spot_of_the_prop_kind_lights_its_ring_and_reports_the_visit_but_opens_no_window()
    {
        using var play = WithGuardBought();
        var spot = play.Level.Train!.Carriges[0].SecurityParent!.UpgradePlatrform!.GetComponent<UpgradePlatrform>()!;
        // Must be changed before the player arrives, because the kind decides whether the visit
        // opens a window.
        spot.UpgradePlayformType = UpgradePlayformType.EnvObject;
        int shown = 0;
        spot.OnWindowShowed += () => shown++;

        StandOn(play, spot);
        // The event reports the visit itself, so it is raised although no window exists.
        Assert.Equal(1, shown);
        Assert.Null(spot.Window);
        Assert.Equal(spot.Selected, spot.Scale!.Material!.Color);
        LeaveSpot(play);
        play.StepSeconds(0.1f); // the jump off passes over the spot: the contact ends a step later
        Assert.False(spot.IsTriggered);
        Assert.Equal(spot.Normal, spot.Scale.Material.Color);
        play.AssertNoErrors();
    }

    [Fact]
    public void A_guard_upgrade_without_a_guard_saves_and_changes_nothing()
    {
        using var play = new PlayedGame();
        play.StepSeconds(0.5f);
        // Counted after half a second, so that writes made while booting are not taken for writes
        // of the upgrade.
        int saves = play.Store.WritesOf(PlayedGame.ProgressKey);
        // The player's object stands in the place where a guard is expected. The call must return
        // without an exception, without a save and with the level still 0.
        play.Game.Service<IUpgradeSkillsFeature>().UpgradeSkill(UpgradeType.UpgradeSecurity, 1, play.Player.GameObject);
        play.StepSeconds(0.3f);
        Assert.Equal(saves, play.Store.WritesOf(PlayedGame.ProgressKey));
        Assert.Equal(0, play.Game.Service<IUpgradeSkillsFeature>().GetCurrentLevel(UpgradeType.UpgradeSecurity, play.Player.GameObject));
    }

    private static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;
}
