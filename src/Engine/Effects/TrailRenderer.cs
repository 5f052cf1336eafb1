using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// A fading strip behind a moving object: a point is dropped whenever the object has moved
/// <see cref="MinVertexDistance"/>, and points older than <see cref="Time"/> seconds fall away. Width runs from
/// <see cref="StartWidth"/> at the object to <see cref="EndWidth"/> at the tail; <see cref="ColorGradient"/> by age.
/// </summary>
public sealed class TrailRenderer : Component
{
    private static readonly Ribbon.WidthAt Width = static (s, i, n) => ((TrailRenderer)s).WidthAtPoint(i);
    private static readonly Ribbon.ColorAt Tone = static (s, i, n) => ((TrailRenderer)s).ColorAtPoint(i);

    private Vector3[] _points = new Vector3[16];
    private float[] _born = new float[16];
    private int _count;
    private Vector3[] _strip = new Vector3[17];
    private float[] _stripAge = new float[17];
    private int _stripCount;
    private readonly Ribbon _ribbon = new(pooled: true);
    private bool _dirty = true;
    private Vector3 _lastEye = new(float.NaN);
    private float _now;

    /// <summary>Seconds a dropped point lasts.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = value;
            HoldRoomFor(value);
        }
    }
    private float _time = 0.5f;
    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    /// <summary>Colour by age along the trail: 0 at the object, 1 at the tail.</summary>
    public ColorGradient ColorGradient { get; set; } = ColorGradient.Fade(Color.White);
    /// <summary>While false no new points are added; the trail shrinks away.</summary>
    public bool Emitting { get; set; } = true;
    /// <summary>Drawn with this material; by default a shared unlit transparent white.</summary>
    public Material SharedMaterial { get => _material ?? DefaultMaterial; set => _material = value; }
    /// <summary>This renderer's own material (a copy of the shared default is made on first access).</summary>
    public Material Material { get => _material ??= DefaultMaterial.Clone(); set => _material = value; }
    private Material? _material;
    /// <summary>The current run's shared default (a run's edits to it stay in that run).</summary>
    public static Material DefaultMaterial => EngineRuntime.Current.RunState<EffectMaterials>().Trail;

    public int PointCount => _count;
    public Mesh? Mesh => _ribbon.Mesh;

    public void Clear()
    {
        _count = 0;
        _dirty = true;
    }

    // Room for every point a trail this long holds at the game's frame rate (a point a frame at most), made when the
    // trail is set up: its first full length, mid-fight, then makes no bigger arrays. A trail that outlasts it (frames
    // faster than that, or slowed time) grows as before.
    private void HoldRoomFor(float seconds)
    {
        if (!(seconds > 0)) return;
        int points = (int)MathF.Min(MaxHeldPoints, MathF.Ceiling(seconds * GameObject.Runtime.TimeState.FrameRate) + 2);
        if (points <= _points.Length) return;
        Array.Resize(ref _points, points);
        Array.Resize(ref _born, points);
        Array.Resize(ref _strip, points + 1);
        Array.Resize(ref _stripAge, points + 1);
    }

    private const int MaxHeldPoints = 1024;

    internal void Simulate(float now)
    {
        _now = now;
        int expired = 0;
        while (expired < _count && now - _born[expired] >= Time) expired++;
        if (expired > 0)
        {
            Array.Copy(_points, expired, _points, 0, _count - expired);
            Array.Copy(_born, expired, _born, 0, _count - expired);
            _count -= expired;
            _dirty = true;
        }
        if (!Emitting) return;
        var head = Transform.Position;
        if (_count == 0 || Vector3.DistanceSquared(_points[_count - 1], head) >= MinVertexDistance * MinVertexDistance)
        {
            if (_count == _points.Length)
            {
                Array.Resize(ref _points, _count * 2);
                Array.Resize(ref _born, _count * 2);
                Array.Resize(ref _strip, _count * 2 + 1);
                Array.Resize(ref _stripAge, _count * 2 + 1);
            }
            _points[_count] = head;
            _born[_count] = now;
            _count++;
        }
        _dirty = true;   // the head point follows the object every frame
    }

    internal void Collect(RenderFrame frame, in CameraState camera)
    {
        if (_dirty || camera.Position != _lastEye)
        {
            // Newest first: the object's position, then the dropped points back to the tail.
            _stripCount = 0;
            if (Emitting && IsActiveAndEnabled) Add(Transform.Position, 0);
            for (int i = _count - 1; i >= 0; i--)
                if (_stripCount == 0 || _strip[_stripCount - 1] != _points[i]) Add(_points[i], _now - _born[i]);
            if (_stripCount >= 2) _ribbon.Build(new ReadOnlySpan<Vector3>(_strip, 0, _stripCount), false, camera.Position, Width, Tone, this);
            _dirty = false;
            _lastEye = camera.Position;
        }
        if (_stripCount < 2 || _ribbon.Mesh == null) return;
        var item = new DrawItem { Mesh = _ribbon.Mesh, Material = SharedMaterial, World = Matrix4x4.Identity, Tint = Color.White };
        (SharedMaterial.IsTransparent ? frame.Transparent : frame.Opaque).Add(item);
    }

    private void Add(Vector3 p, float age)
    {
        _strip[_stripCount] = p;
        _stripAge[_stripCount] = age;
        _stripCount++;
    }

    private float Life(int i) => Time <= 0 ? 1 : Math.Clamp(_stripAge[i] / Time, 0f, 1f);
    private float WidthAtPoint(int i) => StartWidth + (EndWidth - StartWidth) * Life(i);
    private Color ColorAtPoint(int i) => ColorGradient.Evaluate(Life(i));

    protected internal override void OnEnable()
    {
        Clear();
        EffectsSystem.For(GameObject.Runtime).Add(this);
    }

    protected internal override void OnDisable() => EffectsSystem.For(GameObject.Runtime).Remove(this);
    protected internal override void OnDestroy() => EffectsSystem.For(GameObject.Runtime).Remove(this);
}
