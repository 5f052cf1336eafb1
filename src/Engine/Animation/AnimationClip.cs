using System.Numerics;

namespace Quelvar.Engine;

/// <summary>Which local transform channel a track drives.</summary>
public enum TrackProperty
{
    /// <summary>Local position, absolute.</summary>
    Position,
    /// <summary>Local position added to the part's pose at bind time (lets one clip fit rigs of any size).</summary>
    PositionOffset,
    /// <summary>Local rotation from Euler degrees (Z, X, Y order), interpolated per angle so keys may pass 180.</summary>
    EulerRotation,
    /// <summary>Local rotation from quaternions, interpolated by slerp.</summary>
    Rotation,
    /// <summary>Local scale, absolute.</summary>
    Scale,
    /// <summary>A named number on a component of the part (see <see cref="IAnimatedProperties"/>).</summary>
    Float,
}

/// <summary>
/// A component whose numbers clips may drive by name (a canvas group's alpha, a light's intensity). The animator
/// binds a float track to the first component of the part that knows the property.
/// </summary>
public interface IAnimatedProperties
{
    bool TryGetAnimatedFloat(string property, out float value);
    void SetAnimatedFloat(string property, float value);
}

public enum Interpolation { Linear, Smooth, Constant }

/// <summary>A call by method name at a time in a clip; the animator broadcasts it to its object's components.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string method, string? argument = null)
    {
        Time = time;
        Method = method;
        Argument = argument;
    }

    public float Time { get; }
    public string Method { get; }
    public string? Argument { get; }
}

/// <summary>Keyframes of one channel of one rig part, addressed by a name path below the animator ("" is the animator's own object).</summary>
public sealed class AnimationTrack
{
    private float[] _times = Array.Empty<float>();
    private Vector4[] _values = Array.Empty<Vector4>();
    private int _count;

    internal AnimationTrack(string path, TrackProperty property, Interpolation interpolation, string propertyName = "")
    {
        PropertyName = propertyName;
        Path = path;
        Property = property;
        Interpolation = interpolation;
    }

    public string Path { get; }
    public TrackProperty Property { get; }
    /// <summary>Float tracks: the property's name.</summary>
    public string PropertyName { get; }
    public Interpolation Interpolation { get; set; }
    public int KeyCount => _count;
    public float KeyTime(int index) => _times[index];
    internal Vector4 KeyValue(int index) => _values[index];
    public float EndTime => _count == 0 ? 0 : _times[_count - 1];

    /// <summary>Adds or replaces a key; keys stay sorted by time.</summary>
    internal void AddKey(float time, Vector4 value)
    {
        for (int i = 0; i < _count; i++)
            if (MathF.Abs(_times[i] - time) < 1e-6f) { _values[i] = value; return; }
        if (_count == _times.Length)
        {
            Array.Resize(ref _times, Math.Max(4, _count * 2));
            Array.Resize(ref _values, _times.Length);
        }
        int at = _count;
        while (at > 0 && _times[at - 1] > time) { _times[at] = _times[at - 1]; _values[at] = _values[at - 1]; at--; }
        _times[at] = time;
        _values[at] = value;
        _count++;
    }

    /// <summary>Raw sample: xyz for vectors and Euler angles, xyzw for quaternions.</summary>
    internal Vector4 Sample(float time)
    {
        if (_count == 0) return Property == TrackProperty.Scale ? Vector4.One : (Property == TrackProperty.Rotation ? new Vector4(0, 0, 0, 1) : Vector4.Zero);
        if (_count == 1 || time <= _times[0]) return _values[0];
        if (time >= _times[_count - 1]) return _values[_count - 1];
        int hi = 1;
        while (_times[hi] < time) hi++;
        if (_times[hi] == time) return _values[hi];
        int lo = hi - 1;
        float span = _times[hi] - _times[lo];
        float t = span <= 0 ? 1 : (time - _times[lo]) / span;
        switch (Interpolation)
        {
            case Interpolation.Constant: return _values[lo];
            case Interpolation.Smooth: t = t * t * (3 - 2 * t); break;
        }
        if (Property == TrackProperty.Rotation)
        {
            var a = new Quaternion(_values[lo].X, _values[lo].Y, _values[lo].Z, _values[lo].W);
            var b = new Quaternion(_values[hi].X, _values[hi].Y, _values[hi].Z, _values[hi].W);
            var q = Quaternion.Slerp(a, b, t);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(_values[lo], _values[hi], t);
    }
}

/// <summary>
/// Keyframed local transform tracks on named rig parts, with events. Clips are shared assets: build them once and
/// hand the same instance to many animators.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length = -1;

    public AnimationClip(string name, float length = -1, bool loop = false)
    {
        Name = name;
        _length = length;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }
    /// <summary>Bumped on any edit, so bound animators rebuild their bindings.</summary>
    public int Version { get; private set; }

    /// <summary>Seconds; when not set explicitly, the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (_length > 0) return _length;
            if (_measuredVersion == Version) return _measured;
            float end = 0;
            foreach (var t in _tracks) end = MathF.Max(end, t.EndTime);
            foreach (var e in _events) end = MathF.Max(end, e.Time);
            _measured = MathF.Max(end, 1f / 60f);
            _measuredVersion = Version;
            return _measured;
        }
        set { _length = value; Version++; }
    }

    private float _measured;
    private int _measuredVersion = -1;

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationTrack GetOrAddTrack(string path, TrackProperty property, Interpolation interpolation = Interpolation.Smooth, string propertyName = "")
    {
        foreach (var t in _tracks)
            if (t.Path == path && t.Property == property && t.PropertyName == propertyName) return t;
        var track = new AnimationTrack(path, property, interpolation, propertyName);
        _tracks.Add(track);
        Version++;
        return track;
    }

    public AnimationClip AddPosition(string path, float time, Vector3 value, Interpolation interpolation = Interpolation.Smooth) =>
        AddKey(path, TrackProperty.Position, time, new Vector4(value, 0), interpolation);

    public AnimationClip AddPositionOffset(string path, float time, Vector3 value, Interpolation interpolation = Interpolation.Smooth) =>
        AddKey(path, TrackProperty.PositionOffset, time, new Vector4(value, 0), interpolation);

    public AnimationClip AddEuler(string path, float time, Vector3 degrees, Interpolation interpolation = Interpolation.Smooth) =>
        AddKey(path, TrackProperty.EulerRotation, time, new Vector4(degrees, 0), interpolation);

    public AnimationClip AddEuler(string path, float time, float x, float y, float z, Interpolation interpolation = Interpolation.Smooth) =>
        AddEuler(path, time, new Vector3(x, y, z), interpolation);

    public AnimationClip AddRotation(string path, float time, Quaternion value, Interpolation interpolation = Interpolation.Smooth) =>
        AddKey(path, TrackProperty.Rotation, time, new Vector4(value.X, value.Y, value.Z, value.W), interpolation);

    public AnimationClip AddScale(string path, float time, Vector3 value, Interpolation interpolation = Interpolation.Smooth) =>
        AddKey(path, TrackProperty.Scale, time, new Vector4(value, 0), interpolation);

    /// <summary>A key of a named number on a component of the part (<see cref="IAnimatedProperties"/>).</summary>
    public AnimationClip AddFloat(string path, string property, float time, float value, Interpolation interpolation = Interpolation.Linear)
    {
        GetOrAddTrack(path, TrackProperty.Float, interpolation, property).AddKey(time, new Vector4(value, 0, 0, 0));
        Version++;
        return this;
    }

    public AnimationClip AddEvent(float time, string method, string? argument = null)
    {
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > time) at--;
        _events.Insert(at, new AnimationEvent(time, method, argument));
        Version++;
        return this;
    }

    public void ClearEvents() { _events.Clear(); Version++; }

    /// <summary>A copy with its own tracks and events (for adding events to a library clip).</summary>
    public AnimationClip Clone(string? name = null)
    {
        var c = new AnimationClip(name ?? Name, _length, Loop);
        foreach (var t in _tracks)
        {
            var copy = c.GetOrAddTrack(t.Path, t.Property, t.Interpolation, t.PropertyName);
            for (int i = 0; i < t.KeyCount; i++) copy.AddKey(t.KeyTime(i), t.KeyValue(i));
        }
        foreach (var e in _events) c._events.Add(e);
        return c;
    }

    private AnimationClip AddKey(string path, TrackProperty property, float time, Vector4 value, Interpolation interpolation)
    {
        GetOrAddTrack(path, property, interpolation).AddKey(time, value);
        Version++;
        return this;
    }

    public override string ToString() => $"AnimationClip({Name})";
}
