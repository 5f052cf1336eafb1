using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>A scripted walking route: ordered way-points in <see cref="Parent"/>'s space.</summary>
public class PathData
{
    public Vector3[] Path = Array.Empty<Vector3>();
    public PathType PathType = PathType.Linear;
    public Transform? Parent;
    public bool IsShort;
    public int ShortPathStartPointIndex;
}
