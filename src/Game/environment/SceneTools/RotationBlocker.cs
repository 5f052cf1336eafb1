using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Keeps a transform level with the world whatever its parents do.</summary>
public class RotationBlocker : Component
{
    public Transform? Target;

    protected override void Update()
    {
        if (Target != null) Target.Rotation = Quaternion.Identity;
    }
}
