/*
 * Ties one scene node together: its transform, its components and its active state. Construction
 * registers the node with the current runtime and then parents it. Active-flag changes and new
 * components are handed to the runtime's Lifecycle, which runs the callbacks and keeps ActiveCache
 * up to date. The lookups scan the component list, climbing or descending through Transform for
 * relatives, and pass over destroyed components.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>A named scene object: a transform, an active flag, a layer, a tag and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, Transform? parent)
    {
        Name = name;
        Transform = new Transform(this);
        // Captured once: later layer counts and lifecycle calls go to the runtime that was current
        // at construction.
        Runtime = EngineRuntime.Current;
        Runtime.Scenes.Register(this);
        if (parent != null) Transform.SetParent(parent, false);
    }

    internal EngineRuntime Runtime { get; }
    public Transform Transform { get; }
    public int Layer
    {
        get => _layer;
        // Setting the same layer again leaves the counter alone, so caches that watch it are not
        // refreshed for nothing.
        set { if (_layer == value) return; _layer = value; Runtime.LayerChanges++; }
    }

    private int _layer;
    /// <summary>Counts layer changes of every object, so caches keyed by layers can tell when to look again.</summary>
    public string Tag { get; set; } = "Untagged";
    public Scene Scene { get; internal set; } = null!;
    internal IReadOnlyList<Component> ComponentList => _components;
    /// <summary>
    /// The active state Lifecycle last applied, which it compares with a fresh result to decide
    /// whether callbacks are due. Lifecycle.PutToSleep clears it while leaving _activeSelf as it
    /// was, so the two can disagree.
    /// </summary>
    internal bool ActiveCache = true;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveCache && !IsDestroyed;
    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Must be stored before RefreshActive, which reads it through ComputeActive. Under an
        // inactive parent, setting true changes only this flag; the components are enabled once
        // the parent becomes active.
        _activeSelf = value;
        Runtime.Lifecycle.RefreshActive(this);
    }

    /// <summary>
    /// Relies on the parent's cached state, so a parent has to be refreshed before its children, as
    /// RefreshActive does going down the tree.
    /// </summary>
    internal bool ComputeActive() => _activeSelf && (Transform.Parent == null || Transform.Parent.GameObject.ActiveCache);

    /// <summary>
    /// Reads the flags up to the root instead of any cache, because freshly built or sleeping
    /// ancestors may not have theirs recomputed yet.
    /// </summary>
    internal bool ComputeActiveDeep()
    {
        for (var t = Transform; t != null; t = t.Parent) if (!t.GameObject._activeSelf) return false;
        return true;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.GameObject != null) throw new InvalidOperationException("Component is already attached.");
        component.GameObject = this;
        _components.Add(component);
        // Comes last because Awake and OnEnable can run inside this call, and they may use the
        // owner, its transform or GetComponent. On an active object outside construction, they run
        // before the caller gets the component back.
        Runtime.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> result) where T : class
    {
        // Appends without clearing, which lets GetComponentsInChildren gather a whole tree in one
        // list; callers reusing a list must empty it themselves.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) result.Add(t);
    }

    /// <summary>First match on this object or its descendants, depth-first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // By index: a foreach over the read-only list boxes its enumerator.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> result, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(result);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.GetComponentsInChildren(result, includeInactive);
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Skips only this object; the climb goes on to its ancestors.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public static GameObject? Find(string name) => EngineRuntime.Current.Scenes.FindByName(name);
    public static GameObject? FindWithTag(string tag) => EngineRuntime.Current.Scenes.FindByTag(tag);

    /// <summary>Creates an object with a mesh renderer showing a primitive mesh.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type, Color color, string? name = null, Transform? parent = null)
    {
        var go = new GameObject(name ?? type.ToString(), parent);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Get(type);
        renderer.SharedMaterial = Material.Lit(color);
        return go;
    }

    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        // Reaches inactive children too. In a tree of five objects with two already on the layer,
        // LayerChanges rises by three.
        foreach (var child in Transform.Children) child.GameObject.SetLayerRecursively(layer);
    }

    internal Vector3 DebugPosition => Transform.Position;
}
