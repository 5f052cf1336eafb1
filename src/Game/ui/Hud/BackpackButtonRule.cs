using CodeBase.Data;

namespace CodeBase.UI.Elements;

/// <summary>
/// The backpack button is for players past the first two stages of the first level: everyone else meets it only
/// once the preparation phase of a later stage brings it in, and a restart or a level load never brings it in earlier.
/// </summary>
public static class BackpackButtonRule
{
    public static bool Allows(PlayerProgress progress) => progress.CurrectLevelIndex > 0 || progress.CurrentStageIndex > 1;
}
