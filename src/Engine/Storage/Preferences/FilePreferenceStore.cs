using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quelvar.Engine;

/// <summary>
/// Preferences in one JSON object, "prefs.json" in a folder, read on first use. <see cref="Save"/> writes
/// "prefs.json.tmp", flushes it to disk and renames it over "prefs.json", so a crash leaves either the old or the
/// new file whole. A file the store cannot take whole is never overwritten unkept: one that cannot be parsed, or is
/// larger than <see cref="MaxFileBytes"/>, is moved to "Backups/" and the store starts empty; one with a value that is
/// neither a string nor an int is copied there before that value is dropped.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.json";
    public const string BackupFolderName = "Backups";
    /// <summary>Far above what the game stores (its saved progress is refused above 4 MB of text).</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    private readonly PreferenceValues _values = new();
    // A save comes every couple of seconds while coins fly in: the text is written into buffers kept here and the
    // file gets it in one unbuffered write.
    private readonly ArrayBufferWriter<byte> _text = new(1024);
    private readonly List<KeyValuePair<string, object>> _sorted = new();
    private Utf8JsonWriter? _writer;
    private readonly string _tempPath;
    private bool _loaded;
    private bool _dirty;
    private bool _writeBlocked;

    public FilePreferenceStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        _tempPath = FilePath + ".tmp";
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupFolder => Path.Combine(Folder, BackupFolderName);
    private string TempPath => _tempPath;

    public bool HasKey(string key) => Values.HasKey(key);
    public string GetString(string key, string defaultValue = "") => Values.GetString(key, defaultValue);
    public void SetString(string key, ReadOnlySpan<char> value) => _dirty |= Values.SetText(key, value);
    public void SetString(string key, string value) => _dirty |= Values.Set(key, value ?? "");
    public int GetInt(string key, int defaultValue = 0) => Values.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => _dirty |= Values.Set(key, value);
    public void DeleteKey(string key) => _dirty |= Values.Delete(key);
    public void DeleteAll() => _dirty |= Values.Clear();
    public bool HasUnsavedChanges => _dirty;

    public void Save()
    {
        if (!_dirty) return;
        if (_writeBlocked)
        {
            Log.Error($"Preferences not saved: {FilePath} could not be read at start, and writing would replace it.");
            return;
        }
        try
        {
            if (!Directory.Exists(Folder)) Directory.CreateDirectory(Folder);
            var text = WriteText();
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(text);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Still dirty: the next save tries again.
            Log.Error($"Could not save preferences to {FilePath}: {e.Message}");
            TryDelete(TempPath);
        }
    }

    /// <summary>The file's text: one object, the keys in ordinal order, indented.</summary>
    private ReadOnlySpan<byte> WriteText()
    {
        _text.ResetWrittenCount();
        var writer = _writer ??= new Utf8JsonWriter(_text, new JsonWriterOptions
        {
            Indented = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        writer.Reset(_text);
        _values.CopyEntriesTo(_sorted);
        _sorted.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        writer.WriteStartObject();
        foreach (var (key, value) in _sorted)
        {
            if (value is int i) writer.WriteNumber(key, i);
            else if (value is TextValue text) writer.WriteString(key, text.Span);
            else writer.WriteString(key, (string)value);
        }
        writer.WriteEndObject();
        writer.Flush();
        _sorted.Clear();
        return _text.WrittenSpan;
    }

    private PreferenceValues Values
    {
        get
        {
            if (!_loaded) Load();
            return _values;
        }
    }

    private void Load()
    {
        _loaded = true;
        if (File.Exists(TempPath))
        {
            // An unfinished write from a run that stopped mid-save; the last complete file is the store.
            Log.Warning($"Discarding {TempPath} left by an interrupted save; keeping {FilePath}.");
            TryDelete(TempPath);
        }
        if (!File.Exists(FilePath)) return;

        string text;
        try
        {
            long size = new FileInfo(FilePath).Length;
            if (size > MaxFileBytes)
            {
                MoveAside("too-large", $"is {size / 1024} KB, more than the {MaxFileBytes / 1024} KB a preferences file can be");
                return;
            }
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeBlocked = true;
            Log.Error($"Could not read preferences from {FilePath}: {e.Message}. Starting empty; this run will not save them.");
            return;
        }

        try { Parse(text); }
        catch (JsonException e)
        {
            _values.Clear();
            MoveAside("corrupt", $"is corrupt ({e.Message})");
        }
    }

    private void Parse(string text)
    {
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the top level is {document.RootElement.ValueKind}, not an object");
        List<string>? dropped = null;
        foreach (var property in document.RootElement.EnumerateObject())
        {
            var v = property.Value;
            if (v.ValueKind == JsonValueKind.String) _values.Set(property.Name, v.GetString()!);
            else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) _values.Set(property.Name, i);
            else (dropped ??= new List<string>()).Add($"\"{property.Name}\" ({v.ValueKind})");
        }
        if (dropped == null) return;
        // The next save rewrites the file without those values, so the file as it was is kept first.
        string reason = $"has values that are neither a string nor an int: {string.Join(", ", dropped)}";
        string? copy = WriteBackup("unreadable-value", text);
        if (copy != null)
        {
            Log.Error($"Preferences file {FilePath} {reason}; dropped them and kept a copy of the file in {copy}.");
            return;
        }
        _writeBlocked = true;
        Log.Error($"Preferences file {FilePath} {reason}, and no copy could be kept; this run will not save preferences.");
    }

    private void MoveAside(string kind, string reason)
    {
        try
        {
            Directory.CreateDirectory(BackupFolder);
            string backup = BackupPath(kind);
            File.Move(FilePath, backup);
            Log.Error($"Preferences file {FilePath} {reason}; moved it to {backup} and starting with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeBlocked = true;
            Log.Error($"Preferences file {FilePath} {reason} and could not be moved aside ({e.Message}); starting empty, this run will not save them.");
        }
    }

    private string? WriteBackup(string kind, string text)
    {
        try
        {
            Directory.CreateDirectory(BackupFolder);
            string backup = BackupPath(kind);
            File.WriteAllText(backup, text);
            return backup;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not write a backup of {FilePath}: {e.Message}");
            return null;
        }
    }

    private string BackupPath(string kind)
    {
        var now = EngineRuntime.HasCurrent ? EngineRuntime.Current.WallClock.LocalNow : DateTime.Now;
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string backup = Path.Combine(BackupFolder, $"{FileName}.{kind}-{stamp}");
        for (int n = 1; File.Exists(backup); n++) backup = Path.Combine(BackupFolder, $"{FileName}.{kind}-{stamp}-{n}");
        return backup;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete {path}: {e.Message}");
        }
    }
}
