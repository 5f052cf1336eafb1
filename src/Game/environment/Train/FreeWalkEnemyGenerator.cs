using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Spawns zombies that walk beside the train.</summary>
public class FreeWalkEnemyGenerator : Component
{
    public Transform? Parent;
    public int CountSpawn;
    public float SpawnRate;
    public bool CanSpawn;

    public void MoveToDestroer() { }

    public void Clear() { }
}
