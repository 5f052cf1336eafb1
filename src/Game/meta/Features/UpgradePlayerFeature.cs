/*
 * Stores a new upgrade level and brings the live game in line with it. UpgradeSkill is the way in:
 * player and weapon upgrades save the level and then refresh the live object, while barricades and
 * guards have their own animated paths. A barricade upgrade shrinks the old ones, waits, then
 * rebuilds them asynchronously; these stages share the recorded scales, the tween lists and the
 * pending state. Separately, the factory's player-created event reapplies speed and health from
 * the saved levels.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Data;
using CodeBase.Env;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Utilities;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.UI.Services;
using Quelvar.Engine;
using Color = Quelvar.Engine.Color;

namespace CodeBase.Features;

/// <summary>
/// Owns the skill-upgrade levels and their effects: the player's run speed and maximum health, the weapon damage and
/// fire rate, the barricade level of the current world and each guard's level. Applies the saved speed and health to
/// every new player character.
/// </summary>
public class UpgradePlayerFeature : IUpgradeSkillsFeature
{
    public const string BaseColor = "_BaseColor";
    public const float BarricadeShrinkTime = 0.2f;
    /// <summary>
    /// Must stay longer than BarricadeShrinkTime: at 0.3 s against 0.2 s the old barricades have
    /// been fully shrunk for 0.1 s when the rebuild starts.
    /// </summary>
    public const float BarricadeRebuildDelay = 0.3f;
    public const float BarricadeGrowTime = 0.2f;
    public const float GuardScaleTime = 0.15f;

    private readonly IGameFactory _gameFactory;
    private readonly IPersistentProgressService _progressService;
    private readonly IStaticDataService _staticData;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IEnvFactory _envFactory;
    private readonly List<Tween> _tweensScaleZero = new();
    private readonly List<Tween> _tweensScaleOne = new();
    /// <summary>
    /// Full local scales noted before shrinking, in the order of level.Barricades with nulls
    /// skipped. RebuildEach reads them by index in carriage order, so both orders must agree for a
    /// barricade to get its own scale back.
    /// </summary>
    private readonly List<Vector3> _scales = new();
    private PlayerStaticData? _playerData;
    private Stats? _playerProgress;
    private Tween? _pendingRebuild;
    /// <summary>
    /// A count and not a flag, because a second rebuild can start while the first still awaits a
    /// barricade.
    /// </summary>
    private int _rebuildsRunning;

    public UpgradePlayerFeature(IGameFactory gameFactory, IPersistentProgressService progressService, IStaticDataService staticData,
        ISaveLoadService saveLoadService, IEnvFactory envFactory)
    {
        _gameFactory = gameFactory;
        _progressService = progressService;
        _staticData = staticData;
        _saveLoadService = saveLoadService;
        _envFactory = envFactory;
        // A player created before this subscription gets no saved stats from here until a speed or
        // health upgrade.
        _gameFactory.OnPlayerCreated += SetupStats;
    }

    private Stats HeroStats => _progressService.Progress.HeroStats;
    private Player? Player => _gameFactory.Level?.Player;

    /// <summary>True while a barricade rebuild is waiting for its delay or still placing the new barricades.</summary>
    public bool BarricadeRebuildPending => (_pendingRebuild != null && _pendingRebuild.IsActive()) || _rebuildsRunning > 0;

    /// <summary>
    /// Limits belong to the current level's static data, so they can differ between levels; without
    /// that data the limit is 0.
    /// </summary>
    public int GetMaxUpgradeLevel(UpgradeType upgradeType)
    {
        var level = _gameFactory.LevelStaticData;
        if (level == null) return 0;
        return upgradeType switch
        {
            UpgradeType.UpgradeBarricades => level.MaxUpgradeBarricadeLevel,
            UpgradeType.UpgradePlayerMovingSpeed => level.MaxUpgradePlayerRunSpeedLevel,
            UpgradeType.UpgradePlayerMaxHealth => level.MaxUpgradePlayerHealthLevel,
            UpgradeType.UpgradeWeaponFireRate => level.MaxUpgradeWeaponShootRateLevel,
            UpgradeType.UpgradeWeaponDamageLevel => level.MaxUpgradeWeaponDamageLevel,
            UpgradeType.UpgradeSecurity => level.MaxUpgradeSecurityLevel,
            _ => 0,
        };
    }

    /// <summary>
    /// Player, weapon and barricade levels come from the saved progress, but a guard's level is
    /// read from the guard found on the target, or is 0 without one.
    /// </summary>
    public int GetCurrentLevel(UpgradeType upgradeType, GameObject? target) => upgradeType switch
    {
        UpgradeType.UpgradeBarricades => _progressService.Progress.WorldData.BaricadeUpgradeLevel,
        UpgradeType.UpgradePlayerMovingSpeed => HeroStats.RunSpeedLevel,
        UpgradeType.UpgradePlayerMaxHealth => HeroStats.MaxHealthLevel,
        UpgradeType.UpgradeWeaponFireRate => HeroStats.WeaponsShootRateLevel,
        UpgradeType.UpgradeWeaponDamageLevel => HeroStats.WeaponsDamageLevel,
        UpgradeType.UpgradeSecurity => GuardOf(target)?.UpgradeLevel ?? 0,
        _ => 0,
    };

    /// <summary>
    /// Takes the new level itself, not a step: passing 3 stores 3, whatever was there before. The
    /// level is written before the refresh because SetSpeed and SetHealth read it back from
    /// HeroStats.
    /// </summary>
    public void UpgradeSkill(UpgradeType upgradeType, int upgradeLevel, GameObject? target)
    {
        switch (upgradeType)
        {
            case UpgradeType.UpgradePlayerMovingSpeed:
                HeroStats.RunSpeedLevel = upgradeLevel;
                _saveLoadService.SaveProgress();
                SetSpeed();
                break;
            case UpgradeType.UpgradePlayerMaxHealth:
                HeroStats.MaxHealthLevel = upgradeLevel;
                _saveLoadService.SaveProgress();
                SetHealth();
                break;
            case UpgradeType.UpgradeWeaponFireRate:
                HeroStats.WeaponsShootRateLevel = upgradeLevel;
                _saveLoadService.SaveProgress();
                // Only the weapon in hand is refreshed; without a player, shooter or weapon the
                // level is just saved.
                Player?.Shooter?.CurrentWeapon?.Upgrade();
                break;
            case UpgradeType.UpgradeWeaponDamageLevel:
                HeroStats.WeaponsDamageLevel = upgradeLevel;
                _saveLoadService.SaveProgress();
                Player?.Shooter?.CurrentWeapon?.Upgrade();
                break;
            case UpgradeType.UpgradeBarricades:
                UpgradeBarricades(upgradeLevel);
                break;
            case UpgradeType.UpgradeSecurity:
                UpgradeGuard(upgradeLevel, target);
                break;
        }
    }

    private void SetupStats()
    {
        _playerData = _staticData.ForPlayer();
        _playerProgress = HeroStats;
        SetSpeed();
        SetHealth();
    }

    /// <summary>
    /// Derives the speed from the saved level and not from the current speed, so repeated calls do
    /// not add up.
    /// </summary>
    private void SetSpeed()
    {
        var movement = Player?.PlayerMovement;
        if (movement == null) return;
        _playerData ??= _staticData.ForPlayer();
        movement.Speed = _playerData.GetActualSpeed(HeroStats.RunSpeedLevel);
    }

    // The skin's health bonus is counted in points, on top of the upgraded maximum.
    private void SetHealth()
    {
        var player = Player;
        var health = player?.Health;
        if (health == null) return;
        _playerData ??= _staticData.ForPlayer();
        float bonus = player!.BonusComponent != null ? player.BonusComponent.BonusHealth : 0f;
        // Computed afresh each time, so the bonus never stacks: a level maximum of 100 with a
        // bonus of 20 gives 120, however often this runs. Max is set before the two calls below so
        // that they work with the new maximum.
        health.Max = _playerData.GetActualMaxHealth(HeroStats.MaxHealthLevel) + bonus;
        health.UpdateMax();
        health.Restore();
    }

    /// <summary>
    /// The level is saved even when no game level is loaded; only the visible rebuild is skipped
    /// then.
    /// </summary>
    private void UpgradeBarricades(int upgradeLevel)
    {
        _progressService.Progress.WorldData.BaricadeUpgradeLevel = upgradeLevel;
        _saveLoadService.SaveProgress();
        var level = _gameFactory.Level;
        if (level == null) return;

        // Stops earlier shrinks and grows first, or they would go on writing the same scales as
        // the new shrink.
        foreach (var tween in _tweensScaleZero) tween.KillMe();
        foreach (var tween in _tweensScaleOne) tween.KillMe();
        _tweensScaleZero.Clear();
        _tweensScaleOne.Clear();

        // A second upgrade before the rebuild would record half-shrunk barricades: the scales of the first stand.
        bool pending = BarricadeRebuildPending;
        // The pending state is read before the waiting call is killed below, which could otherwise
        // hide it. If a barricade of scale 1 has shrunk to 0.5 when the second upgrade comes, the
        // list still holds 1 and it grows back to full size.
        if (!pending) _scales.Clear();
        foreach (var barricade in level.Barricades)
        {
            if (barricade == null) continue;
            if (!pending) _scales.Add(barricade.Transform.LocalScale);
            _tweensScaleZero.Add(barricade.Transform.TweenScale(Vector3.Zero, BarricadeShrinkTime));
        }

        // Restarts the delay: two upgrades 0.1 s apart give one rebuild, 0.3 s after the second
        // and at its level. Only a call still waiting is cancelled, not a rebuild already running.
        _pendingRebuild.KillMe();
        _pendingRebuild = Tween.DelayedCall(BarricadeRebuildDelay, () => FlowFaults.Watch(RebuildBarricades(level, upgradeLevel), "Rebuilding the barricades"));
    }

    private async Task RebuildBarricades(Level level, int upgradeLevel)
    {
        _pendingRebuild = null;
        // Raised before the first await, so BarricadeRebuildPending stays true as the waiting call
        // turns into a running rebuild. The finally below lowers it on failure too, otherwise new
        // scales would never be recorded again.
        _rebuildsRunning++;
        try { await RebuildEach(level, upgradeLevel); }
        finally { _rebuildsRunning--; }
    }

    private async Task RebuildEach(Level level, int upgradeLevel)
    {
        var carriages = level != null ? level.Train?.Carriges : null;
        if (carriages == null) return;
        int i = 0;
        foreach (var carriage in carriages)
        {
            // Skipped carriages do not advance i, just as null barricades add no scale, which
            // keeps the indexes in step.
            if (carriage == null || carriage.Barricade == null) continue;
            var barricade = await _envFactory.InstatiateBarricade(carriage, upgradeLevel, destroy: true);
            if (level == null) return; // the level was unloaded meanwhile
            // A barricade listed twice would have its scale recorded twice at the next upgrade and
            // shift the scales after it.
            if (!level.Barricades.Contains(barricade)) level.Barricades.Add(barricade);
            // With three recorded scales, a fourth barricade (i = 3) falls back to a scale of one.
            var scale = i < _scales.Count ? _scales[i] : Vector3.One;
            var spawner = carriage.Spawner;
            var grow = barricade.Transform.TweenScale(scale, BarricadeGrowTime);
            // The spawner gets target points only once the barricade is fully grown, and only if
            // it has none by then.
            grow.OnComplete(() =>
            {
                if (spawner != null && spawner.BarricadeTargetPoints == null && barricade != null)
                    spawner.BarricadeTargetPoints = barricade.BarricadeTargetPoints;
            });
            _tweensScaleOne.Add(grow);
            i++;
        }
    }

    private void UpgradeGuard(int upgradeLevel, GameObject? target)
    {
        // Runs before the guard is looked up, so the start button can appear even when the target
        // has no guard.
        ShowStartButtonInPreparation();
        var security = GuardOf(target);
        if (security == null) return;

        security.UpgradeLevel = upgradeLevel;
        var carriageData = security.CarridgeParent != null ? security.CarridgeParent.CarriageData : null;
        // The level is kept on the guard and in its carriage's data; both are set before the save
        // at the end.
        if (carriageData != null) carriageData.SecurityUpgradeLevel = upgradeLevel;

        var figure = security.GFx;
        if (figure != null)
        {
            var t = figure.Transform;
            // The hat changes colour while the figure is at zero scale, so the switch is not seen.
            // The guard may be gone by the time the shrink ends, hence the check inside. The
            // figure always grows back to a scale of one.
            t.TweenScale(Vector3.Zero, GuardScaleTime).OnComplete(() =>
            {
                if (security == null || t == null) return;
                SetHatColor(security, upgradeLevel);
                t.TweenScale(Vector3.One, GuardScaleTime);
            });
        }
        else SetHatColor(security, upgradeLevel);
        _saveLoadService.SaveProgress();
    }

    private void SetHatColor(Security security, int upgradeLevel)
    {
        var color = _staticData.ForSecurityGfx(upgradeLevel)?.HardHatColor;
        var hat = security.GfxRefs != null ? security.GfxRefs.HardHatModel : null;
        if (color != null && hat != null) hat.Material?.SetColor(BaseColor, new Color(color.R, color.G, color.B, color.A));
    }

    /// <summary>
    /// Shows the button only in BuildingAndRestoreState, and not while the next-level button is
    /// active.
    /// </summary>
    private static void ShowStartButtonInPreparation()
    {
        var machine = AllServices.Container.Single<IGameStateMachine>();
        var hud = AllServices.Container.Single<IUIFactory>()?.Hud;
        if (hud == null || machine?.GetCurrentState() is not BuildingAndRestoreState) return;
        if (hud.LoadNextLevel != null && hud.LoadNextLevel.GameObject.ActiveSelf) return;
        hud.StartAttackButton?.GameObject.SetActive(true);
    }

    /// <summary>
    /// Tries the target itself before its parents, inactive ones included, so a child object of a
    /// guard works as a target.
    /// </summary>
    private static Security? GuardOf(GameObject? target)
    {
        if (target == null) return null;
        return target.GetComponent<Security>() ?? target.GetComponentInParent<Security>(includeInactive: true);
    }
}
