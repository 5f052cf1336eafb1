using Quelvar.Engine;

namespace CodeBase.Env;

public class Barricade : Component
{
    public bool CamBeRestored = true;
}
