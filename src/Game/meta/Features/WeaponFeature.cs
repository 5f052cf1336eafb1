using CodeBase.Combat;
using CodeBase.Data;
using CodeBase.Env;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using Quelvar.Engine;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Services;

namespace CodeBase.Features;

/// <summary>
/// The player's weapon collection: the saved unlock records, buying for a currency, taking a weapon from a stand,
/// the temporary bonus (trial) weapon and the refresh of the level's weapon stands when the held weapon changes.
/// </summary>
public class WeaponFeature : IService
{
    private readonly IWalletService _walletService;
    private readonly IPersistentProgressService _progressService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IStaticDataService _staticData;
    private readonly IGameFactory _gameFactory;
    private readonly GameAnalyticsFeature _analyticsFeature;
    private readonly IWindowService _windowService;

    public WeaponFeature(IWalletService walletService, IPersistentProgressService progressService, ISaveLoadService saveLoadService, IStaticDataService staticData, IGameFactory gameFactory, GameAnalyticsFeature analyticsFeature, IWindowService windowService)
    {
        _walletService = walletService;
        _progressService = progressService;
        _saveLoadService = saveLoadService;
        _staticData = staticData;
        _gameFactory = gameFactory;
        _analyticsFeature = analyticsFeature;
        _windowService = windowService;
    }

    private PlayerProgress Progress => _progressService.Progress;

    private Shooter? PlayerShooter => _gameFactory.Level?.Player?.Shooter;

    /// <summary>Unlocks and pays for a weapon; without enough of the currency only the add-crystals window opens.</summary>
    public bool BuyWeapon(CurrencyType currency, int cost, WeaponType type)
    {
        if (!_walletService.IsEnoughCurrency(currency, cost))
        {
            _windowService.Open(WindowId.AddCrystalsWindow);
            return false;
        }
        SetUnlockState(type, true);
        _walletService.TakeCurrency(currency, cost);
        _saveLoadService.SaveProgress();
        _analyticsFeature.SkinUnlocked("weapon", type.ToString(), "default");
        return true;
    }

    /// <summary>Sets the first record of the type, or appends one. Does not save.</summary>
    public void SetUnlockState(WeaponType type, bool unlocked)
    {
        var records = Progress.WeaponBuyData ??= new List<WeaponBuyData>();
        foreach (var record in records)
        {
            if (record.WeaponType != type) continue;
            record.Unlocked = unlocked;
            return;
        }
        records.Add(new WeaponBuyData(type, unlocked));
    }

    public bool IsUnlocked(WeaponType type)
    {
        if (Progress.WeaponBuyData == null) return false;
        foreach (var record in Progress.WeaponBuyData)
            if (record.WeaponType == type) return record.Unlocked;
        return false;
    }

    /// <summary>Makes the type the player's weapon for good and hands it over; a bonus weapon held so far is dropped.</summary>
    public void PickupWeapon(WeaponType type, WeaponSelectMode mode, WeaponPeacker? stand)
    {
        Progress.StartWeaponType = type;
        _analyticsFeature.WeaponSelect(type, mode);
        ResetBonusWeapon();
        _saveLoadService.SaveProgress();
        var shooter = PlayerShooter;
        if (shooter != null) _gameFactory.AssignWeapon(type, shooter, stand).Forget("Handing over a picked weapon");
    }

    public void ResetBonusWeapon()
    {
        Progress.WeaponExtended = false;
        Progress.BonusWeapon = WeaponType.None;
        Progress.CountLevelsLeftForBonusWeapon = 0;
    }

    public void UpdatePeackers(WeaponType type)
    {
        var stands = _gameFactory.Level?.WeaponPeackers;
        if (stands == null) return;
        foreach (var stand in stands)
            if (stand != null) stand.SetState(type);
    }

    /// <summary>
    /// Lends the player a weapon for one combat phase (two once extended): the held weapon is remembered as the main
    /// one and the trial weapon hits harder by its reward share.
    /// </summary>
    public async Task SetTrialWeapon(WeaponType type)
    {
        var shooter = PlayerShooter;
        if (shooter == null) return;
        var held = shooter.CurrentWeapon;
        // A trial swapped for another trial keeps the weapon the player owns as the one to return to.
        if (Progress.BonusWeapon == WeaponType.None || held == null || held.WeaponType != Progress.BonusWeapon)
            Progress.MainWeapon = held != null ? held.WeaponType : Progress.StartWeaponType;
        Progress.BonusWeapon = type;
        Progress.CountLevelsLeftForBonusWeapon = 1;
        Progress.WeaponExtended = false;
        _saveLoadService.SaveProgress();

        await _gameFactory.AssignWeapon(type, shooter, null);
        var stats = _staticData.ForWeaponStats().GetStats(type);
        var weapon = shooter.CurrentWeapon;
        if (stats != null && weapon != null && weapon.WeaponType == type) weapon.CurrentDamage += weapon.CurrentDamage * stats.RewardDamage;
        UpdatePeackers(type);
    }

    /// <summary>Keeps the trial weapon for two more combat phases.</summary>
    public void ExtendTrialWeapon()
    {
        if (Progress.BonusWeapon == WeaponType.None) return;
        Progress.CountLevelsLeftForBonusWeapon = 2;
        Progress.WeaponExtended = true;
        _saveLoadService.SaveProgress();
    }

    /// <summary>True when a trial weapon is held and its combat phases are used up.</summary>
    public bool TrialWeaponExpired => Progress.BonusWeapon != WeaponType.None && Progress.CountLevelsLeftForBonusWeapon <= 0;

    /// <summary>Takes the trial weapon back and gives the main weapon again; the next trial offer moves on.</summary>
    public async Task ReturnMainWeapon()
    {
        if (Progress.BonusWeapon == WeaponType.None) return;
        var main = Progress.MainWeapon != WeaponType.None ? Progress.MainWeapon : Progress.StartWeaponType;
        ResetBonusWeapon();
        Progress.CurrentBonusWeaponIndex++;
        _saveLoadService.SaveProgress();
        var shooter = PlayerShooter;
        if (shooter != null) await _gameFactory.AssignWeapon(main, shooter, null);
        UpdatePeackers(main);
    }
}
