using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// The grenadier's lob. Once the chase begins it turns towards its target and, while the target is within reach,
/// keeps its throw animation playing; the animation's events take a grenade in hand, mark where it will land and
/// throw it there.
/// </summary>
public class EnemyRangeAttack : Component, IAttack
{
    public Enemy? Enemy;
    public Template? BulletPrefab;
    public Transform? BulletSpawnPoint;
    public Vector3 BulletSpawnOffset;
    public float Damage = 10f;
    public float RotateToTargetSpeed = 240f;
    public bool CanAttack;

    // The zombie controller's state that plays the throw.
    private const string AttackState = "Attack";

    private Vector3 _targetPos;
    private BulletBase? _spawnedBullet;
    private EnemyMoveToBarricade? _route;
    private GrenadeRack? _rack;

    public BulletBase? SpawnedBullet => _spawnedBullet;
    public GrenadeRack? Rack => _rack;

    /// <summary>Makes this grenadier's grenades ahead, asleep, so its throws take them instead of instantiating.</summary>
    public void MakeGrenadesAhead(CodeBase.Env.Level? level)
    {
        if (BulletPrefab == null || _rack != null) return;
        _rack = new GrenadeRack(BulletPrefab, GrenadeRack.MadeAhead, level);
    }

    /// <summary>Throws newly instantiated grenades from now on, as one made without its grenades ahead does.</summary>
    internal void DropRack()
    {
        _rack?.Clear();
        _rack = null;
    }

    protected override void OnDestroy()
    {
        _spawnedBullet?.TakeBackAttackZone(forGood: true);
        _rack?.Clear();
        _rack = null;
    }
    public Vector3 TargetPos => _targetPos;

    protected override void OnEnable()
    {
        Enemy ??= GetComponent<Enemy>();
        _route = Enemy?.EnemyMoveToBarricade;
        if (_route != null) _route.OnStartMoveToPlayer += EnableAttack;
        if (Enemy?.Death != null) Enemy.Death.OnEnemyDeath += StopAttack;
    }

    protected override void OnDisable()
    {
        if (_route != null) _route.OnStartMoveToPlayer -= EnableAttack;
        if (Enemy?.Death != null) Enemy.Death.OnEnemyDeath -= StopAttack;
        _route = null;
    }

    public void EnableAttack() => CanAttack = true;

    // The dead neither turn nor throw; a grenade still in hand falls with the body.
    private void StopAttack()
    {
        CanAttack = false;
        Hold(Enemy?.EnemyMove, false);
        Enemy?.EnemyAnimator?.AttackAnimationStop();
    }

    private Transform? Target => Enemy?.EnemyMove?.TargetTransform;

    protected override void Update()
    {
        if (_spawnedBullet != null && !ThrowCanGoOn()) _spawnedBullet.TakeBackAttackZone(forGood: false);
        if (!CanAttack || Enemy == null) return;
        var move = Enemy.EnemyMove;
        var target = Target;
        if (target != null) Turn(target.Position, Time.DeltaTime * RotateToTargetSpeed);

        bool inReach = move != null && move.Reached();
        if (inReach) Enemy.EnemyAnimator?.AttackAnimationPlay();
        else Enemy.EnemyAnimator?.AttackAnimationStop();
        Hold(move, inReach);

        if (_spawnedBullet != null && !_spawnedBullet.GameObject.ActiveSelf) _spawnedBullet.GameObject.SetActive(true);
    }

    // The agent would walk on to where the target last was; a thrower holds its ground while in reach.
    private static void Hold(EnemyMove? move, bool inReach)
    {
        var agent = move?.Agent;
        if (move == null || agent == null || !agent.Enabled || !agent.IsOnNavMesh || move.IsPaused) return;
        if (agent.IsStopped != inReach) agent.IsStopped = inReach;
    }

    // The throw's events come from the attack state, also while it fades out; once it neither plays nor fades, the
    // grenade in hand will not be thrown until the throw starts over.
    private bool ThrowCanGoOn()
    {
        var animator = (Enemy?.EnemyAnimator as EnemyAnimatorBase)?.Animator;
        if (animator == null || !animator.IsActiveAndEnabled) return false;
        return animator.IsInTransition() || animator.IsInState(AttackState);
    }

    // The turn includes pitch, so the grenadier leans to a target above or below it.
    private void Turn(Vector3 targetPosition, float maxDegrees)
    {
        var offset = targetPosition - Transform.Position;
        var desired = offset.Length() > 1e-5f ? Quaternion.Normalize(MathUtil.LookRotation(Vector3.Normalize(offset))) : Quaternion.Identity;
        var current = Transform.Rotation;
        float dot = Math.Clamp(MathF.Abs(Quaternion.Dot(current, desired)), 0f, 1f);
        float angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        if (angle <= maxDegrees || angle < 1e-4f)
        {
            Transform.Rotation = desired;
            return;
        }
        Transform.Rotation = Quaternion.Slerp(current, desired, maxDegrees / angle);
    }

    /// <summary>
    /// Animation event: a grenade in hand, aimed where the target stands now. A throw that starts over before its
    /// grenade left the hand keeps that grenade, aimed anew, and the landing it had marked is no longer shown.
    /// </summary>
    public void SpawnMissile()
    {
        if (BulletPrefab == null || BulletSpawnPoint == null) return;
        var held = _spawnedBullet;
        _spawnedBullet = null;
        GameObject go;
        if (held != null && EngineObject.IsAlive(held))
        {
            held.TakeBackAttackZone(forGood: false);
            go = held.GameObject;
        }
        else go = _rack != null ? _rack.Take(BulletSpawnPoint) : EngineObject.Instantiate(BulletPrefab, BulletSpawnPoint);
        go.Transform.LocalPosition = BulletSpawnOffset;
        var bullet = go.GetComponent<BulletBase>();
        if (bullet == null)
        {
            EngineObject.Destroy(go);
            return;
        }
        bullet.Target = Target;
        bullet.Damage = Damage;
        go.SetActive(true);
        _spawnedBullet = bullet;
        _targetPos = Target?.Position ?? Transform.Position;
    }

    /// <summary>Animation event: the landing zone is marked.</summary>
    public void SpawnAttackZone()
    {
        if (_spawnedBullet == null) return;
        _spawnedBullet.SpawnAttackZone(_targetPos);
    }

    /// <summary>Animation event: the grenade leaves the hand for the marked point.</summary>
    public void Attack()
    {
        var bullet = _spawnedBullet;
        if (bullet == null) return;
        bullet.Transform.SetParent(null, true);
        bullet.Transform.LocalScale = Vector3.One;
        bullet.GameObject.SetActive(true);
        bullet.Fly(_targetPos);
        // Thrown: it goes with its blast (back to the rack, if it came from one), and the next event takes another.
        _spawnedBullet = null;
    }
}
