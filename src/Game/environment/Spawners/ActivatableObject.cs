using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>A world object that takes part in play only once it is activated.</summary>
public class ActivatableObject : Component
{
    public bool IsActivated;
}
