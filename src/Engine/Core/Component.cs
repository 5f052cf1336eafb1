using System.Collections;

namespace Quelvar.Engine;

/// <summary>
/// Scene behaviour attached to a <see cref="GameObject"/>. Override only the callbacks you need:
/// the runtime calls a callback only on types that override it.
/// Frame order: Awake, OnEnable, Start (before the first update), FixedUpdate (50 Hz), Update,
/// LateUpdate, OnDisable, OnDestroy.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal readonly int[] Slots = { -1, -1, -1, -1 };
    internal CallbackMask Callbacks;

    private GameObject _gameObject = null!;
    private Transform _transform = null!;

    public GameObject GameObject
    {
        get => _gameObject;
        internal set { _gameObject = value; _transform = value.Transform; }
    }

    // Kept next to the object: components reach their transform every frame, and one load is cheaper than two.
    public Transform Transform => _transform;

    public override string Name { get => GameObject?.Name ?? ""; set { if (GameObject != null) GameObject.Name = value; } }

    /// <summary>Enabled components receive per-frame callbacks while their object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            EngineRuntime.Current.Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && GameObject != null && GameObject.ActiveInHierarchy && !IsDestroyed;
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>Immediate-mode screen pass, drawn over everything (see <see cref="Gui"/>).</summary>
    protected internal virtual void OnGui() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public Coroutine StartCoroutine(IEnumerator routine) => EngineRuntime.Current.Routines.Start(this, routine);
    /// <summary>
    /// Starts <paramref name="routine"/> as <see cref="StartCoroutine(IEnumerator)"/> does, in <paramref name="finished"/>'s
    /// handle when that is a routine of this component's that is no longer running (so starting makes no handle);
    /// whoever still holds that handle sees it running again.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? finished) => EngineRuntime.Current.Routines.Start(this, routine, finished);
    /// <summary>
    /// A handle of this component's that runs nothing, for <see cref="StartCoroutine(IEnumerator, Coroutine?)"/> to
    /// start a routine in later without making one (for an object made ahead of its use).
    /// </summary>
    public Coroutine MakeRoutineHandleAhead() => Coroutine.Idle(this);
    public void StopCoroutine(Coroutine? routine) => EngineRuntime.Current.Routines.Stop(routine);
    public void StopAllCoroutines() => EngineRuntime.Current.Routines.StopAll(this);

    /// <summary>Calls a parameterless method registered for this type by name (see <see cref="MethodRegistry"/>).</summary>
    public bool SendMessage(string method) => MethodRegistry.Invoke(this, method);
}

/// <summary>Which lifecycle callbacks a component type overrides.</summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    OnGui = 8,
    Trigger = 16,
    Collision = 32,
    Pause = 64,
    Quit = 128,
}

internal static class CallbackTable
{
    private static readonly Dictionary<Type, CallbackMask> Cache = new();

    public static CallbackMask For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var mask)) return mask;
            mask = CallbackMask.None;
            if (Overrides(type, nameof(Component.FixedUpdate))) mask |= CallbackMask.FixedUpdate;
            if (Overrides(type, nameof(Component.Update))) mask |= CallbackMask.Update;
            if (Overrides(type, nameof(Component.LateUpdate))) mask |= CallbackMask.LateUpdate;
            if (Overrides(type, nameof(Component.OnGui))) mask |= CallbackMask.OnGui;
            if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerExit))) mask |= CallbackMask.Trigger;
            if (Overrides(type, nameof(Component.OnCollisionEnter))) mask |= CallbackMask.Collision;
            if (Overrides(type, nameof(Component.OnApplicationPause))) mask |= CallbackMask.Pause;
            if (Overrides(type, nameof(Component.OnApplicationQuit))) mask |= CallbackMask.Quit;
            Cache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance |
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | System.Reflection.BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
