namespace Quelvar.Engine;

/// <summary>
/// Moves the navigation agents each frame after the components' updates: pending path searches (a bounded number
/// per frame), path following, crowd separation, then the transforms. Holds the baked grid of the runtime.
/// Added on first use by a surface, an agent or a query.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavMeshAgent> _agents = new();
    private readonly Queue<NavMeshAgent> _pathQueue = new();
    private readonly NavCrowd _crowd = new();
    private int _seenVersion;

    internal NavigationSystem() { }

    internal NavMeshWorld World { get; } = new();
    public NavMeshBuildSettings Settings => World.Settings;
    public NavAreas Areas => World.Areas;
    public override int Order => 100;

    /// <summary>Path searches for agents that already have a path are spread over frames at this rate.</summary>
    public int MaxPathSearchesPerFrame { get; set; } = 32;
    /// <summary>Separation passes per frame; more resolve dense crowds faster.</summary>
    public int CrowdIterations { get; set; } = 2;
    public int AgentCount => _agents.Count;
    public int PendingPathCount => _pathQueue.Count;
    /// <summary>Milliseconds the last rebuild of the grid took.</summary>
    public double LastBuildMilliseconds => World.LastBuildMilliseconds;
    /// <summary>Spans the last path search expanded.</summary>
    public int LastSearchExpanded => World.Pathfinder.LastExpanded;

    public static NavigationSystem Current => Get();

    internal static NavigationSystem? Find()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime == null) return null;
        return runtime.NavigationSystem ??= runtime.GetSystem<NavigationSystem>();
    }

    internal static NavigationSystem Get() =>
        Find() ?? EngineRuntime.Current.GetOrAddSystem(static _ => new NavigationSystem());

    internal void Register(NavMeshAgent agent)
    {
        if (agent.SystemIndex >= 0) return;
        agent.SystemIndex = _agents.Count;
        _agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent)
    {
        int i = agent.SystemIndex;
        if (i < 0) return;
        int last = _agents.Count - 1;
        _agents[i] = _agents[last];
        _agents[i].SystemIndex = i;
        _agents.RemoveAt(last);
        agent.SystemIndex = -1;
    }

    internal void QueuePath(NavMeshAgent agent)
    {
        if (agent.Queued) return;
        agent.Queued = true;
        _pathQueue.Enqueue(agent);
    }

    public override void Update()
    {
        World.EnsureBuilt();
        if (World.Version != _seenVersion)
        {
            _seenVersion = World.Version;
            for (int i = 0; i < _agents.Count; i++) _agents[i].SyncWithMesh();
        }
        int budget = MaxPathSearchesPerFrame;
        while (budget > 0 && _pathQueue.Count > 0)
        {
            var agent = _pathQueue.Dequeue();
            agent.Queued = false;
            if (agent.SystemIndex < 0 || !agent.WantsPath) continue;
            agent.ComputePath();
            budget--;
        }

        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        var world = World;
        int count = _agents.Count;
        _crowd.Begin(count, world);
        var cells = _crowd.Cells;
        for (int i = 0; i < count; i++)
        {
            Prefetch(i, path: true);
            var agent = _agents[i];
            agent.Simulate(dt, world, cells, i);
            _crowd.Gather(i, agent);
        }
        _crowd.Separate(count, world, CrowdIterations);
        for (int i = 0; i < count; i++)
        {
            Prefetch(i, path: false);
            var agent = _agents[i];
            _crowd.Place(i, agent, dt);
            agent.Commit(dt);
        }
    }

    // The agents and their transforms lie all over the heap: each is asked for a few agents ahead, the agent first
    // and what it points to in later turns, so it is in the cache on its turn. A commit moves the transforms, which
    // tells their colliders: those are asked for too, a stage a turn (each stage reads what the one before asked for).
    private void Prefetch(int i, bool path)
    {
        int count = _agents.Count;
        if (i + 6 < count) CacheHints.Prefetch(_agents[i + 6], NavMeshAgent.PrefetchLines);
        if (i + 4 < count) _agents[i + 4].PrefetchOwnData(path);
        if (path) return;
        if (i + 3 < count) _agents[i + 3].Transform.PrefetchColliderList();
        if (i + 2 < count) _agents[i + 2].Transform.PrefetchColliderItems();
        if (i + 1 < count) _agents[i + 1].Transform.PrefetchColliders();
    }
}
