using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Marks a position where a spawner may put a new enemy.</summary>
public class SpawnPoint : Component
{
}
