using CodeBase.Infrastructure.Services;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Base of the shooters that play an attack animation instead of aiming: each watches the <see cref="Shooter"/>'s
/// weapon assignments, plays its attack while the shooter reports firing, drives the animation's speed by the
/// fire-rate stats of <see cref="WeaponType"/>, and the one that takes over a weapon blocks the others on its object.
/// </summary>
public abstract class BaseShooter : Component
{
    public WeaponType WeaponType;
    public Shooter? Shooter;
    public Animator? Animator;

    protected bool _blocking;
    protected float _animationSpeed = 1f;
    private readonly List<BaseShooter> _shooters = new();
    private WeaponsStatsData? _weaponStatsData;
    private IPersistentProgressService? _progress;
    private bool _listening;
    private Weapon? _upgradeSource;
    private Shooter? _assignSource;

    /// <summary>The animator layer of the attack, weighted in while this shooter holds the weapon.</summary>
    protected abstract string LayerName { get; }
    /// <summary>The bool parameter that plays the attack, by name and hash, and the float of its speed.</summary>
    protected abstract string AttackParameterName { get; }
    protected abstract int AttackParameter { get; }
    protected abstract int AttackSpeedParameter { get; }

    /// <summary>Called for every weapon the shooter is given: take it over, or put everything back.</summary>
    protected abstract void OnWeaponAssigned(Weapon weapon);

    public bool IsBlocked => _blocking;
    public float AnimationSpeed => _animationSpeed;

    protected override void Awake()
    {
        var services = AllServices.Container;
        _progress = services.Single<IPersistentProgressService>();
        _weaponStatsData = services.Single<IStaticDataService>()?.ForWeaponStats().GetStats(WeaponType);
        GameObject.GetComponents(_shooters);
        _shooters.Remove(this);
        UpdateAnimationSpeed();
        _assignSource = Shooter;
        if (_assignSource != null) _assignSource.OnWeaponAssigned += OnWeaponAssigned;
    }

    protected override void OnDestroy()
    {
        if (_assignSource != null) _assignSource.OnWeaponAssigned -= OnWeaponAssigned;
        StopListening();
        _assignSource = null;
    }

    /// <summary>Plays the attack while the shooter fires, at the speed of <paramref name="weapon"/>'s upgrades.</summary>
    protected void Listen(Weapon weapon)
    {
        StopListening();
        if (Shooter != null)
        {
            Shooter.OnFire += StartAttack;
            Shooter.OnStopFire += StopAttack;
            _listening = true;
        }
        _upgradeSource = weapon;
        weapon.OnUpgrade += UpdateAnimationSpeed;
    }

    protected void StopListening()
    {
        if (_listening && Shooter != null)
        {
            Shooter.OnFire -= StartAttack;
            Shooter.OnStopFire -= StopAttack;
        }
        _listening = false;
        if (_upgradeSource != null) _upgradeSource.OnUpgrade -= UpdateAnimationSpeed;
        _upgradeSource = null;
        if (Animator != null && Animator.HasParameter(AttackParameterName)) Animator.SetBool(AttackParameter, false);
    }

    protected virtual void StartAttack()
    {
        if (Animator == null) return;
        Animator.SetFloat(AttackSpeedParameter, _animationSpeed);
        Animator.SetBool(AttackParameter, true);
    }

    protected virtual void StopAttack()
    {
        if (Animator != null) Animator.SetBool(AttackParameter, false);
    }

    protected void SetLayer(float weight)
    {
        if (Animator == null) return;
        int layer = Animator.GetLayerIndex(LayerName);
        if (layer >= 0) Animator.SetLayerWeight(layer, weight);
    }

    /// <summary>Drive the animation by the stats of the weapon kind now held (one thrower serves the hammer and the shuriken).</summary>
    protected void UseStatsOf(WeaponType type)
    {
        if (type == WeaponType || type == WeaponType.None) return;
        var stats = AllServices.Container.Single<IStaticDataService>()?.ForWeaponStats().GetStats(type);
        if (stats == null) return;
        WeaponType = type;
        _weaponStatsData = stats;
        UpdateAnimationSpeed();
    }

    /// <summary>The attack animation's speed from the static stats and the hero's fire-rate level; skins do not count.</summary>
    public void UpdateAnimationSpeed()
    {
        if (_weaponStatsData == null) return;
        int level = _progress?.Progress?.HeroStats?.WeaponsShootRateLevel ?? 0;
        _animationSpeed = _weaponStatsData.ShootRate + _weaponStatsData.UpdShootRate * level;
    }

    protected void BlockOthers()
    {
        foreach (var other in _shooters) other._blocking = true;
        _blocking = false;
    }
}
