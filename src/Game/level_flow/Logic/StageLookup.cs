using CodeBase.Data;
using CodeBase.StaticData;
using Quelvar.Engine;

namespace CodeBase.Logic;

/// <summary>The current stage of the loaded level, with a saved stage index outside the level clamped into it.</summary>
public static class StageLookup
{
    public static StageData? Current(LevelStaticData? level, PlayerProgress progress)
    {
        var stages = level?.Stages;
        if (stages == null || stages.Length == 0) return null;
        int index = Math.Clamp(progress.CurrentStageIndex, 0, stages.Length - 1);
        if (index != progress.CurrentStageIndex)
        {
            Log.Warning($"Saved stage index {progress.CurrentStageIndex} is outside the {stages.Length} stages of '{level!.LevelKey}'; playing stage {index + 1}.");
            progress.CurrentStageIndex = index;
        }
        return stages[index];
    }

    public static int Count(LevelStaticData? level) => level?.Stages?.Length ?? 0;
}
