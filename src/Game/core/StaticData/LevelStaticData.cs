/*
 * Describes levels as nested data: a collection of levels, whose settings cover upgrade caps,
 * start positions, placed objects, surroundings, a train and a list of stages. A stage lists its
 * enemy waves and works out its enemy count and total from them. Both are computed on every read,
 * so a change to the waves shows at once.
 */
using CodeBase.Data;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.StaticData;

[Serializable]
public class LevelCollection
{
    public LevelData[] Levels = Array.Empty<LevelData>();
}

[Serializable]
public class LevelData
{
    public int Number;
    public string? LevelKey;
    /// <summary>
    /// Null until the level's settings are filled in, so an entry can exist with only its number
    /// and key.
    /// </summary>
    public LevelStaticData? LevelStaticData;
}

[Serializable]
public class LevelStaticData
{
    public string? LevelKey;
    public string? LeftBiomIcon;
    public string? RightBiomIcon;
    /// <summary>
    /// The upgrade caps start at 1, so a level that authors none has a cap of 1 rather than 0.
    /// </summary>
    public int MaxUpgradePlayerHealthLevel = 1;
    public int MaxUpgradePlayerRunSpeedLevel = 1;
    public int MaxUpgradeWeaponShootRateLevel = 1;
    public int MaxUpgradeWeaponDamageLevel = 1;
    public int MaxUpgradeBarricadeLevel = 1;
    public int MaxUpgradeSecurityLevel = 1;
    public int FlyCoinsCount;
    public WeaponType[] BonusWeapons = Array.Empty<WeaponType>();
    public TrainsStaticData? TrainsStaticData;
    public Vector3Data InitialHeroPosition = new();
    public Vector3Data InitialGroundBasePosition = new();
    public string FilterUniqueLeveid = "";
    public List<UniquesData> UniquesDatas = new();
    public List<ChestData> Chests = new();
    public EnvinronemtData EnvinronemtData = new();
    public TrainData TrainData = new();
    public int StageIndex;
    public StageData[] Stages = Array.Empty<StageData>();
}

[Serializable]
public class UniquesData
{
    public string? InstanceId;
    public string? LevelId;
    public Vector3Data? WorldPosId;
    public Vector3Data? Position;
    /// <summary>Name of the placed scene object.</summary>
    public string? SceneObject;
}

[Serializable]
public class ChestData
{
    public string? Id;
    public int CoinsCount;
    public int CrystalsCount;
}

[Serializable]
public class EnvinronemtData
{
    public EnvinronmentType EnvinronmentType;
    public Vector3Data InitialLocalPosition = new();
    public float DirectionalLightIntencity = 1;
    public float FogStartDistance = 30;
    public float ForEndDistance = 60;
    /// <summary>
    /// The colour can be held as text and as components. Color is null until set, while ColorName
    /// starts with a value.
    /// </summary>
    public string ColorName = "#EEE2EA";
    public ColorData? Color;

    /// <summary>
    /// Needed because the constructor below removes the implicit one, and LevelStaticData creates
    /// this record without arguments.
    /// </summary>
    public EnvinronemtData() { }

    public EnvinronemtData(EnvinronmentType type, Vector3Data initialLocalPosition)
    {
        EnvinronmentType = type;
        InitialLocalPosition = initialLocalPosition;
    }
}

[Serializable]
public class TrainData
{
    public TrainType TrainType;
    public Vector3Data InitialLocalPosition = new();
    public CarriageData[] Carridges = Array.Empty<CarriageData>();
    public string[] SecondFloorUniqueIds = Array.Empty<string>();

    /// <summary>
    /// Kept for the field initialiser in LevelStaticData, which passes no arguments.
    /// </summary>
    public TrainData() { }

    public TrainData(TrainType trainType, Vector3Data initialLocalPosition)
    {
        TrainType = trainType;
        InitialLocalPosition = initialLocalPosition;
    }
}

[Serializable]
public class StageData
{
    public int Number = 1;
    public int CoinsToCollect = 50;
    public WaveData[] Enemies = Array.Empty<WaveData>();
    public StageType StageType;
    public AssetReference? StationAsset;

    public int EnemiesCount
    {
        get
        {
            int sum = 0;
            // Loaded data can replace the empty array with null; such a stage counts 0 enemies
            // instead of throwing.
            if (Enemies != null)
                foreach (var wave in Enemies) sum += wave.Count;
            return sum;
        }
    }

    /// <summary>
    /// Three per enemy, with CoinsToCollect as the floor. Waves of 10 and 15 give 25 * 3 = 75,
    /// which beats the default 50; a single wave of 10 gives 30, so the result is 50.
    /// </summary>
    public int Total => Math.Max(EnemiesCount * 3, CoinsToCollect);
}

[Serializable]
public class WaveData
{
    public int Count;
    public MonsterTypeId EnemyType;
}
