/*
 * Covers how SpawnEnemyWavesFeature turns the waves of the current stage into SpawnWave calls on
 * the level's spawners. One theory checks the split arithmetic alone; the other tests call Build
 * for a fixture, the feature and recording spawners, start SpawnWaves and step the host frame by
 * frame. What went out is read from each spawner's Calls, and what is still running from the
 * tracker's PendingSpawns. The fixture returned by Build has to be disposed by the test that asked
 * for it.
 */
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Flow;

public class WaveSpawningTests
{
    private sealed class RecordingSpawner : Spawner
    {
        public readonly List<(int Frame, int Count, MonsterTypeId Type, int Cooldown)> Calls = new();
        /// <summary>
        /// Left null, a share finishes at once. When set, every call on this spawner returns the
        /// same task, so one SetResult ends all of its shares together.
        /// </summary>
        public TaskCompletionSource? Share;

        public override Task SpawnWave(int count, MonsterTypeId zombieType, int cooldown, int everyEnemy)
        {
            Calls.Add((Time.FrameCount, count, zombieType, cooldown));
            return Share?.Task ?? Task.CompletedTask;
        }
    }

    [Theory]
    // wave count, spawners -> shares in spawner-list order
    [InlineData(10, 3, new[] { 3, 3, 4 })]
    [InlineData(2, 3, new[] { 0, 1, 1 })]
    [InlineData(9, 3, new[] { 3, 3, 3 })]
    [InlineData(1, 1, new[] { 1 })]
    [InlineData(0, 2, new[] { 0, 0 })]
    [InlineData(7, 4, new[] { 1, 2, 2, 2 })]
    [InlineData(11, 5, new[] { 2, 2, 2, 2, 3 })]
    public void A_wave_is_split_over_the_spawners_with_the_first_ones_taking_one_less(int count, int spawners, int[] shares)
    {
        // The remainder goes to the end of the list: 7 enemies over 4 spawners is 1 each with 3
        // left over, so the last three take 2 and the split is 1, 2, 2, 2. With fewer enemies than
        // spawners the first ones get 0.
        var (share, added) = SpawnEnemyWavesFeature.Calculate(count, spawners);
        var split = Enumerable.Range(0, spawners).Select(i => SpawnEnemyWavesFeature.ShareOf(i, share, added)).ToArray();
        Assert.Equal(shares, split);
        Assert.Equal(count, split.Sum());
    }

    /// <summary>
    /// The length of activated sets how many spawners exist and its values which of them are on.
    /// The spawners join the level in that order, which is also the order in which shares are
    /// handed out.
    /// </summary>
    private static (FlowFixture f, SpawnEnemyWavesFeature feature, RecordingSpawner[] spawners) Build(bool[] activated, params WaveData[] waves)
    {
        var f = new FlowFixture();
        var level = f.BuildLevel(waves);
        var spawners = activated.Select(on =>
        {
            var spawner = new GameObject("Spawner").AddComponent<RecordingSpawner>();
            spawner.IsActivated = on;
            level.EnemySpawners.Add(spawner);
            return spawner;
        }).ToArray();
        return (f, new SpawnEnemyWavesFeature(f.ProgressService, f.Factory, f.Tracker), spawners);
    }

    private static WaveData Wave(int count, MonsterTypeId type = MonsterTypeId.Zombie_Tier_1) => new() { Count = count, EnemyType = type };

    [Fact]
    public void Waves_go_out_one_per_frame_to_the_activated_spawners_only()
    {
        var (f, feature, spawners) = Build(new[] { true, false, true, true }, Wave(10), Wave(2, MonsterTypeId.Zombie_Tier_2));
        using var _ = f;

        Assert.True(feature.SpawnWaves());
        f.Host.Step(3);

        Assert.Empty(spawners[1].Calls);
        var first = spawners[0].Calls;
        // The second wave has 2 enemies for three active spawners, so it splits 0, 1, 1. The first
        // spawner is still called with a count of 0, which is why two calls are expected here.
        Assert.Equal(new[] { (3, MonsterTypeId.Zombie_Tier_1, 250), (0, MonsterTypeId.Zombie_Tier_2, 250) }, first.Select(c => (c.Count, c.Type, c.Cooldown)));
        Assert.Equal(new[] { 3, 1 }, spawners[2].Calls.Select(c => c.Count));
        Assert.Equal(new[] { 4, 1 }, spawners[3].Calls.Select(c => c.Count));
        Assert.Equal(1, first[1].Frame - first[0].Frame);
    }

    [Fact]
    public void A_pause_holds_the_next_wave_until_it_ends()
    {
        var (f, feature, spawners) = Build(new[] { true }, Wave(1), Wave(2), Wave(3));
        using var _ = f;
        feature.SpawnWaves();
        // Wave 1 has already gone out inside SpawnWaves, so the pause can only hold back waves 2
        // and 3. Twenty frames would be ample for both at one wave per frame.
        f.Context.PauseService.IsPaused = true;
        f.Host.Step(20);
        Assert.Equal(new[] { 1 }, spawners[0].Calls.Select(c => c.Count));

        f.Context.PauseService.IsPaused = false;
        f.Host.Step(3);
        Assert.Equal(new[] { 1, 2, 3 }, spawners[0].Calls.Select(c => c.Count));
    }

    [Fact]
    public void Unfinished_shares_and_the_routine_itself_are_outstanding_spawns_of_the_phase()
    {
        var (f, feature, spawners) = Build(new[] { true, true }, Wave(4), Wave(2));
        using var _ = f;
        // Only spawner 0 is held open. Spawner 1 returns completed tasks, so its shares add
        // nothing to the pending count.
        spawners[0].Share = new TaskCompletionSource();
        feature.SpawnWaves();
        Assert.Equal(2, f.Tracker.PendingSpawns); // the routine and the first share of spawner 0

        f.Host.Step(3);
        Assert.Equal(2, f.Tracker.PendingSpawns); // the routine is over; both shares of spawner 0 still run

        spawners[0].Share!.SetResult();
        // The count is read after a further frame, so the test does not demand that it drops
        // inside SetResult itself.
        f.Host.Step();
        Assert.Equal(0, f.Tracker.PendingSpawns);
    }

    [Theory]
    [InlineData(false, 5, "no activated spawner")]
    [InlineData(true, 0, "no enemies")]
    public void A_stage_with_nothing_to_spawn_starts_nothing_and_says_why(bool activated, int count, string reason)
    {
        // The first row has 5 enemies but its spawner is off; the second has an active spawner but
        // a wave of 0. Either condition alone must make SpawnWaves return false and log its
        // reason.
        var (f, feature, spawners) = Build(new[] { activated }, Wave(count));
        using var _ = f;
        Assert.False(feature.SpawnWaves());
        f.Host.Step(2);
        Assert.Empty(spawners[0].Calls);
        Assert.Equal(0, f.Tracker.PendingSpawns);
        Assert.True(f.Logs.Contains(reason));
    }

    [Fact]
    public void A_saved_stage_index_beyond_the_level_plays_its_last_stage()
    {
        var (f, feature, spawners) = Build(new[] { true }, new[] { Wave(1) });
        using var _ = f;
        // Two stages with different counts show which one was played. Index 7 is brought down to
        // 1, the last valid index, so 6 enemies go out rather than 1, and the corrected index is
        // written back to the progress.
        f.FactoryState.LevelStaticData!.Stages = new[] { new StageData { Enemies = new[] { Wave(1) } }, new StageData { Enemies = new[] { Wave(6) } } };
        f.Progress.CurrentStageIndex = 7;
        feature.SpawnWaves();
        f.Host.Step(2);
        Assert.Equal(new[] { 6 }, spawners[0].Calls.Select(c => c.Count));
        Assert.Equal(1, f.Progress.CurrentStageIndex);
    }
}
