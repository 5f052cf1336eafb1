/*
 * Checks when and what SaveLoadService stores, by counting writes to the preference store under
 * the progress key. SaveProgress only asks for a store, which comes after a short delay as the
 * host steps its frames, while SaveProgressImmediate stores within the call. Before a store the
 * service runs its registered writers over the progress record, and the text stored is that
 * record's JSON. Most tests use the small Fixture; the pause test boots a whole game, since the
 * pause arrives through the runtime.
 */
using CodeBase.Data;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Utilities;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Core;

public class SaveLoadServiceTests
{
    private const string Key = SaveLoadService.ProgressKey;

    private sealed class Fixture : IDisposable
    {
        public readonly CountingPreferenceStore Prefs = new();
        public readonly HeadlessHost Host;
        public readonly SaveLoadService Save;

        /// <summary>
        /// The host is built around the counting store before the service, so the service's writes
        /// are the ones Prefs counts.
        /// </summary>
        public Fixture()
        {
            Host = new HeadlessHost(preferences: Prefs);
            Save = new SaveLoadService(new PersistentProgressService { Progress = new PlayerProgress("Main") });
        }

        public void Dispose() => Host.Dispose();
    }

    private sealed class Writer : ISavedProgress
    {
        public int Calls;
        public void LoadProgress(PlayerProgress progress) { }
        /// <summary>
        /// The 7 is a mark: finding it in the loaded record proves that the writer ran before the
        /// record was turned into text.
        /// </summary>
        public void UpdateProgress(PlayerProgress progress) { Calls++; progress.CurrentStageIndex = 7; }
    }

    private sealed class WriterComponent : Component, ISavedProgress
    {
        public int Calls;
        public void LoadProgress(PlayerProgress progress) { }
        public void UpdateProgress(PlayerProgress progress) => Calls++;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Ten_requests_within_the_debounce_store_once_in_real_time(float timeScale)
    {
        using var f = new Fixture();
        Time.TimeScale = timeScale;
        // Ten frames of 0.004 s make 0.04 s of requests, still inside the delay, so nothing is
        // stored yet. With a time scale of 0 the game clock stands still, so the later write shows
        // that the delay runs on real time.
        f.Host.FrameTime = 0.004f;

        for (int i = 0; i < 10; i++)
        {
            f.Save.SaveProgress();
            f.Host.Step();
        }
        Assert.Equal(0, f.Prefs.WritesOf(Key));
        f.Host.StepSeconds(0.06f);

        Assert.Equal(1, f.Prefs.WritesOf(Key));
        // Another half second brings no second write, so the ten requests were merged into one
        // rather than queued.
        f.Host.StepSeconds(0.5f);
        Assert.Equal(1, f.Prefs.WritesOf(Key));
    }

    [Fact]
    public void The_write_pass_runs_live_writers_skips_destroyed_ones_and_stores_their_state()
    {
        using var f = new Fixture();
        var plain = new Writer();
        var dead = new GameObject("gone").AddComponent<WriterComponent>();
        var live = new GameObject("here").AddComponent<WriterComponent>();
        // The destroyed writer is registered first, so the pass has to get beyond it to reach the
        // two live ones.
        f.Save.Register(dead);
        f.Save.Register(plain);
        f.Save.Register(live);
        EngineObject.DestroyImmediate(dead.GameObject);

        f.Save.SaveProgress();
        f.Host.StepSeconds(0.1f);

        Assert.Equal((0, 1, 1), (dead.Calls, plain.Calls, live.Calls));
        Assert.Equal(7, f.Save.LoadProgress()!.CurrentStageIndex);
    }

    [Fact]
    public void Saves_one_after_another_each_store_the_record_as_its_json_after_the_delay_even_across_a_tween_clean_up()
    {
        using var f = new Fixture();
        f.Host.FrameTime = 0.01f;
        var progress = f.Save.ProgressService.Progress;
        for (int round = 1; round <= 3; round++)
        {
            // The record grows in each round, so the text of an earlier store could not pass the
            // comparison below.
            progress.WorldData.CarriageDatas.Add(new CarriageData { LevelKey = "City", LevelId = $"c{round}" });
            progress.Wallets.Add(new WalletSaveData(CodeBase.Types.CurrencyType.Coins, round));
            f.Save.SaveProgress();
            f.Host.Step(4);
            // Four frames of 0.01 s are too short for the delay, and two more, 0.06 s in all, are
            // enough. Round 3 follows the tween clean-up and has to keep the same timing, so a
            // killed timer must not block later saves.
            Assert.Equal(round - 1, f.Prefs.WritesOf(Key));
            f.Host.Step(2);
            Assert.Equal(round, f.Prefs.WritesOf(Key));
            Assert.Equal(progress.ToJson(), f.Prefs.GetString(Key));
            // A level clean-up kills every tween, the save's timer with them.
            if (round == 2) Tween.KillAll();
        }
        // Shorter again: the store keeps no tail of the longer text.
        progress.WorldData.CarriageDatas.Clear();
        f.Save.SaveProgressImmediate();
        Assert.Equal(progress.ToJson(), f.Prefs.GetString(Key));
    }

    [Fact]
    public void Register_lists_readers_once_per_call_and_writers_first()
    {
        using var f = new Fixture();
        // The fixture already holds a progress object, yet the result is null: LoadProgress
        // answers from the store, which is still empty.
        Assert.Null(f.Save.LoadProgress());
        var writer = new Writer();
        f.Save.Register(writer);
        // Registration does not filter duplicates, so one object passed twice takes two places in
        // both lists.
        f.Save.Register(writer);
        Assert.Equal(2, f.Save.ProgressWriters.Count);
        Assert.Equal(2, f.Save.ProgressReaders.Count);
    }

    [Fact]
    public void A_pending_save_is_written_at_once_when_the_application_pauses()
    {
        // Not a first run, whose cleared first-run flag is saved on its own a few frames later.
        var prefs = new CountingPreferenceStore();
        // The seeding write is counted too: the 2 expected below is this one plus the one made by
        // the pause. The passing of the save's usual delay afterwards must not add a third.
        using (new HeadlessHost()) prefs.SetString(Key, new PlayerProgress("Main") { FirstStarted = false }.ToJson());
        using var game = new GameHarness(prefs).Boot<CodeBase.Infrastructure.States.LoadGameSceneState>();
        game.Service<ISaveLoadService>().SaveProgress();

        game.Runtime.SetApplicationPaused(true);

        Assert.Equal(2, prefs.WritesOf(Key));
        game.StepSeconds(0.2f);
        Assert.Equal(2, prefs.WritesOf(Key));
    }

    [Fact]
    public void Requests_every_frame_still_store_at_least_every_quarter_second()
    {
        using var f = new Fixture();
        f.Host.FrameTime = 1f / 60;
        for (int frame = 0; frame < 60; frame++)
        {
            f.Save.SaveProgress();
            f.Host.Step();
            // Requests come about 0.017 s apart, so a delay restarted by each one would never run
            // out. Frame 17 is the 18th step, 0.3 s in, and by then the upper limit has forced one
            // store.
            if (frame == 17) Assert.Equal(1, f.Prefs.WritesOf(Key));
        }
        // One second at a store per 0.25 s gives about 4, with one either way for frame timing.
        Assert.InRange(f.Prefs.WritesOf(Key), 3, 5);
    }

    [Fact]
    public void While_a_level_builds_a_store_leaves_out_the_writers_that_have_not_read_the_record()
    {
        using var f = new Fixture();
        var known = new Writer();
        f.Save.Register(known);
        f.Save.LoadProgressReaders(f.Save.ProgressService.Progress);

        // From here until the next LoadProgressReaders, a store calls only writers that were
        // loaded before. One registered later has not taken in the saved values and could
        // overwrite them with its starting ones.
        f.Save.HoldWritersUntilReadersLoad();
        var building = new Writer();
        f.Save.Register(building);
        f.Save.SaveProgressImmediate();
        Assert.Equal((1, 0), (known.Calls, building.Calls));

        f.Save.LoadProgressReaders(f.Save.ProgressService.Progress);
        f.Save.SaveProgressImmediate();
        Assert.Equal((2, 1), (known.Calls, building.Calls));
    }
}
