using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>The train: a locomotive and the carriages built behind it.</summary>
public class Train : Component
{
    public FreeWalkEnemyGenerator? FreeWalkEnemyGenerator;
}
