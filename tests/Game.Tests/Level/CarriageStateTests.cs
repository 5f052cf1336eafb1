/*
 * Follows the state of the train's carriages through saving, restarting and the rules that decide
 * which parts are shown or offered. Restart tests boot two games in turn on one
 * MemoryPreferenceStore, so whatever the second game knows about the first has passed through
 * SaveNow and the load. The rule tests boot one game, set flags on a carriage's data and call
 * InitCarriageState, which brings the scene objects into line with those flags. Carriages are
 * addressed by index, with 0 at the start of the list.
 */
using CodeBase.Data;
using CodeBase.Env;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.LevelFlow;

public class CarriageStateTests
{
    [Fact]
    public void Carriage_state_survives_a_save_and_a_restart()
    {
        var store = new MemoryPreferenceStore();
        using (var game = LevelGame.Boot(store))
        {
            var second = game.Carriages()[1];
            second.CarriageData.CarriageActivated = true;
            second.CarriageData.WallsActivated = true;
            second.CarriageData.SecurityActivated = true;
            var third = game.Carriages()[2];
            // The third carriage is left part-paid, not bought, so the restart has to restore an
            // unfinished purchase as well as finished ones.
            third.BuyCarriagePlatform!.Left = 170;
            third.BuyCarriagePlatform.IsUsed = true;
            game.SaveNow();
            // Saving twice shows that a save updates existing records instead of appending: the
            // count must still equal the number of carriages, in the same order.
            game.SaveNow();

            var records = game.Progress().WorldData.CarriageDatas;
            Assert.Equal(game.Carriages().Length, records.Count);
            Assert.All(records, r => Assert.Equal("Forest", r.LevelKey));
            Assert.Equal(game.Carriages().Select(c => c.UniqueId!.LevelId), records.Select(r => r.LevelId));
        }

        using (var game = LevelGame.Boot(store))
        {
            var c = game.Carriages();
            game.StepSeconds(0.5f); // the bought parts grow in
            Assert.True(c[1].CarriageData.CarriageActivated);
            Assert.True(c[1].CarrigeActivator!.IsActivated);
            Assert.True(c[1].SecondFloor!.ActiveSelf);
            Assert.True(c[1].WallsActivator!.IsActivated);
            Assert.Equal(Vector3One, c[1].Barricade!.Transform.LocalScale);
            // Buying carriage 1 removes the back door of the carriage before it.
            Assert.False(c[0].BackDoor!.ActiveSelf);
            Assert.True(c[1].Spawner!.IsActivated);
            // Compares references: the spawner must use the barricade's own target points, not an
            // equal list.
            Assert.Same(c[1].Barricade!.BarricadeTargetPoints, c[1].Spawner!.BarricadeTargetPoints);

            // The next unbought carriage is offered and resumes its part-paid spot.
            Assert.False(c[1].BuyCarriagePlatform!.GameObject.ActiveSelf);
            Assert.True(c[2].BuyCarriagePlatform!.GameObject.ActiveSelf);
            Assert.Equal(170, c[2].BuyCarriagePlatform!.Left);
            Assert.True(c[2].BuyCarriagePlatform!.IsUsed);
            Assert.False(c[3].BuyCarriagePlatform!.GameObject.ActiveSelf);
            Assert.Empty(game.Logs.Errors);
        }
    }

    [Fact]
    public void Ignoring_progress_rebuilds_from_the_layout_once_and_leaves_the_records_until_the_next_save()
    {
        var store = new MemoryPreferenceStore();
        using (var game = LevelGame.Boot(store))
        {
            game.Carriages()[1].CarriageData.CarriageActivated = true;
            game.SaveNow();
        }

        // The flag is raised before the level loads, and the second callback sees the saved record
        // still marked as bought. The false values below therefore come from the load ignoring the
        // record, not from the record having been lost.
        using var again = LevelGame.Boot(store, beforeLevel: p => p.IgnoreProgress = true, beforeLevelGame: g =>
        {
            // The records as saved, before the load's own save request runs.
            Assert.True(g.Progress().WorldData.CarriageDatas[1].CarriageActivated);
        });
        Assert.False(again.Carriages()[1].CarriageData.CarriageActivated);
        Assert.False(again.Carriages()[1].CarrigeActivator!.IsActivated);
        // The load clears the flag itself, so it applies to one load and does not carry on into
        // later ones.
        Assert.False(again.Progress().IgnoreProgress);
        Assert.All(again.Carriages(), c => Assert.False(c.CarriageData.SecurityActivated));
    }

    [Fact]
    public void A_saved_record_without_one_of_the_layout_props_gains_it_on_load()
    {
        using var game = LevelGame.Boot();
        var carriage = game.Carriages()[0];
        // This prop exists only in the carriage's own data, while the record below holds only
        // "other". Loading has to merge the two by Id.
        carriage.CarriageData.EnvObjects.Add(new EnvObject { Id = "chest-1", Type = EnvinronmentType.ChestMixed, Activated = true });
        // LevelKey and LevelId must both match the carriage, since they are what ties a record to
        // it.
        var record = new CarriageData { LevelKey = "Forest", LevelId = carriage.UniqueId!.LevelId, CarriageActivated = true };
        record.EnvObjects.Add(new EnvObject { Id = "other", Slain = true });
        game.Progress().WorldData.CarriageDatas.Add(record);

        carriage.LoadProgress(game.Progress());

        // The saved entry stays first and the missing one is appended to the same record, not yet
        // slain.
        Assert.Equal(new[] { "other", "chest-1" }, record.EnvObjects.Select(e => e.Id));
        Assert.False(record.EnvObjects[1].Slain);
    }

    /// <summary>
    /// A row is offered when the carriage is bought, walls are enabled and not yet bought, and the
    /// guard is either disabled or bought. The third row shows the disabled case: guardBought is
    /// false, yet the walls are offered.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool, bool> WallOffers => new()
    {
        // bought, walls enabled, walls bought, guard enabled, guard bought -> walls offered
        { true, true, false, true, true, true },
        { true, true, false, true, false, false },
        { true, true, false, false, false, true },
        { false, true, false, true, true, false },
        { true, false, false, true, true, false },
        { true, true, true, true, true, false },
    };

    [Theory]
    [MemberData(nameof(WallOffers))]
    public void Walls_are_offered_after_the_carriage_and_its_guard(bool bought, bool enabled, bool wallsBought, bool guard, bool guardBought, bool offered)
    {
        using var game = LevelGame.Boot();
        var carriage = game.Carriages()[1];
        var data = carriage.CarriageData;
        data.CarriageActivated = bought;
        data.WallsEnabled = enabled;
        data.WallsActivated = wallsBought;
        data.SecurityEnabled = guard;
        data.SecurityActivated = guardBought;

        // The carriage was already set up during boot, so the call has to work on live objects and
        // switch parts off as well as on.
        game.EnvFactory().InitCarriageState(1, data, carriage);

        Assert.Equal(offered, carriage.WallsActivator!.GameObject.ActiveSelf);
        bool standing = bought && enabled && wallsBought;
        Assert.Equal(standing, carriage.SecondFloor!.ActiveSelf);
        // Stairs come only after the walls.
        Assert.Equal(enabled && wallsBought && data.StairsEnables && bought, carriage.StairsActivator!.GameObject.ActiveSelf);
        // The first-floor colliders change layer with the walls: Default once they are enabled and
        // bought, WallTransparent until then. Only the last row reaches Default.
        int layer = LayerMask.NameToLayer(enabled && wallsBought ? "Default" : "WallTransparent");
        Assert.All(carriage.FirstFloorCollidersParent!.Children, child => Assert.Equal(layer, child.GameObject.Layer));
    }

    [Fact]
    public void Guards_and_spikes_appear_only_from_their_stage_on()
    {
        // The block disposes the first game before the second one boots, so the two never run at
        // the same time. Both parts are hidden at stage index 0 and shown at index 2.
        using (var early = LevelGame.Boot(beforeLevel: p => p.CurrentStageIndex = 0))
        {
            var first = early.Carriages()[0];
            Assert.False(first.SecurityParent!.GameObject.ActiveSelf);
            Assert.False(first.SpikesActivator!.GameObject.ActiveSelf);
        }

        using var later = LevelGame.Boot(beforeLevel: p => p.CurrentStageIndex = 2);
        var carriage = later.Carriages()[0];
        Assert.True(carriage.SecurityParent!.GameObject.ActiveSelf);
        Assert.True(carriage.SpikesActivator!.GameObject.ActiveSelf);
        // Unbought carriages hide their guard whatever the stage.
        Assert.False(later.Carriages()[1].SecurityParent!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Written with its full namespace because System.Numerics is not imported here.
    /// </summary>
    private static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;
}

/// <summary>
/// Checks the props placed in a carriage, using the chest in carriage 2: how its data entry and
/// scene component refer to each other, and how its opened state passes through a save.
/// </summary>
public class CarriagePropTests
{
    [Fact]
    public void A_placed_chest_is_linked_to_its_entry_takes_its_counts_and_shows_with_its_carriage()
    {
        using var game = LevelGame.Boot();
        var carriage = game.Carriages()[2];
        // Single also requires that the layout gives this carriage exactly one prop; adding
        // another there breaks this test.
        var entry = carriage.CarriageData.EnvObjects.Single();
        var component = Assert.IsType<EnvObjectComponent>(entry.EnvObjectComponent);
        Assert.Same(entry, component.Reference);
        Assert.Equal(entry.Id, component.Id);
        Assert.Same(carriage.Transform, component.Transform.Parent);
        var chest = component.GetComponent<Chest>()!;
        // The expected counts are looked up in the level data by the entry's Id, so the test
        // follows the content when the amounts change.
        var data = game.Factory().LevelStaticData!.Chests.Single(c => c.Id == entry.Id);
        Assert.Equal((data.CoinsCount, data.CrystalsCount), (chest.CoinsCount, chest.CrystalsCount));
        Assert.False(component.GameObject.ActiveSelf);

        // Carriage 2 is not bought in a fresh game, which is why the chest was hidden above.
        // Setting the flag alone changes nothing on screen; InitCarriageState applies it.
        carriage.CarriageData.CarriageActivated = true;
        game.EnvFactory().InitCarriageState(2, carriage.CarriageData, carriage);
        Assert.True(component.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_opened_chest_stays_gone_after_a_restart()
    {
        var store = new MemoryPreferenceStore();
        using (var game = LevelGame.Boot(store))
        {
            game.Carriages()[2].CarriageData.EnvObjects[0].Slain = true;
            game.SaveNow();
            // Put back to false after the save, so the true found by the second game has to come
            // from the store and not from this object.
            game.Carriages()[2].CarriageData.EnvObjects[0].Slain = false;
        }
        using var again = LevelGame.Boot(store);
        var entry = again.Carriages()[2].CarriageData.EnvObjects[0];
        Assert.True(entry.Slain);
        var component = (EnvObjectComponent)entry.EnvObjectComponent!;
        Assert.False(component.GameObject.ActiveSelf);
        // Leaves the entry unslain, as the first run did, so nothing that still holds this object
        // afterwards sees an opened chest.
        entry.Slain = false;
    }
}
