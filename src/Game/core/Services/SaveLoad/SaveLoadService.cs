using CodeBase.Data;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad.Validation;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Services.SaveLoad;

/// <summary>
/// Debounced persistence of the progress record: every request re-arms a 0.05 s real-time delay (but a request
/// never waits more than 0.25 s in all, however often it comes), after which the writers copy their state into the
/// record and the record is stored as JSON under one preference key.
/// </summary>
public class SaveLoadService : ISaveLoadService
{
    public const string ProgressKey = "Quelvar_Progress";
    private const float SaveDelay = 0.05f;
    private const float SaveMaxWait = 0.25f;

    private readonly IPersistentProgressService _progressService;
    private readonly ProgressLimits _limits;
    // Saves come every few seconds through a fight: the record is written into buffers kept here, the delayed call is
    // one tween re-armed for every request, and the preference store copies the text into a buffer of its own.
    private readonly JsonRecordWriter _json = new();
    private readonly Action _writePass;
    private DelayedCall? _saveTween;
    private float _requestedSince;
    private bool _writersOnHold;
    /// <summary>The writers that had read the record when the hold was last lifted; only they write during a hold.</summary>
    private readonly HashSet<ISavedProgress> _writersThatRead = new(ReferenceEqualityComparer.Instance);

    /// <param name="limits">What the content can hold; a loaded record is repaired to fit it.</param>
    public SaveLoadService(IPersistentProgressService progressService, ProgressLimits? limits = null)
    {
        _limits = limits ?? ProgressLimits.None;
        ProgressReaders = new List<ISavedProgressReader>();
        ProgressWriters = new List<ISavedProgress>();
        _progressService = progressService;
        _writePass = WritePass;
    }

    public List<ISavedProgressReader> ProgressReaders { get; set; }
    public List<ISavedProgress> ProgressWriters { get; set; }
    public IPersistentProgressService ProgressService => _progressService;

    /// <summary>How many times the record has been stored (diagnostics and tests).</summary>
    public int StoreCount { get; private set; }

    public void SaveProgress()
    {
        float now = Time.RealtimeSinceStartup;
        if (SavePending)
        {
            if (now + SaveDelay > _requestedSince + SaveMaxWait) return;
        }
        else _requestedSince = now;
        // Re-armed from now, as a new delayed call would be; one that was killed (a level clean-up kills every
        // tween) is replaced.
        if (_saveTween != null && _saveTween.IsActive()) _saveTween.RestartAsNew();
        else _saveTween = Tween.DelayedCall(SaveDelay, _writePass, ignoreTimeScale: true).SetAutoKill(false);
    }

    private bool SavePending => _saveTween != null && _saveTween.IsActive() && !_saveTween.IsComplete();

    public void HoldWritersUntilReadersLoad() => _writersOnHold = true;

    public void LoadProgressReaders(PlayerProgress progress)
    {
        foreach (var reader in ProgressReaders.ToArray())
        {
            if (reader is EngineObject sceneObject && !EngineObject.IsAlive(sceneObject)) continue;
            reader.LoadProgress(progress);
        }
        _writersThatRead.Clear();
        foreach (var writer in ProgressWriters) _writersThatRead.Add(writer);
        _writersOnHold = false;
    }

    public void SaveProgressImmediate() => WritePass();

    public void FlushPendingSave()
    {
        if (!SavePending) return;
        _saveTween!.KillMe();
        _saveTween = null;
        WritePass();
    }

    public PlayerProgress? LoadProgress() => SavedProgressReader.Read(PlayerPrefs.GetString(ProgressKey), ProgressKey, _limits);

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
            if (_writersOnHold && !_writersThatRead.Contains(writer)) continue;
            writer.UpdateProgress(progress);
        }
        try
        {
            PlayerPrefs.SetString(ProgressKey, _json.Write(progress));
            StoreCount++;
        }
        catch (Exception e)
        {
            Log.Error($"Saving progress under '{ProgressKey}' failed: {e.Message}");
        }
    }
}
