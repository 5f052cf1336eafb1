/*
 * Identifies train carriages, environment objects and visual effects by fixed numbers.
 */
namespace CodeBase.Types;

public enum TrainType
{
    TrainLevel0ne = 0, CarrageBase = 1, CarrageLeftBarricade = 2, CarrageRightBarricade = 3, CarrageVendor = 4,
    CarriageCargo_1 = 5, CarriageCargo_2 = 6, CarriageCargo_3 = 7, CarriageCargo_4 = 8, WeaponVendor = 9,
    BannerBaseCarrige = 10, CarriageStandart = 11,
}

public enum EnvinronmentType
{
    /// <summary>
    /// Scenery shares this list with stands, collectables and chests, and the Env members sit at 8
    /// to 10 and 16 to 17, so no single range covers them.
    /// </summary>
    Forest = 0, SecurityParent = 1, WeaponPeackerArbalest = 2, WeaponPeackerMachine = 3, WeaponPeackerBazuka = 4,
    WeaponPeackerFlame = 5, CoinCollectable = 6, CrystalCollectable = 7, EnvCity = 8, EnvBeach = 9, EnvDesert = 10,
    CityRoad = 11, SkinCabinet = 12, ChestCoins = 13, ChestCrystals = 14, ChestMixed = 15, EnvNewYork = 16, EnvVegas = 17,
}

public enum EffectType
{
    /// <summary>
    /// None is -1, so an unset field reads as WoodPartDestroy.
    /// </summary>
    None = -1, WoodPartDestroy = 0, WoodDecal = 1, WoodDestoredPartsContainer = 2, GrenadeExplosion = 3, Smoke01 = 4,
    ElectricExplosion = 5, ThorsFlash = 6, MachineGunSparks = 7, BloodPoolGrowing_01 = 8, GreenExplosion = 9, RedExplosion = 10,
}
