using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>The magnet on the character.</summary>
public class CoinCollector : Component
{
    public bool CanCollect = true;
    public int CoinsCollected;
    public Action<CurrencyType>? OnCollected;

    public void CollectAll(Action? onComplete = null) => onComplete?.Invoke();
}
