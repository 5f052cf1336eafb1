/*
 * Switches the game between states that are all built once, up front, and reused on every entry.
 * The main constructor creates BootstrapState first, which fills the service locator, and then
 * takes the other states' dependencies out of it. Both Enter overloads go through ChangeState,
 * which exits the active state and records the new one, and only then call the state's own Enter.
 * SetCurrentState makes the switch without that last call.
 */
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Analytics;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.UI.Services;

namespace CodeBase.Infrastructure.States;

/// <summary>Holds one object per state type; entering exits the active state first.</summary>
public class GameStateMachine : IGameStateMachine
{
    private readonly Dictionary<Type, IExitableState> _states;
    /// <summary>
    /// Null until the first switch, which is why the exits below use a null-conditional call.
    /// </summary>
    private IExitableState? _activeState;

    /// <summary>
    /// ProjectContext.Awake must have run before this, since the instance is read once here and
    /// kept by LoadIAPListenersState.
    /// </summary>
    public GameStateMachine(SceneLoader sceneLoader, LoadingCurtain loadingCurtain, AllServices services, ICoroutineRunner runner)
    {
        _states = new Dictionary<Type, IExitableState>();
        // Must stay first: its constructor registers the services that the lookups below read, and
        // before it runs those slots are empty.
        Add(new BootstrapState(this, sceneLoader, services, runner));
        Add(new LoadProgressState(this, services.Single<IPersistentProgressService>()!, services.Single<ISaveLoadService>()!,
            services.Single<IStaticDataService>()!));
        Add(new LoadGameSceneState(sceneLoader, this, services.Single<IUIFactory>()!, services.Single<IEnvFactory>()!,
            services.Single<IMultiWalletService>()!, services.Single<IPersistentProgressService>()!));
        Add(new LoadLevelState(this, loadingCurtain, services.Single<IGameFactory>()!, services.Single<IPersistentProgressService>()!,
            services.Single<IStaticDataService>()!, services.Single<ISaveLoadService>()!, services.Single<IUIFactory>()!));
        Add(new LoadIAPListenersState(ProjectContext.Instance!, this));
        Add(new GameLoopState());
        Add(new CompleteStageState(services.Single<IFactoryService>()!, services.Single<IPersistentProgressService>()!, this,
            services.Single<IVibroService>()!, services.Single<IAudioService>()!, services.Single<ISaveLoadService>()!,
            services.Single<GameAnalyticsFeature>()!, services.Single<IMultiWalletService>()!, services.Single<IGameFactory>()!,
            services.Single<StationFeature>()!));
        Add(new BuildingAndRestoreState(services.Single<BuildAndRestoreStateFeature>()!, services.Single<GameAnalyticsFeature>()!,
            services.Single<IPersistentProgressService>()!, services.Single<IUIFactory>()!));
        // SpawnEnemyWavesFeature is created here and not registered, so it cannot be reached
        // through the locator; CombatState receives this instance.
        Add(new CombatState(services.Single<IFactoryService>()!,
            new SpawnEnemyWavesFeature(services.Single<IPersistentProgressService>()!, services.Single<IGameFactory>()!),
            services.Single<IPersistentProgressService>()!, services.Single<IAudioService>()!, services.Single<LootFeature>()!,
            services.Single<GameAnalyticsFeature>()!, services.Single<GameShowRewardFeature>()!, services.Single<StationFeature>()!,
            services.Single<EnemyDeathTracker>()!, this));
        Add(new FailedState(this, services.Single<IGameFactory>()!, services.Single<IUIFactory>()!, services.Single<IVibroService>()!,
            services.Single<IPersistentProgressService>()!, services.Single<GameShowRewardFeature>()!,
            services.Single<GameAnalyticsFeature>()!, services.Single<EnemyDeathTracker>()!));
        Add(new EndBiomState(services.Single<GameAnalyticsFeature>()!, services.Single<IUIFactory>()!, services.Single<ISaveLoadService>()!,
            services.Single<IPersistentProgressService>()!));
        // CameraSystem is looked up without the ! because BootstrapState registers none; null is
        // passed on if the slot is empty at this moment.
        Add(new BuildStationState(services.Single<BuildAndRestoreStateFeature>()!, services.Single<IGameFactory>()!,
            services.Single<StationFeature>()!, services.Single<IUIFactory>()!, services.Single<ISaveLoadService>()!,
            services.Single<GameAnalyticsFeature>()!, services.Single<CameraSystem>(), services.Single<IStaticDataService>()!));
        Add(new CombatStationState(services.Single<IFactoryService>()!, services.Single<IPersistentProgressService>()!,
            services.Single<ISaveLoadService>()!, services.Single<IStaticDataService>()!, services.Single<StationFeature>()!, this,
            services.Single<LootBoxFeature>()!, services.Single<GameShowRewardFeature>()!, services.Single<EnemyDeathTracker>()!,
            services.Single<FogFeature>()!, services.Single<IUIFactory>()!, services.Single<IGameFactory>()!,
            services.Single<GameAnalyticsFeature>()!));
    }

    /// <summary>A machine over the given states only (tests of the switching rules).</summary>
    internal GameStateMachine(IEnumerable<IExitableState> states)
    {
        // No BootstrapState is created on this path, so no service gets registered; the given
        // states must bring their own dependencies.
        _states = new Dictionary<Type, IExitableState>();
        foreach (var state in states) Add(state);
    }

    /// <summary>The state types in construction order.</summary>
    public IEnumerable<Type> StateTypes => _states.Keys;

    /// <summary>
    /// The new state is already the active one when its Enter runs, so that Enter may itself switch
    /// on. LoadProgressState does so: the nested call exits it and enters LoadIAPListenersState
    /// before the outer call returns.
    /// </summary>
    public void Enter<TState>() where TState : class, IState
    {
        var state = ChangeState<TState>();
        state.Enter();
    }

    /// <summary>
    /// The constraint ties the payload type to the state, so a payload of the wrong type does not
    /// compile.
    /// </summary>
    public void Enter<TState, TPayload>(TPayload payload) where TState : class, IPayloadedState<TPayload>
    {
        var state = ChangeState<TState>();
        state.Enter(payload);
    }

    public IExitableState? GetCurrentState() => _activeState;

    /// <summary>
    /// Looks the state up before exiting the old one, so an unknown type throws with the active
    /// state untouched. The new state's Enter is not called; the caller has to do whatever setup it
    /// needs.
    /// </summary>
    public void SetCurrentState<TState>() where TState : class, IExitableState
    {
        var state = GetState<TState>();
        _activeState?.Exit();
        _activeState = state;
    }

    /// <summary>
    /// Entering the state that is already active is not skipped: it is exited and then returned to
    /// be entered again.
    /// </summary>
    private TState ChangeState<TState>() where TState : class, IExitableState
    {
        _activeState?.Exit();
        var state = GetState<TState>();
        _activeState = state;
        return state;
    }

    /// <summary>
    /// The key is the exact class, so asking by an interface or base type throws even when a
    /// matching state is held.
    /// </summary>
    private TState GetState<TState>() where TState : class, IExitableState =>
        _states.TryGetValue(typeof(TState), out var state)
            ? (TState)state
            : throw new InvalidOperationException($"State {typeof(TState).Name} is not part of the state machine.");

    /// <summary>
    /// Keyed by runtime type; a second state of the same class makes Dictionary.Add throw.
    /// </summary>
    private void Add(IExitableState state) => _states.Add(state.GetType(), state);
}
