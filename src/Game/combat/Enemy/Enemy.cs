using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Root of an enemy; <see cref="CenterPoint"/> is where shots aim.</summary>
public class Enemy : Component
{
    public Transform? CenterPoint;
    public Health? Health;
    public Death? Death;
}
