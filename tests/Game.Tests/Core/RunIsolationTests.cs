/*
 * Runs two games in one process and checks that changes made in one do not show in the other.
 * Meddle writes through static members while one game is current, and AssertUntouched reads the
 * same statics while the other game is current. The tests cover the three ways two games can meet:
 * the first disposed before the second starts, both alive and stepped by turns on one thread, and
 * both stepping at once on two threads. What a static returns depends on which runtime is current,
 * so the order of booting, stepping and MakeCurrent matters.
 */
using System.Collections.Concurrent;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Ads;
using CodeBase.Services.Platform;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Utilities;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Core;

/// <summary>Two games in one process, one after the other and side by side, each with only its own state.</summary>
public class RunIsolationTests
{
    private const int ShippedStagesOfLevelOne = 8;
    /// <summary>
    /// Held in a field because AssertUntouched compares by reference: a lambda written out again
    /// there would be a different delegate and the check would prove nothing.
    /// </summary>
    private static readonly Func<bool> MeddlersReadyTest = () => true;

    private static LevelData[] Levels(GameHarness game) => game.Service<IStaticDataService>().ForLevelCollection().Levels;

    private static StageData[] StagesOfLevelOne(GameHarness game) => Levels(game)[0].LevelStaticData!.Stages;

    /// <summary>Everything a game can leave behind in its run: a static-data edit, a locator slot, the buses.</summary>
    private static RandomService Meddle(GameHarness game)
    {
        // Read before the array is replaced, so stages[0] is still the shipped object. Level one
        // goes from eight stages to that one, and its waves are emptied.
        var stages = StagesOfLevelOne(game);
        Levels(game)[0].LevelStaticData!.Stages = new[] { stages[0] };
        stages[0].Enemies = Array.Empty<WaveData>();
        var marker = new RandomService();
        AllServices.Container.RegisterSingle<IRandomService>(marker);
        EventBus.WordlUIEnabled = true;
        EventBus.OnProgressLoaded = () => throw new InvalidOperationException("another run's handler");
        AdsEvents.IsRewardedAdReady = MeddlersReadyTest;
        PlatformSdks.Ads = new ScriptedAdsSdk();
        Application.InternetReachable = false;
        return marker;
    }

    /// <summary>
    /// Call it only while the given game is current: the container, the buses and the SDK slots are
    /// reached through statics, not through the game argument. The last assertion checks that
    /// condition itself.
    /// </summary>
    private static void AssertUntouched(GameHarness game, RandomService others)
    {
        var stages = StagesOfLevelOne(game);
        Assert.Equal(ShippedStagesOfLevelOne, stages.Length);
        Assert.NotEmpty(stages[0].Enemies);
        Assert.NotSame(others, AllServices.Container.Single<IRandomService>());
        Assert.Same(game.Ads, PlatformSdks.Ads);
        Assert.False(EventBus.WordlUIEnabled);
        Assert.NotSame(MeddlersReadyTest, AdsEvents.IsRewardedAdReady);
        Assert.True(Application.InternetReachable);
        Assert.NotNull(ProjectContext.Instance);
        Assert.Same(game.Runtime, EngineRuntime.Current);
    }

    [Fact]
    public void A_game_started_after_another_sees_none_of_its_edits()
    {
        RandomService marker;
        // The block disposes the first game before the second is built, so what is tested is state
        // left behind, not state shared by two live games. The marker is declared outside so that
        // it outlives its game.
        using (var first = new GameHarness().Boot<LoadGameSceneState>())
        {
            marker = Meddle(first);
            first.Step(10);
        }

        using var second = new GameHarness().Boot<LoadGameSceneState>();
        AssertUntouched(second, marker);
        second.Step(120);
        Assert.Empty(second.Logs.Errors);
    }

    [Fact]
    public void Two_games_stepped_in_turns_on_one_thread_each_keep_their_own_state()
    {
        using var meddler = new GameHarness().Boot<LoadGameSceneState>();
        using var other = new GameHarness().Boot<LoadGameSceneState>();
        // The other game was booted last, so without this call the edits could land in its run
        // instead of the meddler's.
        meddler.Runtime.MakeCurrent();
        var marker = Meddle(meddler);
        for (int turn = 0; turn < 4; turn++)
        {
            // A frame makes its own game the current one, whichever stepped before it.
            meddler.Step(30);
            Assert.Same(meddler.Runtime, EngineRuntime.Current);
            Assert.Single(StagesOfLevelOne(meddler));
            Assert.Same(marker, AllServices.Container.Single<IRandomService>());
            other.Step(30);
            AssertUntouched(other, marker);
        }
        Assert.Empty(meddler.Logs.Errors);
        Assert.Empty(other.Logs.Errors);
    }

    [Fact]
    public void Two_games_on_two_threads_never_see_each_others_state()
    {
        // An exception that escapes a plain thread would bring down the test process, so each
        // thread queues its own and the test thread rethrows them together.
        var errors = new ConcurrentQueue<Exception>();
        // The first barrier holds back the edits until both boots have ended, and the second holds
        // back the stepping until the edits are made. The marker is written before the second
        // barrier and read after it, so the other thread sees it set.
        using var booted = new Barrier(2);
        using var meddled = new Barrier(2);
        RandomService? marker = null;

        void Run(bool meddler)
        {
            try
            {
                using var game = new GameHarness();
                try { game.Boot<LoadGameSceneState>(); }
                finally { booted.SignalAndWait(); }
                try { if (meddler) marker = Meddle(game); }
                finally { meddled.SignalAndWait(); }
                // Both step at once: any shared frame state would cross over here.
                game.Step(120);
                if (!meddler) AssertUntouched(game, marker!);
                else
                {
                    Assert.Single(StagesOfLevelOne(game));
                    Assert.Same(marker, AllServices.Container.Single<IRandomService>());
                    Assert.True(EventBus.WordlUIEnabled);
                    Assert.False(Application.InternetReachable);
                }
                Assert.Empty(game.Logs.Errors);
            }
            catch (Exception e) { errors.Enqueue(e); }
        }

        var threads = new[] { new Thread(() => Run(meddler: true)), new Thread(() => Run(meddler: false)) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(2)), "a game thread did not finish");
        if (!errors.IsEmpty) throw new AggregateException(errors);
    }
}
