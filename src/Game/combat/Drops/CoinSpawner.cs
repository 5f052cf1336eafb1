using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Throws coins or crystals out of a dying enemy.</summary>
public class CoinSpawner : Component
{
    public virtual void Spawn(CurrencyType currencyType, int count, bool canCollect) { }
}
