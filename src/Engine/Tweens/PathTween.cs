/*
 * Walks a transform along straight segments, or along a Catmull-Rom curve flattened into them.
 * OnStart takes the transform's position as the first point and builds the points with a table of
 * cumulative lengths, so the path depends on where the object is at that moment. Apply turns eased
 * progress into a position through PointAt, which searches that table. The static curve helpers
 * keep no state, and Spline evaluates its own curve with two of them.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Moves along way-points (the current position is the first point), at constant speed along the path's length
/// so the ease shapes the whole walk. Optionally faces a point a fraction of the path ahead.
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3[] _wayPoints;
    private readonly PathType _type;
    private readonly int _resolution;
    private readonly bool _local;
    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _lengths = Array.Empty<float>();
    /// <summary>
    /// Zero or below means no facing; SetLookAhead clamps to a positive value, so calling it turns
    /// facing on.
    /// </summary>
    private float _lookAhead = -1f;

    internal PathTween(Transform transform, IReadOnlyList<Vector3> wayPoints, float duration, PathType type, int resolution, bool local)
        : base(transform, duration)
    {
        _transform = transform;
        _wayPoints = new Vector3[wayPoints.Count];
        for (int i = 0; i < _wayPoints.Length; i++) _wayPoints[i] = wayPoints[i];
        _type = type;
        // Subdivide divides by this, so it must be at least 1.
        _resolution = Math.Max(1, resolution);
        _local = local;
    }

    /// <summary>Length of the path in its space (known once the tween has started).</summary>
    public float PathLength => _lengths.Length == 0 ? 0f : _lengths[^1];

    /// <summary>Faces the point <paramref name="lookAhead"/> (a fraction of the path, for example 0.01) ahead.</summary>
    public PathTween SetLookAhead(float lookAhead)
    {
        _lookAhead = Math.Clamp(lookAhead, 0.0001f, 1f);
        return this;
    }

    protected internal override bool TargetAlive => !_transform.GameObject.IsDestroyed;

    protected override void OnStart()
    {
        var start = _local ? _transform.LocalPosition : _transform.Position;
        int n = _wayPoints.Length + 1;
        var controls = new Vector3[n];
        controls[0] = start;
        Array.Copy(_wayPoints, 0, controls, 1, _wayPoints.Length);
        // With only two points the path is a straight line, so there is nothing to subdivide.
        _points = _type == PathType.CatmullRom && n > 2 ? Subdivide(controls, _resolution) : controls;
        _lengths = new float[_points.Length];
        // Running totals: points at x = 0, 3 and 7 give lengths 0, 3 and 7.
        for (int i = 1; i < _points.Length; i++) _lengths[i] = _lengths[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
    }

    protected override float Distance() => PathLength;

    protected override void Apply(float eased, int loop)
    {
        float f = Math.Clamp(eased, 0f, 1f);
        var position = PointAt(f);
        if (_local) _transform.LocalPosition = position; else _transform.Position = position;
        if (_lookAhead <= 0f) return;

        // Near the end there is no point far enough ahead, so the direction comes from behind: at
        // 0.995 with look-ahead 0.01 it runs from 0.985 to 0.995.
        Vector3 direction = f + _lookAhead <= 1f ? PointAt(f + _lookAhead) - position : position - PointAt(MathF.Max(0f, f - _lookAhead));
        // Coinciding points give no direction, so the rotation stays as it was.
        if (direction.LengthSquared() < 1e-10f) return;
        var rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
        if (_local) _transform.LocalRotation = rotation; else _transform.Rotation = rotation;
    }

    /// <summary>The point at a fraction of the length.</summary>
    private Vector3 PointAt(float fraction)
    {
        int n = _points.Length;
        if (n == 0) return _local ? _transform.LocalPosition : _transform.Position;
        float total = _lengths[n - 1];
        if (n == 1 || total <= 0f) return _points[n - 1];
        float d = fraction * total;
        // Binary search for the segment holding d. With lengths 0, 3, 7 and fraction 0.5, d is
        // 3.5, lo ends at 1 and t is 0.5 / 4 = 0.125.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= d) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float t = span <= 0f ? 0f : (d - _lengths[lo]) / span;
        return Vector3.Lerp(_points[lo], _points[hi], t);
    }

    internal static Vector3[] Subdivide(IReadOnlyList<Vector3> controls, int resolution)
    {
        int segments = controls.Count - 1;
        var result = new Vector3[segments * resolution + 1];
        int w = 0;
        for (int s = 0; s < segments; s++)
        {
            // The first and last controls stand in for the missing neighbours at the ends.
            var p0 = controls[Math.Max(0, s - 1)];
            var p1 = controls[s];
            var p2 = controls[s + 1];
            var p3 = controls[Math.Min(segments, s + 2)];
            for (int k = 0; k < resolution; k++) result[w++] = CatmullRom(p0, p1, p2, p3, k / (float)resolution);
        }
        // The loop stops short of t = 1 in each segment, so the final control is added here.
        result[w] = controls[segments];
        return result;
    }

    internal static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        // Passes through p1 at t = 0 and p2 at t = 1; p0 and p3 only shape the bend.
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    internal static Vector3 CatmullRomTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        // Derivative of CatmullRom by t, not normalised: at t = 0 it is half of p2 - p0.
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t2);
    }
}
