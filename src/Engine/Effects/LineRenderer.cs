using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// A strip through a list of points facing the camera, with a width and a colour running from start to end. The
/// mesh is rebuilt only when the points, the look or the camera change.
/// </summary>
public sealed class LineRenderer : Component
{
    private static readonly Ribbon.WidthAt Width = static (s, i, n) => ((LineRenderer)s).WidthAtPoint(i, n);
    private static readonly Ribbon.ColorAt Tone = static (s, i, n) => ((LineRenderer)s).ColorAtPoint(i, n);

    private Vector3[] _positions = new Vector3[2];
    private Vector3[] _world = new Vector3[2];
    private int _count = 2;
    private readonly Ribbon _ribbon = new(pooled: false);
    private bool _dirty = true;
    private Vector3 _lastEye = new(float.NaN);
    private int _lastTransformVersion = -1;
    private float _startWidth = 0.1f, _endWidth = 0.1f, _widthMultiplier = 1f;
    private Color _startColor = Color.White, _endColor = Color.White;
    private bool _worldSpace = true, _loop;

    public float StartWidth { get => _startWidth; set => Set(ref _startWidth, value); }
    public float EndWidth { get => _endWidth; set => Set(ref _endWidth, value); }
    public float WidthMultiplier { get => _widthMultiplier; set => Set(ref _widthMultiplier, value); }
    public Color StartColor { get => _startColor; set { if (_startColor != value) { _startColor = value; _dirty = true; } } }
    public Color EndColor { get => _endColor; set { if (_endColor != value) { _endColor = value; _dirty = true; } } }
    /// <summary>Sets both ends to one colour.</summary>
    public Color Color { get => _startColor; set { StartColor = value; EndColor = value; } }
    /// <summary>Points are world positions; otherwise they are in this object's local space.</summary>
    public bool UseWorldSpace { get => _worldSpace; set { if (_worldSpace != value) { _worldSpace = value; _dirty = true; } } }
    public bool Loop { get => _loop; set { if (_loop != value) { _loop = value; _dirty = true; } } }
    /// <summary>Drawn with this material; by default a shared unlit transparent white.</summary>
    public Material SharedMaterial { get => _material ?? DefaultMaterial; set => _material = value; }
    /// <summary>This renderer's own material (a copy of the shared default is made on first access).</summary>
    public Material Material { get => _material ??= DefaultMaterial.Clone(); set => _material = value; }
    private Material? _material;
    /// <summary>The current run's shared default (a run's edits to it stay in that run).</summary>
    public static Material DefaultMaterial => EngineRuntime.Current.RunState<EffectMaterials>().Line;

    /// <summary>The strip last built (null before the first draw).</summary>
    public Mesh? Mesh => _ribbon.Mesh;

    public int PositionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _positions.Length)
            {
                Array.Resize(ref _positions, value);
                Array.Resize(ref _world, value);
            }
            if (value != _count) { _count = value; _dirty = true; }
        }
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= _count) throw new ArgumentOutOfRangeException(nameof(index));
        if (_positions[index] == position) return;
        _positions[index] = position;
        _dirty = true;
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
        _dirty = true;
    }

    public void SetPositions(Vector3[] positions) => SetPositions((ReadOnlySpan<Vector3>)positions);

    internal void Collect(RenderFrame frame, in CameraState camera)
    {
        if (_count < 2) return;
        bool moved = !_worldSpace && Transform.Version != _lastTransformVersion;
        if (_dirty || moved || camera.Position != _lastEye)
        {
            if (_worldSpace) Array.Copy(_positions, _world, _count);
            else
            {
                var m = Transform.LocalToWorldMatrix;
                for (int i = 0; i < _count; i++) _world[i] = Vector3.Transform(_positions[i], m);
            }
            _ribbon.Build(new ReadOnlySpan<Vector3>(_world, 0, _count), _loop, camera.Position, Width, Tone, this);
            _dirty = false;
            _lastEye = camera.Position;
            _lastTransformVersion = Transform.Version;
        }
        var tint = _startColor == _endColor ? _startColor : Color.White;
        var item = new DrawItem { Mesh = _ribbon.Mesh!, Material = SharedMaterial, World = Matrix4x4.Identity, Tint = tint };
        (SharedMaterial.IsTransparent ? frame.Transparent : frame.Opaque).Add(item);
    }

    // A single colour goes in the tint (vertex colours stay white); a gradient goes in the vertex colours.
    private Color ColorAtPoint(int i, int n) =>
        _startColor == _endColor ? Color.White : Color.Lerp(_startColor, _endColor, n <= 1 ? 0 : i / (float)(n - 1));

    private float WidthAtPoint(int i, int n) =>
        (_startWidth + (_endWidth - _startWidth) * (n <= 1 ? 0 : i / (float)(n - 1))) * _widthMultiplier;

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        _dirty = true;
    }

    protected internal override void OnEnable() => EffectsSystem.For(GameObject.Runtime).Add(this);
    protected internal override void OnDisable() => EffectsSystem.For(GameObject.Runtime).Remove(this);
    protected internal override void OnDestroy() => EffectsSystem.For(GameObject.Runtime).Remove(this);
}
