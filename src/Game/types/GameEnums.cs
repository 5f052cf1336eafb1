/*
 * Holds the choices for currencies, weapons, stages, upgrades, skins and other game settings as
 * plain enums with explicit values, so inserting or reordering members does not renumber the rest.
 */
namespace CodeBase.Types;

/// <summary>
/// None is -1, so an unset field of this type reads as Coins; code that means no currency has to
/// assign None.
/// </summary>
public enum CurrencyType { None = -1, Coins = 0, Crystal = 1, Vip = 2, Ticket = 3 }

public enum WeaponType
{
    /// <summary>
    /// Here None is 0, so an unset weapon field does read as no weapon.
    /// </summary>
    None = 0, Machine = 1, MachineGun = 2, Flamethrower = 3, Shotgun = 4, Minigun = 5, Shuriken = 6, Bazuka = 7,
    Katana = 8, Arbalest = 9, Pistol = 10, Laser = 11, RocketLauncherPatriot = 12, ThorsHammer = 13, RevolvingGrenadeGun = 14,
}

public enum StageType { Default = 0, Station = 1 }

public enum StationType { DefaultZombies = 0, BossFight = 1 }

public enum UpgradeType
{
    UpgradeBarricades = 0, UpgradeBarriers = 1, UpgradePlayerMovingSpeed = 2, UpgradePlayerMaxHealth = 3,
    UpgradeWeaponFireRate = 4, UpgradeWeaponDamageLevel = 5, UpgradeSecurity = 6,
}

/// <summary>
/// Walls, stairs and security share this list with whole carriages, so Carriage is also the default
/// value.
/// </summary>
public enum ActivatableObjectType { Carriage = 0, Walls = 1, Stairs = 2, Barricade = 3, Security = 4, Spikes = 5, FlamePanel = 6 }

public enum VendorType { Weapons = 0, Skills = 1, Envinronment = 2 }

public enum SkinType { None = 0, Color = 1, Model = 2 }

public enum SkinBonusType { None = 0, WeaponDamage = 1, WeaponFireRate = 2, Coins = 3, Crystals = 4, Health = 5 }

public enum DailyBonusType { Coins = 0, Gems = 1 }

public enum LootBoxType { Common = 0, Rare = 1, Legendary = 2 }

public enum BaricadeType { Base = 0, UpgradeOne = 1, UpgradeTwo = 2 }

public enum SpawnerType { SpawnToBarricade = 0 }

public enum DirectionalLightRotateType { MainGame = 0, StationLeft = 1, StationRight = 2 }

public enum AudioType { Music = 0, SFX = 1 }
