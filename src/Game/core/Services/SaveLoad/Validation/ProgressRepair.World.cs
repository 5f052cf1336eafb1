/*
 * Repairs the world section of a loaded record: the barricade level, the loot count, the guards
 * and the carriages. RepairWorld removes duplicate guards and carriages first, then walks what is
 * left and hands each carriage to RepairCarriage. Values change in place, and each helper adds a
 * line to the shared repair list when it alters something. The path string passed down names the
 * field, so a line points at the exact entry.
 */
using CodeBase.Data;
using CodeBase.Types;

namespace CodeBase.Services.SaveLoad.Validation;

public sealed partial class ProgressRepair
{
    private void RepairWorld(WorldData world)
    {
        // NotNegative runs first and KnownLevel works on its result. With known levels 1 and 3, a
        // saved -3 becomes 0 and then 1, which leaves two lines for the one field.
        world.BaricadeUpgradeLevel = KnownLevel("WorldData.BaricadeUpgradeLevel", NotNegative("WorldData.BaricadeUpgradeLevel", world.BaricadeUpgradeLevel), _limits.BarricadeLevels);
        world.LootData.Collected = NotNegative("WorldData.LootData.Collected", world.LootData.Collected);

        var guards = world.SecuritySaveDatas;
        // A guard is identified by level key and id together, and a null part counts as an empty
        // string. Duplicates go before the loop, so the index in each path below is the position
        // in the shortened list.
        Distinct("WorldData.SecuritySaveDatas", guards, g => (g.LevelKey ?? "", g.LevelId ?? ""));
        for (int i = 0; i < guards.Count; i++)
        {
            string path = $"WorldData.SecuritySaveDatas[{i}].UpgradeLevel";
            guards[i].UpgradeLevel = KnownLevel(path, NotNegative(path, guards[i].UpgradeLevel), _limits.GuardLevels);
        }

        var carriages = world.CarriageDatas;
        Distinct("WorldData.CarriageDatas", carriages, c => (c.LevelKey ?? "", c.LevelId ?? ""));
        for (int i = 0; i < carriages.Count; i++) RepairCarriage($"WorldData.CarriageDatas[{i}]", carriages[i]);
    }

    private void RepairCarriage(string path, CarriageData c)
    {
        // Defined returns its fallback without testing it, so the zero value used here has to stay
        // a usable member of the enum.
        c.CarridgeType = Defined($"{path}.CarridgeType", c.CarridgeType, default);
        c.SecurityWeaponType = Defined($"{path}.SecurityWeaponType", c.SecurityWeaponType, WeaponType.None);
        c.WeaponPeackerType = Defined($"{path}.WeaponPeackerType", c.WeaponPeackerType, WeaponType.None);
        c.VendorType = Defined($"{path}.VendorType", c.VendorType, default);
        c.Cost = NotNegative($"{path}.Cost", c.Cost);
        c.CostLeft = NotNegative($"{path}.CostLeft", c.CostLeft);
        c.WallsCost = NotNegative($"{path}.WallsCost", c.WallsCost);
        c.StairsCost = NotNegative($"{path}.StairsCost", c.StairsCost);
        c.SpikesCost = NotNegative($"{path}.SpikesCost", c.SpikesCost);
        c.SecurityCost = NotNegative($"{path}.SecurityCost", c.SecurityCost);
        c.PropsIndex = NotNegative($"{path}.PropsIndex", c.PropsIndex);
        c.SpikesSpawnStageIndex = NotNegative($"{path}.SpikesSpawnStageIndex", c.SpikesSpawnStageIndex);
        c.SecuritySpawnStageIndex = NotNegative($"{path}.SecuritySpawnStageIndex", c.SecuritySpawnStageIndex);
        c.SecurityUpgradeLevel = KnownLevel($"{path}.SecurityUpgradeLevel", NotNegative($"{path}.SecurityUpgradeLevel", c.SecurityUpgradeLevel), _limits.GuardLevels);
        FiniteVector($"{path}.CarridgeLocalPositions", c.CarridgeLocalPositions);
        FiniteVector($"{path}.WallActivatorLocalPosition", c.WallActivatorLocalPosition);
        FiniteVector($"{path}.StairsActivatorPosition", c.StairsActivatorPosition);
        FiniteVector($"{path}.SpikesLocalPosition", c.SpikesLocalPosition);
        FiniteVector($"{path}.SecurityLocalPosition", c.SecurityLocalPosition);
        FiniteVector($"{path}.WeaponPeackerLocalPosition", c.WeaponPeackerLocalPosition);
        FiniteRotation($"{path}.SecurityLocalRotation", c.SecurityLocalRotation);
        if (c.Upgrades != null)
        {
            // Undefined values go first, each with its own line, so the duplicate count that
            // follows covers known upgrades only.
            DropUndefined($"{path}.Upgrades", c.Upgrades, u => u);
            Distinct($"{path}.Upgrades", c.Upgrades, u => u);
        }
        DropUndefined($"{path}.EnvObjects", c.EnvObjects, e => e.Type);
        for (int i = 0; i < c.EnvObjects.Count; i++)
        {
            FiniteVector($"{path}.EnvObjects[{i}].Position", c.EnvObjects[i].Position);
            FiniteVector($"{path}.EnvObjects[{i}].Rotation", c.EnvObjects[i].Rotation);
        }
    }

    private TEnum Defined<TEnum>(string path, TEnum value, TEnum fallback) where TEnum : struct, Enum
    {
        if (Enum.IsDefined(value)) return value;
        Repaired(path, value, fallback, "is not a defined value");
        return fallback;
    }

    private void FiniteVector(string path, Vector3Data? v)
    {
        if (v == null || (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))) return;
        // Taken before the components are overwritten, so the line shows the old values: (NaN, 2,
        // 5) is reported and becomes (0, 2, 5).
        string found = $"({v.X}, {v.Y}, {v.Z})";
        v.X = float.IsFinite(v.X) ? v.X : 0;
        v.Y = float.IsFinite(v.Y) ? v.Y : 0;
        v.Z = float.IsFinite(v.Z) ? v.Z : 0;
        Repaired(path, found, $"({v.X}, {v.Y}, {v.Z})", "is not finite");
    }

    /// <summary>
    /// One bad component replaces the whole rotation with the identity, because the four numbers
    /// describe a turn only together. A null rotation stays null. The line is written before the
    /// assignment because it reads the old values.
    /// </summary>
    private void FiniteRotation(string path, QuaternionData? q)
    {
        if (q == null || (float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W))) return;
        Repaired(path, $"({q.X}, {q.Y}, {q.Z}, {q.W})", "(0, 0, 0, 1)", "is not finite");
        (q.X, q.Y, q.Z, q.W) = (0, 0, 0, 1);
    }
}
