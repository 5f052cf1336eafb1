using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>The lanes enemies take onto a carriage: element a of each array belongs to lane a.</summary>
public class BarricadeTargetPoints : Component
{
    public Transform? JumpPointsParent;
    public Transform? DamagePointsParent;
    public Transform[] PointsToJump = Array.Empty<Transform>();
    public Transform[] PointsToDamage = Array.Empty<Transform>();
    public Transform[] DamagePointToSuper = Array.Empty<Transform>();
}
