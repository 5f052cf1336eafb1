/*
 * Keeps a scene's root objects in an ordered list that SceneManager edits directly, and a load
 * handle whose done flag is set before its completion event is raised.
 */
namespace Quelvar.Engine;

/// <summary>A loaded scene: the root objects that belong to it, in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name, bool persistent)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> RootObjects => Roots;

    internal int RootIndexOf(GameObject go) => Roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        // Removing first means the index counts the remaining roots: with roots A, B, C, moving A
        // to index 5 clamps to 2 and gives B, C, A. A root missing from the list is simply
        // inserted.
        Roots.Remove(go);
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), go);
    }

    public override string ToString() => Name;
}

/// <summary>Progress of an asynchronous scene load, polled per frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0.9f;
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
