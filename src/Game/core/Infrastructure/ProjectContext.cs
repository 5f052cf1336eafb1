using CodeBase.Infrastructure.IAP;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Pause;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.Wallet;
using Quelvar.Engine;

namespace CodeBase.Infrastructure;

/// <summary>The persistent context: pause service, per-frame callback, stage timer and purchase listener.</summary>
public class ProjectContext : Component
{
    public PauseService PauseService { get; set; } = null!;
    public int LevelTime { get; set; }
    /// <summary>The current run's context.</summary>
    public static ProjectContext? Instance
    {
        get => EngineRuntime.CurrentOrNull?.RunState<Slot>().Context;
        private set => EngineRuntime.Current.RunState<Slot>().Context = value;
    }
    public event Action? OnUpdate;
    public Func<int>? GetLevelProgress;
    public IAPListener? IAPListener;
    public event Action? OnIAPListenerInitialized;

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    public void Initialize() => PauseService = new PauseService();

    public void InitListener()
    {
        if (IAPListener == null) return;
        IAPListener.ResetEvents();
        OnIAPListenerInitialized?.Invoke();
    }

    protected override void Update() => OnUpdate?.Invoke();

    // Pending debounced saves are written at once when the application is paused or closed, so nothing is lost;
    // the engine writes its preference store to disk right after these callbacks.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) FlushSaves();
    }

    protected override void OnApplicationQuit() => FlushSaves();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private static void FlushSaves()
    {
        (AllServices.Container.Single<IMultiWalletService>() as MultiCurrencyWallet)?.FlushPendingSave();
        AllServices.Container.Single<ISaveLoadService>()?.FlushPendingSave();
    }

    private sealed class Slot
    {
        public ProjectContext? Context;
    }
}
