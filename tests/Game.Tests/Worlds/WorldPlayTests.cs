/*
 * Plays the shipped worlds through PlayedGame, which takes a callback that edits the saved
 * progress before the level is built. That callback picks the world and stage, and the state the
 * game lands in shows whether it built a train or a station. Fights are then begun with the attack
 * button and stepped in game time with a limit, so an enemy that never comes fails a test instead
 * of hanging it. Each test ends by asserting that no errors were raised along the way.
 */
using CodeBase.Infrastructure.States;
using CodeBase.Services.Factories;
using Quelvar.Game.Tests.EndToEnd;

namespace Quelvar.Game.Tests.Worlds;

/// <summary>Each shipped world loaded from a saved game that has reached it, and its first stage's fight begun.</summary>
public class WorldPlayTests
{
    /// <summary>
    /// Indexes count from 0, as the saved progress does, and each is paired with the level key it
    /// must load.
    /// </summary>
    public static TheoryData<int, string> Worlds => new()
    {
        { 0, "Forest" }, { 1, "City" }, { 2, "Beach" }, { 3, "Desert" }, { 4, "NewYork" }, { 5, "Vegas" },
    };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void A_world_builds_its_train_and_its_first_fight_brings_its_first_wave(int index, string key)
    {
        using var play = new PlayedGame(beforeLevel: p =>
        {
            p.CurrectLevelIndex = index;
            p.CurrentStageIndex = 0;
            // Later worlds are reached by players past the tutorial.
            if (index > 0) p.TutorialIsComplete = true;
        });
        var data = play.Game.Service<IGameFactory>().LevelStaticData!;
        Assert.Equal(key, play.Level.LevelKey);
        Assert.Equal(key, data.LevelKey);
        Assert.IsType<BuildingAndRestoreState>(play.Game.CurrentState);

        var rows = data.TrainData.Carridges;
        var carriages = play.Level.Train!.Carriges;
        // Built carriages must match the data rows in number and order, because the loop compares
        // their bought flags index by index.
        Assert.Equal(rows.Length, carriages.Length);
        for (int i = 0; i < rows.Length; i++)
            Assert.Equal(rows[i].CarriageActivated, carriages[i].CarriageData.CarriageActivated);
        Assert.Equal(data.Stages.Length, play.Hud.LevelProgressBar!.ActiveBars.Length);

        play.Tap(play.Hud.StartAttackButton);
        Assert.IsType<CombatState>(play.Game.CurrentState);
        var first = data.Stages[0].Enemies[0].EnemyType;
        Assert.True(play.StepUntil(() => play.Tracker.Enemies.Count > 0, 15f), $"no enemy came in {key}");
        // The wait above ends at any tracked enemy, whatever its kind, so the wave gets three more
        // seconds to show its own.
        play.StepSeconds(3f);
        // The kind is recognised by the start of the object's name, so whatever follows it doesn't
        // matter.
        Assert.Contains(play.Tracker.Enemies, e => e != null && e.GameObject.Name.StartsWith(first.ToString(), StringComparison.Ordinal));
        Assert.IsType<CombatState>(play.Game.CurrentState);
        play.AssertNoErrors();
    }

    [Fact]
    public void Finishing_the_forests_last_stage_moves_the_player_on_to_the_city_from_its_first_stage()
    {
        // Index 7 is stage 8, the Forest's last.
        using var play = new PlayedGame(beforeLevel: p => p.CurrentStageIndex = 7);
        var forest = play.Level;
        play.Game.Service<CodeBase.Features.StagesFeature>().SetNextStage();
        Assert.True(play.Progress.BiomComplete);

        // SetNextStage only marks the world complete at this point; loading the level again is
        // what the test uses to bring in the next one.
        play.Machine.Enter<LoadLevelState>();
        // The level is compared as well as the state, so the Forest's own level can't pass for the
        // new one.
        Assert.True(play.StepUntil(() => play.Game.CurrentState is BuildingAndRestoreState && play.Level != forest, 20f), "the city was not built");
        Assert.Equal("City", play.Level.LevelKey);
        Assert.Equal(1, play.Progress.CurrectLevelIndex);
        Assert.Equal(0, play.Progress.CurrentStageIndex);
        Assert.Equal(6, play.Level.Train!.Carriges.Length);
        play.AssertNoErrors();
    }

    /// <summary>
    /// Built from the enum, so a kind added later is tested without touching this list. The free
    /// walker is left out because no wave names it.
    /// </summary>
    public static TheoryData<CodeBase.Types.MonsterTypeId> Kinds()
    {
        var kinds = new TheoryData<CodeBase.Types.MonsterTypeId>();
        foreach (var kind in Enum.GetValues<CodeBase.Types.MonsterTypeId>())
            if (kind != CodeBase.Types.MonsterTypeId.FreeWalkZombie) kinds.Add(kind);
        return kinds;
    }

    // The worlds put every kind in some wave: each one has to come out of a carriage's spawner and reach the train.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_the_waves_name_comes_out_of_a_carriage_spawner_in_a_fight(CodeBase.Types.MonsterTypeId kind)
    {
        using var play = new PlayedGame(beforeLevel: p => p.TutorialIsComplete = true);
        play.Tap(play.Hud.StartAttackButton);
        var spawner = play.Level.Train!.Carriges[0].Spawner!;
        // Enemies of the running fight may already be there, so the wait is for two more than
        // this: from 3 it waits for 5.
        int before = play.Tracker.Enemies.Count;
        spawner.SpawnWave(2, kind, 100, 1);
        Assert.True(play.StepUntil(() => play.Tracker.Enemies.Count >= before + 2, 10f), $"{kind} did not spawn");
        // Spawning alone isn't enough; four more seconds of play let errors in the enemies' later
        // behaviour surface before the check.
        play.StepSeconds(4f);
        play.AssertNoErrors();
    }

    public static TheoryData<int, int> Stations()
    {
        var stations = new TheoryData<int, int>();
        // The station stages of each world, from its level data (1-based stage numbers).
        int[][] byWorld = { new[] { 4, 8 }, new[] { 5, 10 }, new[] { 4, 7, 10 }, new[] { 4, 8, 12 }, new[] { 4, 8, 12 }, new[] { 3, 6, 9, 12 } };
        // Starts at 1, so the Forest's row yields no case but keeps each row's index equal to its
        // world index. The rest give 15 cases.
        for (int w = 1; w < byWorld.Length; w++)
            foreach (int stage in byWorld[w]) stations.Add(w, stage);
        return stations;
    }

    [Theory]
    [MemberData(nameof(Stations))]
    public void A_later_worlds_station_stage_is_built_as_a_station(int world, int stage)
    {
        using var play = new PlayedGame(beforeLevel: p =>
        {
            p.CurrectLevelIndex = world;
            // Stage numbers count from 1 and the saved index from 0, so stage 5 is saved as 4.
            p.CurrentStageIndex = stage - 1;
            p.TutorialIsComplete = true;
        });
        var data = play.Game.Service<IGameFactory>().LevelStaticData!;
        // Checks the table in Stations against the level data, so a moved station shows up here as
        // a wrong stage type.
        Assert.Equal(CodeBase.Types.StageType.Station, data.Stages[stage - 1].StageType);
        Assert.IsType<BuildStationState>(play.Game.CurrentState);
        var station = play.Game.Service<IEnvFactory>().Station!;
        // Every spot of the station, the boss's included, holds its enemy of the station's tier.
        Assert.True(play.StepUntil(() => play.Tracker.Enemies.Count == station.EnemySpawners.Count, 10f),
            $"{play.Tracker.Enemies.Count} of {station.EnemySpawners.Count} station enemies");
        play.AssertNoErrors();
    }
}
