using CodeBase.StaticData;
using CodeBase.Types;

namespace CodeBase.Env;

/// <summary>What the next level of an upgrade costs, and which free-by-ad reward stands in for it.</summary>
public static class UpgradePrice
{
    /// <summary>The row's base price plus its step per level; guard upgrades also grow with the world.</summary>
    public static int Of(VendorData data, UpgradeType type, int currentLevel, int worldIndex)
    {
        int cost = data.Cost + currentLevel * data.UpgradeMutliplier;
        if (type == UpgradeType.UpgradeSecurity) cost *= worldIndex + 1;
        return cost;
    }

    public static RewardType RewardFor(UpgradeType type) => type switch
    {
        UpgradeType.UpgradeBarricades => RewardType.FreeUpgradeBarricade,
        UpgradeType.UpgradePlayerMovingSpeed => RewardType.FreeUpgradeRunSpeed,
        UpgradeType.UpgradeWeaponFireRate => RewardType.FreeUpgradeFireRate,
        UpgradeType.UpgradeWeaponDamageLevel => RewardType.FreeUpgradeDamage,
        UpgradeType.UpgradeSecurity => RewardType.FreeUpgradeSequrity,
        _ => RewardType.FreeUpgradeHealth,
    };
}
