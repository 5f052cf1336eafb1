/*
 * Checks how the game starts: which state and scene it reaches from each start scene, that a
 * further scene load adds no second context or bootstrapper, and what the service container holds
 * afterwards. Tests of the running game use GameHarness, either started by hand to watch the first
 * steps or booted straight to LoadGameSceneState; the container test uses bare HeadlessHost
 * instances. AllServices.Container is static, so the tests read the same slots that the game
 * fills.
 */
using CodeBase.Features;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using Quelvar.Content.Scenes;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Core;

public class BootTests
{
    [Fact]
    public void Starting_in_Initial_reaches_scene_preparation_in_the_same_step()
    {
        using var game = new GameHarness();
        game.Start(GameScenes.Initial);

        // No Step call comes before this, so the states ahead of LoadGameSceneState must have run
        // inside Start.
        Assert.IsType<LoadGameSceneState>(game.CurrentState);
        Assert.Equal(GameScenes.Initial, game.Runtime.Scenes.ActiveScene.Name);
        // An entry of a level other than Info fails the test, so warnings count as well as errors.
        Assert.DoesNotContain(game.Logs.Entries, e => e.Level != LogLevel.Info);
        Assert.NotNull(ProjectContext.Instance);
        Assert.NotNull(ProjectContext.Instance!.IAPListener);
        Assert.Equal("IAPListener", ProjectContext.Instance.IAPListener!.Name);
    }

    [Fact]
    public void Starting_in_Main_loads_Initial_and_reaches_scene_preparation()
    {
        using var game = new GameHarness();
        game.Start(GameScenes.Main);
        // From Main, Start ends while still in BootstrapState; the Initial scene is loaded during
        // later steps, for which 30 is the limit.
        Assert.IsType<BootstrapState>(game.CurrentState);

        Assert.True(game.StepUntilState<LoadGameSceneState>(30));
        Assert.Equal(GameScenes.Initial, game.Runtime.Scenes.ActiveScene.Name);
        Assert.DoesNotContain(game.Logs.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Later_scenes_with_a_runner_create_no_second_context_or_bootstrapper()
    {
        using var game = new GameHarness().Boot<LoadGameSceneState>();
        // Context and machine are captured before the scene change, so that identity can be
        // compared afterwards and not just the count.
        var context = ProjectContext.Instance;
        var machine = game.StateMachine;

        game.Runtime.Scenes.LoadSceneAsync(GameScenes.Main);
        // The load is asynchronous and needs steps to finish before the active scene is read.
        game.Step(3);
        Assert.Equal(GameScenes.Main, game.Runtime.Scenes.ActiveScene.Name);

        Assert.Single(EngineObject.FindObjectsOfType<GameBootstrapper>());
        Assert.Single(EngineObject.FindObjectsOfType<ProjectContext>());
        Assert.Same(context, ProjectContext.Instance);
        Assert.Same(machine, game.StateMachine);
    }

    [Fact]
    public void The_machine_holds_thirteen_states_and_is_the_registered_one()
    {
        using var game = new GameHarness().Boot<LoadGameSceneState>();
        var bootstrapper = EngineObject.FindObjectOfType<GameBootstrapper>()!;
        var machine = bootstrapper.Game!.StateMachine;

        Assert.Same(machine, game.StateMachine);
        // The comparison is ordered, so adding, removing or moving a state in the machine means
        // editing this list too.
        Assert.Equal(new[]
        {
            typeof(BootstrapState), typeof(LoadProgressState), typeof(LoadGameSceneState), typeof(LoadLevelState),
            typeof(LoadIAPListenersState), typeof(GameLoopState), typeof(CompleteStageState), typeof(BuildingAndRestoreState),
            typeof(CombatState), typeof(FailedState), typeof(EndBiomState), typeof(BuildStationState), typeof(CombatStationState),
        }, machine.StateTypes);
    }

    [Fact]
    public void Wiring_fills_every_slot_and_makes_the_wallets_the_first_watchers()
    {
        using var game = new GameHarness().Boot<LoadGameSceneState>();

        Assert.NotNull(game.Service<IStaticDataService>().ForLevelCollection());
        // Single returns null for an empty slot instead of throwing, so each result needs its own
        // check; the same behaviour lets CameraSystem be asserted as still empty at this point.
        foreach (var slot in new object?[]
        {
            AllServices.Container.Single<LootBoxUiFeature>(), AllServices.Container.Single<StagesFeature>(),
            AllServices.Container.Single<IUpgradeSkillsFeature>(), AllServices.Container.Single<ShopFeature>(),
        })
            Assert.NotNull(slot);
        Assert.Null(AllServices.Container.Single<CameraSystem>());

        var save = game.Service<ISaveLoadService>();
        var multi = game.Service<IMultiWalletService>();
        var facade = game.Service<IWalletService>();
        // Order counts here: the multi wallet precedes the facade in both lists, and one more
        // watcher registered by this stage would fail the test.
        Assert.Equal(new object[] { multi, facade }, save.ProgressWriters.Cast<object>());
        Assert.Equal(new object[] { multi, facade }, save.ProgressReaders.Cast<object>());
    }

    [Fact]
    public void A_later_registration_replaces_the_slot_for_later_readers()
    {
        // Disposed by hand further down, because the test goes on to check what is left once this
        // host is gone.
        var host = new HeadlessHost();
        var services = AllServices.Container;
        var first = new RandomService();
        var second = new RandomService();

        Assert.Null(services.Single<IRandomService>());
        services.RegisterSingle<IRandomService>(first);
        // Whoever keeps a reference keeps the first service; replacing the slot does not reach
        // copies already taken.
        var copied = services.Single<IRandomService>();
        services.RegisterSingle<IRandomService>(second);

        Assert.Same(second, services.Single<IRandomService>());
        Assert.Same(first, copied);
        Assert.Same(second, AllServices.Container.Single<IRandomService>());
        host.Dispose();
        // Registrations do not outlive their host: under the next one the slot reads as empty
        // again.
        using var next = new HeadlessHost();
        Assert.Null(AllServices.Container.Single<IRandomService>());
    }
}
