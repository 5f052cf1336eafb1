using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Root of an enemy.</summary>
public class Enemy : Component
{
    public Health? Health;
    public Death? Death;
    public CoinSpawner? CoinSpawner;
}
