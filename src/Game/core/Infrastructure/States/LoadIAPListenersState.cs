/*
 * Starts the store, hangs a purchase listener on the project context and moves straight on to
 * LoadGameSceneState, all within one Enter call. A store fault does not stop this path: the player
 * gets a StartupNotice and the listener is still created.
 */
using CodeBase.Infrastructure.IAP;
using CodeBase.Services.Platform;
using Quelvar.Engine;

namespace CodeBase.Infrastructure.States;

/// <summary>Creates the persistent purchase listener, then goes on to prepare the play scene.</summary>
public class LoadIAPListenersState : IState
{
    private readonly ProjectContext _projectContext;
    private readonly GameStateMachine _gameStateMachine;

    public LoadIAPListenersState(ProjectContext projectContext, GameStateMachine gameStateMachine)
    {
        _projectContext = projectContext;
        _gameStateMachine = gameStateMachine;
    }

    public void Enter()
    {
        // The store is set and initialized before the listener component exists.
        StartStore();
        CreateIAPListener_NonConsumable(_projectContext);
        _gameStateMachine.Enter<LoadGameSceneState>();
    }

    public void Exit() { }

    private static void StartStore()
    {
        var store = PlatformSdks.Store;
        InAppPurchasing.Store = store;
        store.Initialize();
        // Fault is read only after Initialize, so that a failure during initialization can be
        // reported.
        if (store.Fault != null) StartupNotice.Show($"Purchases are unavailable: {store.Fault}.");
    }

    private static void CreateIAPListener_NonConsumable(ProjectContext context)
    {
        var listenerObject = new GameObject("IAPListener");
        var listener = listenerObject.AddComponent<IAPListener>();
        listener.ConsumePurchase = true;
        listener.DontDestroyOnLoadFlag = true;
        EngineObject.DontDestroyOnLoad(listenerObject);
        // Must be assigned before InitListener, which returns without raising its event while
        // IAPListener is null.
        context.IAPListener = listener;
        context.InitListener();
    }
}
