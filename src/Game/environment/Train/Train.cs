using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>The train: a locomotive and the carriages built behind it, index 0 first.</summary>
public class Train : Component
{
    public TrainType Type;
    public NavMeshSurface? NavMeshSurface;
    public Locomotive? Model;
    public ActivatorByHeight[] Activators = Array.Empty<ActivatorByHeight>();
    public EnemyAlphaContorller? EnemyAlphaContorller;
    public Carridge[] Carriges = Array.Empty<Carridge>();
    public Transform? ZombieDestroer;
    public SpawnZombieLine? SpawnZombieLine;
    public FreeWalkEnemyGenerator? FreeWalkEnemyGenerator;
    public Action? OnCarrigeActivated;

    public void InitActivators(Transform target)
    {
        foreach (var activator in Activators)
            if (activator != null) activator.Target = target;
    }

    private Tween? _pendingBake;
    private double _bakeDue;
    private Action? _bakePending;

    /// <summary>Bakes done on this train, now or on request.</summary>
    public int Bakes { get; private set; }

    public void Bake()
    {
        _pendingBake.KillMe();
        _pendingBake = null;
        Bakes++;
        NavMeshSurface?.BuildNavMesh();
    }

    /// <summary>
    /// Re-bakes the train's walkable surface after <paramref name="delay"/> seconds. Requests made while one is
    /// pending join it: the one bake waits for the latest of them, so a purchase and an activation in the same
    /// second bake once.
    /// </summary>
    public void RequestBake(float delay)
    {
        double due = Time.TimeAsDouble + delay;
        if (_pendingBake != null && _pendingBake.IsActive())
        {
            if (due <= _bakeDue) return;
            _pendingBake.Kill();
        }
        _bakeDue = due;
        _pendingBake = Tween.DelayedCall(delay, _bakePending ??= BakeIfAlive).SetLink(GameObject);
    }

    public bool BakePending => _pendingBake != null && _pendingBake.IsActive();

    private void BakeIfAlive()
    {
        _pendingBake = null;
        if (this != null) Bake();
    }

    public void DeactivateBAckDoor() { }

    internal void AddCarriage(Carridge carridge)
    {
        var grown = new Carridge[Carriges.Length + 1];
        Array.Copy(Carriges, grown, Carriges.Length);
        grown[^1] = carridge;
        Carriges = grown;
    }
}
