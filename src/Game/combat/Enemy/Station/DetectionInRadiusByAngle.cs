using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// A station enemy's sight: once the player is inside the station and within <see cref="DetectionRadius"/> on the
/// ground plane, inside the cone and with a clear line at chest height, <see cref="OnDetectTarget"/> is raised once.
/// A boss sees all around and through obstacles.
/// </summary>
public class DetectionInRadiusByAngle : Component
{
    public const float HalthOne = 0.5f;

    public float DetectionRadius = 12f;
    public float DetectionAngle = 180f;
    public bool IsBoss;
    public Color DebugColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    public event Action? OnDetectTarget;

    private int _obstacleLayer;
    private Transform? _target;
    private bool _canDetect = true;
    private IEnvFactory? _envFactory;

    public bool CanDetect => _canDetect;

    protected override void Awake() => _envFactory = AllServices.Container.Single<IEnvFactory>();

    public void Construct(Transform target, int obstacleLayer)
    {
        _target = target;
        _obstacleLayer = obstacleLayer;
    }

    protected override void Update()
    {
        if (_target == null || !_canDetect) return;
        var station = _envFactory?.Station;
        if (station == null || !station.IsPlayerOnTheStation) return;
        if (!Sees(_target.Position)) return;
        _canDetect = false;
        OnDetectTarget?.Invoke();
    }

    /// <summary>The sight test alone, for a target at <paramref name="target"/>.</summary>
    public bool Sees(Vector3 target)
    {
        var from = Transform.Position;
        var flat = new Vector2(target.X - from.X, target.Z - from.Z);
        float distance = flat.Length();
        if (distance > DetectionRadius) return false;
        if (IsBoss) return true;

        var towards = distance <= 1e-5f ? Vector3.Zero : new Vector3(flat.X / distance, 0, flat.Y / distance);
        // The cosine in double precision, so a target exactly on the cone's edge (90 degrees off a half circle) stays out.
        float edge = (float)Math.Cos(DetectionAngle * HalthOne * Math.PI / 180.0);
        if (!(Vector3.Dot(towards, Transform.Forward) > edge)) return false;

        var lift = new Vector3(0, HalthOne, 0);
        return !Physics.Linecast(from + lift, target + lift, _obstacleLayer, QueryTriggerInteraction.Ignore);
    }
}
