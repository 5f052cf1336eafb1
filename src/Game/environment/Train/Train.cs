using CodeBase.Types;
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

    public void Bake() => NavMeshSurface?.BuildNavMesh();

    public void DeactivateBAckDoor() { }

    internal void AddCarriage(Carridge carridge)
    {
        var grown = new Carridge[Carriges.Length + 1];
        Array.Copy(Carriges, grown, Carriges.Length);
        grown[^1] = carridge;
        Carriges = grown;
    }
}
