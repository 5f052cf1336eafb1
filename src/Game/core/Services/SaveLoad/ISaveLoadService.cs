using CodeBase.Data;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.PersistentProgress;
using Quelvar.Engine;

namespace CodeBase.Services.SaveLoad;

public interface ISaveLoadService : IService
{
    List<ISavedProgressReader> ProgressReaders { get; set; }
    List<ISavedProgress> ProgressWriters { get; set; }
    void SaveProgress();
    void SaveProgressImmediate();
    PlayerProgress? LoadProgress();
    IPersistentProgressService ProgressService { get; }
    void RegisterProgressWatchers(GameObject sceneObject);
    void Register(ISavedProgressReader reader);
    /// <summary>Forgets readers and writers whose scene objects have been destroyed.</summary>
    void DropDestroyed();
    /// <summary>Runs a pending debounced save now (application pause and quit).</summary>
    void FlushPendingSave();
    /// <summary>
    /// From now until <see cref="LoadProgressReaders"/>, a store writes the record as it is, without asking the
    /// writers: a level being built has writers that have not read their state yet.
    /// </summary>
    void HoldWritersUntilReadersLoad();
    /// <summary>Gives the record to every live reader in list order, then lets the writers take part in stores again.</summary>
    void LoadProgressReaders(PlayerProgress progress);
}
