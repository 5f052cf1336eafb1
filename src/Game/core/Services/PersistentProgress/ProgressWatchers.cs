using CodeBase.Data;

namespace CodeBase.Services.PersistentProgress;

public interface ISavedProgressReader
{
    void LoadProgress(PlayerProgress progress);
}

public interface ISavedProgress : ISavedProgressReader
{
    void UpdateProgress(PlayerProgress progress);
}

/// <summary>A reader that stays enrolled through a level clean-up.</summary>
public interface IPersistentSaveProgressReader : ISavedProgressReader { }

/// <summary>A writer that stays enrolled through a level clean-up.</summary>
public interface IPersistentSaveProgress : ISavedProgress, IPersistentSaveProgressReader { }
