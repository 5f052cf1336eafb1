/*
 * Puts a player progress record in place before the states that need one run. Enter takes the
 * saved record or builds a new one, publishes it through the progress service, resets the fields
 * that must not carry over from an earlier session, and raises OnProgressLoaded. It then enters
 * LoadIAPListenersState in the same call.
 */
using CodeBase.Data;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Types;
using CodeBase.Utilities;

namespace CodeBase.Infrastructure.States;

/// <summary>Reads the saved progress or builds the record of a first start; nothing is saved here.</summary>
public class LoadProgressState : IState
{
    private const string InitialLevel = "Main";

    private readonly GameStateMachine _gameStateMachine;
    private readonly IPersistentProgressService _progressService;
    private readonly ISaveLoadService _saveLoadProgress;
    private readonly IStaticDataService _staticDataService;

    public LoadProgressState(GameStateMachine gameStateMachine, IPersistentProgressService progressService,
        ISaveLoadService saveLoadProgress, IStaticDataService staticDataService)
    {
        _gameStateMachine = gameStateMachine;
        _progressService = progressService;
        _saveLoadProgress = saveLoadProgress;
        _staticDataService = staticDataService;
    }

    public void Enter()
    {
        LoadProgressOrInitNew();
        _gameStateMachine.Enter<LoadIAPListenersState>();
    }

    public void Exit() { }

    private void LoadProgressOrInitNew()
    {
        // A null from LoadProgress is what marks a first start.
        var progress = _saveLoadProgress.LoadProgress() ?? NewProgress();
        _progressService.Progress = progress;
        // These four are overwritten for loaded records too, so whatever the save held for them is
        // dropped at each start.
        progress.WeaponExtended = false;
        progress.BonusWeapon = WeaponType.None;
        progress.CountLevelsLeftForBonusWeapon = 0;
        progress.GameSceneLoaded = false;
        // Fills in a loaded record whose skin list is missing or empty; a new record already has
        // its three.
        if (progress.SkinDatas == null || progress.SkinDatas.Count == 0) AddDefaultSkinDatas(progress);
        // Raised last, so handlers find the record published and its resets done.
        EventBus.OnProgressLoaded?.Invoke();
    }

    private PlayerProgress NewProgress()
    {
        var progress = new PlayerProgress(InitialLevel);
        progress.HeroState.MaxHP = 50;
        progress.HeroState.ResetHP();
        progress.WorldData.BaricadeUpgradeLevel = 0;
        progress.WorldData.BuyPlatforms = Array.Empty<BuyPlatformData>();
        progress.WalletData = new WalletData();
        // Set before the loop below, which compares each weapon with it.
        progress.StartWeaponType = _staticDataService.ForPlayer().StartWeaponType;
        progress.WeaponBuyData = new List<WeaponBuyData>();
        // One entry per listed weapon, flagged true only for the start weapon: a list A, B, C with
        // start weapon B gives false, true, false.
        foreach (var stats in _staticDataService.ForWeaponStats().WeaponsStatsList)
            progress.WeaponBuyData.Add(new WeaponBuyData(stats.WeaponType, stats.WeaponType == progress.StartWeaponType));
        AddDefaultSkinDatas(progress);
        AddDefaultDailyBonusesData(progress);
        return progress;
    }

    private static void AddDefaultSkinDatas(PlayerProgress progress) =>
        progress.SkinDatas = new List<SkinData>
        {
            new() { Id = 6, Locked = false },
            new() { Id = 7, Locked = false },
            new() { Id = 8, Locked = false },
        };

    /// <summary>
    /// Called for a new record only; a loaded one keeps the list it came with.
    /// </summary>
    private static void AddDefaultDailyBonusesData(PlayerProgress progress) =>
        progress.DailyBonuses = new List<DailyBonusData>
        {
            new(DailyBonusType.Coins, LocalTime.NowTicks, true),
            new(DailyBonusType.Gems, LocalTime.NowTicks, true),
        };
}
