/*
 * Holds authored settings for a level's surroundings: effects, scenery, lights, trains,
 * barricades, spawners, layer masks and objects for sale. Many of the records are arrays whose
 * entries tie an enum value or an upgrade level to an asset reference, and GetLightData is the one
 * lookup among them. Nothing here validates the entries, so the code that reads them has to cope
 * with missing assets and repeated keys.
 */
using CodeBase.Data;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.StaticData;

[Serializable]
public class EffectsStaticData
{
    public EffectsData[] Effects = Array.Empty<EffectsData>();
}

[Serializable]
public class EffectsData
{
    public EffectType EffectType;
    /// <summary>
    /// Stays null when no asset is authored, so check it before use; the same goes for the other
    /// asset references below.
    /// </summary>
    public AssetReference? Asset;
}

[Serializable]
public class EnvinronmentStaticData
{
    public EnvinronmentAssetsData[] AssetsDatas = Array.Empty<EnvinronmentAssetsData>();
    public SecirityUpgradeData[] Seciritylevels = Array.Empty<SecirityUpgradeData>();
    public MainLightData[] MainLightDatas = Array.Empty<MainLightData>();
    /// <summary>
    /// Two pairs of start and end distances, one default and one for stations. Nothing here checks
    /// that a start lies before its end.
    /// </summary>
    public float StartDefaultFogDistance;
    public float EndDefaultFogDistance;
    public float StartStationFogDistance;
    public float EndStationFogDistance;

    /// <summary>
    /// Scans in authored order, so of two entries with the same type the first wins. Returns null
    /// when none matches, which includes an empty array.
    /// </summary>
    public MainLightData? GetLightData(DirectionalLightRotateType type)
    {
        foreach (var data in MainLightDatas)
            if (data.Type == type) return data;
        return null;
    }
}

[Serializable]
public class EnvinronmentAssetsData
{
    public EnvinronmentType Type;
    public AssetReference? Asset;
}

[Serializable]
public class SecirityUpgradeData
{
    public int UpgradeLevel;
    public AssetReference? Asset;
    public ColorData? HardHatColor;
}

[Serializable]
public class MainLightData
{
    public DirectionalLightRotateType Type;
    /// <summary>
    /// The starting value 0, 0, 0, 1 is the identity in x, y, z, w order, so a light without an
    /// authored rotation is left unturned.
    /// </summary>
    public QuaternionData Rotation = new(0, 0, 0, 1);
}

[Serializable]
public class TrainsStaticData
{
    public TrainAseetsData[] TrainAseetsDatas = Array.Empty<TrainAseetsData>();
}

[Serializable]
public class TrainAseetsData
{
    public TrainType TrainType;
    public AssetReference? Asset;
}

[Serializable]
public class BarricadesStaticData
{
    public BarricadeAssetData[] BarricadeAssets = Array.Empty<BarricadeAssetData>();
}

[Serializable]
public class BarricadeAssetData
{
    public int UpgradeLevel;
    public float MaxHealth;
    public BaricadeType BaricadeType;
    public AssetReference? Asset;
}

[Serializable]
public class SpawnersStaticData
{
    public SpawnersAssetData[] SpawnersAssetDatas = Array.Empty<SpawnersAssetData>();
}

[Serializable]
public class SpawnersAssetData
{
    public SpawnerType SpawnerType;
    public AssetReference? Asset;
}

/// <summary>The eleven physics layer masks the game queries with.</summary>
[Serializable]
public class LayersStaticData
{
    /// <summary>
    /// A mask has one bit per layer: 8 selects layer 3 alone, and 0, the value when nothing is set,
    /// selects no layer.
    /// </summary>
    public int EnemyLayer;
    public int PlayerLayer;
    public int StairsLayer;
    public int ShootLayer;
    public int ShootBlockLayer;
    public int Default;
    public int WallTransparent;
    public int Collectable;
    public int GrenadeBulletContact;
    public int Shield;
    public int EnvObjectLayer;
}

[Serializable]
public class BuyEnvStaticData
{
    public ItemData[] ItemDatas = Array.Empty<ItemData>();
    public VendorData[] VendorDatas = Array.Empty<VendorData>();
}

[Serializable]
public class ItemData
{
    public ActivatableObjectType ActivatableObjectType;
    public int Cost;
    public string? Title;
}

[Serializable]
public class VendorData
{
    public UpgradeType UpgradeType;
    public string? Name;
    public string? CurrentLevel;
    public string? Icon;
    public string? CurrencyIcon;
    public CurrencyType CurrencyType;
    public int Cost;
    /// <summary>
    /// A new record starts with 15 here, while the other numbers start at 0.
    /// </summary>
    public int UpgradeMutliplier = 15;
    public int ActualCost;
    public bool IsFree;
    public bool IsMaxLevel;
}
