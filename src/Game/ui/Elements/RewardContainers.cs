using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>The amount and currency of a reward offer.</summary>
public class GetCurrencyRewardedContainer : Component
{
    public int Count;

    public void Init(int count) => Count = count;
}

/// <summary>Shrinks an offer away after its time.</summary>
public class TimedDestroer : Component
{
    public void Init() { }
}
