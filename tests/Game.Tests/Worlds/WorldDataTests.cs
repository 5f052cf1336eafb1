using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Worlds;

/// <summary>The shipped worlds, read as data: their order, stages and trains, and what they hand the player.</summary>
public class WorldDataTests
{
    private static readonly string[] Order = { "Forest", "City", "Beach", "Desert", "NewYork", "Vegas" };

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

        var waves = levels.SelectMany(l => l.LevelStaticData!.Stages).SelectMany(s => s.Enemies).Select(w => w.EnemyType).ToHashSet();
        var unmet = Enum.GetValues<MonsterTypeId>().Where(id => !waves.Contains(id)).ToArray();
        Assert.True(unmet.Length == 0, "in no wave: " + string.Join(", ", unmet));

        // Handed out by the world itself: the start weapon, a stand on a carriage, a bonus trial.
        var given = new HashSet<WeaponType> { data.ForPlayer().StartWeaponType };
        foreach (var level in levels.Select(l => l.LevelStaticData!))
        {
            given.UnionWith(level.BonusWeapons);
            foreach (var row in level.TrainData.Carridges.Where(c => c.WeaponPeackerEnables)) given.Add(row.WeaponPeackerType);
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

        Assert.Equal(Order, levels.Select(l => l.LevelKey));
        Assert.Equal(Enumerable.Range(1, Order.Length), levels.Select(l => l.Number));
        var stationAssets = new[] { "Stations/StationZombies", "Stations/StationBoss" };
        var allIds = new HashSet<string>();
        foreach (var entry in levels)
        {
            var level = entry.LevelStaticData!;
            string key = level.LevelKey!;
            Assert.Equal(entry.LevelKey, key);
            Assert.InRange(level.Stages.Length, 8, 12);
            Assert.Equal(Enumerable.Range(1, level.Stages.Length), level.Stages.Select(s => s.Number));
            Assert.Equal("Stations/StationBoss", level.Stages[^1].StationAsset?.Address);
            foreach (var stage in level.Stages)
            {
                if (stage.StageType == StageType.Station)
                {
                    Assert.Contains(stage.StationAsset?.Address, stationAssets);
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
            Assert.All(rows, r => Assert.Contains(level.UniquesDatas, u => u.InstanceId == "Carriage" && u.LevelId == r.LevelId));
            Assert.All(level.TrainData.SecondFloorUniqueIds, id => Assert.Contains(level.UniquesDatas, u => u.InstanceId == "SecondFloor" && u.LevelId == id));
            // Only the next carriage to buy shows its buy spot.
            int firstLocked = Array.FindIndex(rows, r => !r.CarriageActivated);
            for (int i = 0; i < rows.Length; i++) Assert.Equal(i == firstLocked, rows[i].BuyPlatformActivated);
            var chests = rows.SelectMany(r => r.EnvObjects).Where(o => o.Type is EnvinronmentType.ChestCoins or EnvinronmentType.ChestCrystals or EnvinronmentType.ChestMixed);
            Assert.All(chests, c => Assert.Contains(level.Chests, d => d.Id == c.Id));
        }
    }
}
