/*
 * Runs an enemy's cast cycle from two sources: the mover's per-frame reach events and its own
 * Update. Attack counts down the zone warning and the cooldown, then switches on the cast
 * animation and rearms the timers; Update spends the hold that follows and blocks Attack through
 * _canAttack. IsAttacking is set and cleared from outside by the animation events, and it suspends
 * the countdowns in Attack while a cast plays. CancleAttackAnim returns the enemy to running and
 * hides the zones when the player is out of reach.
 */
using CodeBase.Infrastructure;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// The ice zombie's cycle: once the player is within reach it stops, turns towards the player while its cooldown
/// runs, warns with blinking zones, then plays the cast whose events launch its trail spells, and holds still for
/// a moment after each cast.
/// </summary>
public class IceEnemyAttack : Component
{
    private const float ZoneFadeTime = 0.15f;
    private const float ZoneDimAlpha = 0.3f;
    private const float LevelTolerance = 0.5f;

    [SerializeField] private Enemy? _enemy;
    [SerializeField] private IceEnemyRef? _iceEnemyRef;
    [SerializeField] private Animator? _animator;
    [SerializeField] private RuntimeAnimatorController? _animatorForReplace;
    public bool IsAttacking;
    [SerializeField] private float _attackCooldown = 1.2f;
    [SerializeField] private float _delayAfterAttack = 1.5f;
    [SerializeField] private float _rotationSpeed = 4f;
    [SerializeField] private float _timeBeforeAttackForZoneIndication = 0.3f;
    /// <summary>
    /// Seconds left, counted down in Attack; at 0 or below the zones start to blink.
    /// </summary>
    private float _firetimeBeforeAttackForZoneIndication;
    private float _attackCooldownFireTime;
    private float _delayAfterAttackFireTime;
    /// <summary>
    /// False while the hold after a cast runs; written by Update, read by both mover handlers.
    /// </summary>
    private bool _canAttack = true;
    /// <summary>
    /// False while a blink runs, so that calling ShowZones every frame does not restart it.
    /// </summary>
    private bool _canPlayZonesAnimation = true;
    /// <summary>
    /// Set again by ShowZones, so the zones fade out once per showing although CancleAttackAnim
    /// asks every frame.
    /// </summary>
    private bool _canPlayHideZonesAnimation = true;
    private EnemyMoveToBarricade? _route;
    private EnemyMove? _mover;
    private readonly List<Tween> _zoneTweens = new();

    public bool CanAttack => _canAttack;

    /// <summary>Set by the template: the parts the cycle works on and its timings.</summary>
    public void Construct(Enemy enemy, IceEnemyRef iceRef, Animator? animator, RuntimeAnimatorController? animatorForReplace,
        float attackCooldown, float delayAfterAttack, float rotationSpeed, float timeBeforeZones)
    {
        _enemy = enemy;
        _iceEnemyRef = iceRef;
        _animator = animator;
        _animatorForReplace = animatorForReplace;
        _attackCooldown = attackCooldown;
        _delayAfterAttack = delayAfterAttack;
        _rotationSpeed = rotationSpeed;
        _timeBeforeAttackForZoneIndication = timeBeforeZones;
    }

    protected override void OnEnable()
    {
        _enemy ??= GetComponent<Enemy>();
        // Route and mover are cached so that OnDisable detaches from the same objects that were
        // subscribed to here.
        _route = _enemy?.EnemyMoveToBarricade;
        _mover = _enemy?.EnemyMove;
        if (_route != null) _route.OnStartMoveToPlayer += ReplaceAnimator;
        if (_enemy?.Death != null) _enemy.Death.OnEnemyDeath += OnDeath;
        if (_mover != null)
        {
            _mover.OnAgentReached += Attack;
            _mover.OnAgentNotReached += CancleAttackAnim;
        }
    }

    protected override void OnDisable()
    {
        if (_route != null) _route.OnStartMoveToPlayer -= ReplaceAnimator;
        if (_enemy?.Death != null) _enemy.Death.OnEnemyDeath -= OnDeath;
        if (_mover != null)
        {
            _mover.OnAgentReached -= Attack;
            _mover.OnAgentNotReached -= CancleAttackAnim;
        }
        _route = null;
        _mover = null;
    }

    protected override void OnDestroy() => KillZoneTweens();

    protected override void Start()
    {
        // The first cast waits through the full warning delay and cooldown too, and the zones
        // start out invisible.
        _firetimeBeforeAttackForZoneIndication = _timeBeforeAttackForZoneIndication;
        _attackCooldownFireTime = _attackCooldown;
        if (_iceEnemyRef == null) return;
        foreach (var spell in _iceEnemyRef.IceSpells)
            SetZoneAlpha(spell, 0f);
    }

    // A cast cut short must not pull the body back out of its death.
    private void OnDeath()
    {
        // Update and Attack return early once the enemy is dead, so the attack mode, the flag and
        // the zones have to be cleared here.
        _enemy?.EnemyAnimator?.SetAttackAnimModeWithoutChangeToIdle(false);
        IsAttacking = false;
        HideZones();
    }

    public void ReplaceAnimator()
    {
        if (_animator != null && _animatorForReplace != null) _animator.Controller = _animatorForReplace;
    }

    private IEnemyAnimator? Anim => _enemy?.EnemyAnimator;
    private NavMeshAgent? Agent => _enemy?.EnemyMove?.Agent;
    // A paused game holds the whole cycle (the mover keeps reporting reach while paused).
    private static bool Paused => ProjectContext.Instance?.PauseService?.IsPaused ?? false;
    private bool Active => !Paused && _enemy != null && !(_enemy.Death?.IsDead ?? false) && Agent != null && Agent.IsOnNavMesh;

    protected override void Update()
    {
        if (!Active) return;
        var target = _enemy!.EnemyMove!.TargetTransform;
        // For an enemy that is not a boss, a height difference above 0.5 to the target forces the
        // running animation, whatever the cycle has chosen.
        if (!_enemy.IsBoss && target != null && MathF.Abs(Transform.Position.Y - target.Position.Y) > LevelTolerance)
        {
            Anim?.SetRunAnimModeWithoutChangeToIdle(true);
            Anim?.SetIdleAnimMode(false);
        }

        if (_delayAfterAttackFireTime > 0)
        {
            _delayAfterAttackFireTime -= Time.DeltaTime;
            Agent!.IsStopped = true;
            // On the frame the hold runs out the agent is let go but this stays false; the next
            // Update sets it to true.
            _canAttack = false;
            // The hold is over: walk on (the cooldown stops the agent again while the player stays in reach).
            if (_delayAfterAttackFireTime <= 0) Agent.IsStopped = false;
        }
        else _canAttack = true;
    }

    /// <summary>The mover's report that the player is within reach, every such frame.</summary>
    public void Attack()
    {
        if (!Active) return;
        var anim = Anim;
        // During the hold the enemy stands idle and no countdown advances, so the next cooldown
        // starts only after it.
        if (!_canAttack)
        {
            anim?.SetIdleAnimMode(true);
            anim?.SetRunAnimModeWithoutChangeToIdle(false);
            return;
        }
        if (IsAttacking)
        {
            anim?.SetRunAnimModeWithoutChangeToIdle(true);
            anim?.SetIdleAnimMode(false);
            return;
        }

        // With the default timings the zones wait 0.3 of the 1.2 seconds of cooldown, then blink
        // for the remaining 0.9, about two rounds of 0.45.
        if (_firetimeBeforeAttackForZoneIndication > 0) _firetimeBeforeAttackForZoneIndication -= Time.DeltaTime;
        else ShowZones();

        if (_attackCooldownFireTime > 0)
        {
            // Leaving reach does not reset this: after 0.5 of 1.2 seconds, a returning player
            // faces the remaining 0.7.
            _attackCooldownFireTime -= Time.DeltaTime;
            Agent!.IsStopped = true;
            anim?.SetIdleAnimMode(true);
            anim?.SetRunAnimModeWithoutChangeToIdle(false);
            var target = _enemy!.EnemyMove!.TargetTransform;
            if (target != null) EnemyTurning.StepTowards(Transform, target.Position, Time.DeltaTime * _rotationSpeed);
            return;
        }

        // This only switches on the animation; the spells are launched by its event. Rearming all
        // three timers here puts at least 1.5 + 1.2 = 2.7 seconds between casts with the defaults.
        anim?.SetAttackAnimModeWithoutChangeToIdle(true);
        _attackCooldownFireTime = _attackCooldown;
        _delayAfterAttackFireTime = _delayAfterAttack;
        _firetimeBeforeAttackForZoneIndication = _timeBeforeAttackForZoneIndication;
    }

    /// <summary>The mover's report that the player is out of reach, every such frame.</summary>
    public void CancleAttackAnim()
    {
        // Checks pause and death itself instead of using Active, so the animation and zones are
        // still reset when the agent is missing or off the mesh. During the hold it does nothing,
        // which keeps the enemy standing.
        if (Paused || !_canAttack || _enemy == null || (_enemy.Death?.IsDead ?? false)) return;
        Anim?.SetRunAnimModeWithoutChangeToIdle(true);
        Anim?.SetIdleAnimMode(false);
        HideZones();
        // The cooldown stopped the agent; out of reach it follows the player again.
        var agent = Agent;
        if (agent != null && agent.IsOnNavMesh && agent.IsStopped && !IsAttacking) agent.IsStopped = false;
    }

    public void ShowZones()
    {
        if (!_canPlayZonesAnimation || _iceEnemyRef == null) return;
        _canPlayZonesAnimation = false;
        // Stops a fade-out still running from HideZones, which would otherwise work against the
        // blink on the same material.
        KillZoneTweens();
        _canPlayHideZonesAnimation = true;
        bool first = true;
        foreach (var spell in _iceEnemyRef.IceSpells)
        {
            var material = ZoneMaterial(spell);
            if (material == null) continue;
            var blink = Tween.Sequence()
                .Append(material.TweenFade(1f, ZoneFadeTime))
                .Append(material.TweenFade(ZoneDimAlpha, ZoneFadeTime))
                .Append(material.TweenFade(1f, ZoneFadeTime))
                .SetLink(GameObject);
            // The blinks are equally long, so the first one's completion stands for all of them
            // and allows the next round.
            if (first) blink.OnComplete(() => _canPlayZonesAnimation = true);
            first = false;
            _zoneTweens.Add(blink);
        }
        // No zone had a material, so no completion will come to release the flag; it is released
        // here.
        if (first) _canPlayZonesAnimation = true;
    }

    public void HideZones()
    {
        if (_iceEnemyRef == null) return;
        if (!_canPlayHideZonesAnimation) return;
        _canPlayHideZonesAnimation = false;
        KillZoneTweens();
        // The killed blink may not report its completion, so the flag is released by hand;
        // otherwise the zones could stay blocked from blinking again.
        _canPlayZonesAnimation = true;
        foreach (var spell in _iceEnemyRef.IceSpells)
        {
            var material = ZoneMaterial(spell);
            if (material == null) continue;
            _zoneTweens.Add(material.TweenFade(0f, ZoneFadeTime).SetLink(GameObject));
        }
    }

    private void KillZoneTweens()
    {
        foreach (var tween in _zoneTweens) Tween.KillIfActive(tween);
        _zoneTweens.Clear();
    }

    private static Material? ZoneMaterial(SimpleTrailSpell? spell) =>
        spell != null && spell.ZoneSpriteRenderer != null ? spell.ZoneSpriteRenderer.Material : null;

    private static void SetZoneAlpha(SimpleTrailSpell? spell, float alpha)
    {
        var material = ZoneMaterial(spell);
        if (material == null) return;
        // Only the alpha changes; the material keeps its own red, green and blue.
        var c = material.Color;
        material.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
