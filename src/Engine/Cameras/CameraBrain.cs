using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Sits on the real <see cref="Camera"/> and, after every other LateUpdate, puts it at the live virtual camera,
/// blending position, rotation and field of view from the previous one. While no virtual camera is enabled the
/// camera is left alone, so direct moves work.
/// </summary>
[ExecutionOrder(10000)]
public sealed class CameraBrain : Component
{
    private readonly List<(string From, string To, CameraBlendDefinition Blend)> _overrides = new();
    private Camera? _camera;
    private VirtualCamera? _active;
    private VirtualCamera? _from;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFov;
    private float _elapsed;
    private CameraBlendDefinition _blend;
    private bool _blending;
    private bool _elapsedStarted;

    public CameraBlendDefinition DefaultBlend { get; set; } = CameraBlendDefinition.Default;
    /// <summary>Blends on real time (the camera keeps moving while the game is paused or slowed).</summary>
    public bool IgnoreTimeScale { get; set; }

    public VirtualCamera? ActiveVirtualCamera => _active;
    public bool IsBlending => _blending;
    /// <summary>Linear progress of the running blend in [0, 1] (1 when none runs).</summary>
    public float BlendProgress => _blending ? Math.Clamp(_elapsed / MathF.Max(_blend.Time, 1e-6f), 0f, 1f) : 1f;

    /// <summary>Raised when the live virtual camera changes: (previous, new); either may be null.</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? ActiveCameraChanged;

    /// <summary>A blend for a pair of virtual cameras by object name; "*" matches any camera.</summary>
    public void SetBlend(string fromCamera, string toCamera, CameraBlendDefinition blend)
    {
        for (int i = 0; i < _overrides.Count; i++)
            if (_overrides[i].From == fromCamera && _overrides[i].To == toCamera) { _overrides[i] = (fromCamera, toCamera, blend); return; }
        _overrides.Add((fromCamera, toCamera, blend));
    }

    public CameraBlendDefinition BlendFor(VirtualCamera? from, VirtualCamera to)
    {
        string a = from?.GameObject.Name ?? "", b = to.GameObject.Name;
        CameraBlendDefinition? fromAny = null, toAny = null, any = null;
        foreach (var (f, t, blend) in _overrides)
        {
            if (f == a && t == b) return blend;
            if (f == "*" && t == b) fromAny ??= blend;
            else if (f == a && t == "*") toAny ??= blend;
            else if (f == "*" && t == "*") any ??= blend;
        }
        return fromAny ?? toAny ?? any ?? DefaultBlend;
    }

    protected internal override void Awake() => _camera = GetComponent<Camera>();

    protected internal override void LateUpdate()
    {
        if (_camera == null) _camera = GetComponent<Camera>();
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var cameras = CameraRegistry.Enabled;
        VirtualCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnableStamp > best.EnableStamp)) best = c;
        }
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled) cameras[i].UpdatePose(dt);

        if (!ReferenceEquals(best, _active)) Switch(best);
        if (best == null) return;

        Vector3 position = best.Position;
        Quaternion rotation = best.Rotation;
        float fov = best.FieldOfView;
        if (_blending)
        {
            _elapsed += _elapsedStarted ? dt : 0;
            _elapsedStarted = true;
            if (_from != null && _from.IsActiveAndEnabled) { _fromPosition = _from.Position; _fromRotation = _from.Rotation; _fromFov = _from.FieldOfView; }
            float t = _elapsed / _blend.Time;
            if (t >= 1f) { _blending = false; _from = null; }
            else
            {
                float k = _blend.Evaluate(t);
                position = Vector3.Lerp(_fromPosition, position, k);
                rotation = Quaternion.Slerp(_fromRotation, rotation, k);
                fov = _fromFov + (fov - _fromFov) * k;
            }
        }
        Transform.SetPositionAndRotation(position, rotation);
        if (_camera != null) _camera.FieldOfView = fov;
    }

    private void Switch(VirtualCamera? next)
    {
        var previous = _active;
        _active = next;
        if (next != null && previous != null && !BlendFor(previous, next).IsCut)
        {
            // Mid-blend the start pose is frozen where the camera is now; otherwise it follows the outgoing camera.
            if (_blending) { _from = null; _fromPosition = Transform.Position; _fromRotation = Transform.Rotation; _fromFov = _camera?.FieldOfView ?? _fromFov; }
            else { _from = previous; _fromPosition = previous.Position; _fromRotation = previous.Rotation; _fromFov = previous.FieldOfView; }
            _blend = BlendFor(previous, next);
            _blending = true;
            _elapsed = 0;
            _elapsedStarted = false;
        }
        else
        {
            _blending = false;
            _from = null;
        }
        ActiveCameraChanged?.Invoke(previous == null ? null : previous, next);
    }
}
