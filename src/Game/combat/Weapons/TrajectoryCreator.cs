using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Bends a launcher's grenades: right after projectile i of a salvo leaves muzzle i, a ray along the launcher's
/// forward looks for a target; on a hit the curve of that muzzle is stretched to the hit point and a copy of it is
/// handed to the projectile to follow. No hit: the projectile flies straight.
/// </summary>
public class TrajectoryCreator : Component
{
    public AutomaticWeapon? AutomaticWeapon;
    public Spline[] Paths = Array.Empty<Spline>();
    public Transform[] ShootPoints = Array.Empty<Transform>();
    public int FindLayer;
    public float Distance = 15f;

    private Transform? _target;
    private AutomaticWeapon? _subscribed;

    protected override void Awake()
    {
        _subscribed = AutomaticWeapon;
        if (_subscribed != null) _subscribed.OnBulletStartFly += UpdatePath;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnBulletStartFly -= UpdatePath;
        _subscribed = null;
    }

    public void UpdatePath(BulletBase bullet, int pathIndex)
    {
        if (pathIndex < 0 || pathIndex >= Paths.Length || pathIndex >= ShootPoints.Length) return;
        var from = ShootPoints[pathIndex];
        if (!Physics.Raycast(from.Position, Transform.Forward, out var hit, Distance, FindLayer, QueryTriggerInteraction.Ignore)) return;

        _target = hit.Collider.Transform;
        var template = Paths[pathIndex];
        if (template.PointCount == 0) return;
        template.SetPointWorld(template.PointCount - 1, hit.Point);

        var copy = new GameObject(template.GameObject.Name + " (flight)");
        copy.Transform.SetPositionAndRotation(template.Transform.Position, template.Transform.Rotation);
        copy.Transform.LocalScale = template.Transform.LossyScale;
        var path = copy.AddComponent<Spline>();
        path.CopyFrom(template);

        if (bullet is GrenadeBulletMoveByTrajectory curved) curved.SetPath(path);
        else EngineObject.Destroy(copy);
        bullet.Target = _target;
    }
}
