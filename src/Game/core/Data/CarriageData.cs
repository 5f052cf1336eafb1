/*
 * Carries what a level needs to place a carriage and what the player has changed on it: position
 * and type, prices, and the flags for walls, stairs, spikes and guard. The level key and id
 * inherited from BaseData identify the record, and WorldData searches its saved list by that pair.
 */
using CodeBase.Types;

namespace CodeBase.Data;

/// <summary>A carriage's layout in the level data and, with the same shape, its saved state.</summary>
[Serializable]
public class CarriageData : BaseData
{
    public Vector3Data? CarridgeLocalPositions;
    public TrainType CarridgeType;
    public int Cost;
    public int CostLeft;
    public bool BuyPlatformIsUsed;
    public int PropsIndex;
    public bool CarriageActivated;
    public bool WallsEnabled;
    public int WallsCost;
    public bool WallsActivated;
    public Vector3Data? WallActivatorLocalPosition;
    public bool StairsEnables;
    public int StairsCost;
    public bool StairsActivated;
    public Vector3Data? StairsActivatorPosition;
    public bool BuyPlatformActivated;
    public bool SpikesEnables;
    public int SpikesCost;
    public bool SpikesActivated;
    public int SpikesSpawnStageIndex;
    public Vector3Data? SpikesLocalPosition;
    public bool SecurityEnabled;
    public int SecurityCost;
    public int SecuritySpawnStageIndex;
    public bool SecurityActivated;
    public Vector3Data? SecurityLocalPosition;
    public QuaternionData? SecurityLocalRotation;
    public WeaponType SecurityWeaponType;
    public int SecurityUpgradeLevel;
    public bool WeaponPeackerEnables;
    public WeaponType WeaponPeackerType;
    public Vector3Data? WeaponPeackerLocalPosition;
    public bool HasVendor;
    public VendorType VendorType;
    public List<UpgradeType>? Upgrades;
    public List<EnvObject> EnvObjects = new();

    public CarriageData() { }

    /// <summary>
    /// Sets only type and position; the inherited keys stay null, so WorldData's lookups cannot
    /// match the record by real ids until they are filled in.
    /// </summary>
    public CarriageData(TrainType carriageType, Vector3Data localPosition)
    {
        CarridgeType = carriageType;
        CarridgeLocalPositions = localPosition;
    }

    /// <summary>
    /// The copy is shallow: numbers and flags are independent, but the position objects, Upgrades
    /// and EnvObjects are shared with the source. Replace such a member on the copy before changing
    /// its contents.
    /// </summary>
    public CarriageData Clone() => (CarriageData)MemberwiseClone();
}
