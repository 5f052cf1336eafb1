/*
 * Damages the enemies whose colliders overlap a sphere or box around this object. SetDamage runs
 * one pass: it queries physics into a reused buffer, takes the Enemy on each collider's object,
 * hands over the push if wanted and then deals the damage. Weapons call it directly, or Update
 * calls it on a timer when AutoDamageByTime is set. Awake has to run first, since it reads the
 * enemy layer and sizes the buffer.
 */
using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using Quelvar.Engine;

namespace CodeBase.Combat;

public enum AreaType { Sphere = 0, Box = 1 }

/// <summary>An enemy's ragdoll switch that takes the push of the hit that may kill it.</summary>
public interface IRagdollPush
{
    void SetForce(Vector3 direction, float power);
}

[Serializable]
public class SphereProperties
{
    public Vector3 Offset;
    public float Radius = 1;
}

[Serializable]
public class BoxProperties
{
    /// <summary>
    /// Added along world axes: the box itself turns with the object, but this offset does not.
    /// </summary>
    public Vector3 Offset;
    /// <summary>
    /// Half extents, so a Z of 3 makes the box 6 deep. FlameThrower rewrites Z to shorten the zone
    /// at a wall.
    /// </summary>
    public Vector3 HalfSize = Vector3.One;
}

/// <summary>A damage zone: a sphere or an oriented box that hurts every enemy inside it, at most ten colliders a pass.</summary>
/// <remarks>Trigger colliders count: an enemy's hit capsule, on its root, is a trigger.</remarks>
public class AreaDamager : Component
{
    [SerializeField] private AreaType _areaType;
    /// <summary>
    /// Read once in Awake to size the buffer, with a minimum of 1; later changes have no effect.
    /// </summary>
    [SerializeField] private int _countFindEnemiesPerFrame = 10;
    public Vector3 ForceDirection;
    public float ForcePower;
    public bool SetForces;
    public bool AutoDamageByTime;
    public float DelayToDamage = 0.3f;
    public float AutoDamageCount;
    public SphereProperties SphereProperties = new();
    public BoxProperties BoxProperties = new();

    private float _timer;
    private Collider[] _enemies = Array.Empty<Collider>();
    private IStaticDataService? _staticData;
    private int _enemyLayer;
    private Vector3 _boxPosition;

    public AreaType AreaType { get => _areaType; set => _areaType = value; }

    protected override void Awake()
    {
        _staticData = AllServices.Container.Single<IStaticDataService>();
        _enemyLayer = _staticData?.ForLayers().EnemyLayer ?? 0;
        _enemies = new Collider[Math.Max(1, _countFindEnemiesPerFrame)];
    }

    protected override void Update()
    {
        if (!AutoDamageByTime || Time.TimeSinceStart < _timer) return;
        SetDamage(AutoDamageCount);
        // The next pass is due a full delay after this one, so a late frame is not made up for: a
        // pass at 1.05 with a delay of 0.3 sets 1.35.
        _timer = Time.TimeSinceStart + DelayToDamage;
    }

    public void SetDamage(float damage)
    {
        Array.Clear(_enemies);
        int count = _areaType switch
        {
            AreaType.Sphere => Physics.OverlapSphereNonAlloc(Transform.Position + SphereProperties.Offset, SphereProperties.Radius,
                _enemies, _enemyLayer, QueryTriggerInteraction.Collide),
            AreaType.Box => Physics.OverlapBoxNonAlloc(_boxPosition = Transform.Position + BoxProperties.Offset, BoxProperties.HalfSize,
                _enemies, Transform.Rotation, _enemyLayer, QueryTriggerInteraction.Collide),
            _ => 0,
        };
        for (int i = 0; i < count; i++)
        {
            // Looks only on the collider's own object, so a collider on a child of the enemy is
            // skipped.
            var enemy = _enemies[i]?.GameObject.GetComponent<Enemy>();
            if (enemy == null) continue;
            // The push goes before the damage because that damage may kill the enemy, and the
            // ragdoll needs the force by then.
            if (SetForces && enemy.RagdollActivator is IRagdollPush push) push.SetForce(ForceDirection, ForcePower);
            enemy.Health?.TakeDamage(damage);
        }
    }
}
