/*
 * Numbers enemies in separate enums, for monster ids, station zombies, general types and tiers.
 * Their values overlap, so a number has meaning only together with its enum: 10 is Zombie_Tier_4
 * in one and StationZombieStandart in another.
 */
namespace CodeBase.Types;

public enum MonsterTypeId
{
    /// <summary>
    /// Up to 13 the tiers of a kind are not adjacent: the plain zombie's are 0, 5, 7, 10 and 12.
    /// </summary>
    Zombie_Tier_1 = 0, Zombie_Elite_Tier_1 = 1, ZombieExplosive = 2, ZombieBoss = 3, FreeWalkZombie = 4,
    Zombie_Tier_2 = 5, Zombie_Elite_Tier_2 = 6, Zombie_Tier_3 = 7, Zombie_Elite_Tier_3 = 8, ZombieStandartWithShield = 9,
    Zombie_Tier_4 = 10, Zombie_Elite_Tier_4 = 11, Zombie_Tier_5 = 12, Zombie_Elite_Tier_5 = 13,
    /// <summary>
    /// From 14 on, each family takes five consecutive values, so an id is the family's first value
    /// plus tier minus one: Zombie_Freezer_Tier_3 is 34 + 2 = 36.
    /// </summary>
    Zombie_Ice_Wave_Tier_1 = 14, Zombie_Ice_Wave_Tier_2 = 15, Zombie_Ice_Wave_Tier_3 = 16, Zombie_Ice_Wave_Tier_4 = 17, Zombie_Ice_Wave_Tier_5 = 18,
    Zombie_Divider_Tier_1 = 19, Zombie_Divider_Tier_2 = 20, Zombie_Divider_Tier_3 = 21, Zombie_Divider_Tier_4 = 22, Zombie_Divider_Tier_5 = 23,
    Zombie_Small_Fast_Tier_1 = 24, Zombie_Small_Fast_Tier_2 = 25, Zombie_Small_Fast_Tier_3 = 26, Zombie_Small_Fast_Tier_4 = 27, Zombie_Small_Fast_Tier_5 = 28,
    Zombie_Summoner_Tier_1 = 29, Zombie_Summoner_Tier_2 = 30, Zombie_Summoner_Tier_3 = 31, Zombie_Summoner_Tier_4 = 32, Zombie_Summoner_Tier_5 = 33,
    Zombie_Freezer_Tier_1 = 34, Zombie_Freezer_Tier_2 = 35, Zombie_Freezer_Tier_3 = 36, Zombie_Freezer_Tier_4 = 37, Zombie_Freezer_Tier_5 = 38,
    Zombie_Grenadier_Tier_1 = 39, Zombie_Grenadier_Tier_2 = 40, Zombie_Grenadier_Tier_3 = 41, Zombie_Grenadier_Tier_4 = 42, Zombie_Grenadier_Tier_5 = 43,
    Zombie_Shield_Tier_1 = 44, Zombie_Shield_Tier_2 = 45, Zombie_Shield_Tier_3 = 46, Zombie_Shield_Tier_4 = 47, Zombie_Shield_Tier_5 = 48,
}

public enum StationZombieType
{
    StationZombieStandart = 10, StationEnemyZombieStandartWithShield = 11, StationEnemyZombieElite = 12,
    StationEnemyBossDividerMain = 13, StationEnemyBossDividerStandart = 14, StationEnemyBossDividerStandartSmall = 15,
    StationEnemyBossWave = 16, Divider_Small_Tier_1 = 17,
}

public enum EnemyType { Normal = 0, Elite = 1, Explosive = 2, Shield = 3, Divider = 4, IceBoss = 5, SimpleBoss = 6 }

/// <summary>
/// Values start at zero, one below the number in the name: Tier_3 is 2.
/// </summary>
public enum EnemyTier { Tier_1 = 0, Tier_2 = 1, Tier_3 = 2, Tier_4 = 3, Tier_5 = 4 }
