/*
 * Reduces the different enemy identifiers to one family and tier. Monster ids are read from their
 * names by Parse, while station types and the type-and-tier pairs go through fixed switches.
 * Identifiers that no rule matches become the Normal family.
 */
using CodeBase.Types;

namespace Quelvar.Content.Templates.Enemies;

public enum ZombieFamily { Normal, Elite, Explosive, Boss, Ice, Divider, SmallFast, Summoner, Freezer, Grenadier, Shield }

/// <summary>What a template address stands for: the family and the tier (1 to 5) of a zombie.</summary>
public readonly record struct ZombieKind(ZombieFamily Family, int Tier)
{
    public static ZombieKind Of(MonsterTypeId id) => Parse(id.ToString());

    /// <summary>
    /// Unlisted station types become Normal of tier 1. The dividers shrink by tier as they split:
    /// the first children are tier 2, the smaller ones tier 1.
    /// </summary>
    public static ZombieKind Of(StationZombieType id) => id switch
    {
        StationZombieType.StationEnemyZombieElite => new(ZombieFamily.Elite, 1),
        StationZombieType.StationEnemyZombieStandartWithShield => new(ZombieFamily.Shield, 1),
        StationZombieType.StationEnemyBossDividerMain or StationZombieType.StationEnemyBossWave => new(ZombieFamily.Boss, 1),
        StationZombieType.StationEnemyBossDividerStandart => new(ZombieFamily.Divider, 2),
        StationZombieType.StationEnemyBossDividerStandartSmall or StationZombieType.Divider_Small_Tier_1 => new(ZombieFamily.Divider, 1),
        _ => new(ZombieFamily.Normal, 1),
    };

    /// <summary>
    /// The enum's numeric value is shifted by one, so 0 becomes tier 1.
    /// </summary>
    public static ZombieKind Of(EnemyType type, EnemyTier tier) => new(type switch
    {
        EnemyType.Elite => ZombieFamily.Elite,
        EnemyType.Explosive => ZombieFamily.Explosive,
        EnemyType.Shield => ZombieFamily.Shield,
        // The station's dividing kind is the boss of the Beach and Vegas arenas.
        EnemyType.Divider => ZombieFamily.Boss,
        EnemyType.IceBoss => ZombieFamily.Ice,
        EnemyType.SimpleBoss => ZombieFamily.Boss,
        _ => ZombieFamily.Normal,
    }, (int)tier + 1);

    /// <summary>
    /// The first matching word wins, so the order of the tests matters: a name with both "Boss" and
    /// "Divider" is a Boss. Zombie_Small_Fast_Tier_3 gives SmallFast, tier 3.
    /// </summary>
    private static ZombieKind Parse(string name)
    {
        int tier = 1;
        int at = name.LastIndexOf("_Tier_", StringComparison.Ordinal);
        // The 6 skips the length of "_Tier_". A missing or unreadable number leaves tier 1, and a
        // 9 is clamped to 5.
        if (at >= 0 && int.TryParse(name.AsSpan(at + 6), out int parsed)) tier = Math.Clamp(parsed, 1, 5);
        var family =
            name.Contains("Elite") ? ZombieFamily.Elite :
            name.Contains("Explosive") ? ZombieFamily.Explosive :
            name.Contains("Boss") ? ZombieFamily.Boss :
            name.Contains("Ice") ? ZombieFamily.Ice :
            name.Contains("Divider") ? ZombieFamily.Divider :
            name.Contains("Small_Fast") ? ZombieFamily.SmallFast :
            name.Contains("Summoner") ? ZombieFamily.Summoner :
            name.Contains("Freezer") ? ZombieFamily.Freezer :
            name.Contains("Grenadier") ? ZombieFamily.Grenadier :
            name.Contains("Shield") ? ZombieFamily.Shield :
            ZombieFamily.Normal;
        return new ZombieKind(family, tier);
    }
}
