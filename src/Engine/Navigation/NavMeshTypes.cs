using System.Numerics;

namespace Quelvar.Engine;

/// <summary>The result of a navigation query: a point on the walkable surface.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;
    /// <summary>Area mask bit of the surface at <see cref="Position"/>.</summary>
    public int Mask;
    public bool Hit;
}

public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

/// <summary>A path as corner points, start first. Reuse one instance to avoid allocating per query.</summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[16];

    public int CornerCount { get; private set; }
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public Vector3 GetCorner(int index) =>
        (uint)index < (uint)CornerCount ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>A fresh array of the corners (allocates; use <see cref="GetCornersNonAlloc"/> in per-frame code).</summary>
    public Vector3[] Corners => _corners.AsSpan(0, CornerCount).ToArray();

    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, CornerCount);
        Array.Copy(_corners, results, n);
        return n;
    }

    public void ClearCorners()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void SetLast(Vector3 corner)
    {
        if (CornerCount > 0) _corners[CornerCount - 1] = corner;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[CornerCount++] = corner;
    }
}

/// <summary>How walkable geometry is turned into the navigation grid. Shared by every surface of a runtime.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Horizontal size of one grid cell in metres.</summary>
    public float CellSize = 0.25f;
    /// <summary>Cells whose centre is nearer than this to an edge or obstacle are left out.</summary>
    public float AgentRadius = 0.35f;
    /// <summary>Minimum free height above a walkable cell.</summary>
    public float AgentHeight = 1.8f;
    /// <summary>Largest height difference between neighbouring cells that an agent can step over.</summary>
    public float MaxStep = 0.4f;
    /// <summary>Steepest walkable surface in degrees.</summary>
    public float MaxSlope = 35f;
}
