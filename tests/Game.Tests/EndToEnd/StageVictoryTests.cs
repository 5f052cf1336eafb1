/*
 * Plays stages to victory and checks the progress counters, in memory and in the saved data. The
 * first test wins stage 1 with stick and gun, the second wins stages that have nothing to fight,
 * and the third shortens the level to one stage so that a single win completes it. Each test taps
 * the start button and steps until the current state is no longer CombatState. Since a death would
 * end that wait as well, the state list or the counters checked afterwards prove the win.
 */
using System.Numerics;
using CodeBase.Infrastructure.States;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.EndToEnd;

public class StageVictoryTests
{
    [Fact]
    public void Stage_one_is_played_to_victory_with_the_joystick_and_the_stage_counters_are_saved()
    {
        using var play = new PlayedGame();
        var progress = play.Progress;
        // These values are read before the tap because the checks below are relative to them: a
        // new game's counters need not start at zero.
        var (levelStarts, serialStates, coinsBefore) = (progress.LevelStartCount, progress.SerialStatesNumber, play.Coins);
        var start = play.Player.Transform.Position;

        play.Tap(play.Hud.StartAttackButton);
        Assert.IsType<CombatState>(play.Game.CurrentState);
        Assert.True(play.Level.IsCheck);
        Assert.Equal(levelStarts + 1, progress.LevelStartCount);

        // Off towards the carriage edge the zombies climb over, so their drops land within the magnet's reach.
        play.Steer(new Vector2(-60, 0), 0.4f);
        Assert.True(play.Player.Transform.Position.X < start.X - 0.5f, $"the stick did not move the player: {play.Player.Transform.Position}");

        int collectedInPhase = 0;
        // The condition runs repeatedly during the fight and also records the highest coin count
        // seen. Reading the collector afterwards would not do, because it is back at 0 once the
        // coins have been paid out.
        Assert.True(play.StepUntil(() =>
        {
            collectedInPhase = Math.Max(collectedInPhase, play.Player.CoinCollector!.CoinsCollected);
            return play.Game.CurrentState is not CombatState;
        }, 60f), $"stage 1 was not won; {play.Tracker.CountEnemyIsDead} of {play.Tracker.Enemies.Count} dead");

        Assert.Equal(new[] { "BuildingAndRestoreState", "CombatState", "BuildingAndRestoreState" }, play.States);
        Assert.False(play.Level.IsCheck);
        Assert.True(play.Level.Result);
        Assert.Equal(1, progress.SerialStageNumber);
        Assert.Equal(1, progress.CurrentStageIndex);
        // The preparation left and the stage won count one each; the next preparation is one more level start.
        Assert.Equal(serialStates + 2, progress.SerialStatesNumber);
        Assert.Equal(levelStarts + 2, progress.LevelStartCount);
        Assert.False(progress.BiomComplete);
        Assert.Empty(play.Tracker.Enemies);
        // Inactive windows are included in the search, so that exactly one banner exists whether
        // or not it is showing yet.
        var window = Assert.Single(EngineObject.FindObjectsOfType<CompleteWindow>(includeInactive: true));

        // The remaining drops are swept in and the stage's coins topped up to its target once one coin was picked up.
        Assert.True(collectedInPhase > 0, "no coin was picked up during the phase");
        // The payment arrives over several frames, so the test waits for the balance to have risen
        // by at least 50 and does not compare it at once.
        Assert.True(play.StepUntil(() => play.Coins - coinsBefore >= 50, 6f), $"the stage paid {play.Coins - coinsBefore} coins");
        Assert.Equal(0, play.Player.CoinCollector!.CoinsCollected);
        // The banner stays until its coins have flown into the counter, then hides.
        Assert.True(window.GameObject.ActiveSelf);
        Assert.True(play.StepUntil(() => !window.GameObject.ActiveSelf, 3f), "the stage-complete banner stayed up");

        play.StepSeconds(2.5f); // the wallet's own save request waits a moment
        var saved = play.SavedProgress();
        Assert.Equal(1, saved.GetProperty("SerialStageNumber").GetInt32());
        Assert.Equal(1, saved.GetProperty("CurrentStageIndex").GetInt32());
        Assert.Equal(serialStates + 2, saved.GetProperty("SerialStatesNumber").GetInt32());
        Assert.Equal(levelStarts + 2, saved.GetProperty("LevelStartCount").GetInt32());
        Assert.False(saved.GetProperty("BiomComplete").GetBoolean());
        var savedCoins = saved.GetProperty("Wallets").EnumerateArray().First(w => w.GetProperty("CurrencyType").GetInt32() == 0);
        // Drops still lying about are picked up during the next preparation and saved with its next save.
        Assert.InRange(savedCoins.GetProperty("Count").GetInt32(), coinsBefore + 50, play.Coins);
        play.AssertNoErrors();
    }

    /// <summary>
    /// Two ways to an empty fight: true switches off all the spawners and keeps the waves, false
    /// keeps the spawners and empties the stage's wave list.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stage_with_nothing_to_fight_is_won_at_once_and_says_why(bool noSpawner)
    {
        using var play = new PlayedGame();
        var stage = play.Game.Service<CodeBase.Services.Factories.IGameFactory>().LevelStaticData!.Stages[0];
        if (noSpawner) foreach (var spawner in play.Level.EnemySpawners) spawner.IsActivated = false;
        else stage.Enemies = System.Array.Empty<CodeBase.StaticData.WaveData>();

        play.Tap(play.Hud.StartAttackButton);
        // One second is enough because nothing has to be killed; a stage that waited for a first
        // enemy would run into this limit.
        Assert.True(play.StepUntil(() => play.Game.CurrentState is not CombatState, 1f), "the empty phase did not complete");
        Assert.Equal(1, play.Progress.CurrentStageIndex);
        Assert.True(play.Game.Logs.Contains("completes at once"));
    }

    [Fact]
    public void Winning_the_last_stage_marks_the_level_complete_and_the_next_level_loads_once_the_window_has_played()
    {
        using var play = new PlayedGame();
        var data = play.Game.Service<CodeBase.Services.Factories.IGameFactory>().LevelStaticData!;
        var stages = data.Stages;
        data.Stages = new[] { stages[0] }; // a one-stage level: stage 1 is its last
        var progress = play.Progress;
        int levelIndex = progress.CurrectLevelIndex;

        play.Tap(play.Hud.StartAttackButton);
        Assert.True(play.StepUntil(() => play.Game.CurrentState is not CombatState, 60f), "stage 1 was not won");

        Assert.IsType<CompleteStageState>(play.Game.CurrentState);
        Assert.True(progress.BiomComplete);
        Assert.Equal(levelIndex, progress.BiomCompleteIndex);
        // The stage index starts again at 0 because the level is finished, while the serial number
        // goes on counting and stands at 1.
        Assert.Equal(0, progress.CurrentStageIndex);
        Assert.Equal(1, progress.SerialStageNumber);
        Assert.True(play.SavedProgress().GetProperty("BiomComplete").GetBoolean());

        // The limit covers both the time the window plays and the loading of the next level, which
        // pass without any tap from the test.
        Assert.True(play.StepUntil(() => play.Game.CurrentState is BuildingAndRestoreState, 20f), $"no next level: {string.Join(" > ", play.States)}");
        Assert.Equal(new[] { "BuildingAndRestoreState", "CombatState", "CompleteStageState", "LoadLevelState", "BuildingAndRestoreState" }, play.States);
        int levels = play.Game.Service<CodeBase.Services.Factories.IGameFactory>().LevelCollection.Levels.Length;
        // The level index stops at the last level. With 3 levels, winning index 0 leads to 1, and
        // winning index 2 stays at 2.
        Assert.Equal(Math.Min(levelIndex + 1, levels - 1), progress.CurrectLevelIndex);
        Assert.Equal(0, progress.CurrentStageIndex);
        Assert.False(progress.BiomComplete);
    }
}
