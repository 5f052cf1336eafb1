/*
 * Defines the key shared by saved world objects and the records for guards and environment
 * objects. SecuritySaveData and CarriageData inherit the key pair that WorldData compares, while
 * EnvObject has its own Id and is kept in a carriage's list.
 */
using CodeBase.Types;

namespace CodeBase.Data;

/// <summary>Key of a saved world object: the level's key and the object's level id.</summary>
[Serializable]
public class BaseData
{
    public string? LevelKey;
    public string? LevelId;
}

[Serializable]
public class SecuritySaveData : BaseData
{
    public int UpgradeLevel;
    public bool Activated;

    public SecuritySaveData() { }

    public SecuritySaveData(string levelKey, string levelId, int upgradeLevel, bool activated)
    {
        LevelKey = levelKey;
        LevelId = levelId;
        UpgradeLevel = upgradeLevel;
        Activated = activated;
    }
}

[Serializable]
public class EnvObject
{
    public string? Id;
    public EnvinronmentType Type;
    public Vector3Data? Position;
    public Vector3Data? Rotation;
    public bool Activated = true;
    public bool Slain;
    /// <summary>
    /// Live scene object, left out of the save, so it has to be assigned again after loading.
    /// </summary>
    [NonSerialized] public Quelvar.Engine.Component? EnvObjectComponent;
}
