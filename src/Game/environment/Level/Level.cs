using CodeBase.Combat;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Root of one loaded level.</summary>
public class Level : Component
{
    public string LevelKey = "";
    public Player? Player;
    public List<Barricade> Barricades = new();
    public List<Spawner> EnemySpawners = new();
    public bool IsCheck;
    public bool Restored;
    public bool Result = true;
    public bool IsOnStation;
}
