/*
 * Looks up weapon data in lists of rows that each carry a WeaponType. WeaponsStats keeps one list
 * per kind of data, and a lookup scans its list from the start, so the first row for a type wins
 * over later duplicates. A missing row gives null, an empty string or 0 instead of an exception.
 * The row classes are plain data, and WeaponStaticData takes no part in these lookups.
 */
using CodeBase.Types;
using CodeBase.Data;
using Quelvar.Engine;

namespace CodeBase.StaticData;

[Serializable]
public class WeaponsStats
{
    public List<WeaponsStatsData> WeaponsStatsList = new();
    public List<WeaponNameData> WeaponNameDatas = new();
    public List<WeaponPeackerAssetData> WeaponPeackerAssetDatas = new();
    public List<WeaponIconData> WeaponIconDatas = new();
    public List<WeaponCostData> WeaponCostDatas = new();

    /// <summary>
    /// Returns the row object itself, not a copy, so a caller that changes its fields changes the
    /// table for later lookups.
    /// </summary>
    public WeaponsStatsData? GetStats(WeaponType type)
    {
        foreach (var data in WeaponsStatsList)
            if (data.WeaponType == type) return data;
        return null;
    }

    /// <summary>
    /// A row whose Name is null gives the same empty string as no row at all, so callers need no
    /// null check.
    /// </summary>
    public string GetName(WeaponType type)
    {
        foreach (var data in WeaponNameDatas)
            if (data.WeaponType == type) return data.Name ?? "";
        return "";
    }

    /// <summary>
    /// 0 stands for a row with zero cost as well as for no row; the result alone does not tell them
    /// apart.
    /// </summary>
    public int GetCost(WeaponType type) => FindCost(type)?.Cost ?? 0;

    public int GetAvailableWordl(WeaponType type) => FindCost(type)?.AvailableWorld ?? 0;

    /// <summary>
    /// Null covers both a type without a row and a row with no asset set.
    /// </summary>
    public AssetReference? GetPeackerAsset(WeaponType type)
    {
        foreach (var data in WeaponPeackerAssetDatas)
            if (data.WeaponType == type) return data.Asset;
        return null;
    }

    public string GetIcon(WeaponType type)
    {
        foreach (var data in WeaponIconDatas)
            if (data.WeaponType == type) return data.Icon ?? "";
        return "";
    }

    private WeaponCostData? FindCost(WeaponType type)
    {
        foreach (var data in WeaponCostDatas)
            if (data.WeaponType == type) return data;
        return null;
    }
}

[Serializable]
public class WeaponsStatsData
{
    public WeaponType WeaponType;
    public float BaseDamage;
    public float ShootRate;
    public float UpdDamage;
    public float UpdShootRate;
    public float RewardDamage;
}

[Serializable]
public class WeaponNameData
{
    public WeaponType WeaponType;
    public string? Name;
}

[Serializable]
public class WeaponIconData
{
    public WeaponType WeaponType;
    /// <summary>Name of the icon sprite.</summary>
    public string? Icon;
}

[Serializable]
public class WeaponPeackerAssetData
{
    public WeaponType WeaponType;
    public AssetReference? Asset;
}

[Serializable]
public class WeaponCostData
{
    public WeaponType WeaponType;
    public int Cost;
    public int AvailableWorld;
}

[Serializable]
public class WeaponStaticData
{
    public WeaponType WeaponType;
    public bool UpdateHandPoints = true;
    public bool UpdateRhandPoint = true;
    public bool UpdateLhandPoint = true;
    public Vector3Data WeaponLocalPosition = new();
    public Vector3Data WeaponLocalRotation = new();
    public Vector3Data RHandTargetLocalPosition = new();
    public Vector3Data RHandTargetLocalRotation = new();
    public Vector3Data LHandTargetLocalPosition = new();
    public Vector3Data LHandTargetLocalRotation = new();
    public float CurrentDamage;
    public AssetReference? Asset;
    public AssetReference? WeaponPeackerAsset;
}
