/*
 * Checks what StagesFeature.SetNextStage does once a station stage has been won: which state it
 * enters next, how the progress indices move and when the level counts as complete. The theory
 * seeds a FlowFixture's progress and stage types, joins the real StagesFeature and StationFeature
 * to a recording state machine, and makes one call. The outcome is then read from two places, the
 * recorder's list and the fixture's progress object.
 */
using CodeBase.Features;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Factories;
using CodeBase.Services.SaveLoad;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.UI.Services;

namespace Quelvar.Game.Tests.Flow;

public class StageAdvanceTests
{
    private sealed class Recorder : IGameStateMachine
    {
        public readonly List<string> Entered = new();
        public void Enter<TState>() where TState : class, IState => Entered.Add(typeof(TState).Name);
        public void Enter<TState, TPayload>(TPayload payload) where TState : class, IPayloadedState<TPayload> => Entered.Add(typeof(TState).Name);
        public IExitableState? GetCurrentState() => null;
        /// <summary>
        /// The "set " prefix keeps this route apart from Enter, so a state that was only set cannot
        /// satisfy an assertion that expects a bare state name.
        /// </summary>
        public void SetCurrentState<TState>() where TState : class, IExitableState => Entered.Add("set " + typeof(TState).Name);
    }

    private sealed class Factories(IGameFactory game) : IFactoryService
    {
        public IGameFactory? GameFactory => game;
        public IEnvFactory? EnvFactory => null;
        public IUIFactory? UIFactory => null;
    }

    [Theory]
    // stage types of the level, stage index before -> state entered, index after, level complete
    [InlineData(new[] { StageType.Station, StageType.Station }, 0, "BuildStationState", 1, false)]
    [InlineData(new[] { StageType.Station, StageType.Default }, 0, "BuildingAndRestoreState", 1, false)]
    [InlineData(new[] { StageType.Default, StageType.Station }, 1, null, 1, true)]
    public void A_won_station_stage_moves_on_by_the_next_stage_type_or_marks_the_level_complete(
        StageType[] types, int index, string? entered, int indexAfter, bool complete)
    {
        using var f = new FlowFixture();
        // One empty wave array per type gives the level as many stages as the row has types; the
        // loop below then writes each type in by index.
        f.BuildLevel(types.Select(_ => Array.Empty<WaveData>()).ToArray());
        for (int i = 0; i < types.Length; i++) f.FactoryState.LevelStaticData!.Stages[i].StageType = types[i];
        f.Progress.CurrentStageIndex = index;
        // A level index of 2 makes the BiomCompleteIndex expected on completion differ from the 0
        // expected when the level goes on.
        f.Progress.CurrectLevelIndex = 2;
        f.Progress.IsEnterStationState = true;
        f.Progress.IsStationDone = true;
        var saves = new SaveLoadService(f.ProgressService);
        var machine = new Recorder();
        var station = new StationFeature(f.Factory, null!, null!, f.ProgressService, saves, null!, null!, machine, f.Tracker);
        var stages = new StagesFeature(machine, new Factories(f.Factory), saves, station);

        stages.SetNextStage();

        Assert.Equal(entered == null ? Array.Empty<string>() : new[] { entered }, machine.Entered);
        Assert.Equal(indexAfter, f.Progress.CurrentStageIndex);
        // The serial number rises to 1 in the completing row too, where the stage index stays at
        // 1.
        Assert.Equal(1, f.Progress.SerialStageNumber);
        Assert.Equal(complete, f.Progress.BiomComplete);
        Assert.Equal(complete ? 2 : 0, f.Progress.BiomCompleteIndex);
        // Entering a station stage's preparation clears the flags of the station just won first.
        Assert.Equal(entered != "BuildStationState", f.Progress.IsEnterStationState);
    }
}
