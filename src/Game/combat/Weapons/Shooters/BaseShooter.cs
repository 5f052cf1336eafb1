using CodeBase.Infrastructure.Services;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Base of the shooters that play an attack animation instead of aiming: the animation's speed follows the fire-rate
/// stats of <see cref="WeaponType"/>, and the shooter that takes over a weapon blocks the others on its object.
/// </summary>
public abstract class BaseShooter : Component
{
    public WeaponType WeaponType;

    protected bool _blocking;
    protected float _animationSpeed = 1f;
    private readonly List<BaseShooter> _shooters = new();
    private WeaponsStatsData? _weaponStatsData;
    private IPersistentProgressService? _progress;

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
