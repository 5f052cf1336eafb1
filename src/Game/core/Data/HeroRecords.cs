/*
 * Holds the hero's saved health and upgrade levels; Weapon multiplies the two weapon levels by
 * per-level steps, so level 0 gives the base values.
 */
namespace CodeBase.Data;

[Serializable]
public class State
{
    public float CurrentHP;
    public float MaxHP;

    /// <summary>
    /// MaxHP has to be set first, since a new State has 0 in both fields.
    /// </summary>
    public void ResetHP() => CurrentHP = MaxHP;
}

[Serializable]
public class Stats
{
    public int WeaponsDamageLevel;
    public int WeaponsShootRateLevel;
    public int MaxHealthLevel;
    public int RunSpeedLevel;
    public int CountEnemiesKilled;
    public int LastSelectedSkinId = 6;
    public int LastSelectedColorId;
}
