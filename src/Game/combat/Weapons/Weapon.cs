using CodeBase.Data;
using CodeBase.Env;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.Pause;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Base of every gun held by the player or a guard: its kind, shot interval and damage from the static table, the
/// hero's upgrade levels and the skin bonuses, the aim and hand points, and pause handling. The
/// <see cref="Shooter"/> calls <see cref="Fire"/> or <see cref="Stop"/> every frame.
/// </summary>
public class Weapon : Component, IPauseHandler
{
    public WeaponType WeaponType;
    public SoundType SoundType = SoundType.None;
    public Transform? ShootPoint;
    /// <summary>Seconds between shots (smaller is faster).</summary>
    public float ShootRate = 0.3f;
    public float CurrentDamage;
    public Transform? Target;
    public bool LookAtTarget = true;
    public bool SleeveSpawn;
    public Transform? RHandPoint;
    public Transform? LHandPoint;
    public WeaponPeacker? WeaponPeacker;
    public AudioSource? AudioSource;

    public event Action? OnUpgrade;

    protected IStaticDataService? StaticData;
    protected IAudioService? AudioService;
    protected IGameFactory? GameFactory;
    protected IPersistentProgressService? ProgressService;
    protected WeaponsStatsData? _data;
    protected Stats? _stats;
    protected bool _isStoped = true;
    private PauseService? _pauseService;

    public WeaponsStatsData? Data => _data;

    public virtual void SetPause(bool isPaused)
    {
        if (isPaused) Stop();
    }

    protected override void Awake()
    {
        var services = AllServices.Container;
        StaticData = services.Single<IStaticDataService>();
        AudioService = services.Single<IAudioService>();
        GameFactory = services.Single<IGameFactory>();
        ProgressService = services.Single<IPersistentProgressService>();
        _pauseService = ProjectContext.Instance?.PauseService;
        _pauseService?.Register(this);

        _data = StaticData?.ForWeaponStats().GetStats(WeaponType);
        _stats = ProgressService?.Progress?.HeroStats;

        if (AudioSource == null) AudioSource = GameObject.AddComponent<AudioSource>();
        AudioSource.SpatialBlend = 1f;
        AudioSource.MinDistance = 0.7f;
        AudioSource.MaxDistance = 7f;

        SetWeaponStats();
        OnCreated();
    }

    protected override void OnDestroy()
    {
        _pauseService?.UnRegister(this);
        _pauseService = null;
    }

    /// <summary>Kinds hook in here after the base has fetched its services and stats.</summary>
    protected virtual void OnCreated() { }

    public void SetWeaponStats()
    {
        if (_data == null) return;
        float damageLevel = _stats?.WeaponsDamageLevel ?? 0;
        float rateLevel = _stats?.WeaponsShootRateLevel ?? 0;
        float rate = _data.ShootRate + _data.UpdShootRate * rateLevel;
        float damage = _data.BaseDamage + _data.UpdDamage * damageLevel;

        var bonus = GetComponentInParent<BonusComponent>(includeInactive: true);
        if (bonus != null)
        {
            ShootRate = rate - rate * bonus.BonusFireRatePercents / 100f;
            CurrentDamage = damage + damage * bonus.BonusDamagePercents / 100f;
        }
        else
        {
            ShootRate = rate;
            CurrentDamage = damage;
        }
    }

    public void Upgrade()
    {
        OnUpgrade?.Invoke();
        SetWeaponStats();
    }

    /// <summary>The level root the weapon was set up under.</summary>
    public Transform? LevelTransform { get; private set; }

    public virtual void Init(Transform newParent) => LevelTransform = newParent;
    public virtual void Fire() { }
    public virtual void Stop() { }
    public virtual void Destroy() { }
}
