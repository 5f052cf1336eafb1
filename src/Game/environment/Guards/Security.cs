using System.Numerics;
using CodeBase.Combat;
using CodeBase.Data;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.StaticData;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// A carriage's guard: bought on its buy spot, it stands on the carriage and shoots enemies on its own with a
/// weaker copy of a normal weapon. Its hard hat shows its upgrade level. It saves its own record, keyed by the level
/// static data's key and its <see cref="UniqueId"/>.
/// </summary>
public class Security : Component, ISavedProgress
{
    public const string HatColorProperty = "_BaseColor";
    public const float WeaponTuneDelay = 1.5f;

    public WeaponType WeaponType;
    public UniqueId? UniqueId;
    public Transform? GfxPoint;
    public Shooter? Shooter;
    public GameObject? GFx;
    public SecurityGfxRefs? GfxRefs;
    public GameObject? UpgradePlatrform;
    public BuyPropsPlatform? BuyPropsPlatfrom;
    public GameObject? TutorialArrow;
    public float ScaleDuration = 0.35f;
    public int UpgradeLevel;
    public bool Activated;
    public float DamageMultiplier = 0.4f;
    /// <summary>Scales the weapon's seconds between shots: below 1 the guard fires more often than the weapon's row.</summary>
    public float FireRateMultiplier = 0.4f;
    public Carridge? CarridgeParent;

    private IGameFactory? _gameFactory;
    private IPersistentProgressService? _progressService;
    private IStaticDataService? _staticDataService;
    private Tween? _tuneWeapon;
    private Weapon? _tunedWeapon;
    private int _assignments;

    /// <summary>The weapon whose damage and fire rate have been scaled for the guard.</summary>
    public Weapon? TunedWeapon => _tunedWeapon;

    protected override void Awake()
    {
        UniqueId ??= GetComponent<UniqueId>();
        Init();
    }

    protected override void OnDestroy() => _tuneWeapon.KillMe();

    public void Init()
    {
        var services = AllServices.Container;
        _gameFactory ??= services.Single<IGameFactory>();
        _progressService ??= services.Single<IPersistentProgressService>();
        _staticDataService ??= services.Single<IStaticDataService>();
    }

    private bool CarriageActivated => CarridgeParent != null && CarridgeParent.CarriageData.CarriageActivated;

    private int MaxUpgradeLevel => _gameFactory?.LevelStaticData?.MaxUpgradeSecurityLevel ?? 0;

    /// <summary>Buy spot while not bought on an activated carriage; the figure only when bought.</summary>
    public void SetActivationState()
    {
        BuyPropsPlatfrom?.GameObject.SetActive(!Activated && CarriageActivated);
        SetGFXState(Activated);
    }

    public void SetGFXState(bool activated)
    {
        var figure = GFx;
        if (!activated)
        {
            if (figure == null) return;
            figure.SetActive(false);
            figure.Transform.LocalScale = Vector3.Zero;
            return;
        }
        AssignWeapon();
        if (figure == null) return;
        figure.SetActive(true);
        Tween.KillTweensOf(figure.Transform);
        figure.Transform.LocalScale = Vector3.Zero;
        figure.Transform.TweenScale(Vector3.One, ScaleDuration).SetLink(figure);
    }

    /// <summary>
    /// Hands the guard a new weapon of <see cref="WeaponType"/> and, 1.5 s of game time after the request (or once the
    /// weapon exists, if its load takes longer), scales its damage and its seconds between shots, once per weapon.
    /// </summary>
    public void AssignWeapon()
    {
        Init();
        if (_gameFactory == null || Shooter == null) return;
        _tuneWeapon.KillMe();
        int assignment = ++_assignments;
        float requested = Time.TimeSinceStart;
        AssignAndTune(assignment, requested).Forget("Arming a guard");
    }

    private async Task AssignAndTune(int assignment, float requested)
    {
        await _gameFactory!.AssignWeapon(WeaponType, Shooter!, null);
        if (this == null || assignment != _assignments) return;
        float wait = MathF.Max(0f, requested + WeaponTuneDelay - Time.TimeSinceStart);
        _tuneWeapon = Tween.DelayedCall(wait, TuneWeapon).SetLink(GameObject);
    }

    private void TuneWeapon()
    {
        _tuneWeapon = null;
        var weapon = Shooter != null ? Shooter.CurrentWeapon : null;
        if (weapon == null || ReferenceEquals(weapon, _tunedWeapon)) return;
        _tunedWeapon = weapon;
        weapon.ShootRate *= FireRateMultiplier;
        weapon.CurrentDamage *= DamageMultiplier;
    }

    /// <summary>Buys the guard: shows and arms it and offers its upgrade spot.</summary>
    public void Activate()
    {
        Activated = true;
        if (CarridgeParent != null) CarridgeParent.CarriageData.SecurityActivated = true;
        SetActivationState();
        UpdateUpgradePlatform();
    }

    /// <summary>Sets the upgrade level: the hat takes its colour; the upgrade spot goes at the last level.</summary>
    public void SetLevel(int level)
    {
        UpgradeLevel = level;
        SetHatColor(level);
        UpdateUpgradePlatform();
    }

    public bool CanUpgrade => Activated && UpgradeLevel + 1 < MaxUpgradeLevel;

    private void UpdateUpgradePlatform() => UpgradePlatrform?.SetActive(CanUpgrade);

    public void SetHatColor(int level)
    {
        Init();
        var color = _staticDataService?.ForSecurityGfx(level)?.HardHatColor;
        var material = GfxRefs?.HardHatModel?.Material;
        if (color != null && material != null) material.SetColor(HatColorProperty, new Color(color.R, color.G, color.B, color.A));
    }

    public virtual void LoadProgress(PlayerProgress progress)
    {
        Init();
        if (!CarriageActivated) BuyPropsPlatfrom?.GameObject.SetActive(false);
        var saved = progress.WorldData.GetSecuriySaveData(LevelKey, LevelId);

        if (progress.IgnoreProgress)
        {
            Activated = false;
            UpgradeLevel = 0;
            if (GfxRefs != null) GfxRefs.Transform.LocalScale = Vector3.Zero;
            SetHatColor(0);
            return;
        }

        // Without a record the factory's set-up stands as it is.
        if (saved == null) return;
        Activated = saved.Activated;
        UpgradeLevel = saved.UpgradeLevel;
        SetHatColor(UpgradeLevel);
        if (!Activated && GfxRefs != null) GfxRefs.Transform.LocalScale = Vector3.Zero;
        SetActivationState();
        UpdateUpgradePlatform();
    }

    public virtual void UpdateProgress(PlayerProgress progress)
    {
        if (this == null || !GameObject.ActiveInHierarchy) return;
        Init();
        var saved = progress.WorldData.GetOrCreateNewSecuritySaveData(LevelKey, LevelId);
        saved.LevelKey = LevelKey;
        saved.LevelId = LevelId;
        saved.UpgradeLevel = UpgradeLevel;
        saved.Activated = Activated;
    }

    private string LevelKey => _gameFactory?.LevelStaticData?.LevelKey ?? "";
    private string LevelId => UniqueId?.LevelId ?? "";
}
