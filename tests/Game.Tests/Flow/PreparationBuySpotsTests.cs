/*
 * Tests which buy spots on a carriage are visible as the preparation feature is entered and left.
 * The nested fixture builds a two-stage level with one carriage, gives the feature inert services
 * where their answers do not matter, and lets tests call Enter and Exit directly without a state
 * machine. Visibility follows from the carriage data, the current stage index and what Exit put in
 * ObjectsToHide.
 */
using CodeBase.Data;
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.Infrastructure;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.Infrastructure.States;
using CodeBase.StaticData;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Flow;

/// <summary>The buy spots a preparation phase shows, hides for the fight and shows again, on a hand-built train.</summary>
public class PreparationBuySpotsTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the engine host is up before the
        /// first game object is created.
        /// </summary>
        public readonly FlowFixture Flow = new();
        public readonly BuildAndRestoreStateFeature Feature;
        public readonly Level Level;
        public readonly Carridge Carriage;

        public Fixture()
        {
            // The stages differ in size, 3 enemies against 4 + 1 = 5, so a count taken from the
            // wrong stage shows.
            Level = Flow.BuildLevel(new[] { new WaveData { Count = 3 } }, new[] { new WaveData { Count = 4 }, new WaveData { Count = 1 } });
            var train = new GameObject("Train").AddComponent<Train>();
            Carriage = new GameObject("Carriage").AddComponent<Carridge>();
            Carriage.CarriageData = new CarriageData { CarriageActivated = true };
            Carriage.WallsActivator = Spot("Walls");
            Carriage.SpikesActivator = Spot("Spikes");
            train.Carriges = new[] { Carriage };
            Level.Train = train;

            var ui = Inert<IUIFactory>.Create();
            // The features share the fixture's factory, progress and tracker, so a change a test
            // makes there is seen by them all. The other services are inert.
            var reward = new GameShowRewardFeature(Flow.Factory, Flow.ProgressService, ui, Inert<IGameStateMachine>.Create(),
                Inert<IMultiWalletService>.Create(), Inert<IStaticDataService>.Create(), Inert<IAudioService>.Create(), null!);
            Walkers = new FreeWalkersFeature(Flow.Factory, ui, Flow.Tracker);
            Feature = new BuildAndRestoreStateFeature(ui, Flow.Factory, Inert<ICoroutineRunner>.Create(), Flow.ProgressService,
                Inert<ISaveLoadService>.Create(), reward, Walkers);
        }

        public FreeWalkersFeature Walkers { get; }

        private static EnvActivator Spot(string name) => new GameObject(name).AddComponent<EnvActivator>();

        public void Dispose() => Flow.Dispose();
    }

    [Fact]
    public void Spikes_unlocking_at_a_later_stage_appear_at_that_stage_and_stay_until_bought()
    {
        using var f = new Fixture();
        var data = f.Carriage.CarriageData;
        data.SpikesEnables = true;
        data.SpikesSpawnStageIndex = 1;
        var spikes = f.Carriage.SpikesActivator!.GameObject;
        // The spot starts hidden, so finding it active later proves that Enter showed it.
        spikes.SetActive(false);

        f.Feature.Enter();
        Assert.False(spikes.ActiveSelf);
        f.Feature.Exit();

        // The stage index now equals SpikesSpawnStageIndex, so the spot is on offer. At index 0
        // the Enter above left it hidden although SpikesEnables was already true.
        f.Flow.Progress.CurrentStageIndex = 1;
        f.Feature.Enter();
        Assert.True(spikes.ActiveSelf);
        f.Feature.Exit();
        Assert.False(spikes.ActiveSelf);

        // Bought: it is no longer a buy spot to hide for the fight.
        f.Feature.Enter();
        // The purchase happens between Enter and Exit, so Exit must look at the data as it is then
        // and not at what was on offer when the phase began.
        data.SpikesActivated = true;
        f.Feature.Exit();
        Assert.True(spikes.ActiveSelf);

        // An inactive carriage shows none of its spots.
        data.SpikesActivated = false;
        data.CarriageActivated = false;
        // The last Exit left the bought spikes visible, so they are hidden by hand; otherwise the
        // check could not tell whether Enter showed them.
        spikes.SetActive(false);
        f.Feature.Enter();
        Assert.False(spikes.ActiveSelf);
    }

    [Fact]
    public void Buy_spots_hidden_for_the_fight_come_back_at_the_next_preparation_and_destroyed_ones_are_skipped()
    {
        using var f = new Fixture();
        var walls = f.Carriage.WallsActivator!.GameObject;
        var spikes = f.Carriage.SpikesActivator!.GameObject;
        spikes.SetActive(false); // not on offer: stays hidden afterwards too

        f.Feature.Enter();
        f.Feature.Exit();
        Assert.False(walls.ActiveSelf);
        // Exit lists just what it hid itself. The spikes were inactive already, so they are absent
        // and the next Enter has no reason to show them.
        Assert.Equal(new[] { walls }, f.Feature.ObjectsToHide);

        // DestroyImmediate removes the object without waiting for a frame, so the list now holds a
        // destroyed entry when Enter runs. Touching it would log or throw an error.
        EngineObject.DestroyImmediate(walls);
        f.Feature.Enter();
        Assert.False(spikes.ActiveSelf);
        Assert.Empty(f.Flow.Logs.Errors);
    }

    [Fact]
    public void Leaving_the_phase_hands_the_stage_enemy_count_to_the_free_walkers()
    {
        using var f = new Fixture();
        f.Flow.Progress.CurrentStageIndex = 1;
        f.Feature.Enter();
        f.Feature.Exit();
        // The 5 is the sum of both waves of stage index 1; the first stage would have given 3.
        Assert.Equal(5, f.Walkers.Count);
    }
}
