/*
 * Boots the whole game on an in-memory preference store and watches which ads and level events
 * come out of real play. ThirdStageRun prepares a save by running the game once, changing its
 * progress and booting again on the same store; the other tests start from an empty one. The
 * harness exposes the scripted SDK's calls and the recorded analytics, and tests move time on with
 * StepSeconds or StepUntil.
 */
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Ads;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.UI.Services;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Meta;

/// <summary>Ads and analytics in the booted first level, with the scripted ads SDK standing in for the network.</summary>
public class AdsInPlayTests
{
    /// <summary>A second run of a save that has reached the third stage of the run (the first run cleared the first-run hold).</summary>
    private static GameHarness ThirdStageRun(MemoryPreferenceStore store)
    {
        // The store is what links the two runs: the stage number is written to it at once, and the
        // first harness is disposed before the second boots. The caller owns the harness returned
        // and must dispose it.
        using (var first = new GameHarness(store).Boot<BuildingAndRestoreState>())
        {
            var progress = first.Service<IPersistentProgressService>().Progress;
            Assert.False(progress.FirstStarted);
            progress.SerialStageNumber = 3;
            first.Service<ISaveLoadService>().SaveProgressImmediate();
        }
        return new GameHarness(store).Boot<BuildingAndRestoreState>();
    }

    [Fact]
    public void A_first_run_stores_its_cleared_first_run_flag_while_the_first_level_is_still_loading()
    {
        var store = new MemoryPreferenceStore();
        using var game = new GameHarness(store).Start();
        string? stateWhenStored = null;
        // The state is captured in the very step in which the flag first appears in the store,
        // since later steps would have moved on. If it never appears within 600 steps, the name
        // stays null and the assertion fails.
        game.Host.StepUntil(() =>
        {
            if (!store.GetString(SaveLoadService.ProgressKey).Contains("\"FirstStarted\":false")) return false;
            stateWhenStored = game.CurrentState?.GetType().Name;
            return true;
        }, 600);

        Assert.Equal(nameof(LoadLevelState), stateWhenStored);
        // The carriages being built had not read their state: nothing of theirs is in that store.
        Assert.Contains("\"CarriageDatas\":[]", store.GetString(SaveLoadService.ProgressKey));
    }

    private static int InterstitialShows(GameHarness game) => game.Ads.Calls.Count(c => c.StartsWith("Show Interstitial") && c.EndsWith("inter_timer"));

    [Fact]
    public void From_the_third_stage_the_preparation_shows_an_interstitial_after_the_start_up_cool_down_and_then_every_30_seconds()
    {
        var store = new MemoryPreferenceStore();
        using var game = ThirdStageRun(store);

        // The banner comes with the preparation; its backing image follows a second later.
        Assert.Contains(game.Ads.Calls, c => c.StartsWith("ShowBanner"));
        var substrate = game.Service<IUIFactory>().Hud!.BannerSubstrate;
        game.StepSeconds(1.1f);
        Assert.True(substrate.Enabled);

        // With the 1.1 seconds above this makes 25.1 seconds, still inside the 30-second
        // cool-down. The first show may then take up to 720 more steps, because it needs the
        // timer's next request after the cool-down ends.
        game.StepSeconds(AdsShowLogic.TimeWaitNextAd - 6f);
        Assert.Equal(0, InterstitialShows(game));
        Assert.True(game.Host.StepUntil(() => InterstitialShows(game) == 1, 60 * 12));
        Assert.Contains(game.Analytics.Events, e => e.Name == "video_ads_started" && (string)e.Parameters["ad_type"] == "interstitial");
        game.Ads.FinishShow();

        // The timer keeps asking every 5 s; the cool-down lets one through each 30 s.
        game.StepSeconds(AdsShowLogic.TimeWaitNextAd - 1f);
        Assert.Equal(1, InterstitialShows(game));
        // This reaches 35 seconds from the close. Requests 5 seconds apart must put one between 30
        // and 35, so exactly one more show is due.
        game.StepSeconds(6f);
        Assert.Equal(2, InterstitialShows(game));
        game.Logs.Errors.ToList().ForEach(e => Assert.Fail(e));
    }

    [Fact]
    public void While_the_game_is_paused_the_preparation_shows_no_interstitial()
    {
        using var game = ThirdStageRun(new MemoryPreferenceStore());
        ProjectContext.Instance!.PauseService.SetPause(true);
        game.StepSeconds(AdsShowLogic.TimeWaitNextAd + 10f);
        Assert.Equal(0, InterstitialShows(game));

        ProjectContext.Instance.PauseService.SetPause(false);
        // The timer asks every 5 seconds, so 5.1 seconds are enough for one request after the
        // pause ends.
        game.StepSeconds(5.1f);
        Assert.Equal(1, InterstitialShows(game));
    }

    [Fact]
    public void The_first_two_stages_show_no_interstitial_and_the_first_no_banner()
    {
        // An empty store boots into the first stage. The 40 seconds stepped here outlast the
        // cool-down but not the 180-second first-run hold, which a fresh save also brings.
        using var game = new GameHarness(new MemoryPreferenceStore()).Boot<BuildingAndRestoreState>();
        game.StepSeconds(AdsShowLogic.TimeWaitNextAd + 10f);
        Assert.DoesNotContain(game.Ads.Calls, c => c.StartsWith("Show Interstitial") || c.StartsWith("ShowBanner"));
    }

    [Fact]
    public void Playing_the_first_stage_sends_the_level_events_of_each_phase()
    {
        using var game = new GameHarness(new MemoryPreferenceStore()).Boot<BuildingAndRestoreState>();
        game.StepSeconds(2.2f);
        game.Service<IUIFactory>().Hud!.StartAttackButton.Button.OnClick.Invoke();
        game.StepSeconds(1f);

        var level = game.Analytics.Events.Where(e => e.Name.StartsWith("level_")).Select(e => $"{e.Name} {e.Parameters["level_name"]} {e.Parameters["level_number"]}").ToArray();
        Assert.Equal(new[] { "level_start level_1_1_1 1", "level_finish level_1_1_1 1", "level_start level_1_1_2 2" }, level);
        var finish = game.Analytics.Events.First(e => e.Name == "level_finish");
        Assert.Equal("win", finish.Parameters["result"]);
        // The first finish belongs to the preparation. Its timer reads 1 at the start, 2 after one
        // second and 3 after two, so the 2.2 seconds played are reported as 3.
        Assert.Equal(3, (int)finish.Parameters["time"]);
    }
}
