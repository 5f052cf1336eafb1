/*
 * Finds a world's level data by its number, counted from 1, in the running game's services.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;

namespace Quelvar.Balance;

/// <summary>The worlds' static data, as the running game loaded it.</summary>
public static class BalanceWorlds
{
    public static LevelStaticData Of(int world)
    {
        var levels = AllServices.Container.Single<IStaticDataService>()!.ForLevelCollection().Levels;
        return levels[Math.Clamp(world - 1, 0, levels.Length - 1)].LevelStaticData!;
    }

    /// <summary>
    /// For world 1 this gives world 1 again, because index -1 is clamped to 0.
    /// </summary>
    public static LevelStaticData Previous(int world) => Of(world - 1);
}
