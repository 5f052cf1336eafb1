using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Where an enemy's loot drops from.</summary>
public class CoinSpawner : Component
{
}
