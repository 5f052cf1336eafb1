using System.Numerics;

namespace Quelvar.Engine;

public enum SplineInterpolation { CatmullRom, Linear }

/// <summary>
/// A curve through control points in this object's local space, evaluated by distance along it (clamped to its
/// ends). Distances are in local units, which are world units when the object is not scaled. The arc-length
/// table is rebuilt lazily after the points change.
/// </summary>
public sealed class Spline : Component
{
    private readonly List<Vector3> _points = new();
    private SplineInterpolation _interpolation = SplineInterpolation.CatmullRom;
    private int _samplesPerSegment = 16;
    private float[] _lengths = Array.Empty<float>();   // cumulative length at each sample
    private bool _dirty = true;

    public IReadOnlyList<Vector3> Points => _points;
    public int PointCount => _points.Count;

    public SplineInterpolation Interpolation
    {
        get => _interpolation;
        set { if (_interpolation != value) { _interpolation = value; _dirty = true; } }
    }

    /// <summary>Samples per segment of the arc-length table; more is more even spacing along a bent curve.</summary>
    public int SamplesPerSegment
    {
        get => _samplesPerSegment;
        set { _samplesPerSegment = Math.Max(1, value); _dirty = true; }
    }

    public float Length
    {
        get
        {
            Rebuild();
            return _lengths.Length == 0 ? 0f : _lengths[^1];
        }
    }

    public void SetPoints(IEnumerable<Vector3> localPoints)
    {
        _points.Clear();
        _points.AddRange(localPoints);
        _dirty = true;
    }

    public void AddPoint(Vector3 local)
    {
        _points.Add(local);
        _dirty = true;
    }

    public void SetPoint(int index, Vector3 local)
    {
        _points[index] = local;
        _dirty = true;
    }

    public void SetPointWorld(int index, Vector3 world) => SetPoint(index, Transform.InverseTransformPoint(world));
    public Vector3 GetPointWorld(int index) => Transform.TransformPoint(_points[index]);

    /// <summary>Takes the other curve's points (in its local space) and settings.</summary>
    public void CopyFrom(Spline other)
    {
        _points.Clear();
        _points.AddRange(other._points);
        _interpolation = other._interpolation;
        _samplesPerSegment = other._samplesPerSegment;
        _dirty = true;
    }

    public Vector3 EvaluatePosition(float distance) => Transform.TransformPoint(EvaluateLocalPosition(distance));

    /// <summary>Unit direction of travel at the distance, in world space.</summary>
    public Vector3 EvaluateTangent(float distance) =>
        MathUtil.NormalizedOrZero(Transform.TransformDirection(EvaluateLocalTangent(distance)));

    public Vector3 EvaluateLocalPosition(float distance)
    {
        if (_points.Count == 0) return Vector3.Zero;
        if (_points.Count == 1) return _points[0];
        var (segment, t) = Locate(distance);
        return PointOnSegment(segment, t);
    }

    public Vector3 EvaluateLocalTangent(float distance)
    {
        if (_points.Count < 2) return Vector3.Zero;
        var (segment, t) = Locate(distance);
        if (_interpolation == SplineInterpolation.Linear) return MathUtil.NormalizedOrZero(_points[segment + 1] - _points[segment]);
        GetControls(segment, out var p0, out var p1, out var p2, out var p3);
        var d = PathTween.CatmullRomTangent(p0, p1, p2, p3, t);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : MathUtil.NormalizedOrZero(p2 - p1);
    }

    private (int segment, float t) Locate(float distance)
    {
        Rebuild();
        int samples = _lengths.Length;
        float total = _lengths[samples - 1];
        float d = Math.Clamp(distance, 0f, total);
        int lo = 0, hi = samples - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= d) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float f = span <= 0f ? 0f : (d - _lengths[lo]) / span;
        float param = (lo + f) / _samplesPerSegment;   // in segments
        int segmentCount = _points.Count - 1;
        int segment = Math.Min((int)param, segmentCount - 1);
        return (segment, Math.Clamp(param - segment, 0f, 1f));
    }

    private void Rebuild()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_points.Count < 2) { _lengths = new float[1]; return; }
        int segments = _points.Count - 1;
        int samples = segments * _samplesPerSegment + 1;
        if (_lengths.Length != samples) _lengths = new float[samples];
        _lengths[0] = 0f;
        var previous = _points[0];
        for (int i = 1; i < samples; i++)
        {
            int segment = Math.Min((i - 1) / _samplesPerSegment, segments - 1);
            float t = (i - segment * _samplesPerSegment) / (float)_samplesPerSegment;
            var p = PointOnSegment(segment, t);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    private Vector3 PointOnSegment(int segment, float t)
    {
        if (_interpolation == SplineInterpolation.Linear) return Vector3.Lerp(_points[segment], _points[segment + 1], t);
        GetControls(segment, out var p0, out var p1, out var p2, out var p3);
        return PathTween.CatmullRom(p0, p1, p2, p3, t);
    }

    private void GetControls(int segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        int last = _points.Count - 1;
        p1 = _points[segment];
        p2 = _points[segment + 1];
        // Ends are extended by mirroring so the curve leaves and enters its end points along the end segments.
        p0 = segment > 0 ? _points[segment - 1] : 2f * p1 - p2;
        p3 = segment + 2 <= last ? _points[segment + 2] : 2f * p2 - p1;
    }
}
