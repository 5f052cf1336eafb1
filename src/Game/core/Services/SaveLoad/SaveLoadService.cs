using CodeBase.Data;
using CodeBase.Services.PersistentProgress;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Services.SaveLoad;

/// <summary>
/// Debounced persistence of the progress record: every request re-arms a 0.05 s real-time delay, after which the
/// writers copy their state into the record and the record is stored as JSON under one preference key.
/// </summary>
public class SaveLoadService : ISaveLoadService
{
    public const string ProgressKey = "Quelvar_Progress";
    private const float SaveDelay = 0.05f;

    private readonly IPersistentProgressService _progressService;
    private Tween? _saveTween;

    public SaveLoadService(IPersistentProgressService progressService)
    {
        ProgressReaders = new List<ISavedProgressReader>();
        ProgressWriters = new List<ISavedProgress>();
        _progressService = progressService;
    }

    public List<ISavedProgressReader> ProgressReaders { get; set; }
    public List<ISavedProgress> ProgressWriters { get; set; }
    public IPersistentProgressService ProgressService => _progressService;

    /// <summary>How many times the record has been stored (diagnostics and tests).</summary>
    public int StoreCount { get; private set; }

    public void SaveProgress()
    {
        _saveTween.KillMe();
        _saveTween = Tween.DelayedCall(SaveDelay, WritePass, ignoreTimeScale: true);
    }

    public void SaveProgressImmediate() => WritePass();

    public void FlushPendingSave()
    {
        if (_saveTween == null || !_saveTween.IsActive()) return;
        _saveTween.KillMe();
        _saveTween = null;
        WritePass();
    }

    public PlayerProgress? LoadProgress() => SavedProgressReader.Read(PlayerPrefs.GetString(ProgressKey), ProgressKey);

    public void RegisterProgressWatchers(GameObject sceneObject)
    {
        foreach (var reader in sceneObject.GetComponentsInChildren<ISavedProgressReader>())
            Register(reader);
    }

    public void Register(ISavedProgressReader reader)
    {
        DropDestroyed();
        if (reader is ISavedProgress writer) ProgressWriters.Add(writer);
        ProgressReaders.Add(reader);
    }

    /// <summary>
    /// Forgets readers and writers whose scene objects are gone. Objects made during a stage register here, and a
    /// replayed stage makes them again without a level load to clean up after it.
    /// </summary>
    public void DropDestroyed()
    {
        ProgressReaders.RemoveAll(static r => r is EngineObject sceneObject && !EngineObject.IsAlive(sceneObject));
        ProgressWriters.RemoveAll(static w => w is EngineObject sceneObject && !EngineObject.IsAlive(sceneObject));
    }

    private void WritePass()
    {
        var progress = _progressService.Progress;
        if (progress == null) return;
        for (int i = 0; i < ProgressWriters.Count; i++)
        {
            var writer = ProgressWriters[i];
            if (writer is EngineObject sceneObject && !EngineObject.IsAlive(sceneObject)) continue;
            writer.UpdateProgress(progress);
        }
        try
        {
            PlayerPrefs.SetString(ProgressKey, progress.ToJson());
            StoreCount++;
        }
        catch (Exception e)
        {
            Log.Error($"Saving progress under '{ProgressKey}' failed: {e.Message}");
        }
    }
}
