using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Marks where a floor's stair hole goes while a level is laid out: the stairs and the hole outline.</summary>
public class FloorHoleGenerator : Component
{
    public Transform? Stairs;
    public Transform? Hole;
}
