using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>A coin or crystal pickup.</summary>
public class Coin : Component
{
}
