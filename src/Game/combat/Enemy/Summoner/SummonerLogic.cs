using System.Numerics;
using CodeBase.Features;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// The summoner's cycle: it chases the player, and whenever the player is within its casting range it stops,
/// waits out its cooldown and casts, raising one minion at each point of its formation. Each cast shrinks the
/// range by <see cref="RangeLossPerCast"/>, so after a few casts it only chases.
/// </summary>
public class SummonerLogic : Component
{
    public const float RangeLossPerCast = 3f;
    private const float MinionSpeed = 2f;
    private const float PlaceSearchRadius = 10f;
    private const float ZoneEffectLifetime = 5f;
    private const float BurstEffectLifetime = 2f;

    [SerializeField] private Enemy? _enemy;
    [SerializeField] private Animator? _animator;
    [SerializeField] private RuntimeAnimatorController? _animatorForReplace;
    [SerializeField] private RadialFormation? _formation;
    [SerializeField] private float _attackCooldown = 1.5f;
    [SerializeField] private float _attackCooldownFireTime;
    [SerializeField] private float _attackRange = 7f;
    [SerializeField] private float _rotationSpeed = 4f;
    [SerializeField] private MonsterTypeId _monsterTypeId = MonsterTypeId.Zombie_Small_Fast_Tier_1;
    [SerializeField] private Template? _spawnEnemyZoneEffect;
    [SerializeField] private Template? _spawnEnemyBurstEffect;
    [SerializeField] private float _saveMoveSpeed = 2.4f;
    private List<Vector3> _points = new();
    private bool _canAttack;
    private bool _isAttacking;
    private bool _isReachedTarget;
    private bool _isFirstTimeReachedTarget;
    private IEnemyFactory? _enemyFactory;
    private EnemyDeathTracker? _enemyDeathTracker;
    private IGameFactory? _gameFactory;
    private LootFeature? _lootFeature;
    private EnemyMoveToBarricade? _route;
    private Queue<DormantObject>? _zonesAhead;
    private Queue<DormantObject>? _burstsAhead;

    static SummonerLogic()
    {
        MethodRegistry.Register<SummonerLogic>("StartAttack", s => s.StartCast());
        MethodRegistry.Register<SummonerLogic>("SpawnEnemiesHandler", s => s.SpawnEnemiesAndForget());
    }

    public float AttackRange => _attackRange;
    public bool IsAttacking => _isAttacking;
    public bool CanAttack => _canAttack;
    public IReadOnlyList<Vector3> Points => _points;
    public MonsterTypeId MinionType => _monsterTypeId;

    /// <summary>How many casts the range still allows: each shrinks it, and one at no range cannot reach anyone.</summary>
    public int CastsLeft => _attackRange <= 0 ? 0 : (int)MathF.Ceiling(_attackRange / RangeLossPerCast);

    /// <summary>Zone and burst effects made ahead, asleep, that wait for casts.</summary>
    public int EffectsAhead => (_zonesAhead?.Count ?? 0) + (_burstsAhead?.Count ?? 0);

    /// <summary>
    /// Makes the zone and burst effects of every cast the range allows ahead, asleep, so a cast wakes them in place of
    /// instantiating its templates at every point.
    /// </summary>
    public void MakeEffectsAhead()
    {
        if (_formation == null || _zonesAhead != null) return;
        int count = _formation.EvaluatePoints().Count() * CastsLeft;
        _zonesAhead = MakeAhead(_spawnEnemyZoneEffect, count);
        _burstsAhead = MakeAhead(_spawnEnemyBurstEffect, count);
    }

    private static Queue<DormantObject>? MakeAhead(Template? effect, int count)
    {
        if (effect == null) return null;
        var made = new Queue<DormantObject>(count);
        for (int i = 0; i < count; i++) made.Enqueue(EffectReserve.MakeAsleep(effect));
        return made;
    }

    /// <summary>Casts from now on instantiate their effects, as a summoner made without them ahead does.</summary>
    internal void DropEffectsAhead()
    {
        Discard(_zonesAhead);
        Discard(_burstsAhead);
        _zonesAhead = _burstsAhead = null;
    }

    private static void Discard(Queue<DormantObject>? ahead)
    {
        if (ahead == null) return;
        while (ahead.TryDequeue(out var left)) left.Discard();
    }

    protected override void OnDestroy() => DropEffectsAhead();

    /// <summary>Set by the template.</summary>
    public void Construct(Enemy enemy, Animator? animator, RuntimeAnimatorController? animatorForReplace, RadialFormation formation,
        MonsterTypeId minion, float attackRange, float attackCooldown, float rotationSpeed, float moveSpeed, Template? zoneEffect, Template? burstEffect)
    {
        _enemy = enemy;
        _animator = animator;
        _animatorForReplace = animatorForReplace;
        _formation = formation;
        _monsterTypeId = minion;
        _attackRange = attackRange;
        _attackCooldown = attackCooldown;
        _rotationSpeed = rotationSpeed;
        _saveMoveSpeed = moveSpeed;
        _spawnEnemyZoneEffect = zoneEffect;
        _spawnEnemyBurstEffect = burstEffect;
    }

    protected override void Awake()
    {
        var services = AllServices.Container;
        _enemyFactory = services.Single<IEnemyFactory>();
        _enemyDeathTracker = services.Single<EnemyDeathTracker>();
        _gameFactory = services.Single<IGameFactory>();
        _lootFeature = services.Single<LootFeature>();
    }

    protected override void OnEnable()
    {
        _enemy ??= GetComponent<Enemy>();
        _route = _enemy?.EnemyMoveToBarricade;
        if (_route != null) _route.OnStartMoveToPlayer += ReplaceAnimator;
        if (_enemy?.Death != null) _enemy.Death.OnEnemyDeath += OnDeath;
    }

    protected override void OnDisable()
    {
        if (_route != null) _route.OnStartMoveToPlayer -= ReplaceAnimator;
        if (_enemy?.Death != null) _enemy.Death.OnEnemyDeath -= OnDeath;
        _route = null;
    }

    protected override void Start()
    {
        if (_formation != null) _points = new List<Vector3>(_formation.EvaluatePoints());
    }

    // A cast cut short must not pull the body back out of its death.
    private void OnDeath()
    {
        _canAttack = false;
        _enemy?.EnemyAnimator?.SetAttackAnimModeWithoutChangeToIdle(false);
    }

    public void ReplaceAnimator()
    {
        if (_animator != null && _animatorForReplace != null) _animator.Controller = _animatorForReplace;
        ResetAttack();
    }

    private NavMeshAgent? Agent => _enemy?.EnemyMove?.Agent;

    protected override void Update()
    {
        if (!_canAttack || _isAttacking || _enemy == null) return;
        if (ProjectContext.Instance?.PauseService?.IsPaused ?? false) return;
        var target = _enemy.EnemyMove?.TargetTransform;
        var agent = Agent;
        var anim = _enemy.EnemyAnimator;
        if (target == null) return;

        if (Vector3.Distance(Transform.Position, target.Position) > _attackRange)
        {
            anim?.SetRunAnimModeWithoutChangeToIdle(true);
            anim?.SetIdleAnimMode(false);
            if (agent != null) agent.Speed = _saveMoveSpeed;
        }
        else
        {
            anim?.SetIdleAnimMode(true);
            anim?.SetRunAnimModeWithoutChangeToIdle(false);
            if (agent != null) agent.Speed = 0;
            _isReachedTarget = true;
        }
        if (!_isReachedTarget) return;

        if (_isFirstTimeReachedTarget)
        {
            if (_attackCooldownFireTime > 0)
            {
                _attackCooldownFireTime -= Time.DeltaTime;
                return;
            }
        }
        else if (_attackCooldownFireTime > 0)
        {
            _isFirstTimeReachedTarget = true;
            _attackCooldownFireTime -= Time.DeltaTime;
            EnemyTurning.StepTowards(Transform, target.Position, Time.DeltaTime * _rotationSpeed);
            return;
        }

        _isAttacking = true;
        _attackCooldownFireTime = _attackCooldown;
        if (agent != null) agent.Speed = 0;
        anim?.SetAttackAnimModeWithoutChangeToIdle(true);
    }

    /// <summary>Cast event: the range shrinks and a pentagram marks every point a minion will rise at.</summary>
    public void StartCast()
    {
        _canAttack = false;
        _attackRange -= RangeLossPerCast;
        ShowEffects(_spawnEnemyZoneEffect, _zonesAhead, ZoneEffectLifetime);
    }

    /// <summary>Cast event: a burst at every point, then the minions rise one after another.</summary>
    public void SpawnEnemiesAndForget()
    {
        ShowEffects(_spawnEnemyBurstEffect, _burstsAhead, BurstEffectLifetime);
        SpawnEnemies().Forget($"Summoner '{GameObject.Name}'");
    }

    /// <summary>Cast event: the cast is over; the summoner chases again and may cast once more.</summary>
    public void ResetAttack()
    {
        _canAttack = true;
        _isAttacking = false;
        _isReachedTarget = false;
        _enemy?.EnemyAnimator?.SetAttackAnimModeWithoutChangeToIdle(false);
        var agent = Agent;
        if (agent != null) agent.Speed = _saveMoveSpeed;
    }

    // One made ahead wakes as instantiating the template there makes one, and goes the same way.
    private void ShowEffects(Template? effect, Queue<DormantObject>? ahead, float lifetime)
    {
        if (effect == null) return;
        var origin = Transform.Position;
        foreach (var p in _points)
        {
            var shown = ahead != null && ahead.TryDequeue(out var made)
                ? made.Wake(origin + p, Quaternion.Identity, null)
                : EngineObject.Instantiate(effect, origin + p, Quaternion.Identity);
            EngineObject.Destroy(shown, lifetime);
        }
    }

    /// <summary>
    /// One minion per formation point, each created, registered and sent before the next is asked for. Until the last
    /// is tracked the stage cannot complete, even if the summoner dies meanwhile.
    /// </summary>
    public async Task SpawnEnemies()
    {
        var factory = _gameFactory;
        if (factory == null) return;
        // The points are offsets from where the summoner stood when the burst went off.
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var parent = Transform.Parent ?? factory.Level?.Transform;
        if (parent == null) return;
        var points = _points.ToArray();
        var tracker = _enemyDeathTracker;
        int ticket = tracker?.BeginSpawn() ?? 0;
        try
        {
            foreach (var p in points)
            {
                // A restarted or cleared phase no longer waits for this cast's minions.
                if (tracker != null && tracker.SpawnGeneration != ticket) return;
                if (!EngineObject.IsAlive(parent.GameObject)) return;
                var created = await factory.CreateMonster(_monsterTypeId, parent);
                if (created == null) continue;
                var minion = created.GetComponent<Enemy>();
                if (minion == null) continue;

                var agent = minion.EnemyMove?.Agent;
                if (agent != null) agent.Speed = MinionSpeed;
                var coins = minion.CoinSpawner;
                var loot = _lootFeature;
                if (minion.Death != null) minion.Death.OnEnemyDeath += () => loot?.SpawnLoot(coins);
                _lootFeature?.UpdateEnemyCount();
                tracker?.AddEnemy(minion);
                _enemyFactory?.MoveToPlayer(minion);

                if (agent != null && NavMesh.SamplePosition(origin + p, out var hit, PlaceSearchRadius, agent.AreaMask))
                    agent.Warp(hit.Position);
                minion.Transform.Rotation = rotation;
            }
        }
        finally
        {
            tracker?.EndSpawn(ticket);
        }
    }
}
