namespace Quelvar.Engine;

public enum NavCollectObjects
{
    /// <summary>Walkables on this object and its descendants.</summary>
    Children,
    /// <summary>Every walkable of the open scenes.</summary>
    All,
}

/// <summary>
/// A baked walkable surface. <see cref="BuildNavMesh"/> snapshots the active <see cref="NavWalkable"/> and
/// <see cref="NavObstacle"/> boxes it collects (at their current world pose) and rebuilds the navigation grid.
/// The snapshot counts while this component is enabled and its object active.
/// </summary>
public sealed class NavMeshSurface : Component
{
    private readonly List<NavWalkable> _walkables = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<NavSourceBox> _boxes = new();

    public NavCollectObjects CollectObjects = NavCollectObjects.Children;
    /// <summary>Object layers whose walkables are collected.</summary>
    public int LayerMask = -1;

    public bool HasData { get; private set; }

    /// <summary>Snapshots the walkable geometry and rebuilds the grid now.</summary>
    public void BuildNavMesh()
    {
        _walkables.Clear();
        _obstacles.Clear();
        _boxes.Clear();
        if (CollectObjects == NavCollectObjects.All)
        {
            var scenes = EngineRuntime.Current.Scenes;
            _walkables.AddRange(scenes.FindObjectsOfType<NavWalkable>(false));
            _obstacles.AddRange(scenes.FindObjectsOfType<NavObstacle>(false));
        }
        else
        {
            GameObject.GetComponentsInChildren(_walkables, false);
            GameObject.GetComponentsInChildren(_obstacles, false);
        }
        foreach (var w in _walkables)
            if (w.Enabled && (LayerMask & (1 << w.GameObject.Layer)) != 0 && w.TryGetSource(out var box)) _boxes.Add(box);
        foreach (var o in _obstacles)
            if (o.Enabled && (LayerMask & (1 << o.GameObject.Layer)) != 0 && o.TryGetSource(out var box)) _boxes.Add(box);
        HasData = true;
        NavigationSystem.Get().World.SetSurface(this, _boxes, IsActiveAndEnabled);
    }

    /// <summary>Same as <see cref="BuildNavMesh"/>: the bake is fast enough to redo whole.</summary>
    public void UpdateNavMesh() => BuildNavMesh();

    /// <summary>Drops this surface's data from the grid.</summary>
    public void RemoveData()
    {
        HasData = false;
        NavigationSystem.Find()?.World.Remove(this);
    }

    protected internal override void OnEnable() { if (HasData) NavigationSystem.Find()?.World.SetActive(this, true); }

    protected internal override void OnDisable() { if (HasData) NavigationSystem.Find()?.World.SetActive(this, false); }

    protected internal override void OnDestroy() => NavigationSystem.Find()?.World.Remove(this);
}
