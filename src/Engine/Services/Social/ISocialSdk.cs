namespace Quelvar.Engine;

/// <summary>A social network SDK: initialise, activate the app, log app events.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs on the main thread when ready.
    /// <paramref name="onHideUnity"/> is told when the SDK covers the game (true) and uncovers it (false).</summary>
    void Initialize(Action? onInitialized = null, Action<bool>? onHideUnity = null);
    void Activate();
    void LogAppEvent(string name, float? valueToSum = null, Dictionary<string, object>? parameters = null);
}

/// <summary>Desktop social SDK: initialises on the next frame and records (and logs) everything it is told.</summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    public readonly record struct AppEvent(string Name, float? ValueToSum, Dictionary<string, object> Parameters);

    private bool _initializing;
    private readonly List<Action?> _callbacks = new();

    /// <summary>Initialise inside the call instead of on the next frame.</summary>
    public bool InitializeAtOnce { get; set; }
    public bool IsInitialized { get; private set; }
    /// <summary>No account on the desktop.</summary>
    public bool IsLoggedIn { get; set; }
    public int Activations { get; private set; }
    /// <summary>The latest <see cref="EventLimit"/> app events (they are only logged on the desktop).</summary>
    public List<AppEvent> Events { get; } = new();
    public const int EventLimit = 1000;
    public Action<bool>? HideUnityCallback { get; private set; }

    public void Initialize(Action? onInitialized = null, Action<bool>? onHideUnity = null)
    {
        HideUnityCallback = onHideUnity ?? HideUnityCallback;
        if (IsInitialized) { if (onInitialized != null) ServiceThread.Post(onInitialized); return; }
        _callbacks.Add(onInitialized);
        if (InitializeAtOnce) { Complete(); return; }
        if (_initializing) return;
        _initializing = true;
        ServiceThread.Post(Complete);
    }

    private void Complete()
    {
        IsInitialized = true;
        _initializing = false;
        foreach (var c in _callbacks) c?.Invoke();
        _callbacks.Clear();
    }

    public void Activate()
    {
        Activations++;
        Log.Info("Social: app activated");
    }

    public void LogAppEvent(string name, float? valueToSum = null, Dictionary<string, object>? parameters = null)
    {
        var copy = parameters == null ? new Dictionary<string, object>() : new Dictionary<string, object>(parameters);
        if (Events.Count >= EventLimit) Events.RemoveAt(0);
        Events.Add(new AppEvent(name, valueToSum, copy));
        Log.Info($"Social: {JsonLine.Event(name, copy)}");
    }
}
