using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Spawn lines of the zombies that walk beside the train.</summary>
public class SpawnZombieLine : Component
{
    public Transform[] LeftSpawnPoints = Array.Empty<Transform>();
    public Transform[] RightSpawnPoints = Array.Empty<Transform>();
}
