namespace Quelvar.Engine;

/// <summary>
/// Base of everything that lives in the scene. A destroyed object compares equal to null through any
/// reference still held to it, so <c>if (target == null)</c> covers both "never set" and "already gone".
/// Use <c>== null</c> or <see cref="IsAlive"/>; pattern matching (<c>is null</c>) bypasses this rule.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref _nextId);

    public int InstanceId { get; }
    public virtual string Name { get; set; } = "";
    internal bool IsDestroyed { get; set; }
    internal bool IsMarkedForDestroy { get; set; }

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);
    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;
    public override int GetHashCode() => InstanceId;
    public override string ToString() => $"{GetType().Name}({Name})";

    /// <summary>Destroys an object or component at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        EngineRuntime.Current.ScheduleDestroy(obj!, delay);
    }

    /// <summary>Destroys at once, running the destroy callbacks now. For engine and test use.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        EngineRuntime.Current.DestroyNow(obj!);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go != null) EngineRuntime.Current.Scenes.MakePersistent(go.Transform.Root.GameObject);
    }

    public static GameObject Instantiate(Template template) => template.Instantiate(null, null, null, false);
    public static GameObject Instantiate(Template template, Transform? parent, bool worldPositionStays = false) =>
        template.Instantiate(parent, null, null, worldPositionStays);
    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        template.Instantiate(null, position, rotation, false);
    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent) =>
        template.Instantiate(parent, position, rotation, false);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.Current.Scenes.FindObjectsOfType<T>(includeInactive);
}
