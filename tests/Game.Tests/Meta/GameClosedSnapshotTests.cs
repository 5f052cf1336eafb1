/*
 * Follows the snapshot that lets a run report that the one before it was closed in mid-stage.
 * Pausing or quitting writes a flag, the state and the level figures to the preferences, and
 * resuming clears the flag. If the flag is still set when the next run reaches its preparation, a
 * level_finish event with the result game_closed goes out. Most tests therefore boot twice on one
 * store, disposing the first game before starting the second.
 */
using CodeBase.Infrastructure.States;
using CodeBase.Services.Analytics;
using CodeBase.Services.PersistentProgress;
using CodeBase.UI.Services;
using CodeBase.Utilities;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Meta;

/// <summary>The game-closed snapshot in the booted game: written on pause, read back by the next run's first phase.</summary>
public class GameClosedSnapshotTests
{
    /// <summary>
    /// Entering the state is not enough, as the loading curtain may still be up. Stepping goes on
    /// until it is gone or hidden, for at most 300 steps; running out of steps does not fail the
    /// test here.
    /// </summary>
    private static GameHarness BootToPreparation(IPreferenceStore store)
    {
        var game = new GameHarness(store).Boot<BuildingAndRestoreState>();
        var curtain = EngineObject.FindObjectOfType<CodeBase.Infrastructure.LoadingCurtain>();
        game.Host.StepUntil(() => curtain == null || !curtain.GameObject.ActiveInHierarchy, 300);
        return game;
    }

    private static void StartFight(GameHarness game)
    {
        game.StepSeconds(2.2f);
        game.Service<IUIFactory>().Hud!.StartAttackButton.Button.OnClick.Invoke();
        // No step lies between the click and this check, so the click itself must switch the
        // state.
        Assert.IsType<CombatState>(game.CurrentState);
    }

    /// <summary>
    /// The name is tested first because start events carry no result parameter to look up.
    /// </summary>
    private static RecordingAnalyticsSdk.Entry[] GameClosedEvents(GameHarness game) =>
        game.Analytics.Events.Where(e => e.Name == "level_finish" && (string)e.Parameters["result"] == "game_closed").ToArray();

    [Fact]
    public void A_run_killed_while_paused_in_a_fight_is_reported_as_closed_by_the_next_run()
    {
        var store = new MemoryPreferenceStore();
        using (var game = BootToPreparation(store))
        {
            StartFight(game);
            game.StepSeconds(6.5f);
            // The game is disposed after this without a resume, which stands for a kill: the flag
            // stays set in the store.
            game.Runtime.SetApplicationPaused(true);

            Assert.Equal(1, store.GetInt(Constants.KeySendGameQuit));
            Assert.Equal(2, store.GetInt(Constants.KeyGameState));
            Assert.Equal(0, store.GetInt(Constants.KeyGameLevelIndex));
            Assert.Equal(0, store.GetInt(Constants.KeyGameStageIndex));
            Assert.Equal("normal", store.GetString(Constants.KeyGameLevelLevelType));
            // The timer reads 1 at the start of the fight, so 6.5 seconds bring it to 7; the range
            // leaves room for one more tick.
            Assert.InRange(store.GetInt(Constants.KeyGameLevelTime), 7, 8);
            Assert.InRange(store.GetInt(Constants.KeyGameLevelProgress), 0, 100);
        }
        // Read from the raw store before the second boot, because that run changes the count when
        // it sends the report.
        int savedSerialStates = System.Text.Json.JsonDocument.Parse(store.GetString("Quelvar_Progress")).RootElement.GetProperty("SerialStatesNumber").GetInt32();

        using (var game = BootToPreparation(store))
        {
            var closed = Assert.Single(GameClosedEvents(game));
            var pairs = AnalyticsFixture.Pairs(closed);
            Assert.Contains("level_name=level_1_1_2", pairs);
            // Sending the report clears the flag but leaves the recorded time in the store, so it
            // can still be compared here.
            Assert.Contains($"time={store.GetInt(Constants.KeyGameLevelTime)}", pairs);
            Assert.Equal(0, store.GetInt(Constants.KeySendGameQuit));
            // The closed fight's state is taken back, but the count never goes below zero.
            Assert.Equal(Math.Max(0, savedSerialStates - 1), game.Service<IPersistentProgressService>().Progress.SerialStatesNumber);
            // The report comes before the new preparation's own start.
            var names = game.Analytics.Events.Select(e => e.Name == "level_finish" ? "finish" : e.Name).ToList();
            // The last level_start is the one sent by the new preparation. The report must go
            // first, or its change to the state count would come after that start had used it.
            Assert.True(names.IndexOf("finish") < names.LastIndexOf("level_start"));
        }
    }

    [Fact]
    public void A_pause_and_resume_clears_the_flag_so_nothing_is_reported()
    {
        var store = new MemoryPreferenceStore();
        using (var game = BootToPreparation(store))
        {
            game.StepSeconds(1f);
            game.Runtime.SetApplicationPaused(true);
            Assert.Equal(1, store.GetInt(Constants.KeySendGameQuit));
            Assert.Equal(1, store.GetInt(Constants.KeyGameState));
            game.Runtime.SetApplicationPaused(false);
            Assert.Equal(0, store.GetInt(Constants.KeySendGameQuit));
        }
        using (var game = BootToPreparation(store))
            Assert.Empty(GameClosedEvents(game));
    }

    /// <summary>
    /// The resume clears the flag set during loading, so what the next run reports comes from the
    /// quit alone: state 1 of the first stage, level_1_1_1.
    /// </summary>
    [Fact]
    public void Closing_the_application_counts_as_leaving_the_stage_and_a_pause_while_loading_records_state_0()
    {
        var store = new MemoryPreferenceStore();
        using (var game = BootToPreparation(store))
        {
            game.Service<IGameStateMachine>().Enter<LoadLevelState>();
            game.Runtime.SetApplicationPaused(true);
            Assert.Equal(0, store.GetInt(Constants.KeyGameState));
            game.Runtime.SetApplicationPaused(false);
            game.StepUntilState<BuildingAndRestoreState>();
            game.Runtime.NotifyQuit();
            Assert.Equal(1, store.GetInt(Constants.KeySendGameQuit));
            Assert.Equal(1, store.GetInt(Constants.KeyGameState));
        }
        using (var game = BootToPreparation(store))
            Assert.Contains("level_name=level_1_1_1", AnalyticsFixture.Pairs(Assert.Single(GameClosedEvents(game))));
    }

    /// <summary>
    /// The component starts on the host's first step. A pause before that must leave the key absent
    /// altogether, not merely 0, so HasKey is used instead of a read.
    /// </summary>
    [Fact]
    public void A_pause_before_the_checker_has_started_writes_nothing()
    {
        using var host = new HeadlessHost();
        var checker = new GameObject("GameCloseChecker").AddComponent<GameCloseChecker>();
        host.Runtime.SetApplicationPaused(true);
        Assert.False(PlayerPrefs.HasKey(Constants.KeySendGameQuit));
        host.Step();
        host.Runtime.SetApplicationPaused(true);
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.KeySendGameQuit));
        Assert.True(checker.Started);
    }

    /// <summary>
    /// Counting both activations and SocialSdkInit objects catches a second start as well as a
    /// duplicate component.
    /// </summary>
    [Fact]
    public void The_social_sdk_is_started_once_and_then_receives_the_game_events()
    {
        using var game = BootToPreparation(new MemoryPreferenceStore());
        Assert.True(game.Social.IsInitialized);
        Assert.Equal(1, game.Social.Activations);
        Assert.Single(EngineObject.FindObjectsOfType<SocialSdkInit>());
        Assert.Contains(game.Social.Events, e => e.Name == "level_start");
    }
}
