using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quelvar.Engine;

/// <summary>
/// Preferences in one JSON object, "prefs.json" in a folder, read on first use. <see cref="Save"/> writes
/// "prefs.json.tmp", flushes it to disk and renames it over "prefs.json", so a crash leaves either the old or the
/// new file whole. A file that cannot be parsed is kept aside as "prefs.json.corrupt-&lt;time&gt;", never overwritten.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly PreferenceValues _values = new();
    private bool _loaded;
    private bool _dirty;
    private bool _writeBlocked;

    public FilePreferenceStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
    }

    public string Folder { get; }
    public string FilePath { get; }
    private string TempPath => FilePath + ".tmp";

    public bool HasKey(string key) => Values.HasKey(key);
    public string GetString(string key, string defaultValue = "") => Values.GetString(key, defaultValue);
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
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions
                       {
                           Indented = true,
                           Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
                       }))
                {
                    writer.WriteStartObject();
                    foreach (var (key, value) in _values.Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
                    {
                        if (value is int i) writer.WriteNumber(key, i);
                        else writer.WriteString(key, (string)value);
                    }
                    writer.WriteEndObject();
                }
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
        try { text = File.ReadAllText(FilePath); }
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
            KeepCorruptFile(e.Message);
        }
    }

    private void Parse(string text)
    {
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the top level is {document.RootElement.ValueKind}, not an object");
        foreach (var property in document.RootElement.EnumerateObject())
        {
            var v = property.Value;
            if (v.ValueKind == JsonValueKind.String) _values.Set(property.Name, v.GetString()!);
            else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) _values.Set(property.Name, i);
            else Log.Warning($"Ignoring preference \"{property.Name}\" in {FilePath}: {v.ValueKind} is neither a string nor an int.");
        }
    }

    private void KeepCorruptFile(string reason)
    {
        var now = EngineRuntime.HasCurrent ? EngineRuntime.Current.WallClock.LocalNow : DateTime.Now;
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string backup = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(backup); n++) backup = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath, backup);
            Log.Error($"Preferences file {FilePath} is corrupt ({reason}); moved it to {backup} and starting with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeBlocked = true;
            Log.Error($"Preferences file {FilePath} is corrupt ({reason}) and could not be moved aside ({e.Message}); starting empty, this run will not save them.");
        }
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
