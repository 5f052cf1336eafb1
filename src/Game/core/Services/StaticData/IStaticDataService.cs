/*
 * Gives callers read access to the game's configuration: Load fills the tables, and the other
 * members answer from them. Lookups by id have nullable results, so a caller must handle a missing
 * record or asset, while members returning a whole configuration object promise one.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Services.StaticData;

public interface IStaticDataService : IService
{
    /// <summary>
    /// Has to run before the other members are used: until then StaticDataService holds empty
    /// tables and null configuration objects.
    /// </summary>
    void Load();
    PlayerStaticData ForPlayer();
    EnvinronmentStaticData EnvinronmentStaticData();
    MonsterStaticData? ForMonster(MonsterTypeId typeId);
    MonsterStaticData? ForStationMonster(StationZombieType typeId);
    EnemiesStats EnemiesStats { get; }
    WeaponStaticData? WeaponStaticData(WeaponType type);
    WindowStaticData WindowStaticData { get; }
    LevelStaticData? ForLevel(string levelKey);
    AssetReference? ForEffect(EffectType type);
    AssetReference? ForEnvinronmet(EnvinronmentType type);
    AssetReference? ForTrain(TrainType type);
    AssetReference? ForEnemySpawner(SpawnerType type);
    AssetReference? ForBarricade(int upgradeLevel);
    AssetReference? ForWeaponAsset(WeaponType type);
    SecirityUpgradeData? ForSecurityGfx(int level);
    WeaponsStats ForWeaponStats();
    WindowConfig? ForWindow(WindowId windowId);
    LevelCollection ForLevelCollection();
    LayersStaticData ForLayers();
    BuyEnvStaticData ForBuyEnvStaticData();
    LootBoxStaticDataItem? ForLootBoxItems(int id);
    LootBoxStaticData LootBoxStaticDataStaticData();
    LootBoxUIStaticData LootBoxUIStaticDataStaticData();
    AudioStaticData Audio { get; }
    HapticStaticData Haptic { get; }
    /// <summary>
    /// Null says that no barricade entry has this level.
    /// </summary>
    BaricadeType? GetBarricadeType(int upgradeLevel);
    ShopStaticData Shop { get; }
    StationGlobalSettingsData StationGlobalSettingsData { get; }
}
