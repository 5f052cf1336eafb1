using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Spawns zombies that walk beside the train; set up by the level build.</summary>
public class FreeWalkEnemyGenerator : Component
{
    public Transform? Parent;
    public Transform? PlayerTransform;
    public int CountSpawn;
    public float SpawnRate;
    public bool CanSpawn;

    public void MoveToDestroer() { }

    public void Clear() { }
}
