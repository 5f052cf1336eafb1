namespace Quelvar.Engine;

/// <summary>
/// The engine for one run: objects, scenes, the frame loop, its systems and every piece of state that belongs to the
/// run (see <see cref="RunState{T}"/>). The current runtime is found per thread and per async flow: creating one or
/// running its frame makes it current there, so runtimes on other threads (tests side by side) never meet.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    private readonly List<EngineSystem> _systems = new();
    private readonly List<(EngineObject obj, double due)> _delayedDestroys = new();
    // Room for the objects a busy frame destroys together (a burst of kills, their effects and coins), so the first
    // such frame of a fight does not grow these.
    private const int DestroysAFrame = 64;
    private readonly List<EngineObject> _destroyQueue = new(DestroysAFrame);
    private readonly List<EngineObject> _destroyBuffer = new(DestroysAFrame);
    private double _lastClock;
    private bool _started;

    public EngineRuntime(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        MakeCurrent();
        TimeState = new TimeState();
        InputState = new InputState();
        Lifecycle = new Lifecycle();
        Routines = new RoutineScheduler(this);
        Delays = new DelayScheduler(this);
        Rendering = new RenderRegistry(this);
        RenderSettings = new RenderSettings();
        Scenes = new SceneManager(this);
        MainThread = new MainThreadContext();
        Random = new SeededRandom(Options.RandomSeed);
        SynchronizationContext.SetSynchronizationContext(MainThread);
    }

    /// <summary>Templates by address of the current runtime; content registers them for each run.</summary>
    public static TemplateRegistry Templates => Current.TemplateSet;

    internal TemplateRegistry TemplateSet { get; } = new();

    public EngineOptions Options { get; }
    public SceneManager Scenes { get; }
    public MainThreadContext MainThread { get; }
    public RenderSettings RenderSettings { get; }
    public SeededRandom Random { get; }
    public ITextMeasurer TextMeasurer => Options.TextMeasurer;
    public IWallClock WallClock => Options.WallClock;
    public IPreferenceStore Preferences => Options.Preferences;
    internal TimeState TimeState { get; }
    internal InputState InputState { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal DelayScheduler Delays { get; }
    internal RenderRegistry Rendering { get; }
    public RenderFrame LastFrame => Rendering.Frame;
    public bool IsApplicationPaused { get; private set; }
    /// <summary>True while <see cref="RunFrame"/> runs; false between frames.</summary>
    internal bool InFrame { get; private set; }
    public bool QuitRequested { get; private set; }
    public event Action? Quitting;
    /// <summary>Raised after each frame's end, for hosts and test harnesses.</summary>
    public event Action? FrameEnded;

    public int UpdateComponentCount => Lifecycle.UpdateCount;
    public int RoutineCount => Routines.Count;
    public int RendererCount => Rendering.RendererCount;

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        int i = 0;
        while (i < _systems.Count && _systems[i].Order <= system.Order) i++;
        _systems.Insert(i, system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>(Func<EngineRuntime, T> create) where T : EngineSystem => GetSystem<T>() ?? AddSystem(create(this));

    public void AddRenderCollector(IRenderCollector c) => Rendering.AddCollector(c);
    public void RemoveRenderCollector(IRenderCollector c) => Rendering.RemoveCollector(c);
    public void AddUiCollector(IUiCollector c) => Rendering.AddUiCollector(c);
    public void RemoveUiCollector(IUiCollector c) => Rendering.RemoveUiCollector(c);

    /// <summary>Runs one frame, advancing time by what the clock says has passed since the last frame.</summary>
    public void Tick()
    {
        double now = Options.Clock.Now;
        double delta = _started ? now - _lastClock : 0;
        _lastClock = now;
        _started = true;
        RunFrame(delta);
    }

    /// <summary>Runs one frame with the given real delta in seconds.</summary>
    public void RunFrame(double realDelta)
    {
        var outer = EnterFrame();
        try { RunFrameBody(realDelta); }
        finally { LeaveFrame(outer); }
    }

    private void RunFrameBody(double realDelta)
    {
        InFrame = true;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        TimeState.Advance(realDelta);
        InputState.BeginFrame(Options.Input);
        Scenes.ProcessPendingLoad();
        Lifecycle.RunPendingStarts();

        int steps = 0;
        while (TimeState.FixedAccumulator >= TimeState.FixedDeltaTime && steps < 8)
        {
            TimeState.FixedAccumulator -= TimeState.FixedDeltaTime;
            TimeState.InFixedStep = true;
            Lifecycle.FixedUpdate();
            for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], static s => s.FixedStep());
            TimeState.InFixedStep = false;
            Routines.ResumeFixed();
            steps++;
        }
        if (steps == 8) TimeState.FixedAccumulator = 0;

        Lifecycle.RunPendingStarts();
        Lifecycle.Update();
        Routines.ResumeUpdate();
        Delays.Tick();
        MainThread.Pump();
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], static s => s.Update());
        Lifecycle.LateUpdate();
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], static s => s.LateUpdate());

        Render();
        Routines.ResumeEndOfFrame();
        WritePreferencesNowAndThen(realDelta);
        ProcessDestroys();
        Lifecycle.Compact();
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], static s => s.EndFrame());
        TimeState.FrameCount++;
        InFrame = false;
        FrameEnded?.Invoke();
    }

    private string? _screenshotRequest;

    /// <summary>Asks the backend to write the next drawn frame as a PNG.</summary>
    public void RequestScreenshot(string path) => _screenshotRequest = path;

    private UvBakeRequest? _uvBakeRequest;

    /// <summary>Asks the backend to bake a mesh's UV layout with the next drawn frame.</summary>
    public void RequestUvBake(UvBakeRequest request) => _uvBakeRequest = request;

    private void Render()
    {
        bool draw = Options.Renderer is not NullRenderBackend || Options.AlwaysBuildFrame;
        var frame = Rendering.Frame;
        if (draw)
        {
            frame = Rendering.Build(Screen.Width, Screen.Height);
            Gui.Target = frame.Ui;
            Lifecycle.Gui();
            Gui.Target = null;
        }
        frame.ScreenshotPath = _screenshotRequest;
        _screenshotRequest = null;
        frame.UvBake = _uvBakeRequest;
        _uvBakeRequest = null;
        try { Options.Renderer.Render(frame); }
        catch (Exception e) { Log.Exception(e, "Render"); }
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0) { _delayedDestroys.Add((obj, TimeState.Time + delay)); return; }
        if (obj.IsMarkedForDestroy) return;
        obj.IsMarkedForDestroy = true;
        _destroyQueue.Add(obj);
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].due > TimeState.Time) continue;
                ScheduleDestroy(_delayedDestroys[i].obj, 0);
                _delayedDestroys.RemoveAt(i);
            }
        }
        while (_destroyQueue.Count > 0)
        {
            _destroyBuffer.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroyBuffer) DestroyNow(obj);
            _destroyBuffer.Clear();
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Component c:
                Lifecycle.DestroyComponent(c);
                c.GameObject.RemoveComponentEntry(c);
                break;
            default: obj.IsDestroyed = true; break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        // Children first, then the object itself, as a whole subtree.
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--) DestroyGameObject(go.Transform.GetChild(i).GameObject);
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++) Lifecycle.DestroyComponent(list[i]);
        Routines.StopAllOn(go);
        Scenes.Unregister(go);
        go.Transform.Parent?.GameObject.Transform.RemoveChildEntry(go.Transform);
        go.IsDestroyed = true;
        DestroyedObjectCount++;
    }

    /// <summary>Objects destroyed so far: lets holders of many object references skip checking them while it stays put.</summary>
    internal int DestroyedObjectCount { get; private set; }

    /// <summary>Tells every component the application lost or regained focus (mobile pause).</summary>
    public void SetApplicationPaused(bool paused)
    {
        IsApplicationPaused = paused;
        foreach (var c in AllComponents(CallbackMask.Pause))
        {
            try { c.OnApplicationPause(paused); }
            catch (Exception e) { Log.Exception(e, "OnApplicationPause"); }
        }
        // After the callbacks, so what they stored is written too.
        if (paused) SavePreferences();
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit callbacks once; the host calls it before closing.</summary>
    public void NotifyQuit()
    {
        foreach (var c in AllComponents(CallbackMask.Quit))
        {
            try { c.OnApplicationQuit(); }
            catch (Exception e) { Log.Exception(e, "OnApplicationQuit"); }
        }
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Quitting"); }
        SavePreferences();
    }

    /// <summary>Real seconds between writes of changed preferences while the game runs.</summary>
    public const double PreferencesWriteInterval = 2.0;
    private double _sincePreferencesWrite;

    /// <summary>
    /// Pause and quit write the preferences at once; between them writes are at least a couple of seconds apart, and
    /// a change made after a quiet spell is written at once, so a crash or a killed process loses no more than that.
    /// </summary>
    private void WritePreferencesNowAndThen(double realDelta)
    {
        _sincePreferencesWrite += realDelta;
        if (_sincePreferencesWrite < PreferencesWriteInterval) return;
        // A store never asked for has nothing to write; asking it would make it (its buffers and paths) mid-frame.
        if (Options.PreferencesInUse is not { HasUnsavedChanges: true }) return;
        _sincePreferencesWrite = 0;
        SavePreferences();
    }

    private void SavePreferences()
    {
        try { Options.PreferencesInUse?.Save(); }
        catch (Exception e) { Log.Exception(e, "Saving preferences"); }
    }

    private List<Component> AllComponents(CallbackMask mask)
    {
        var all = Scenes.FindObjectsOfType<Component>(false);
        all.RemoveAll(c => (c.Callbacks & mask) == 0 || !c.IsActiveAndEnabled);
        return all;
    }

    private static void SafeSystem(EngineSystem s, Action<EngineSystem> call)
    {
        try { call(s); }
        catch (Exception e) { Log.Exception(e, s.GetType().Name); }
    }

    public void Dispose()
    {
        foreach (var s in _systems) SafeSystem(s, static x => x.Dispose());
        _systems.Clear();
        IsDisposed = true;
        ForgetIfCurrent();
    }
}
