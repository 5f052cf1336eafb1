using CodeBase.Combat;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Root of one loaded level.</summary>
public class Level : Component
{
    public string LevelKey = "";
    public Player? Player;
    public List<Coin> CoinsPool = new();
    public bool Result = true;
}
