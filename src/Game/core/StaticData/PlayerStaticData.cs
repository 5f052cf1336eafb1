/*
 * Holds the player's base values, their growth per level, and the skins with their prices and
 * bonuses.
 */
using CodeBase.Types;

namespace CodeBase.StaticData;

[Serializable]
public class PlayerStaticData
{
    public float BaseMaxHealth;
    public float BaseRunSpeed;
    public float UpdateValueForHealth;
    public float UpdateValueForRunSpeed;
    public WeaponType StartWeaponType;
    /// <summary>Name of the character's mesh without a model skin.</summary>
    public string? DefalultMesh;
    public string? DefaultMaterial;
    public float DefaultEnemyFinderRange;
    public float StationEnemyFinderRange;
    public SkinConfig[] SkinsConfigs = Array.Empty<SkinConfig>();

    /// <summary>
    /// Grows in a straight line with no clamp: a base of 100 and a step of 10 give 130 at level 3,
    /// and level 0 gives the base. A fractional level lands between two whole ones.
    /// </summary>
    public float GetActualMaxHealth(float level) => BaseMaxHealth + UpdateValueForHealth * level;
    public float GetActualSpeed(int level) => BaseRunSpeed + UpdateValueForRunSpeed * level;
}

[Serializable]
public class SkinConfig
{
    public int Id;
    public string? Name;
    public SkinType SkinType;
    public List<SkinBonusData> BonusData = new();
    public string? SpriteForUI;
    public ColorData? Color;
    public string? Mesh;
    public string? MeshMaterial;
    /// <summary>
    /// A skin costs 500 crystals unless its data sets another price.
    /// </summary>
    public CurrencyType CurrencyType = CurrencyType.Crystal;
    public int CurrencyCount = 500;
}

[Serializable]
public class SkinBonusData
{
    public SkinBonusType SkinBonusType;
    public float ValuePercents;
}
