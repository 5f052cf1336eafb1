using CodeBase.Combat;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>A carriage's guard.</summary>
public class Security : Component
{
    public Shooter? Shooter;
}
