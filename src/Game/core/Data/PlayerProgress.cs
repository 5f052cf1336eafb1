/*
 * Gathers the player's whole state in one object graph and offers the few lookups that need more
 * than a field read. Skins, wallets and daily bonuses are lists searched from the start by id or
 * type, so the first match wins if a key occurs twice. SaveWallets and UpdateBonusTicks copy
 * values into the saved entries and add an entry for a type not seen before, and neither removes
 * one. Nothing here writes to disk.
 */
using CodeBase.Types;

namespace CodeBase.Data;

/// <summary>The whole saved game. Field names and order are the keys of the saved JSON.</summary>
[Serializable]
public class PlayerProgress
{
    public State HeroState;
    public WorldData WorldData;
    /// <summary>
    /// Weapon takes this reference in its Awake, so change the levels in place; a new Stats object
    /// would not reach weapons that are already awake.
    /// </summary>
    public Stats HeroStats;
    public WalletData WalletData;
    public WeaponType StartWeaponType;
    public WeaponType MainWeapon;
    public WeaponType BonusWeapon;
    public int CountLevelsLeftForBonusWeapon;
    public int CurrentBonusWeaponIndex;
    public int CurrentSelectedWindowInBackpack;
    public bool WeaponExtended;
    public List<WeaponBuyData> WeaponBuyData;
    public List<SkinData> SkinDatas;
    /// <summary>
    /// SaveWallets writes here and leaves the separate counters in WalletData untouched.
    /// </summary>
    public List<WalletSaveData> Wallets;
    public List<DailyBonusData> DailyBonuses;
    public List<PurchaseType> HidedShopElements;
    /// <summary>
    /// This stamp and the next stand apart from DailyBonuses: UpdateBonusTicks and
    /// GetDailyBonusTicks neither read nor write them.
    /// </summary>
    public long DailyRewardGemsTicks;
    public long DailyRewardCoinsTicks;
    public int CurrectLevelIndex;
    public int CurrentStageIndex;
    public int SerialStageNumber;
    public int SerialStatesNumber;
    public int LevelStartCount;
    public bool ShowGameClosed;
    public int GameClosedLevelIndex;
    public int GameClosedStageIndex;
    public int GameClosedState;
    public int AdStatus;
    public bool HideRewardAd;
    public bool FirstStarted = true;
    public bool IgnoreProgress;
    public bool IsEnterStationState;
    public bool IsStationDone;
    public string? LevelType;
    public string? StageId;
    public int CurrentContinue;
    public bool BiomComplete;
    public int BiomCompleteIndex;
    public bool AudioEnable = true;
    public bool MusicEnable = true;
    public bool SfxEnable = true;
    public bool VibroEnable = true;
    public int TutorialStepNumber = 1;
    public bool TutorialIsComplete;
    public bool IsShopTutorialComplete;
    public bool GameSceneLoaded;

    /// <summary>Used by the JSON reader; fields it does not find keep these first-start defaults.</summary>
    public PlayerProgress() : this("Main") { }

    /// <summary>
    /// The level name goes only into the position record inside WorldData. The lists start empty,
    /// so lookups on a new game find nothing.
    /// </summary>
    public PlayerProgress(string initialLevel)
    {
        HeroState = new State();
        WorldData = new WorldData(initialLevel);
        HeroStats = new Stats();
        WalletData = new WalletData();
        WeaponBuyData = new List<WeaponBuyData>();
        SkinDatas = new List<SkinData>();
        Wallets = new List<WalletSaveData>();
        DailyBonuses = new List<DailyBonusData>();
        HidedShopElements = new List<PurchaseType>();
    }

    /// <summary>
    /// Returns the live record, so changing its Locked flag changes the progress itself. Null means
    /// the list is missing or holds no skin with this id.
    /// </summary>
    public SkinData? GetSkinData(int id)
    {
        if (SkinDatas == null) return null;
        foreach (var skin in SkinDatas)
            if (skin.Id == id) return skin;
        return null;
    }

    /// <summary>
    /// Copies the counts at the time of the call, so later changes to a live wallet need another
    /// call. A saved entry of 40 whose live wallet holds 55 becomes 55; a type without an entry
    /// gets one, and entries with no live wallet keep their old count.
    /// </summary>
    public void SaveWallets(IReadOnlyList<Wallet> wallets)
    {
        Wallets ??= new List<WalletSaveData>();
        for (int w = 0; w < wallets.Count; w++)
        {
            var wallet = wallets[w];
            WalletSaveData? entry = null;
            foreach (var saved in Wallets)
                if (saved.CurrencyType == wallet.CurrencyType) { entry = saved; break; }
            if (entry != null) entry.Count = wallet.Count;
            else Wallets.Add(new WalletSaveData(wallet.CurrencyType, wallet.Count));
        }
    }

    /// <summary>
    /// Copies the stamp and the ready flag into the stored entry instead of keeping the argument,
    /// so the caller may go on using its own object.
    /// </summary>
    public void UpdateBonusTicks(DailyBonusData dailyBonusData)
    {
        DailyBonuses ??= new List<DailyBonusData>();
        DailyBonusData? entry = null;
        foreach (var bonus in DailyBonuses)
            if (bonus.Type == dailyBonusData.Type) { entry = bonus; break; }
        if (entry == null)
        {
            entry = new DailyBonusData(dailyBonusData.Type);
            DailyBonuses.Add(entry);
        }
        entry.TicksStamp = dailyBonusData.TicksStamp;
        entry.IsReady = dailyBonusData.IsReady;
    }

    /// <summary>
    /// A type with no entry yields the current local time, so the time elapsed since the stamp
    /// starts at about zero. That fallback is not stored, and a later call returns a later time.
    /// </summary>
    public long GetDailyBonusTicks(DailyBonusType type)
    {
        if (DailyBonuses != null)
            foreach (var bonus in DailyBonuses)
                if (bonus.Type == type) return bonus.TicksStamp;
        return LocalTime.NowTicks;
    }
}
