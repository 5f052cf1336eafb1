/*
 * Checks what buying carriage parts does to coins, carriage data, scene objects, navigation and
 * the save. PropsPurchaseTests goes the player's way: AtStage prepares a save, a PlayedGame boots
 * on it, BuyOn walks onto a spot and checks its window, and Confirm taps the button. Booting a
 * second game on the same store then shows what was restored. ActivateEnvFeatureTests skips spot
 * and window and calls ActivateEnvFeature directly, reading its result and the coins left.
 * Purchases depend on earlier ones, since the guard brings up the walls and the walls bring up the
 * stairs.
 */
using System.Numerics;
using CodeBase.Env;
using CodeBase.Types;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;
using Quelvar.Game.Tests.Harness;
using static Quelvar.Game.Tests.Economy.CarriagePurchaseTests;

namespace Quelvar.Game.Tests.Economy;

/// <summary>The guard, walls, stairs and spikes of the first carriage bought through the buy window, in the real game.</summary>
public class PropsPurchaseTests
{
    // Stage 3 of the first level: the first carriage offers its guard and its spikes.
    private static CountingPreferenceStore AtStage(int stageIndex)
    {
        // A short-lived game is booted just to write a save with the wanted stage index. It is
        // disposed on return, and the caller boots its own game on the returned store. The index
        // counts from zero, so 2 is stage 3.
        var store = new CountingPreferenceStore();
        using var play = new PlayedGame(store);
        play.Progress.CurrentStageIndex = stageIndex;
        // The new index exists only in this game's memory until it is saved, and the game is
        // disposed right after, so the save has to happen here.
        play.Game.Service<CodeBase.Services.SaveLoad.ISaveLoadService>().SaveProgressImmediate();
        return store;
    }

    /// <summary>
    /// Needs a spot that is currently offered, and leaves the player standing on it with the window
    /// open. The cost is compared with the text on screen, so a price of 80 must read exactly "80".
    /// </summary>
    private static BuyEnvWindow BuyOn(PlayedGame play, BuyPropsPlatform spot, string title, int cost)
    {
        Assert.True(spot.GameObject.ActiveInHierarchy, spot.Name + " is not offered");
        StandOn(play, spot);
        var window = spot.Window;
        Assert.NotNull(window);
        Assert.Equal(title, window!.ItemNameText!.Text);
        Assert.Equal(cost.ToString(), window.CostText!.Text);
        return window;
    }

    private static void Confirm(PlayedGame play, BuyEnvWindow window)
    {
        Assert.True(window.CanBuy);
        play.Tap(window.Button!);
        // A closed window may be destroyed or merely inactive, and either counts as closed.
        Assert.True(window == null || !window.GameObject.ActiveSelf, "the window stays open after the purchase");
    }

    [Fact]
    public void The_guard_then_walls_stairs_and_spikes_are_bought_in_the_window_charged_saved_and_restored()
    {
        var store = AtStage(2);
        using (var play = new PlayedGame(store))
        {
            var carriage = play.Level.Train!.Carriges[0];
            var data = carriage.CarriageData;
            // The save starts without coins, so the balance runs 1000, 920 after the guard, 880
            // after the walls, 850 after the stairs and 790 after the spikes.
            Wallet(play).AddCurrency(CurrencyType.Coins, 1000);
            play.StepSeconds(2.5f); // the start-attack button comes up
            var start = play.Hud.StartAttackButton.GameObject;
            Assert.True(start.ActiveSelf);

            // The walls wait for the guard on a carriage that has one.
            var walls = carriage.WallsActivator!;
            Assert.False(walls.GameObject.ActiveSelf);
            var guard = carriage.SecurityParent!;
            var guardSpot = guard.GetComponentInChildren<BuyPropsPlatform>()!;
            var window = BuyOn(play, guardSpot, "Guard", 80);
            // The attack button gives way while the buy window is open and returns once the
            // purchase closes it.
            Assert.False(start.ActiveSelf);
            Confirm(play, window);
            Assert.True(start.ActiveSelf);
            Assert.Equal(920, play.Coins);
            Assert.True(data.SecurityActivated);
            Assert.True(guard.Activated);
            // The guard's buy spot is swapped for its upgrade platform, and the walls become
            // purchasable in the same moment.
            Assert.False(guardSpot.GameObject.ActiveSelf);
            Assert.True(guard.UpgradePlatrform!.ActiveSelf);
            Assert.True(walls.GameObject.ActiveSelf);

            Confirm(play, BuyOn(play, walls.GetComponentInChildren<BuyPropsPlatform>()!, "Walls", 40));
            Assert.Equal(880, play.Coins);
            Assert.True(data.WallsActivated);
            // Buying the walls does more than show them: it opens the second floor, moves the
            // first floor's colliders to layer 0, offers the stairs and arms the spawner.
            Assert.True(carriage.SecondFloor!.ActiveSelf);
            Assert.All(carriage.FirstFloorCollidersParent!.Children, c => Assert.Equal(0, c.GameObject.Layer));
            Assert.True(carriage.StairsActivator!.GameObject.ActiveSelf);
            // The spawner must hold the barricade's own collection of target points, not an equal
            // copy.
            Assert.Same(carriage.Barricade!.BarricadeTargetPoints, carriage.Spawner!.BarricadeTargetPoints);
            Assert.True(carriage.Spawner.IsActivated);
            // Growth and the navigation rebuild take game time, so both are caught unfinished
            // here. The same two things are checked as finished after the 1.2 seconds stepped
            // below.
            Assert.True(walls.ObjectsToActivate[0].Transform.LocalScale.X < walls.Scales[0].X, "the walls should grow in");
            Assert.False(OnUpperFloorNav(carriage), "the upper floor is walkable before the rebuild");

            Confirm(play, BuyOn(play, carriage.StairsActivator.GetComponentInChildren<BuyPropsPlatform>()!, "Stairs", 30));
            Assert.Equal(850, play.Coins);
            Assert.True(data.StairsActivated);

            var spikes = carriage.SpikesActivator!;
            var spikesSpot = spikes.GetComponentInChildren<BuyPropsPlatform>()!;
            Confirm(play, BuyOn(play, spikesSpot, "Spikes", 60));
            Assert.Equal(790, play.Coins);
            Assert.True(data.SpikesActivated);

            // Gives the growing parts time to reach full scale and the navigation surface time to
            // be rebuilt; the assertions that follow depend on it.
            play.StepSeconds(1.2f);
            Assert.Equal(walls.Scales[0], walls.ObjectsToActivate[0].Transform.LocalScale);
            Assert.Equal(Vector3.One, carriage.Barricade.Transform.LocalScale);
            Assert.Equal(carriage.StairsActivator.Scales[0], carriage.StairsActivator.ObjectsToActivate[0].Transform.LocalScale);
            Assert.True(spikes.ObjectsToActivate[0].ActiveSelf);
            Assert.False(spikesSpot.GameObject.ActiveSelf, "the spikes replace their buy spot");
            Assert.True(OnUpperFloorNav(carriage), "the navigation surface was not rebuilt after the purchases");

            // The live flags were checked above; this reads the saved record, which is what the
            // next boot depends on.
            var saved = play.SavedProgress();
            var record = Carriage(saved, "forest-carriage-1");
            foreach (var flag in new[] { "SecurityActivated", "WallsActivated", "StairsActivated", "SpikesActivated" })
                Assert.True(record.GetProperty(flag).GetBoolean(), flag);
            Assert.Equal(790, SavedCoins(saved));
            play.AssertNoErrors();
        }

        // The first game is disposed by now, and nothing is bought in this one, so whatever is in
        // place came from the store.
        using (var again = new PlayedGame(store))
        {
            var carriage = again.Level.Train!.Carriges[0];
            again.StepSeconds(0.5f);
            Assert.True(carriage.CarriageData.WallsActivated);
            Assert.True(carriage.CarriageData.StairsActivated);
            Assert.True(carriage.CarriageData.SpikesActivated);
            Assert.True(carriage.SecondFloor!.ActiveSelf);
            // The wall and stair activators are hidden because nothing is left to sell, while the
            // walls they control stand at full scale.
            Assert.False(carriage.WallsActivator!.GameObject.ActiveSelf);
            Assert.False(carriage.StairsActivator!.GameObject.ActiveSelf);
            Assert.Equal(carriage.WallsActivator.Scales[0], carriage.WallsActivator.ObjectsToActivate[0].Transform.LocalScale);
            // The spot is expected to be hidden, so the search has to include inactive objects to
            // find it.
            Assert.False(carriage.SpikesActivator!.GetComponentInChildren<BuyPropsPlatform>(includeInactive: true)!.GameObject.ActiveSelf);
            Assert.Equal(790, again.Coins);
            again.AssertNoErrors();
        }
    }

    [Fact]
    public void Without_enough_coins_the_buy_is_refused_and_a_kind_without_an_item_row_opens_no_window()
    {
        using var play = new PlayedGame(AtStage(2));
        play.StepSeconds(2.5f);
        var start = play.Hud.StartAttackButton.GameObject;
        var carriage = play.Level.Train!.Carriges[0];
        var guardSpot = carriage.SecurityParent!.GetComponentInChildren<BuyPropsPlatform>()!;

        // Tops the wallet up to 79 whatever the save held, one coin below the price of 80.
        Wallet(play).AddCurrency(CurrencyType.Coins, 79 - play.Coins);
        var window = BuyOn(play, guardSpot, "Guard", 80);
        Assert.False(window.CanBuy);
        // Tapping the button while CanBuy is false must leave both the coins and the guard's flag
        // as they were.
        play.Tap(window.Button!);
        Assert.Equal(79, play.Coins);
        Assert.False(carriage.CarriageData.SecurityActivated);
        // A coin more while the window is open, exactly the price: now it sells.
        Wallet(play).AddCurrency(CurrencyType.Coins, 1);
        // The open window picks up the new balance of 80 during a step, without the player leaving
        // and coming back.
        play.Step();
        Assert.True(window.CanBuy);
        Assert.True(guardSpot.IsTriggered);
        // Walking off without buying closes the window and brings the attack button back, just as
        // a purchase does.
        LeaveSpot(play);
        Assert.False(guardSpot.IsTriggered, $"player at {play.Player.Transform.Position}, spot at {guardSpot.Transform.Position}");
        Assert.True(window == null || !window.GameObject.ActiveSelf);
        Assert.True(start.ActiveSelf);

        var items = play.Game.Service<CodeBase.Services.StaticData.IStaticDataService>().ForBuyEnvStaticData();
        var rows = items.ItemDatas;
        // FindAll builds a new array without the guard's row, and this game's static data then
        // points to it. It has to come after the refusal checks, because those need the row to
        // open the window.
        items.ItemDatas = Array.FindAll(rows, r => r.ActivatableObjectType != ActivatableObjectType.Security);
        StandOn(play, guardSpot);
        Assert.Null(guardSpot.Window);
        // The attack button hides although no window opened, so it follows the player standing on
        // the spot rather than the window.
        Assert.False(start.ActiveSelf);
        LeaveSpot(play);
        Assert.True(start.ActiveSelf);
        play.AssertNoErrors();
    }

    /// <summary>
    /// Samples 3.8 above the carriage's origin with a radius of 0.3, so only a surface between 3.5
    /// and 4.1 up can count. Ground-level navigation is too far below to give a false positive.
    /// </summary>
    private static bool OnUpperFloorNav(Carridge carriage) =>
        NavMesh.SamplePosition(carriage.Transform.Position + new Vector3(0, 3.8f, 2f), out _, 0.3f, NavMesh.AllAreas);
}

/// <summary>The purchase action on its own, against the booted first level.</summary>
public class ActivateEnvFeatureTests
{
    /// <summary>
    /// Runs the same walls purchase with and without a barricade. It succeeds and charges 40 both
    /// times; only the arming of the spawner depends on the barricade.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Walls_arm_the_carriage_spawner_only_when_it_has_a_barricade(bool withBarricade)
    {
        using var play = new PlayedGame();
        var carriage = play.Level.Train!.Carriges[0];
        if (!withBarricade) carriage.Barricade = null;
        // Exactly the price of the walls, so the balance drops to 0 and the stairs at 30 must then
        // be refused.
        Wallet(play).AddCurrency(CurrencyType.Coins, 40);
        var feature = play.Game.Service<CodeBase.Features.ActivateEnvFeature>();

        Assert.True(feature.Activate(ActivatableObjectType.Walls, 40, 0, carriage.GameObject));
        Assert.Equal(withBarricade, carriage.Spawner!.IsActivated);
        Assert.Equal(0, play.Coins);
        // Nothing left to pay with: refused, nothing applied.
        Assert.False(feature.Activate(ActivatableObjectType.Stairs, 30, 0, carriage.GameObject));
        Assert.False(carriage.CarriageData.StairsActivated);
        play.AssertNoErrors();
    }

    [Fact]
    public void A_carriage_sold_through_the_window_is_charged_and_kinds_without_an_effect_take_nothing()
    {
        using var play = new PlayedGame();
        Wallet(play).AddCurrency(CurrencyType.Coins, 150);
        var feature = play.Game.Service<CodeBase.Features.ActivateEnvFeature>();
        var carriages = play.Level.Train!.Carriges;

        // With 150 coins a price of 50 is affordable, so these two refusals come from the kind and
        // not from the balance.
        Assert.False(feature.Activate(ActivatableObjectType.Barricade, 50, 0, carriages[0].GameObject));
        Assert.False(feature.Activate(ActivatableObjectType.FlamePanel, 50, 0, carriages[0].GameObject));
        Assert.Equal(150, play.Coins);

        // For a carriage the third argument selects which one is sold, 1 meaning carriages[1], and
        // no carriage object is passed.
        Assert.True(feature.Activate(ActivatableObjectType.Carriage, 100, 1, null));
        Assert.Equal(50, play.Coins);
        Assert.True(carriages[1].CarriageData.CarriageActivated);
        Assert.False(carriages[1].BuyCarriagePlatform!.GameObject.ActiveSelf);
        // Only 50 coins are left against a price of 250, so the next carriage stays unsold.
        Assert.False(feature.Activate(ActivatableObjectType.Carriage, 250, 2, null));
        Assert.False(carriages[2].CarriageData.CarriageActivated);
        play.AssertNoErrors();
    }
}
