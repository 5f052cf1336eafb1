using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>The lanes enemies take onto a carriage.</summary>
public class BarricadeTargetPoints : Component
{
    public Transform[] Points = Array.Empty<Transform>();
}
