/*
 * Checks the analytics feature against a recording SDK, with the real transport in between.
 * AnalyticsFixture supplies the progress, level, enemies and host, and Prepared sets the progress
 * figures that most expected strings are built from. A test calls the feature, then reads the
 * recorded events through AnalyticsFixture.Pairs, which keeps parameter order. Timer and purchase
 * tests also step the host, since those results depend on elapsed time. The closing tests cover
 * the transport's package mode and the report built from stored preferences.
 */
using CodeBase.Features;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Meta;

/// <summary>The analytics events: names, parameters in order, flushes, and the figures they report.</summary>
public class AnalyticsEventTests
{
    /// <summary>
    /// The indexes here are zero-based or counts of what is done, so events show them plus one:
    /// stage index 2 becomes the 3 in level_1_3_1, and 4 serial states become level_number=5. The
    /// start count of 7 is sent as it stands.
    /// </summary>
    private static AnalyticsFixture Prepared()
    {
        var f = new AnalyticsFixture(20);
        var p = f.Progress;
        p.CurrectLevelIndex = 0;
        p.CurrentStageIndex = 2;
        p.SerialStatesNumber = 4;
        p.SerialStageNumber = 3;
        p.LevelStartCount = 7;
        p.CurrentContinue = 1;
        p.StageId = "";
        p.LevelType = "normal";
        return f;
    }

    private const string Common1 = "level_number=5|level_name=level_1_3_1|level_count=7|level_diff=easy|level_loop=1|level_random=0|level_type=normal";

    /// <summary>
    /// Each row gives a label, the call, the event name, its parameters and whether a flush is due.
    /// For a start the arguments are the state, whether to count the start (7 becomes 8) and
    /// whether to add one to the stage index. Without the last, index 2 stays 2, and state 3 with
    /// stage id B gives level_1_2_3B.
    /// </summary>
    public static TheoryData<string, Action<AnalyticsFixture>, string, string, bool> Events => new()
    {
        { "normal preparation start", f => f.Feature.SendAnalyticsLevelStart(1, false, true), "level_start", Common1, true },
        { "start counting a start", f => f.Feature.SendAnalyticsLevelStart(1, true, true), "level_start",
            "level_number=5|level_name=level_1_3_1|level_count=8|level_diff=easy|level_loop=1|level_random=0|level_type=normal", true },
        { "station start, stage not incremented, stage id appended", f => { f.Progress.StageId = "B"; f.Progress.LevelType = "station"; f.Feature.SendAnalyticsLevelStart(3, false, false); },
            "level_start", "level_number=5|level_name=level_1_2_3B|level_count=7|level_diff=easy|level_loop=1|level_random=0|level_type=station", true },
        { "won stage", f => { f.Level.Result = true; f.Feature.SendAnalyticsLevelFinish(2, 1, false, true); }, "level_finish",
            "level_number=5|level_name=level_1_3_2|level_count=7|level_diff=easy|level_loop=1|level_random=0|level_type=normal|result=win|time=0|progress=100|continue=1|carriages=0", true },
        { "lost stage with one of three enemies left", f => { f.Level.Result = false; AddEnemies(f, 3, 1); f.Feature.SendAnalyticsLevelFinish(2, 0, false, true); }, "level_finish",
            "level_number=5|level_name=level_1_3_2|level_count=7|level_diff=easy|level_loop=1|level_random=0|level_type=normal|result=lose|time=0|progress=66|continue=0|carriages=0", true },
        { "tutorial step", f => f.Feature.TutorialBuyCarriageComplete(), "tutorial", "step_name=02_BuyCarrige", true },
        { "tutorial shop step", f => f.Feature.TutorialShopExit(), "tutorial", "step_name=09_ShopExit", true },
        { "skin unlock", f => f.Feature.SkinUnlocked("hero", "Ninja", "common"), "skin_unlock", "skin_type=hero|skin_name=Ninja|skin_rarity=common", false },
        { "rate us", f => f.Feature.SendRateUs(4), "rate_us", "show_reason=new_rersion|rate_result=4", false },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_carries_its_parameters_in_order(string why, Action<AnalyticsFixture> send, string name, string parameters, bool flush)
    {
        using var f = Prepared();
        send(f);
        var e = Assert.Single(f.Sdk.Events);
        Assert.True(name == e.Name, why);
        // Comparing the split arrays checks names, values and order together, so a parameter
        // added, dropped or moved in the feature fails here.
        Assert.Equal(parameters.Split('|'), AnalyticsFixture.Pairs(e));
        Assert.Equal(flush ? 1 : 0, f.Sdk.Flushes);
        // Numbers go out as numbers.
        foreach (var key in new[] { "level_number", "level_count", "level_loop", "time", "progress", "carriages" })
            if (e.Parameters.TryGetValue(key, out var value)) Assert.IsType<int>(value);
    }

    /// <summary>
    /// Keeps the first enemies up to the alive count and destroys the rest. Destroyed ones stay
    /// tracked, which is what makes them count as dead: with 3 and 1, the enemies at indexes 1 and
    /// 2 are destroyed.
    /// </summary>
    private static void AddEnemies(AnalyticsFixture f, int count, int alive)
    {
        for (int i = 0; i < count; i++)
        {
            var enemy = f.Flow.AddEnemy();
            if (i >= alive) EngineObject.DestroyImmediate(enemy.GameObject);
        }
    }

    /// <summary>
    /// The share is cut down to a whole percent: 2 of 3 dead is 66.7 and gives 66, 5 of 7 is 71.4
    /// and gives 71. With no enemies it is 100. The context's delegate must agree with the feature.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100)]
    [InlineData(3, 1, 66)]
    [InlineData(3, 3, 0)]
    [InlineData(7, 2, 71)]
    public void Progress_is_the_share_of_dead_tracked_enemies(int enemies, int alive, int percent)
    {
        using var f = Prepared();
        AddEnemies(f, enemies, alive);
        Assert.Equal(percent, f.Feature.GetProgress());
        Assert.Equal(percent, f.Flow.Context.GetLevelProgress!());
    }

    /// <summary>
    /// A missing level gives 0, in contrast to the 100 of a level that has no enemies.
    /// </summary>
    [Fact]
    public void Progress_without_a_level_is_zero()
    {
        using var f = Prepared();
        var feature = new GameAnalyticsFeature(f.Transport, f.Runner, f.Flow.ProgressService, Quelvar.Game.Tests.Flow.FakeGameFactory.Create());
        Assert.Equal(0, feature.GetProgress());
    }

    /// <summary>
    /// Levels of 12 and 8 stages make a collection of 20. Serial stage 19 is still loop 1, 20 to 29
    /// are loop 2, and 30 starts loop 3.
    /// </summary>
    [Theory]
    [InlineData(19, 1)]
    [InlineData(20, 2)]
    [InlineData(29, 2)]
    [InlineData(30, 3)]
    public void The_loop_counts_tens_of_stages_past_the_whole_collection(int serialStage, int loop)
    {
        using var f = new AnalyticsFixture(12, 8);
        f.Progress.SerialStageNumber = serialStage;
        Assert.Equal(loop, f.Feature.GetLoop());
    }

    [Fact]
    public void The_level_timer_counts_whole_seconds_of_game_time_and_a_restart_replaces_it()
    {
        using var f = Prepared();
        f.Feature.SendAnalyticsLevelStart(1, false, true);
        f.Host.Step();
        // The timer shows 1 as soon as it runs, then adds one per second, so 2.5 seconds later it
        // reads 3.
        Assert.Equal(1, f.Flow.Context.LevelTime);
        f.Host.StepSeconds(2.5f);
        Assert.Equal(3, f.Flow.Context.LevelTime);

        // A start without a finish in between: one timer, from 1 again.
        f.Feature.SendAnalyticsLevelStart(2, false, true);
        f.Host.StepSeconds(2.5f);
        Assert.Equal(3, f.Flow.Context.LevelTime);

        // The restarted timer is 2.5 game seconds old and next ticks at 3. Half speed turns 2.1
        // seconds into 1.05 of game time, enough for that one tick, so it reads 4.
        Time.TimeScale = 0.5f;
        f.Host.StepSeconds(2.1f);
        Time.TimeScale = 1f;
        Assert.Equal(4, f.Flow.Context.LevelTime);

        f.Level.Result = true;
        f.Feature.SendAnalyticsLevelFinish(2, 0, false, true);
        // These seconds run after the finish to prove that it stopped the timer; the reading must
        // stay at the 4 that was sent.
        f.Host.StepSeconds(3f);
        Assert.Equal(4, f.Flow.Context.LevelTime);
        Assert.Equal("time=4", AnalyticsFixture.Pairs(f.Sdk.Events[^1]).Single(p => p.StartsWith("time=")));
    }

    [Fact]
    public void A_finish_reports_the_activated_carriages_and_can_count_the_state()
    {
        using var f = Prepared();
        var train = new GameObject("Train").AddComponent<CodeBase.Env.Train>();
        f.Level.Train = train;
        foreach (bool activated in new[] { true, true, false })
        {
            var carriage = new GameObject("Carriage").AddComponent<CodeBase.Env.Carridge>();
            carriage.CarriageData.CarriageActivated = activated;
            train.Carriges = train.Carriges.Append(carriage).ToArray();
        }
        // The third argument counts the state. The count goes from 4 to 5 before the event is
        // built, which is why level_number is 6 here and not 5.
        f.Feature.SendAnalyticsLevelFinish(2, 0, true, true);
        Assert.Equal(5, f.Progress.SerialStatesNumber);
        var pairs = AnalyticsFixture.Pairs(f.Sdk.Events[^1]);
        Assert.Contains("carriages=2", pairs);
        Assert.Contains("level_number=6", pairs);
    }

    /// <summary>
    /// The second purchase, at 1 second, is dropped. The third comes 2.1 seconds after the first
    /// but 1.1 after the dropped one, so a dropped purchase must not extend the two-second window.
    /// </summary>
    [Fact]
    public void A_purchase_is_reported_to_attribution_and_analytics_once_per_two_seconds()
    {
        using var f = Prepared();
        var product = new StoreProduct("quelvar.crystals.100", "1,99 €", 1.99m, "EUR");
        f.Feature.OnPurchase(product, PurchaseType.CrystalsPack100);
        f.Host.StepSeconds(1f);
        f.Feature.OnPurchase(product, PurchaseType.CrystalsPack100);

        var af = Assert.Single(f.Attribution.Events);
        Assert.Equal("af_purchase", af.Name);
        Assert.Equal(new[] { "af_content_id=quelvar.crystals.100", "af_currency=EUR", "af_revenue=1.99", "af_content_type=crystalspack100" },
            af.Parameters.Select(p => $"{p.Key}={p.Value}"));
        var payment = Assert.Single(f.Sdk.Events);
        Assert.Equal("payment_succeed", payment.Name);
        Assert.Equal(new[] { "inapp_id=quelvar.crystals.100", "currency=EUR", "price=1.99", "inapp_type=crystalspack100" }, AnalyticsFixture.Pairs(payment));
        Assert.Equal(0, f.Sdk.Flushes);

        f.Host.StepSeconds(1.1f);
        f.Feature.OnPurchase(product, PurchaseType.NoAds);
        Assert.Equal(2, f.Attribution.Events.Count);
        Assert.Equal("noads", f.Attribution.Events[^1].Parameters["af_content_type"]);
    }

    [Fact]
    public void The_transport_copies_events_to_the_social_sdk_once_it_is_up_and_package_mode_sends_21_at_once()
    {
        using var f = Prepared();
        f.Transport.Send("one", new Dictionary<string, object> { ["a"] = 1 }, false);
        // Events sent before the social SDK is up are not kept for it: after it starts, it
        // receives "two" and "one" is never replayed.
        Assert.Empty(f.Social.Events);

        f.Social.Initialize();
        f.Transport.Send("two", new Dictionary<string, object> { ["a"] = 2 }, true);
        var app = Assert.Single(f.Social.Events);
        Assert.Equal(("two", (float?)null, 2), (app.Name, app.ValueToSum, (int)app.Parameters["a"]));
        Assert.Equal(new[] { "one", "two" }, f.Sdk.Events.Select(e => e.Name));
        Assert.Equal(1, f.Sdk.Flushes);

        f.Transport.SendInPackages = true;
        // Twenty events are held although each asks for a flush. The 21st releases the whole
        // package in order, taking the SDK from 2 events to 23 with a single further flush.
        for (int i = 0; i < 20; i++) f.Transport.Send("p" + i, null, true);
        Assert.Equal(2, f.Sdk.Events.Count);
        f.Transport.Send("p20", null, true);
        Assert.Equal(23, f.Sdk.Events.Count);
        Assert.Equal("p20", f.Sdk.Events[^1].Name);
        Assert.Equal(2, f.Sdk.Flushes);
        Assert.Empty(f.Transport.Waiting);
    }

    [Fact]
    public void A_game_closed_report_is_sent_only_when_the_quit_flag_is_set_and_takes_back_a_counted_combat()
    {
        using var f = Prepared();
        f.Feature.TrySendGameClosed(true);
        Assert.Empty(f.Sdk.Events);
        Assert.Equal(4, f.Progress.SerialStatesNumber);

        PlayerPrefs.SetInt(Constants.KeySendGameQuit, 1);
        PlayerPrefs.SetInt(Constants.KeyGameState, 2);
        PlayerPrefs.SetInt(Constants.KeyGameLevelIndex, 1);
        PlayerPrefs.SetInt(Constants.KeyGameStageIndex, 4);
        PlayerPrefs.SetInt(Constants.KeyGameLevelTime, 37);
        PlayerPrefs.SetInt(Constants.KeyGameLevelProgress, 45);
        PlayerPrefs.SetString(Constants.KeyGameLevelLevelType, "normal");
        f.Feature.TrySendGameClosed(true);

        var e = Assert.Single(f.Sdk.Events);
        Assert.Equal("level_finish", e.Name);
        // Level index 1 and stage index 4 are both raised by one, and state 2 ends the name,
        // giving level_2_5_2. Here level_number is still 5, so the event is built before the
        // closed combat is taken off the count, which then drops from 4 to 3.
        Assert.Equal(new[] { "level_number=5", "level_name=level_2_5_2", "level_count=7", "level_diff=easy", "level_loop=1", "level_random=0",
            "level_type=normal", "result=game_closed", "time=37", "continue=1", "progress=45" }, AnalyticsFixture.Pairs(e));
        Assert.Equal(0, PlayerPrefs.GetInt(Constants.KeySendGameQuit));
        Assert.Equal(3, f.Progress.SerialStatesNumber);

        // A preparation (state 1) left open does not take a state back.
        PlayerPrefs.SetInt(Constants.KeySendGameQuit, 1);
        PlayerPrefs.SetInt(Constants.KeyGameState, 1);
        f.Feature.TrySendGameClosed(false);
        Assert.Equal(3, f.Progress.SerialStatesNumber);
        // Passing false leaves the stage index as stored, so it shows as 4 here instead of the 5
        // above.
        Assert.Contains("level_name=level_2_4_1", AnalyticsFixture.Pairs(f.Sdk.Events[^1]));
    }
}
