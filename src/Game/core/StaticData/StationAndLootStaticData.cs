/*
 * Holds timing, movement and prefab settings for stations and loot boxes, and the tables of what
 * the boxes contain. The contents nest: a LootBoxStaticDataItem lists boxes by id and type, a box
 * lists its loot, and a loot entry gives a kind and a value.
 */
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.StaticData;

[Serializable]
public class StationGlobalSettingsData
{
    public List<Template> AllStationPrefabs = new();
    public float OpenedBarricadeDegrees;
    public float BarricadeOpenCloseTime;
    /// <summary>
    /// The ease is kept as text, so nothing here catches a misspelt name. It starts as Linear, as
    /// do the other eases below.
    /// </summary>
    public string BarricadeOpenCloseEase = "Linear";
    public float ClearEnvDealyFrequency;
    public float DestroyStationDelay;
    public ColorData? ZombieShaderShadowColor;
    public int ZombiesStartFollowPlayerAmountPercentage;
    public float BossCameraMoveToBossXOffset;
    public float BossCameraMoveTime;
    public string BossCameraMoveEase = "Linear";
    public float BossCameraOnBossDelay;
    public float BossCameraMoveBossDelay;
}

[Serializable]
public class LootBoxStaticData
{
    public float CheckFreePlaceRange;
    public float LootBoxRotationRange;
    public float SpawnLootBoxYGroundOffest;
    public float LootBoxFallDuration;
    public List<LootBoxAssetData> LootBoxAssetDatas = new();
    public string FallBoxEase = "Linear";
}

[Serializable]
public class LootBoxAssetData
{
    public LootBoxType lootBoxType;
    public AssetReference? LootBoxAsset;
}

[Serializable]
public class LootBoxUIStaticData
{
    public float ShowWindowDelay;
    public float ShowWindowAlfaDuration;
    public string ShowWindowFadeEase = "Linear";
    public float StartItemScale;
    public float EndItemScale;
    public float ScaleDuration;
    public float ScaleDelay;
    public string ScaleEase = "Linear";
    public float MoveToSlotDuration;
    public string MoveToSlotEase = "Linear";
    /// <summary>
    /// Null until a prefab is assigned, so test it before creating items from it.
    /// </summary>
    public Template? LootBoxItemPrefab;
    public int PriceOpenForCristals;
    public string? GoldSprite;
    public string? CristalSprite;
    public Vector2IntData RenderTextureSize = new();
    public string? RenderTextureColorFormat;
    public string? RenderTextureDepthStencilFormat;
}

[Serializable]
public class LootBoxStaticDataItem
{
    public int Id;
    public List<LootBoxData> LootDataList = new();
}

[Serializable]
public class LootBoxData
{
    public int LootBoxId;
    public LootBoxType LootBoxType;
    public List<LootBoxLoot> LootBoxLootList = new();
}

/// <summary>
/// The explicit numbers keep values stored by number valid when the names are reordered; give a new
/// kind an unused number.
/// </summary>
public enum LootBoxLootType { Gold = 0, Crystals = 1, Weapon = 2 }

[Serializable]
public class LootBoxLoot
{
    public LootBoxLootType LootBoxLootType;
    /// <summary>
    /// Read it together with LootBoxLootType, since the number alone does not say whether it
    /// concerns gold, crystals or a weapon.
    /// </summary>
    public int Value;
}
