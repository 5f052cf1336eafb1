/*
 * Lists rewards, purchases, windows, sounds and weapon selection modes as enums with explicit
 * values, each numbered on its own.
 */
namespace CodeBase.Types;

public enum RewardType
{
    /// <summary>
    /// Related rewards are not always adjacent: the FreeUpgrade members fill 4 to 10, but
    /// FreeUpgradeSequrity is 13, so a range test would miss it.
    /// </summary>
    Revive = 0, GetCrystals = 1, GetCoins = 2, TryWeapon = 3, FreeUpgradeDamage = 4, FreeUpgradeFireRate = 5,
    FreeUpgradeRunSpeed = 6, FreeUpgradeHealth = 7, FreeUpgradeBarricade = 8, FreeUpgradeSpikes = 9, FreeUpgrade = 10,
    FlyCoins = 11, ExtendWeapon = 12, FreeUpgradeSequrity = 13, FlyCrystals = 14, Chest = 15, TryWeaponWindow = 16,
    AddCoinsInShop = 17, AddCrystalsInShop = 18, LootBox = 19,
}

public enum PurchaseType
{
    WeaponsKPack = 0, CharactersPack = 1, NoAdsPack = 2, Tickets = 3, Crystals = 4, CoinsPack = 5, DailyBonus = 6,
    /// <summary>
    /// The number in a pack's name is not its value: TicketsPack15 is 7.
    /// </summary>
    TicketsPack15 = 7, TicketsPack40 = 8, TicketsPack150 = 9, CrystalsPack100 = 10, CrystalsPack600 = 11,
    CrystalsPack1400 = 12, CrystalsPack3000 = 13, CrystalsPack8000 = 14, CrystalsPack20000 = 15, Special_packs = 16, NoAds = 17,
}

public enum WindowId
{
    None = 0, Shop = 1, BuyEnv = 2, FailedWindow = 3, CircleSplash = 4, UpgradeEnvWindow = 5, UpgradeEnvButton = 6,
    BuyWeapon = 7, SettingsPanel = 8, SelectWeaponWindow = 9, CompleteWindow = 10, StatisticsWindow = 11,
    SkinsWindow = 12, BackpackWindow = 13, AddCrystalsWindow = 14, OpenChestWindow = 15, LootBoxWindow = 16,
}

public enum SoundType
{
    /// <summary>
    /// Weapon sounds do not follow WeaponType: Bazuka is 1 here and 7 there, so a cast between the
    /// two would pick another sound. An unset field reads as MachineGun, since None is -1.
    /// </summary>
    None = -1, MachineGun = 0, Bazuka = 1, Crossbow = 2, Flame = 3, BarricadeHit = 4, BarricadePartBroke = 5,
    LevelStart = 6, BarricadeRepair = 7, VendorUpgrade = 8, Victory = 9, Pistol = 10, CoinCollect = 11, GemCollect = 12,
    GrenadeBazuka = 13, ZombieExplosion = 14, Minigun = 15, ShotGun = 16, Laser = 17, RocketLauncherPatriot = 18,
    ThorsHammer = 19, Revive = 20, ThorsFlash = 21, ButtonClick01 = 22, UpgradeButtonClickSucces = 23,
    RevolvingGrenadeGun = 24, RevolvingGrenadeGunExplosion = 25,
}

public enum WeaponSelectMode { Picker = 0, Backpack = 1 }
