using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>A spot that buys walls, stairs, spikes or a guard.</summary>
public class BuyPropsPlatform : Component
{
    public int Cost;
}
