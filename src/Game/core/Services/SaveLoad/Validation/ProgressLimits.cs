using CodeBase.Services.StaticData;
using CodeBase.Types;

namespace CodeBase.Services.SaveLoad.Validation;

/// <summary>
/// What the shipped content can hold, as bounds for a loaded save: how many levels and stages there are, which
/// barricade and guard levels have a record, how far the skills go, which skins exist, and how long each saved list
/// can grow. A save read with <see cref="None"/> is checked only for what needs no content (signs, enums, ranges).
/// </summary>
public sealed class ProgressLimits
{
    public const float InitialHeroHealth = 50f;

    /// <summary>A saved list with no content bound (the loot dictionary, which nothing fills) is kept to this length.</summary>
    public const int UnboundedListCap = 256;

    public static readonly ProgressLimits None = new();

    private ProgressLimits() { }

    /// <summary>Stage count of each level in play order; empty when no content is known.</summary>
    public int[] StagesPerLevel { get; private init; } = Array.Empty<int>();
    public int[] BarricadeLevels { get; private init; } = Array.Empty<int>();
    public int[] GuardLevels { get; private init; } = Array.Empty<int>();
    public int MaxSkillLevel { get; private init; } = int.MaxValue;
    public int[] SkinIds { get; private init; } = Array.Empty<int>();
    public WeaponType DefaultStartWeapon { get; private init; } = WeaponType.Machine;
    /// <summary>Longest length of each saved list, by its JSON path ("WorldData.CarriageDatas[].EnvObjects").</summary>
    public IReadOnlyDictionary<string, int> ListCaps { get; private init; } = EnumListCaps();

    public bool KnowsContent => StagesPerLevel.Length > 0;

    public static ProgressLimits From(IStaticDataService data)
    {
        var levels = data.ForLevelCollection().Levels;
        var stages = new int[levels.Length];
        int carriages = 0, envObjects = 0, maxSkill = 0, maxBarricade = 0, maxGuard = 0;
        for (int i = 0; i < levels.Length; i++)
        {
            var level = levels[i].LevelStaticData;
            if (level == null) continue;
            stages[i] = level.Stages.Length;
            maxSkill = Math.Max(maxSkill, Math.Max(Math.Max(level.MaxUpgradePlayerHealthLevel, level.MaxUpgradePlayerRunSpeedLevel),
                Math.Max(level.MaxUpgradeWeaponShootRateLevel, level.MaxUpgradeWeaponDamageLevel)));
            maxBarricade = Math.Max(maxBarricade, level.MaxUpgradeBarricadeLevel);
            maxGuard = Math.Max(maxGuard, level.MaxUpgradeSecurityLevel);
            foreach (var row in level.TrainData.Carridges)
            {
                carriages++;
                envObjects += row.EnvObjects?.Count ?? 0;
            }
        }

        var skins = data.ForPlayer().SkinsConfigs.Select(s => s.Id).Distinct().ToArray();
        var caps = new Dictionary<string, int>(EnumListCaps(), StringComparer.Ordinal)
        {
            ["SkinDatas"] = Math.Max(skins.Length, 3),
            ["WorldData.BuyPlatforms"] = carriages,
            ["WorldData.SecuritySaveDatas"] = carriages,
            ["WorldData.CarriageDatas"] = carriages,
            ["WorldData.CarriageDatas[].EnvObjects"] = Math.Max(envObjects, 1),
        };
        return new ProgressLimits
        {
            StagesPerLevel = stages,
            // The levels a player can reach that have a record to build from.
            BarricadeLevels = Enumerable.Range(0, maxBarricade + 1).Where(l => data.ForBarricade(l) != null).ToArray(),
            GuardLevels = Enumerable.Range(0, maxGuard + 1).Where(l => data.ForSecurityGfx(l) != null).ToArray(),
            MaxSkillLevel = maxSkill,
            SkinIds = skins,
            DefaultStartWeapon = data.ForPlayer().StartWeaponType,
            ListCaps = caps,
        };
    }

    private static Dictionary<string, int> EnumListCaps() => new(StringComparer.Ordinal)
    {
        ["WeaponBuyData"] = Enum.GetValues<WeaponType>().Length,
        ["SkinDatas"] = UnboundedListCap,
        ["Wallets"] = Enum.GetValues<CurrencyType>().Length,
        ["DailyBonuses"] = Enum.GetValues<DailyBonusType>().Length,
        ["HidedShopElements"] = Enum.GetValues<PurchaseType>().Length,
        ["WorldData.BuyPlatforms"] = UnboundedListCap,
        ["WorldData.SecuritySaveDatas"] = UnboundedListCap,
        ["WorldData.CarriageDatas"] = UnboundedListCap,
        ["WorldData.CarriageDatas[].EnvObjects"] = UnboundedListCap,
        ["WorldData.CarriageDatas[].Upgrades"] = Enum.GetValues<UpgradeType>().Length,
        ["WorldData.LootData.LootPiecesOnScene._keys"] = UnboundedListCap,
        ["WorldData.LootData.LootPiecesOnScene._values"] = UnboundedListCap,
    };
}
