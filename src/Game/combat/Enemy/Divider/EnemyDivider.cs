/*
 * Splits a dying enemy into smaller ones. The death event reaches Divide, which opens a spawn
 * ticket with the death tracker and starts two things side by side: SpawnChildren, which creates
 * the children one after another, and the swelling of the body, which ends in Burst. Burst waits
 * for the spawning before it destroys the body, because the spawning still reads this component's
 * fields. The ticket is closed when spawning ends in any way, so the tracker is not left waiting.
 */
using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Services.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// A zombie that splits when it dies: the body swells for a quarter of a second and bursts, and at every point of
/// its formation a blood ball arcs out, a blood pool spreads where it lands and a smaller divider of
/// <see cref="SpawnStationZombieType"/> rises there with 1/<see cref="HealthDivisor"/> of its maximum health and
/// one generation fewer still to come. The children are tracked enemies sent at the player at once.
/// </summary>
public class EnemyDivider : Component
{
    /// <summary>
    /// A parent with 330 maximum health gives children of about 100, and their children about 30.
    /// </summary>
    public const float HealthDivisor = 3.3f;
    public const float SwellDuration = 0.25f;
    public const float PlaceSearchRadius = 10f;
    public const float BallJumpHeight = 3f;
    private const string RunSpeedMultiplierName = "RunSpeedMultiplier";

    [SerializeField] private Enemy? _enemy;
    [SerializeField] private Animator? _animator;
    [SerializeField] private RuntimeAnimatorController? _animatorToReplace;
    [SerializeField] private List<DividerForCalculateHpData> _dividerChildsForCalculateHpDataList = new();
    [SerializeField] private float _runSpeedMultiplierAnimatorValue = 1f;

    public float DivideDuration = 0.55f;
    public Death? Death;
    public NavMeshAgent? NavMeshAgent;
    public MeshInflater? SphereInflater;
    public ParticleSystem? ExplosionEffect;
    public GameObject? BloodSpotEffect;
    public EffectType BloodPoolGrowing = EffectType.BloodPoolGrowing_01;
    public Color BloodPoolColor = new(0.6f, 0.08f, 0.1f);
    /// <summary>
    /// One ball per child; a short array also limits how many children appear.
    /// </summary>
    public Transform?[] BloodBalls = Array.Empty<Transform?>();
    public float DeformFactor = 0.35f;
    /// <summary>
    /// Generations still to come, not children per split. With 4, the children get 3, then 2, 1 and
    /// 0, and those with 0 die without splitting.
    /// </summary>
    public int CountParts = 4;
    public RadialFormation? Formation;
    public StationZombieType SpawnStationZombieType = StationZombieType.Divider_Small_Tier_1;
    public Vector3 StartScale = Vector3.One;

    private List<Vector3> _points = new();
    private IGameFactory? _gameFactory;
    private IEnvFactory? _envFactory;
    private IEnemyFactory? _enemyFactory;
    private EnemyDeathTracker? _enemyDeathTracker;
    private IStaticDataService? _staticDataService;
    private EnemyMoveToBarricade? _route;
    private bool _divided;

    public IReadOnlyList<Vector3> Points => _points;
    public List<DividerForCalculateHpData> DividerChildsForCalculateHpDataList => _dividerChildsForCalculateHpDataList;
    /// <summary>True from the death until the body is gone.</summary>
    public bool IsDividing => _divided;

    /// <summary>Set by the template.</summary>
    public void Construct(Enemy enemy, Animator? animator, RuntimeAnimatorController? animatorToReplace, float runSpeedMultiplier)
    {
        _enemy = enemy;
        _animator = animator;
        _animatorToReplace = animatorToReplace;
        _runSpeedMultiplierAnimatorValue = runSpeedMultiplier;
    }

    protected override void Awake()
    {
        var services = AllServices.Container;
        _gameFactory = services.Single<IGameFactory>();
        _envFactory = services.Single<IEnvFactory>();
        _enemyFactory = services.Single<IEnemyFactory>();
        _enemyDeathTracker = services.Single<EnemyDeathTracker>();
        _staticDataService = services.Single<IStaticDataService>();
        // References already set are kept; the component lookups only fill gaps.
        _enemy ??= GetComponent<Enemy>();
        Death ??= _enemy?.Death ?? GetComponent<Death>();
        // Subscribed until OnDestroy, so disabling the component does not stop the split.
        if (Death != null) Death.OnEnemyDeath += Divide;
    }

    protected override void OnDestroy()
    {
        if (Death != null) Death.OnEnemyDeath -= Divide;
    }

    protected override void OnEnable()
    {
        // Remembered so that OnDisable unsubscribes from the same object, even if the enemy's
        // reference has changed since.
        _route = _enemy?.EnemyMoveToBarricade;
        if (_route != null) _route.OnStartMoveToPlayer += ReplaceAnimator;
    }

    protected override void OnDisable()
    {
        if (_route != null) _route.OnStartMoveToPlayer -= ReplaceAnimator;
        _route = null;
    }

    protected override void Start()
    {
        // Evaluated once; the points are later added to the death position as they are, without
        // the body's rotation.
        if (Formation != null) _points = new List<Vector3>(Formation.EvaluatePoints());
        _animator?.SetFloat(RunSpeedMultiplierName, _runSpeedMultiplierAnimatorValue);
    }

    public void ReplaceAnimator()
    {
        // The swap comes first so that the flags below are set on the new controller; without a
        // replacement the current one stays and still gets them.
        if (_animator != null && _animatorToReplace != null) _animator.Controller = _animatorToReplace;
        _enemy?.EnemyAnimator?.SetRunAnimModeWithoutChangeToIdle(true);
        _enemy?.EnemyAnimator?.SetIdleAnimMode(false);
    }

    /// <summary>The hit points of every split the listed generations will produce.</summary>
    public int CalculateAllDividedEnemiesHp()
    {
        int sum = 0;
        foreach (var entry in _dividerChildsForCalculateHpDataList)
        {
            var data = _staticDataService?.ForStationMonster(entry.StationZombieType);
            // The fraction is cut off per entry, not on the sum: a product of 31.5 adds 31. Kinds
            // without static data add nothing.
            if (data != null) sum += (int)(data.Hp * entry.Amount);
        }
        return sum;
    }

    private void Divide()
    {
        // A repeated death event must not split the body twice or open a second ticket.
        if (_divided) return;
        _divided = true;
        Task? spawning = null;
        if (CountParts > 0)
        {
            // Lowered before the spawning starts, because SetUpChild copies this value to each
            // child.
            CountParts--;
            // Until the last child is tracked the stage must not count this death as its end.
            int ticket = _enemyDeathTracker?.BeginSpawn() ?? 0;
            spawning = SpawnChildren(Transform.Position, BloodPoolColor, ticket);
            spawning.Forget($"Divider '{GameObject.Name}'");
        }
        SwellAndBurst(spawning);
    }

    private void SwellAndBurst(Task? spawning)
    {
        var inflater = SphereInflater;
        if (inflater == null) return;
        Tween.To(() => inflater.Amount, a => inflater.Amount = a, DeformFactor, SwellDuration).SetEase(Ease.Linear).SetLink(GameObject)
            .OnComplete(() => Burst(spawning).Forget($"Divider burst '{(this != null ? GameObject.Name : "?")}'"));
    }

    private async Task Burst(Task? spawning)
    {
        if (this == null) return;
        if (ExplosionEffect != null)
        {
            // Moved out of the body so that the effect outlives it; it is destroyed on its own
            // after 3 seconds.
            ExplosionEffect.Transform.SetParent(Transform.Parent, true);
            ExplosionEffect.Play(true);
            EngineObject.Destroy(ExplosionEffect.GameObject, 3f);
        }
        if (spawning != null)
        {
            // A failed spawn must not keep the body from being removed below.
            try { await spawning; }
            catch (Exception) { /* reported by the spawning's own watcher */ }
        }
        // The body may have been destroyed by something else during the wait.
        if (this != null) EngineObject.Destroy(GameObject);
    }

    private async Task SpawnChildren(Vector3 origin, Color poolColor, int ticket)
    {
        try
        {
            // Rotation, maximum health and points are taken before the first await, so every child
            // starts from the state at death.
            var rotation = Transform.Rotation;
            float parentMax = _enemy?.Health?.Max ?? Death?.Health?.Max ?? 0f;
            var points = _points.ToArray();
            for (int i = 0; i < points.Length; i++)
            {
                // Five points with three balls give three children. A null entry within the array
                // still gives a child, just without a ball.
                if (i >= BloodBalls.Length) break;
                var p = points[i];
                var ball = BloodBalls[i];
                var landing = origin + p;

                // A restarted or cleared phase no longer waits for this divider's children.
                if (_enemyDeathTracker != null && _enemyDeathTracker.SpawnGeneration != ticket) return;
                // Looked up again for each child, since the level's state can change during the
                // awaits.
                var parent = ChildrenParent();
                if (parent == null || _gameFactory == null) return;
                var created = await _gameFactory.CreateStationMonster(SpawnStationZombieType, parent);
                if (created != null) SetUpChild(created, origin + p, rotation, parentMax);

                // Waits only until the ball is thrown, not until it lands, so Grow's delay runs
                // alongside the flight.
                if (ball != null) await ThrowBall(ball, origin + p, landing, poolColor);
                if (created != null) Grow(created);
            }
        }
        finally
        {
            // Also reached on the early returns and on exceptions; without it the tracker would go
            // on waiting for these children.
            _enemyDeathTracker?.EndSpawn(ticket);
        }
    }

    private void SetUpChild(GameObject created, Vector3 point, Quaternion rotation, float parentMax)
    {
        // Keeps the child unseen until Grow scales it up.
        created.Transform.LocalScale = Vector3.Zero;
        var child = created.GetComponent<Enemy>();
        var divider = created.GetComponent<EnemyDivider>();
        if (divider != null) divider.CountParts = CountParts;

        var agent = child?.EnemyMove?.Agent ?? created.GetComponent<NavMeshAgent>();
        if (agent != null)
        {
            agent.Enabled = false;
            // Moves the child to walkable ground within 10 metres of its point; if none is found,
            // this step does not move it.
            if (NavMesh.SamplePosition(point, out var hit, PlaceSearchRadius, agent.AreaMask)) agent.Warp(hit.Position);
        }
        created.Transform.Rotation = rotation;

        var health = child?.Health ?? created.GetComponent<Health>();
        if (health != null)
        {
            float max = parentMax / HealthDivisor;
            health.Max = max;
            health.Current = max;
            health.Restore();
        }
        // An object without an Enemy component keeps the setup above but is neither sent at the
        // player nor tracked.
        if (child == null) return;
        _enemyFactory?.MoveToPlayer(child);
        _enemyDeathTracker?.AddEnemy(child);
    }

    /// <summary>Children rise in the station during a station fight, else on the train.</summary>
    private Transform? ChildrenParent()
    {
        var level = _gameFactory?.Level;
        // Without a level there is nowhere to put children, and SpawnChildren stops.
        if (level == null) return null;
        var station = _envFactory?.Station;
        if (level.IsOnStation && station != null) return station.Transform;
        return level.Train != null ? level.Train.Transform : level.Transform;
    }

    // Resolves once the pool exists and the ball is on its way.
    private async Task ThrowBall(Transform ball, Vector3 poolAt, Vector3 landing, Color poolColor)
    {
        // Detached so that destroying the body does not take the flying ball with it.
        ball.SetParent(null, true);
        ball.GameObject.SetActive(true);
        ParticleSystem? pool = null;
        // Awaited before the throw so that the pool is ready when the ball lands; without a
        // template the ball still flies.
        var template = _gameFactory != null ? await _gameFactory.CreateEffect(BloodPoolGrowing) : null;
        if (template != null)
        {
            var poolObject = EngineObject.Instantiate(template, poolAt, Quaternion.Identity);
            pool = poolObject.GetComponent<ParticleSystem>() ?? poolObject.GetComponentInChildren<ParticleSystem>();
            if (pool != null) pool.StartColor = poolColor;
        }
        // The ball may have been destroyed while the effect was loading.
        if (ball == null) return;
        float d = DivideDuration;
        ball.TweenJump(landing, BallJumpHeight, 1, d).SetEase(Ease.Linear).SetLink(ball.GameObject).OnComplete(() =>
        {
            if (ball != null) EngineObject.Destroy(ball.GameObject);
            if (pool == null) return;
            pool.Play(true);
            var poolTransform = pool.Transform;
            // With a duration of 0.55 s the pool plays at landing, starts to shrink 0.55 s later
            // and is gone after another 0.55 s.
            poolTransform.TweenScale(Vector3.Zero, d).SetDelay(d).SetLink(pool.GameObject)
                .OnComplete(() => { if (poolTransform != null) EngineObject.Destroy(poolTransform.GameObject); });
        });
    }

    /// <summary>
    /// Uses the child's own StartScale and DivideDuration, or full scale and 0.55 s if it is no
    /// divider. The delay equals the growing time: at 0.55 s the child starts to rise about when
    /// the ball lands and is full size at 1.1 s.
    /// </summary>
    private static void Grow(GameObject child)
    {
        var divider = child.GetComponent<EnemyDivider>();
        var scale = divider != null ? divider.StartScale : Vector3.One;
        float d = divider != null ? divider.DivideDuration : 0.55f;
        child.Transform.TweenScale(scale, d).SetDelay(d).SetEase(Ease.Linear).SetLink(child);
    }
}
