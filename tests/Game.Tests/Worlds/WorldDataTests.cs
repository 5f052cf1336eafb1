/*
 * Checks the shipped level data against the rules that the other data and the game's flow rest on.
 * All three tests open a GameHarness first and then load a fresh StaticDataService, so none
 * depends on another's state. The first compares enemy and weapon enums with what the worlds
 * contain, the second walks each world's stages and train rows, and the third instantiates each
 * station's template to read its component. Sets declared outside the world loops carry ids from
 * one world to the next, which is how clashes between worlds are found.
 */
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Worlds;

/// <summary>The shipped worlds, read as data: their order, stages and trains, and what they hand the player.</summary>
public class WorldDataTests
{
    /// <summary>
    /// A position here is a world's number less one, and a world added to or moved in the data must
    /// be added or moved here too.
    /// </summary>
    private static readonly string[] Order = { "Forest", "City", "Beach", "Desert", "NewYork", "Vegas" };

    /// <summary>
    /// Load has to run before the collection is read. Tests that also need weapon stats or loot
    /// boxes keep a service of their own instead.
    /// </summary>
    private static LevelCollection LoadCollection()
    {
        var data = new StaticDataService();
        data.Load();
        return data.ForLevelCollection();
    }

    [Fact]
    public void Every_monster_meets_the_player_in_a_wave_and_every_weapon_is_handed_out_by_some_world()
    {
        using var game = new GameHarness();
        var data = new StaticDataService();
        data.Load();
        var levels = data.ForLevelCollection().Levels;

        // Station stages add nothing here, since their enemy lists are required to be empty by the
        // next test.
        var waves = levels.SelectMany(l => l.LevelStaticData!.Stages).SelectMany(s => s.Enemies).Select(w => w.EnemyType).ToHashSet();
        // The free walker is no wave enemy: it roams beside the track in every world, sent by the train's own generator.
        var unmet = Enum.GetValues<MonsterTypeId>().Where(id => id != MonsterTypeId.FreeWalkZombie && !waves.Contains(id)).ToArray();
        Assert.DoesNotContain(MonsterTypeId.FreeWalkZombie, waves);
        Assert.True(unmet.Length == 0, "in no wave: " + string.Join(", ", unmet));

        // Handed out by the world itself: the start weapon, a stand on a carriage, a bonus trial.
        var given = new HashSet<WeaponType> { data.ForPlayer().StartWeaponType };
        var stats = data.ForWeaponStats();
        // Counts from 1 so that it compares directly with the unlock world: a stand in Beach,
        // world 3, may hold a weapon unlocked in world 1, 2 or 3, but not 4.
        for (int world = 1; world <= levels.Length; world++)
        {
            var level = levels[world - 1].LevelStaticData!;
            // Only enabled stands count, so a weapon named on a disabled one is neither checked
            // nor taken as handed out.
            var stands = level.TrainData.Carridges.Where(c => c.WeaponPeackerEnables).Select(c => c.WeaponPeackerType).ToArray();
            // A stand offers a weapon of its own world or an earlier one; a bonus trial may run ahead of the unlocks.
            Assert.All(stands, w => Assert.True(stats.GetAvailableWordl(w) <= world, $"{level.LevelKey}'s stand holds {w}, unlocked in world {stats.GetAvailableWordl(w)}"));
            given.UnionWith(stands);
            given.UnionWith(level.BonusWeapons);
        }
        var unobtainable = Enum.GetValues<WeaponType>().Where(w => w != WeaponType.None && !given.Contains(w)).ToArray();
        Assert.True(unobtainable.Length == 0, "handed out nowhere: " + string.Join(", ", unobtainable));
        // A stand that names no weapon would leave its placeholder up.
        Assert.DoesNotContain(WeaponType.None, given);
    }

    [Fact]
    public void The_worlds_come_in_order_and_each_is_built_the_way_the_flow_reads_it()
    {
        using var game = new GameHarness();
        var levels = LoadCollection().Levels;

        // Sequences are compared item by item, so a missing, extra or swapped world fails here
        // before any detail is looked at.
        Assert.Equal(Order, levels.Select(l => l.LevelKey));
        Assert.Equal(Enumerable.Range(1, Order.Length), levels.Select(l => l.Number));
        // Lives outside the loop because ids must be unique across all worlds, not just within
        // one.
        var allIds = new HashSet<string>();
        foreach (var entry in levels)
        {
            var level = entry.LevelStaticData!;
            string key = level.LevelKey!;
            Assert.Equal(entry.LevelKey, key);
            Assert.InRange(level.Stages.Length, 8, 12);
            // Numbers run from 1 without gaps, so a stage's number is its array index plus one.
            Assert.Equal(Enumerable.Range(1, level.Stages.Length), level.Stages.Select(s => s.Number));
            Assert.Equal(StageType.Station, level.Stages[^1].StageType);
            foreach (var stage in level.Stages)
            {
                // A station is proved by its template being registered. The continue matters: its
                // empty enemy list would fail the two-to-five wave check below.
                if (stage.StageType == StageType.Station)
                {
                    Assert.True(EngineRuntime.Templates.TryGet(stage.StationAsset?.Address ?? "", out _), $"{key} stage {stage.Number}: no station '{stage.StationAsset?.Address}'");
                    Assert.Empty(stage.Enemies);
                    continue;
                }
                Assert.InRange(stage.Enemies.Length, 2, 5);
                Assert.All(stage.Enemies, w => Assert.True(w.Count > 0, $"{key} stage {stage.Number} has an empty wave"));
            }
            Assert.Equal(StageType.Default, level.Stages[0].StageType);

            // Saved carriages and guards are keyed by level key and id: a clash would share one record between two.
            var rows = level.TrainData.Carridges;
            Assert.InRange(rows.Length, 3, 6);
            Assert.All(rows, r => Assert.Equal(key, r.LevelKey));
            Assert.True(rows[0].CarriageActivated && rows[0].HasVendor, $"{key} starts without a vendor carriage");
            foreach (var unique in level.UniquesDatas) Assert.True(allIds.Add(unique.LevelId!), $"{unique.LevelId} is used twice");
            // Each carriage row must have a matching unique entry of its level; the next check
            // asks the same of second floors.
            Assert.All(rows, r => Assert.Contains(level.UniquesDatas, u => u.InstanceId == "Carriage" && u.LevelId == r.LevelId));
            Assert.All(level.TrainData.SecondFloorUniqueIds, id => Assert.Contains(level.UniquesDatas, u => u.InstanceId == "SecondFloor" && u.LevelId == id));
            // Only the next carriage to buy shows its buy spot.
            int firstLocked = Array.FindIndex(rows, r => !r.CarriageActivated);
            // With rows bought, bought, locked, locked, firstLocked is 2 and only row 2 may show
            // its spot. When all are bought FindIndex gives -1, which no row equals, so every spot
            // must be off.
            for (int i = 0; i < rows.Length; i++) Assert.Equal(i == firstLocked, rows[i].BuyPlatformActivated);
            var chests = rows.SelectMany(r => r.EnvObjects).Where(o => o.Type is EnvinronmentType.ChestCoins or EnvinronmentType.ChestCrystals or EnvinronmentType.ChestMixed);
            // A chest placed on a carriage must find its contents by id in the level's own chest
            // list.
            Assert.All(chests, c => Assert.Contains(level.Chests, d => d.Id == c.Id));
        }
    }

    [Fact]
    public void Each_station_is_of_its_stage_kind_with_a_loot_box_of_its_own_and_enemies_no_weaker_than_the_last()
    {
        using var game = new GameHarness();
        var data = new StaticDataService();
        data.Load();
        var lootBoxes = new HashSet<int>();
        foreach (var entry in data.ForLevelCollection().Levels)
        {
            var stages = entry.LevelStaticData!.Stages;
            // Starts afresh for each world, so tiers may drop between worlds but not within one.
            // Equal tiers pass.
            var tier = EnemyTier.Tier_1;
            for (int i = 0; i < stages.Length; i++)
            {
                if (stages[i].StageType != StageType.Station) continue;
                // The kind, tier, loot box and spawners sit on the template's component, so a copy
                // is built to read them.
                var built = EngineRuntime.Templates.Get(stages[i].StationAsset!.Address)!.Instantiate(null, null, null, false);
                var station = built.GetComponent<CodeBase.Env.Station>()!;
                string where = $"{entry.LevelKey} stage {i + 1}";
                // Only the world's last stage may be a boss fight; every station before it must be
                // an ordinary one.
                Assert.Equal(i == stages.Length - 1 ? StationType.BossFight : StationType.DefaultZombies, station.StationType);
                Assert.True(lootBoxes.Add(station.lootBoxId), $"{where} shares loot box {station.lootBoxId}");
                Assert.True(data.ForLootBoxItems(station.lootBoxId) != null, $"{where}: no loot box {station.lootBoxId}");
                Assert.True(station.EnemyTier >= tier, $"{where} has weaker enemies than the station before it");
                // Fails both when the tier has no stats at all and when it lacks this spawner's
                // enemy type.
                Assert.All(station.EnemySpawners, sp => Assert.NotNull(data.EnemiesStats.GetStatsData(station.EnemyTier)?.GetEnemyDataType(sp.EnemyType)));
                tier = station.EnemyTier;
                // Removed at once, so built stations don't pile up in the harness while the loop
                // goes on.
                EngineObject.DestroyImmediate(built);
            }
        }
    }
}
