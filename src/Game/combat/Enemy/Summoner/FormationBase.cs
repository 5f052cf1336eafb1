using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>A set of points around an object, as offsets from it, for the enemies it raises.</summary>
public abstract class FormationBase : Component
{
    [SerializeField] protected float _noise;
    public float Spread = 1;

    public abstract IEnumerable<Vector3> EvaluatePoints();
}
