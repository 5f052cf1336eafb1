/*
 * Reads the configuration assets through Resources and keeps them in memory for lookup. Load
 * fetches single assets with One and whole folders with All, then has StaticTables.Build index the
 * lists by a key taken from each entry. After that the lookups only read those dictionaries and
 * fields. Load must therefore finish first, and StaticDataReferences can then check that the ids
 * used between the assets resolve. Read failures, and single assets that are missing, surface as
 * StaticDataException naming the path.
 */
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Services.StaticData;

/// <summary>Loads every configuration asset once at start-up and answers keyed lookups into them.</summary>
public class StaticDataService : IStaticDataService
{
    /// <summary>
    /// The public paths are also quoted by StaticDataReferences in its messages, so changing one
    /// moves both the load and the reported location.
    /// </summary>
    public const string MonstersDataPath = "Static Data/Monsters";
    public const string StationMonstersDataPath = "Static Data/Station Zombies";
    public const string LevelsDataPath = "Static Data/Levels";
    public const string StaticDataWindowPath = "Static Data/UI/WindowStaticData";
    /// <summary>
    /// Lies inside the levels folder but is a different type from the level records, so it is
    /// fetched on its own with One.
    /// </summary>
    public const string LevelCollectionPath = "Static Data/Levels/LevelCollection";
    public const string EffectsDataPath = "Static Data/Effects/EffectsStaticData";
    public const string LayersDataPath = "Static Data/Layers/LayersStaticData";
    public const string EnvDataPath = "Static Data/Env/EnvinronmentStaticData";
    public const string TrainsDataPath = "Static Data/Env/TrainsStaticData";
    public const string SpawnersDataPath = "Static Data/Env/SpawnersStaticData";
    public const string BuyEnvStaticDataPath = "Static Data/Env/BuyEnvStaticData";
    public const string BarricadesDataPath = "Static Data/Env/BarricadesStaticData";
    /// <summary>
    /// A folder of weapon records; the stats asset named below lies under it and is loaded
    /// separately by its full path.
    /// </summary>
    public const string WeponsDataPath = "Static Data/Weapons";
    public const string WeponsStatsDataPath = "Static Data/Weapons/WeaponStats";
    public const string PlayerStaticDataPath = "Static Data/PlayerStaticData";
    public const string AudioStaticDataPath = "Static Data/Audio/AudioStaticData";
    public const string HapticStaticDataPath = "Static Data/Haptic/HapticStaticData";
    public const string ShopStaticDataPath = "Static Data/Shop/ShopStaticData";
    public const string StationGlobalSettingsDataPath = "Static Data/Station/StationGlobalSettingsData";
    private const string _lootboxLootBoxStaticDataPath = "Static Data/LootBox/Loot Box Static Data";
    private const string _lootboxLootBoxUIStaticDataPath = "Static Data/LootBox/Loot Box UI Static Data";
    private const string _lootboxLootBoxItemsDataPath = "Static Data/LootBox/Loot Boxes";
    public const string EnemiesStatsDataPath = "Static Data/Enemies/EnemiesStatsData";

    /// <summary>
    /// The tables start empty, so a lookup by id made before Load returns null instead of failing.
    /// </summary>
    private Dictionary<MonsterTypeId, MonsterStaticData> _monsters = new();
    private Dictionary<StationZombieType, MonsterStaticData> _stationMonsters = new();
    private Dictionary<string, LevelStaticData> _levels = new();
    private Dictionary<WindowId, WindowConfig> _windowConfigs = new();
    /// <summary>
    /// The value may itself be null when an entry has no asset set, so a null from this kind of
    /// table does not tell a missing key from a missing asset.
    /// </summary>
    private Dictionary<EffectType, AssetReference?> _effects = new();
    private Dictionary<EnvinronmentType, AssetReference?> _env = new();
    private Dictionary<TrainType, AssetReference?> _trains = new();
    private Dictionary<SpawnerType, AssetReference?> _enemySpawner = new();
    private Dictionary<int, AssetReference?> _baricades = new();
    private Dictionary<WeaponType, AssetReference?> _weaponAssets = new();
    private Dictionary<WeaponType, WeaponStaticData> _weaponDatas = new();
    private Dictionary<int, SecirityUpgradeData> _securitiesGfx = new();
    private Dictionary<int, LootBoxStaticDataItem> _lootBoxItemsStaticData = new();

    /// <summary>
    /// Null until Load has run, despite the non-nullable type. Afterwards they cannot be null,
    /// because One throws when an asset is missing.
    /// </summary>
    private LevelCollection _levelCollection = null!;
    private LayersStaticData _layers = null!;
    private BarricadesStaticData _barricadesStaticData = null!;
    private WeaponsStats _weaponsStats = null!;
    private PlayerStaticData _playerStaticData = null!;
    private BuyEnvStaticData _buyEnvStaticData = null!;
    private AudioStaticData _audioStaticData = null!;
    private HapticStaticData _hapticStaticData = null!;
    private WindowStaticData _windowStaticData = null!;
    private ShopStaticData _shopStaticData = null!;
    private StationGlobalSettingsData _stationGlobalSettingsData = null!;
    private LootBoxStaticData _lootBoxesStaticData = null!;
    private LootBoxUIStaticData _lootBoxUIStaticData = null!;
    private EnvinronmentStaticData _envinronmentStaticData = null!;
    private EnemiesStats _enemiesStats = null!;

    /// <summary>
    /// Assigns field by field, so an exception part way leaves the earlier fields filled and the
    /// later ones as they were. A table built from a single asset must come after the line that
    /// loads that asset.
    /// </summary>
    public void Load()
    {
        _playerStaticData = One<PlayerStaticData>(PlayerStaticDataPath);
        // Both monster folders hold the same record type. The folder decides which table a record
        // enters, and each table uses its own id field as the key.
        _monsters = StaticTables.Build(All<MonsterStaticData>(MonstersDataPath), m => m.MonsterTypeId, m => m, MonstersDataPath);
        _stationMonsters = StaticTables.Build(All<MonsterStaticData>(StationMonstersDataPath), m => m.StationZombieType, m => m, StationMonstersDataPath);
        _levelCollection = One<LevelCollection>(LevelCollectionPath);
        _weaponsStats = One<WeaponsStats>(WeponsStatsDataPath);
        // A dictionary key cannot be null, so a level without a key is filed under the empty
        // string.
        _levels = StaticTables.Build(All<LevelStaticData>(LevelsDataPath), l => l.LevelKey ?? "", l => l, LevelsDataPath);

        // Loaded once for two tables: one gives the asset directly, the other the full record.
        // Both have the same keys, so a weapon found in one is present in the other.
        var weapons = All<WeaponStaticData>(WeponsDataPath);
        _weaponAssets = StaticTables.Build(weapons, w => w.WeaponType, w => w.Asset, WeponsDataPath);
        _weaponDatas = StaticTables.Build(weapons, w => w.WeaponType, w => w, WeponsDataPath);

        _effects = StaticTables.Build(One<EffectsStaticData>(EffectsDataPath).Effects, e => e.EffectType, e => e.Asset, EffectsDataPath);

        _envinronmentStaticData = One<EnvinronmentStaticData>(EnvDataPath);
        // Two tables come from this one asset: environment types to assets, and guard upgrade
        // levels to their records.
        _env = StaticTables.Build(_envinronmentStaticData.AssetsDatas, e => e.Type, e => e.Asset, EnvDataPath);
        _securitiesGfx = StaticTables.Build(_envinronmentStaticData.Seciritylevels, s => s.UpgradeLevel, s => s, EnvDataPath);

        _trains = StaticTables.Build(One<TrainsStaticData>(TrainsDataPath).TrainAseetsDatas, t => t.TrainType, t => t.Asset, TrainsDataPath);

        _barricadesStaticData = One<BarricadesStaticData>(BarricadesDataPath);
        // Keeps only the asset for each level; the barricade type stays in the source list, where
        // GetBarricadeType looks it up.
        _baricades = StaticTables.Build(_barricadesStaticData.BarricadeAssets, b => b.UpgradeLevel, b => b.Asset, BarricadesDataPath);

        _enemySpawner = StaticTables.Build(One<SpawnersStaticData>(SpawnersDataPath).SpawnersAssetDatas, s => s.SpawnerType, s => s.Asset, SpawnersDataPath);
        _layers = One<LayersStaticData>(LayersDataPath);

        _windowStaticData = One<WindowStaticData>(StaticDataWindowPath);
        _windowConfigs = StaticTables.Build(_windowStaticData.Configs, c => c.WindowId, c => c, StaticDataWindowPath);

        _buyEnvStaticData = One<BuyEnvStaticData>(BuyEnvStaticDataPath);
        _audioStaticData = One<AudioStaticData>(AudioStaticDataPath);
        _hapticStaticData = One<HapticStaticData>(HapticStaticDataPath);
        _shopStaticData = One<ShopStaticData>(ShopStaticDataPath);
        _stationGlobalSettingsData = One<StationGlobalSettingsData>(StationGlobalSettingsDataPath);
        _lootBoxesStaticData = One<LootBoxStaticData>(_lootboxLootBoxStaticDataPath);
        _lootBoxUIStaticData = One<LootBoxUIStaticData>(_lootboxLootBoxUIStaticDataPath);
        // Each loot box is a separate asset in a folder, keyed by its own id, unlike the general
        // loot box settings loaded above.
        _lootBoxItemsStaticData = StaticTables.Build(All<LootBoxStaticDataItem>(_lootboxLootBoxItemsDataPath), i => i.Id, i => i, _lootboxLootBoxItemsDataPath);
        _enemiesStats = One<EnemiesStats>(EnemiesStatsDataPath);
    }

    /// <summary>
    /// Hands out the loaded object itself, not a copy, so a change made by one caller is seen by
    /// all others. The same goes for the other records returned here.
    /// </summary>
    public PlayerStaticData ForPlayer() => _playerStaticData;
    public EnvinronmentStaticData EnvinronmentStaticData() => _envinronmentStaticData;
    public MonsterStaticData? ForMonster(MonsterTypeId typeId) => _monsters.GetValueOrDefault(typeId);
    public MonsterStaticData? ForStationMonster(StationZombieType typeId) => _stationMonsters.GetValueOrDefault(typeId);
    public EnemiesStats EnemiesStats => _enemiesStats;
    public WeaponStaticData? WeaponStaticData(WeaponType type) => _weaponDatas.GetValueOrDefault(type);
    public WindowStaticData WindowStaticData => _windowStaticData;
    /// <summary>
    /// A null key throws, since the dictionary does not accept one; an unknown key returns null.
    /// </summary>
    public LevelStaticData? ForLevel(string levelKey) => _levels.GetValueOrDefault(levelKey);
    public AssetReference? ForEffect(EffectType type) => _effects.GetValueOrDefault(type);
    public AssetReference? ForEnvinronmet(EnvinronmentType type) => _env.GetValueOrDefault(type);
    public AssetReference? ForTrain(TrainType type) => _trains.GetValueOrDefault(type);
    public AssetReference? ForEnemySpawner(SpawnerType type) => _enemySpawner.GetValueOrDefault(type);
    /// <summary>
    /// Exact match only: with levels 0 and 2 authored, asking for 1 returns null and does not fall
    /// back to 0.
    /// </summary>
    public AssetReference? ForBarricade(int upgradeLevel) => _baricades.GetValueOrDefault(upgradeLevel);
    public AssetReference? ForWeaponAsset(WeaponType type) => _weaponAssets.GetValueOrDefault(type);
    public SecirityUpgradeData? ForSecurityGfx(int level) => _securitiesGfx.GetValueOrDefault(level);
    public WeaponsStats ForWeaponStats() => _weaponsStats;
    public WindowConfig? ForWindow(WindowId windowId) => _windowConfigs.GetValueOrDefault(windowId);
    public LevelCollection ForLevelCollection() => _levelCollection;
    public LayersStaticData ForLayers() => _layers;
    public BuyEnvStaticData ForBuyEnvStaticData() => _buyEnvStaticData;
    public LootBoxStaticDataItem? ForLootBoxItems(int id) => _lootBoxItemsStaticData.GetValueOrDefault(id);
    public LootBoxStaticData LootBoxStaticDataStaticData() => _lootBoxesStaticData;
    public LootBoxUIStaticData LootBoxUIStaticDataStaticData() => _lootBoxUIStaticData;
    public AudioStaticData Audio => _audioStaticData;
    public HapticStaticData Haptic => _hapticStaticData;
    public ShopStaticData Shop => _shopStaticData;
    public StationGlobalSettingsData StationGlobalSettingsData => _stationGlobalSettingsData;

    /// <summary>
    /// Scans the source list because the dictionary does not hold the type. The first entry with
    /// the level wins and null means there is none. Before Load the list's owner is still null, so
    /// this call fails where the dictionary lookups would return null.
    /// </summary>
    public BaricadeType? GetBarricadeType(int upgradeLevel)
    {
        foreach (var asset in _barricadesStaticData.BarricadeAssets)
            if (asset.UpgradeLevel == upgradeLevel) return asset.BaricadeType;
        return null;
    }

    /// <summary>
    /// Returns the asset or throws, so callers need no null check. A failed read is rethrown with
    /// the path and type added and the cause kept as the inner exception.
    /// </summary>
    private static T One<T>(string path) where T : class
    {
        T? asset;
        try { asset = Resources.Load<T>(path); }
        catch (Exception e) { throw new StaticDataException($"Static data '{path}' ({typeof(T).Name}) cannot be read: {e.Message}", e); }
        // Tested outside the try, so the exception for a missing asset is not caught and wrapped
        // as a read failure.
        return asset ?? throw new StaticDataException($"Static data '{path}' ({typeof(T).Name}) is missing.");
    }

    /// <summary>
    /// Wraps read failures as One does, but does not treat an empty result as an error. For the
    /// monster folder, StaticDataReferences reports that case later.
    /// </summary>
    private static T[] All<T>(string folder) where T : class
    {
        try { return Resources.LoadAll<T>(folder); }
        catch (Exception e) { throw new StaticDataException($"Static data under '{folder}' ({typeof(T).Name}) cannot be read: {e.Message}", e); }
    }
}
