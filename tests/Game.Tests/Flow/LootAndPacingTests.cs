/*
 * Tests the loot dropped on an enemy's death and the pace of the free-walking enemies. Loot tests
 * raise the live enemy count with UpdateEnemyCount, and each SpawnLoot lowers it by one and
 * records its drop in a fake spawner. Pacing tests feed dead counts to the tracker and read the
 * resulting spawn rate from the generator.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.Types;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Flow;

public class LootAndPacingTests
{
    /// <summary>
    /// Overrides Spawn to note the request instead of creating coins, so a test can compare type,
    /// amount and the collect flag directly.
    /// </summary>
    private sealed class RecordingCoinSpawner : CoinSpawner
    {
        public readonly List<(CurrencyType Type, int Count, bool CanCollect)> Drops = new();
        public override void Spawn(CurrencyType currencyType, int count, bool canCollect) => Drops.Add((currencyType, count, canCollect));
    }

    private static RecordingCoinSpawner SpawnerAt(float x)
    {
        var spawner = new GameObject("CoinSpawner").AddComponent<RecordingCoinSpawner>();
        spawner.Transform.Position = new Vector3(x, 0, 0);
        return spawner;
    }

    /// <summary>
    /// The limit is strict on both sides: at exactly -3 or 3 the drop still counts as on the train.
    /// </summary>
    [Theory]
    // x of the dying enemy's coin spawner -> the drop can be collected at once
    [InlineData(-3.01f, true)]
    [InlineData(-3f, false)]
    [InlineData(0f, false)]
    [InlineData(3f, false)]
    [InlineData(3.01f, true)]
    public void Drops_beside_the_train_are_collectable_at_once_and_drops_on_it_are_not(float x, bool collectable)
    {
        using var f = new FlowFixture();
        var loot = new LootFeature(f.Factory);
        // Two enemies are counted so that one is left after the drop. With a single one the death
        // would be the last and give crystals instead of coins.
        loot.UpdateEnemyCount();
        loot.UpdateEnemyCount();
        var spawner = SpawnerAt(x);

        loot.SpawnLoot(spawner);

        Assert.Equal((CurrencyType.Coins, 3, collectable), Assert.Single(spawner.Drops));
    }

    [Fact]
    public void The_death_that_leaves_no_live_spawned_enemy_drops_five_crystals_each_time_it_happens()
    {
        using var f = new FlowFixture();
        var loot = new LootFeature(f.Factory);
        var spawner = SpawnerAt(5);
        var dropped = new List<CurrencyType>();

        loot.UpdateEnemyCount();
        loot.UpdateEnemyCount();
        // Here the count goes from 2 to 1 and gives three coins; the next call takes it to 0 and
        // gives five crystals. The enemy added afterwards is alone again, so its death gives
        // crystals too.
        loot.SpawnLoot(spawner);
        loot.SpawnLoot(spawner);
        loot.UpdateEnemyCount(); // spawned later, alone again
        loot.SpawnLoot(spawner);

        Assert.Equal(new[] { (CurrencyType.Coins, 3), (CurrencyType.Crystal, 5), (CurrencyType.Crystal, 5) },
            spawner.Drops.Select(d => (d.Type, d.Count)));
        loot.UpdateEnemyCount();
        loot.Reset();
        Assert.Equal(0, loot.EnemiesCount);
    }

    /// <summary>
    /// Integer division would turn 9 of 20 into 0 rather than 45. An empty stage divides by a
    /// floating-point zero, which gives infinity and does not throw.
    /// </summary>
    [Theory]
    // stage total, dead count -> percent
    [InlineData(20, 9, 45f)]
    [InlineData(3, 1, 33.333332f)]
    [InlineData(7, 7, 100f)]
    [InlineData(0, 1, float.PositiveInfinity)]
    public void Percent_of_the_stage_is_computed_in_floating_point(int count, int dead, float percent) =>
        Assert.Equal(percent, FreeWalkersFeature.GetPercent(count, dead), 4);

    [Fact]
    public void Free_walkers_speed_up_past_40_50_60_percent_and_stop_past_70_percent_of_the_stage()
    {
        using var f = new FlowFixture();
        var level = f.BuildLevel();
        var train = new GameObject("Train").AddComponent<Train>();
        level.Train = train;
        var walkers = train.GameObject.AddComponent<FreeWalkEnemyGenerator>();
        train.FreeWalkEnemyGenerator = walkers;
        walkers.SpawnRate = 2;
        walkers.CanSpawn = true;
        var feature = new FreeWalkersFeature(f.Factory, Inert<IUIFactory>.Create(), f.Tracker);
        feature.SetCount(20);
        // The feature has subscribed by now; otherwise the field would be null and this call would
        // throw.
        f.FactoryState.LevelCreated!.Invoke();
        f.FactoryState.LevelCreated!.Invoke(); // a second level build must not double the handler

        var seen = new List<(int Dead, float Rate, bool CanSpawn)>();
        foreach (int dead in new[] { 8, 9, 10, 11, 12, 13, 14, 15 })
        {
            // Assigning the count notifies the feature at once, so the rate can be read on the
            // next line without stepping a frame.
            f.Tracker.CountEnemyIsDead = dead;
            seen.Add((dead, walkers.SpawnRate, walkers.CanSpawn));
        }

        // With 20 enemies each death is 5 percent. The limits are strict: 8 dead is exactly 40
        // percent and keeps rate 2, 9 gives 3, 11 gives 4 and 13 gives 5. At 14, exactly 70
        // percent, spawning goes on; 15 stops it and leaves the rate alone.
        Assert.Equal(new[]
        {
            (8, 2f, true), (9, 3f, true), (10, 3f, true), (11, 4f, true), (12, 4f, true), (13, 5f, true), (14, 5f, true), (15, 5f, false),
        }, seen);
        // A second handler from the repeated level event would do the work twice for each death.
        Assert.Single(f.Tracker.OnCountEnemiesChanged!.GetInvocationList());
    }
}
