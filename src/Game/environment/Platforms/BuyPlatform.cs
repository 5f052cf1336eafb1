using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>The purchase spot of a carriage; <see cref="Left"/> is what remains to be paid.</summary>
public class BuyPlatform : Component
{
    public int CarrigeIndex;
    public int Cost;
    public int Left;
    public bool IsUsed;

    public void Init()
    {
        if (!IsUsed && Left == 0) Left = Cost;
    }
}
