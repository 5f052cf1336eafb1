/*
 * Stores what the player has changed in the world and finds guard and carriage records by level
 * key plus object id. Both lookups scan their list and hand back the stored object itself, so
 * callers edit the save in place. The GetOrCreate methods go through the lookup first and append a
 * record through the Add methods when nothing matches.
 */
namespace CodeBase.Data;

/// <summary>Saved state of world objects: barricade level, guards and carriages.</summary>
[Serializable]
public class WorldData
{
    public PositionOnLevel PositionOnLevel;
    public LootData LootData;
    public int BaricadeUpgradeLevel;
    /// <summary>
    /// Left null by the constructors, unlike the lists, so check it before reading.
    /// </summary>
    public BuyPlatformData[]? BuyPlatforms;
    public List<SecuritySaveData> SecuritySaveDatas;
    public List<CarriageData> CarriageDatas;

    public WorldData() : this("Main") { }

    public WorldData(string initialLevel)
    {
        PositionOnLevel = new PositionOnLevel(initialLevel);
        LootData = new LootData();
        SecuritySaveDatas = new List<SecuritySaveData>();
        CarriageDatas = new List<CarriageData>();
    }

    /// <summary>
    /// Both strings must match exactly, including case: id "g1" does not find "G1". The first match
    /// wins, and a missing list counts as empty.
    /// </summary>
    public SecuritySaveData? GetSecuriySaveData(string levelKey, string levelId)
    {
        if (SecuritySaveDatas == null) return null;
        foreach (var data in SecuritySaveDatas)
            if (string.Equals(data.LevelKey, levelKey, StringComparison.Ordinal) && string.Equals(data.LevelId, levelId, StringComparison.Ordinal))
                return data;
        return null;
    }

    /// <summary>
    /// A new record is already in the list when it is returned, with upgrade level 0 and not
    /// activated.
    /// </summary>
    public SecuritySaveData GetOrCreateNewSecuritySaveData(string levelKey, string levelId)
    {
        var found = GetSecuriySaveData(levelKey, levelId);
        if (found != null) return found;
        var created = new SecuritySaveData();
        AddSecurityData(created);
        return created;
    }

    /// <summary>
    /// Same matching rule as for guards: ordinal comparison of both strings, first match returned,
    /// null when there is none.
    /// </summary>
    public CarriageData? GetCarriageSaveData(string levelKey, string levelId)
    {
        if (CarriageDatas == null) return null;
        foreach (var data in CarriageDatas)
            if (string.Equals(data.LevelKey, levelKey, StringComparison.Ordinal) && string.Equals(data.LevelId, levelId, StringComparison.Ordinal))
                return data;
        return null;
    }

    /// <summary>
    /// Edits to the result go straight into the saved list, whether the record was found or has
    /// just been added.
    /// </summary>
    public CarriageData GetOrCreateNewCarriageData(string levelKey, string levelId)
    {
        var found = GetCarriageSaveData(levelKey, levelId);
        if (found != null) return found;
        var created = new CarriageData();
        AddCariageData(created);
        return created;
    }

    /// <summary>
    /// Recreates a null list before adding. Duplicates are not checked: a second record with the
    /// same key pair is stored, but the lookup keeps returning the earlier one.
    /// </summary>
    public void AddCariageData(CarriageData data) => (CarriageDatas ??= new List<CarriageData>()).Add(data);
    public void AddSecurityData(SecuritySaveData data) => (SecuritySaveDatas ??= new List<SecuritySaveData>()).Add(data);
}

[Serializable]
public class PositionOnLevel
{
    public string? Level;
    public Vector3Data? Position;

    public PositionOnLevel() { }

    /// <summary>
    /// Position stays null, which leaves a new game with a level name but no saved place in it.
    /// </summary>
    public PositionOnLevel(string level) => Level = level;

    public PositionOnLevel(string level, Vector3Data position)
    {
        Level = level;
        Position = position;
    }
}

[Serializable]
public class BuyPlatformData
{
    public string? LevelKey;
    public string? Id;
    public int Left;
    public bool IsUsed;
}
