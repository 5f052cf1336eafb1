/*
 * Covers how saved progress decides which level and stage a load produces, and what a load resets
 * or keeps. Each test edits the progress record through a hook that LevelGame.Boot runs before the
 * level loads, or re-enters LoadLevelState on a running game, and then reads the same record back.
 * WithLevels supplies more levels when a test needs somewhere to advance to. The wallet service is
 * checked separately, as it must survive a reload with more than was saved.
 */
using CodeBase.Infrastructure.States;
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.LevelFlow;

public sealed class LevelLoadingTests
{
    /// <summary>
    /// In the second row, level 1 of three is complete, so the load moves to level 2 and stage 7
    /// becomes 0. In the third, level 3 would lie past the end, so the index stays at 2, but the
    /// stage still starts again at 0.
    /// </summary>
    public static TheoryData<int, int, bool, int, int, int, int> NextLevels => new()
    {
        // levels, saved level, level complete, completed index, saved stage -> level, stage
        { 3, 0, true, 0, 7, 1, 0 },
        { 3, 1, true, 1, 7, 2, 0 },
        { 3, 2, true, 2, 7, 2, 0 },  // the last level is replayed
        { 1, 0, true, 0, 7, 0, 0 },
        { 3, 1, false, 0, 3, 1, 3 }, // a plain reload keeps both indices
    };

    [Theory]
    [MemberData(nameof(NextLevels))]
    public void A_completed_level_moves_on_to_the_next_and_its_first_stage(int levels, int level, bool complete, int completedIndex, int stage,
        int expectedLevel, int expectedStage)
    {
        using var game = LevelGame.Boot(beforeLevelGame: g =>
        {
            // Needs the factory's collection, so it runs in the hook that receives the whole game.
            // The levels must be in place before the saved index is read against them.
            WithLevels(g.Factory().LevelCollection, levels);
            var p = g.Progress();
            p.CurrectLevelIndex = level;
            p.BiomComplete = complete;
            p.BiomCompleteIndex = completedIndex;
            p.CurrentStageIndex = stage;
        });

        var progress = game.Progress();
        Assert.Equal(expectedLevel, progress.CurrectLevelIndex);
        Assert.Equal(expectedStage, progress.CurrentStageIndex);
        // If the flag stayed set, the next plain reload would advance once more.
        Assert.False(progress.BiomComplete);
        Assert.Equal(game.Factory().LevelCollection.Levels[expectedLevel].LevelKey, game.Level().LevelKey);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void Completing_the_last_stage_reloads_into_the_next_level_from_its_first_stage()
    {
        using var game = LevelGame.Boot(beforeLevelGame: g => WithLevels(g.Factory().LevelCollection, 2));
        var first = game.Level();
        var progress = game.Progress();
        // The three values together describe a finished level 0, as in the first row of the table
        // above.
        progress.CurrentStageIndex = 7;
        progress.BiomComplete = true;
        progress.BiomCompleteIndex = 0;

        game.StateMachine!.Enter<LoadLevelState>();
        Assert.True(game.Host.StepUntil(() => game.CurrentState is BuildingAndRestoreState, 300), string.Join(" | ", game.Logs.Errors));

        Assert.True(first == null);
        Assert.Equal(1, progress.CurrectLevelIndex);
        Assert.Equal(0, progress.CurrentStageIndex);
        Assert.Equal("Forest-2", game.Level().Name);
        // Counts inactive levels too, so an old level that was merely hidden would fail the test.
        Assert.Single(EngineObject.FindObjectsOfType<CodeBase.Env.Level>(includeInactive: true));
    }

    [Fact]
    public void Saved_indices_outside_the_content_are_clamped_with_a_warning()
    {
        using var game = LevelGame.Boot(beforeLevel: p =>
        {
            p.CurrectLevelIndex = 7;
            p.CurrentStageIndex = 99;
        });
        var progress = game.Progress();
        // Index 7 and stage 99 end up on the last valid entry, which is the length minus one, and
        // not back at zero.
        Assert.Equal(game.Factory().LevelCollection.Levels.Length - 1, progress.CurrectLevelIndex);
        Assert.Equal(game.Factory().LevelStaticData!.Stages.Length - 1, progress.CurrentStageIndex);
        // Correcting the indices is reported as a warning only, so the load carries on.
        Assert.Empty(game.Logs.Errors);
        Assert.Contains(game.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("stage index", StringComparison.Ordinal));
    }

    [Fact]
    public void A_station_stage_starts_with_the_station_preparation()
    {
        using var game = LevelGame.Boot(beforeLevel: p => p.CurrentStageIndex = 3);
        // Confirms the premise: if the content changes and stage 3 is no longer a station, the
        // test fails here and not with a puzzling state.
        Assert.Equal(StageType.Station, game.Factory().LevelStaticData!.Stages[3].StageType);
        Assert.IsType<BuildStationState>(game.CurrentState);
    }

    [Fact]
    public void Each_load_clears_the_level_statistics_and_the_one_time_flags()
    {
        using var game = LevelGame.Boot(beforeLevel: p =>
        {
            // Everything starts away from its cleared value, so the checks below can pass only if
            // the load reset it.
            p.WalletData.CoinsCollectByBiom = 40;
            p.WalletData.CrystalsCollectByBiom = 5;
            p.HeroStats.CountEnemiesKilled = 12;
            p.IgnoreProgress = true;
            p.CurrentBonusWeaponIndex = 3;
        });
        var progress = game.Progress();
        Assert.Equal(0, progress.WalletData.CoinsCollectByBiom);
        Assert.Equal(0, progress.WalletData.CrystalsCollectByBiom);
        Assert.Equal(0, progress.HeroStats.CountEnemiesKilled);
        Assert.False(progress.IgnoreProgress);
        Assert.Equal(0, progress.CurrentBonusWeaponIndex);
    }

    [Fact]
    public void A_bonus_weapon_replaces_the_start_weapon()
    {
        using var game = LevelGame.Boot(beforeLevel: p => p.BonusWeapon = WeaponType.Shotgun);
        game.Step(3);
        var shooter = game.Level().Player!.Shooter!;
        Assert.Equal(WeaponType.Shotgun, shooter.CurrentWeapon!.WeaponType);
        // The start weapon must be gone from the hierarchy, not just replaced as the current one.
        Assert.Single(shooter.GetComponentsInChildren<CodeBase.Combat.Weapon>());
    }

    [Fact]
    public void Coins_earned_just_before_a_reload_are_not_reverted_by_the_saved_wallet()
    {
        using var game = LevelGame.Boot();
        var wallet = game.Service<CodeBase.Services.Wallet.IMultiWalletService>();
        wallet.AddCurrency(CurrencyType.Coins, 10);
        game.StepSeconds(2.5f);
        game.SaveNow();
        // Earned after the save, so the stored wallet says 10 while the live one holds 35. Loading
        // the stored amount over the live one would lose these 25.
        wallet.AddCurrency(CurrencyType.Coins, 25);

        game.StateMachine!.Enter<LoadLevelState>();
        Assert.True(game.Host.StepUntil(() => game.CurrentState is BuildingAndRestoreState, 300));

        Assert.Equal(35, wallet.GetCurrencyCount(CurrencyType.Coins));
    }

    // Extra levels that reuse the first level's layout under their own keys (in this run's static data only).
    private static void WithLevels(LevelCollection collection, int count)
    {
        // Slot 0 keeps the original entry, so count must be at least 1. A count of 3 adds
        // "Forest-2" and "Forest-3", whose static data is the same object as the first level's, so
        // an edit through one reaches all.
        var first = collection.Levels[0];
        var levels = new LevelData[count];
        levels[0] = first;
        for (int i = 1; i < count; i++)
            levels[i] = new LevelData { Number = i + 1, LevelKey = $"{first.LevelKey}-{i + 1}", LevelStaticData = first.LevelStaticData };
        collection.Levels = levels;
    }
}
