/*
 * Runs an enemy's death explosion: Start hooks Explode to the enemy's death event and OnDestroy
 * unhooks it. Explode shows the effect, then gathers colliders in a sphere and damages the Health
 * found above each.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>An explosive zombie bursts when it dies: a blast effect, and damage to whatever on the player layer stands within reach.</summary>
public class ExplosiveBlast : Component
{
    private const int MaxHits = 8;

    public Enemy? Enemy;
    public Transform? Center;
    public EffectVisualiser? Effect;
    public float Radius = 3f;
    public float Damage = 10f;
    public int TargetMask;
    /// <summary>
    /// Caps colliders, not targets: one target with three colliders uses three of the eight slots.
    /// </summary>
    private readonly Collider[] _hits = new Collider[MaxHits];
    private readonly List<Health> _hurt = new(MaxHits);
    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the same object even if Enemy has
    /// changed since.
    /// </summary>
    private Death? _death;

    protected override void Awake()
    {
        // A mask already set is kept; only zero is replaced.
        if (TargetMask == 0) TargetMask = AllServices.Container.Single<IStaticDataService>()?.ForLayers().PlayerLayer ?? 0;
    }

    protected override void Start()
    {
        _death = Enemy?.Death;
        if (_death != null) _death.OnEnemyDeath += Explode;
    }

    protected override void OnDestroy()
    {
        if (_death != null) _death.OnEnemyDeath -= Explode;
    }

    public void Explode()
    {
        var at = (Center ?? Transform).Position;
        Effect?.ShowEffect(at);
        // With no mask the effect still shows, but nothing is hurt.
        if (TargetMask == 0) return;

        int count = Physics.OverlapSphereNonAlloc(at, Radius, _hits, TargetMask);
        _hurt.Clear();
        for (int i = 0; i < count; i++)
        {
            var health = _hits[i].GameObject.GetComponentInParent<Health>();
            // A target with several colliders is hurt once.
            if (health == null || _hurt.Contains(health)) continue;
            _hurt.Add(health);
            health.TakeDamage(Damage);
        }
    }
}
