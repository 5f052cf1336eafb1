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
    public static ProjectContext? Instance { get; private set; }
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

    internal static void ResetInstance() => Instance = null;
}
