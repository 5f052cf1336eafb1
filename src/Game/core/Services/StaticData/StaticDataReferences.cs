/*
 * Cross-checks the loaded static data by running the same lookups the game uses and noting each
 * one that returns null. Check calls the four section checks, which append to one shared list
 * instead of stopping at the first gap, so a single start reports everything. An empty list lets
 * the start go on; otherwise Check throws. The data must already be loaded, since the checks read
 * straight from the service.
 */
using CodeBase.Types;

namespace CodeBase.Services.StaticData;

/// <summary>
/// Checks at start-up that every id the static data refers to has a record: the monster kinds of the waves, the
/// carriages, props and bonus weapons of the levels, the barricade and guard levels a level lets the player reach,
/// the start weapon, the station monster kinds the station scenes place and every window the game opens. A dangling id would otherwise start normally and fail later,
/// once per use (a wave that spawns nothing wins its stage at once).
/// </summary>
public static class StaticDataReferences
{
    /// <summary>
    /// Limits how many problems go into the exception message; the remainder goes to the log.
    /// </summary>
    private const int ShownProblems = 5;

    /// <summary>Throws <see cref="StaticDataException"/> naming the file and key of each dangling id (the first few).</summary>
    public static void Check(IStaticDataService data)
    {
        var problems = new List<string>();
        // One record of any kind satisfies this test. It catches an empty folder even when no wave
        // refers to a monster; single missing kinds are found per wave in CheckLevels.
        if (!Enum.GetValues<MonsterTypeId>().Any(id => data.ForMonster(id) != null))
            problems.Add($"'{StaticDataService.MonstersDataPath}': no monster record (the folder is missing or empty).");
        CheckLevels(data, problems);
        CheckPlayer(data, problems);
        CheckStationMonsters(data, problems);
        CheckWindows(data, problems);
        if (problems.Count == 0) return;
        // With 8 problems the message holds the first 5 and ends with "... and 3 more (in the
        // log).", and those 3 are logged before the throw.
        string shown = string.Join("\n\n", problems.Take(ShownProblems));
        string more = problems.Count > ShownProblems ? $"\n\n... and {problems.Count - ShownProblems} more (in the log)." : "";
        foreach (var problem in problems.Skip(ShownProblems)) Quelvar.Engine.Log.Error("Static data: " + problem);
        throw new StaticDataException($"Static data refers to records that do not exist:\n\n{shown}{more}");
    }

    private static void CheckLevels(IStaticDataService data, List<string> problems)
    {
        var levels = data.ForLevelCollection().Levels;
        if (levels.Length == 0) problems.Add($"'{StaticDataService.LevelCollectionPath}' at Levels: no level.");
        for (int l = 0; l < levels.Length; l++)
        {
            var level = levels[l].LevelStaticData;
            // Everything below reads from the level record, so an entry without one is reported
            // and skipped while the other levels are still checked.
            if (level == null)
            {
                problems.Add($"'{StaticDataService.LevelCollectionPath}' at Levels[{l}].LevelStaticData: no level record.");
                continue;
            }
            // Shared prefix for all problems of this level. It names the folder and the level key,
            // and each message adds the path inside the record.
            string file = $"'{StaticDataService.LevelsDataPath}' level \"{level.LevelKey}\"";
            if (level.Stages.Length == 0) problems.Add($"{file} at Stages: no stage.");
            for (int s = 0; s < level.Stages.Length; s++)
            {
                var waves = level.Stages[s].Enemies;
                for (int w = 0; w < waves.Length; w++)
                    if (data.ForMonster(waves[w].EnemyType) == null)
                        problems.Add($"{file} at Stages[{s}].Enemies[{w}].EnemyType: monster kind {waves[w].EnemyType} has no record in '{StaticDataService.MonstersDataPath}'.");
            }

            var rows = level.TrainData.Carridges;
            for (int c = 0; c < rows.Length; c++)
            {
                // The lookup gives null both for a carriage type without an entry and for an entry
                // whose asset is not set, so either case is reported here. The same holds for the
                // prop and environment lookups below.
                if (data.ForTrain(rows[c].CarridgeType) == null)
                    problems.Add($"{file} at TrainData.Carridges[{c}].CarridgeType: carriage {rows[c].CarridgeType} has no asset in '{StaticDataService.TrainsDataPath}'.");
                var props = rows[c].EnvObjects;
                for (int e = 0; e < props.Count; e++)
                    if (data.ForEnvinronmet(props[e].Type) == null)
                        problems.Add($"{file} at TrainData.Carridges[{c}].EnvObjects[{e}].Type: {props[e].Type} has no asset in '{StaticDataService.EnvDataPath}'.");
            }
            if (data.ForEnvinronmet(level.EnvinronemtData.EnvinronmentType) == null)
                problems.Add($"{file} at EnvinronemtData.EnvinronmentType: {level.EnvinronemtData.EnvinronmentType} has no asset in '{StaticDataService.EnvDataPath}'.");
            for (int b = 0; b < level.BonusWeapons.Length; b++)
                if (data.WeaponStaticData(level.BonusWeapons[b]) == null)
                    problems.Add($"{file} at BonusWeapons[{b}]: weapon {level.BonusWeapons[b]} has no record in '{StaticDataService.WeponsDataPath}'.");
            // Counts from 0 up to and including the maximum, because a player passes through each
            // level on the way. A maximum of 2 needs assets for 0, 1 and 2, and each gap is a
            // problem of its own.
            for (int u = 0; u <= level.MaxUpgradeBarricadeLevel; u++)
                if (data.ForBarricade(u) == null)
                    problems.Add($"{file} at MaxUpgradeBarricadeLevel: barricade level {u} has no asset in '{StaticDataService.BarricadesDataPath}'.");
            // Guard levels are stored in the environment asset, which is why the message names
            // that path.
            for (int u = 0; u <= level.MaxUpgradeSecurityLevel; u++)
                if (data.ForSecurityGfx(u) == null)
                    problems.Add($"{file} at MaxUpgradeSecurityLevel: guard level {u} has no record in '{StaticDataService.EnvDataPath}' (Seciritylevels).");
        }
    }

    private static void CheckPlayer(IStaticDataService data, List<string> problems)
    {
        var start = data.ForPlayer().StartWeaponType;
        if (data.WeaponStaticData(start) == null)
            problems.Add($"'{StaticDataService.PlayerStaticDataPath}' at StartWeaponType: weapon {start} has no record in '{StaticDataService.WeponsDataPath}'.");
        var stats = data.ForWeaponStats().WeaponsStatsList;
        // Both lookups are built from the same weapon records, so the second one adds the case of
        // a record that exists but has no asset.
        for (int i = 0; i < stats.Count; i++)
            if (data.WeaponStaticData(stats[i].WeaponType) == null || data.ForWeaponAsset(stats[i].WeaponType) == null)
                problems.Add($"'{StaticDataService.WeponsStatsDataPath}' at WeaponsStatsList[{i}].WeaponType: weapon {stats[i].WeaponType} has no record with an asset in '{StaticDataService.WeponsDataPath}'.");
    }

    /// <summary>The station scenes place these kinds by id.</summary>
    private static void CheckStationMonsters(IStaticDataService data, List<string> problems)
    {
        // No kind is exempt, so adding a member to the enum without authoring a record stops the
        // start.
        foreach (var kind in Enum.GetValues<StationZombieType>())
            if (data.ForStationMonster(kind) == null)
                problems.Add($"'{StaticDataService.StationMonstersDataPath}' at StationZombieType: station monster kind {kind} has no record.");
    }

    private static void CheckWindows(IStaticDataService data, List<string> problems)
    {
        // None stands for no window and needs no config. The null-conditional access joins two
        // faults in one test: no config for the id, and a config without a template.
        foreach (var id in Enum.GetValues<WindowId>())
            if (id != WindowId.None && data.ForWindow(id)?.Template == null)
                problems.Add($"'{StaticDataService.StaticDataWindowPath}' at Configs: window {id} has no config with a template.");
    }
}
