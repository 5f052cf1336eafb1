/*
 * Holds enemy settings: movement and jump values per monster, and stats that are looked up in two
 * steps. EnemiesStats picks the record for a tier, and that record picks the entry for an enemy
 * type, whose EnemyData carries the numbers.
 */
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.StaticData;

[Serializable]
public class MonsterStaticData
{
    public MonsterTypeId MonsterTypeId;
    public bool IsStationZombie;
    public StationZombieType StationZombieType;
    public int Hp = 50;
    public float SpeedMoveToJumpPoint;
    public float MinSpeedMoveToPlayer;
    public float MaxSpeedMoveToPlayer;
    public float JumpPower = 1;
    public int JumpCount = 1;
    public float JumpDuration = 0.6f;
    public AssetReference? PrefabReference;
}

[Serializable]
public class EnemiesStats
{
    public List<EnemiesStatsData> EnemiesStatsDatas = new();

    /// <summary>
    /// The first entry for the tier wins. Null means the tier is not authored, so test the result
    /// before calling GetEnemyDataType on it.
    /// </summary>
    public EnemiesStatsData? GetStatsData(EnemyTier tier)
    {
        foreach (var data in EnemiesStatsDatas)
            if (data.EnemyTier == tier) return data;
        return null;
    }
}

[Serializable]
public class EnemiesStatsData
{
    public EnemyTier EnemyTier;
    public List<EnemyDataByType> Enemies = new();

    public EnemyDataByType? GetEnemyDataType(EnemyType type)
    {
        foreach (var data in Enemies)
            if (data.EnemyType == type) return data;
        return null;
    }
}

[Serializable]
public class EnemyDataByType
{
    public EnemyType EnemyType;
    /// <summary>
    /// Can be null even when the lookup found the type, so test it separately.
    /// </summary>
    public EnemyData? EnemyData;
    public ColorData? EditorColor;
}

[Serializable]
public class EnemyData
{
    public float HP;
    public WeaponType WeaponType;
    public AssetReference? PrefabAsset;
    public float Speed_1;
    public float Speed_2;
    public float Speed_3;
}
