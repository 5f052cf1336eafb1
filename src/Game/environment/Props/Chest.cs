using Quelvar.Engine;

namespace CodeBase.Env;

public class Chest : Component
{
    public int CoinsCount;
    public int CrystalsCount;
}
