/*
 * Builds scenes from registered delegates and tracks which root objects belong to the open scene
 * and which to the persistent one. A requested load waits in a single slot until
 * ProcessPendingLoad hands it to Switch; LoadScene goes there directly. Switch destroys the old
 * roots, makes the new scene active and runs its builder, so that Register files the created
 * objects under the new scene. OnParentChanged, Unregister, AddRoot and MakePersistent keep the
 * root lists and the objects' Scene in step as objects move.
 */
namespace Quelvar.Engine;

/// <summary>
/// Named scene builders and the open scene. Loading is single-mode and asynchronous: the request completes on a
/// later frame, when the open scene's objects (all but the kept ones) are destroyed and the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Scene _persistent = new("DontDestroyOnLoad", true);
    private SceneLoadOperation? _pending;
    private bool _pendingStarted;

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("Untitled", false);
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene => _persistent;
    public event Action<Scene>? SceneLoaded;

    public void RegisterScene(string name, Action<Scene> builder) => _builders[name] = builder;

    /// <summary>Every object of the open scene and of the kept ones, active or not (what a long session keeps alive).</summary>
    public int CountObjects()
    {
        int count = 0;
        foreach (var root in _persistent.RootObjects) count += CountTree(root.Transform);
        foreach (var root in ActiveScene.RootObjects) count += CountTree(root.Transform);
        return count;
    }

    /// <summary>The object of <paramref name="transform"/> and every object below it.</summary>
    public static int CountTree(Transform transform)
    {
        // Starts at 1 for the object itself: a root with two children, one of which has a child,
        // gives 4.
        int count = 1;
        for (int i = 0; i < transform.ChildCount; i++) count += CountTree(transform.GetChild(i));
        return count;
    }
    public bool HasScene(string name) => _builders.ContainsKey(name);

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        var op = new SceneLoadOperation(name);
        // There is one slot, so a newer request replaces a waiting one and starts the wait again.
        _pending = op;
        _pendingStarted = false;
        return op;
    }

    /// <summary>Loads a scene at once (tests and tools).</summary>
    public void LoadScene(string name)
    {
        if (!_builders.TryGetValue(name, out var builder)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        Switch(name, builder);
    }

    /// <summary>Called once per frame; a requested load is carried out one frame after the request.</summary>
    internal void ProcessPendingLoad()
    {
        if (_pending == null) return;
        // The first call after a request only marks it; the next call switches. A request made
        // before this call in frame 10 is carried out in frame 11.
        if (!_pendingStarted) { _pendingStarted = true; return; }
        var op = _pending;
        // Emptied before the switch, so that a builder or SceneLoaded handler that requests
        // another scene fills the slot for later instead of having its request wiped.
        _pending = null;
        Switch(op.SceneName, _builders[op.SceneName]);
        op.Complete();
    }

    private void Switch(string name, Action<Scene> builder)
    {
        var old = ActiveScene;
        // A copy is walked because Unregister takes a destroyed root out of Roots, and changing a
        // list inside its own foreach throws.
        foreach (var root in old.Roots.ToArray()) _runtime.DestroyNow(root);
        old.IsLoaded = false;
        var scene = new Scene(name, false);
        // Must come before the builder runs, since Register adds new objects to ActiveScene.
        ActiveScene = scene;
        _runtime.Lifecycle.BeginConstruction();
        // A builder that throws is logged, and the scene stays open with what it had made so far.
        // EndConstruction runs either way, so the begin and end calls stay paired, and SceneLoaded
        // is still raised.
        try { builder(scene); }
        catch (Exception e) { Log.Exception(e, $"Building scene '{name}'"); }
        finally { _runtime.Lifecycle.EndConstruction(); }
        SceneLoaded?.Invoke(scene);
    }

    internal void Register(GameObject go)
    {
        go.Scene = ActiveScene;
        ActiveScene.Roots.Add(go);
        _runtime.Lifecycle.OnObjectCreated(go);
    }

    /// <summary>
    /// Called once the new parent is in place; wasRoot tells the state before. A root that becomes
    /// a child leaves its list, a child that becomes a root goes last in the list of the scene it
    /// already had, and a child that changes parents takes the new parent's scene.
    /// </summary>
    internal void OnParentChanged(GameObject go, bool wasRoot)
    {
        bool isRoot = go.Transform.Parent == null;
        // Must precede SetSceneDeep, because go.Scene still names the scene whose list holds this
        // root.
        if (wasRoot && !isRoot) go.Scene.Roots.Remove(go);
        if (!isRoot)
        {
            var scene = go.Transform.Parent!.GameObject.Scene;
            SetSceneDeep(go, scene);
        }
        else if (!wasRoot) go.Scene.Roots.Add(go);
    }

    internal void Unregister(GameObject go)
    {
        if (go.Transform.Parent == null) go.Scene.Roots.Remove(go);
    }

    /// <summary>Makes a root that belongs to no scene the open scene's last root, as a new object would be.</summary>
    internal void AddRoot(GameObject root)
    {
        SetSceneDeep(root, ActiveScene);
        ActiveScene.Roots.Add(root);
    }

    internal void MakePersistent(GameObject root)
    {
        // A root that is already persistent keeps its place in the order instead of moving to the
        // end.
        if (root.Scene == _persistent) return;
        root.Scene.Roots.Remove(root);
        _persistent.Roots.Add(root);
        SetSceneDeep(root, _persistent);
    }

    /// <summary>
    /// Descendants need the scene as well, because OnParentChanged reads it from the new parent,
    /// which may sit at any depth.
    /// </summary>
    private static void SetSceneDeep(GameObject go, Scene scene)
    {
        go.Scene = scene;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetSceneDeep(children[i].GameObject, scene);
    }

    internal IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in _persistent.Roots) yield return r;
        foreach (var r in ActiveScene.Roots) yield return r;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        // AllRoots yields the persistent roots first, so a match there wins over one in the open
        // scene.
        foreach (var root in AllRoots().ToArray())
        {
            if (root.IsDestroyed) continue;
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        foreach (var root in AllRoots().ToArray())
            if (!root.IsDestroyed) root.GetComponentsInChildren(result, includeInactive);
        return result;
    }

    public GameObject? FindByName(string name)
    {
        foreach (var root in AllRoots().ToArray())
        {
            // An inactive root is skipped together with its whole tree.
            if (!root.ActiveInHierarchy) continue;
            if (root.Name == name) return root;
            var t = FindActive(root.Transform, c => c.Name == name);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    public GameObject? FindByTag(string tag)
    {
        foreach (var root in AllRoots().ToArray())
        {
            if (!root.ActiveInHierarchy) continue;
            if (root.Tag == tag) return root;
            var t = FindActive(root.Transform, c => c.GameObject.Tag == tag);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    private static Transform? FindActive(Transform t, Func<Transform, bool> match)
    {
        foreach (var c in t.Children)
        {
            if (!c.GameObject.ActiveInHierarchy) continue;
            if (match(c)) return c;
            // Depth first: if A holds B and then X, and B holds another X, the X below B is
            // returned.
            var deep = FindActive(c, match);
            if (deep != null) return deep;
        }
        return null;
    }
}
