/*
 * Keeps settings in a PreferenceValues table and writes nothing to disk. Each change ORs the
 * table's "did it change" answer into one dirty flag; Save only counts the call and clears that
 * flag.
 */
namespace Quelvar.Engine;

/// <summary>A preference store that lives only as long as the object (tests and headless runs).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceValues _values = new();

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }
    public IReadOnlyCollection<string> Keys => _values.Entries.Select(e => e.Key).ToArray();

    /// <summary>
    /// Combined with |=, so a later write that changes nothing cannot hide an earlier change.
    /// Setting 1, 2, then 1 again still leaves it true until Save.
    /// </summary>
    private bool _dirty;

    public bool HasKey(string key) => _values.HasKey(key);
    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);
    public void SetString(string key, ReadOnlySpan<char> value) => _dirty |= _values.SetText(key, value);
    public void SetString(string key, string value) => _dirty |= _values.Set(key, value ?? "");
    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => _dirty |= _values.Set(key, value);
    public void DeleteKey(string key) => _dirty |= _values.Delete(key);
    public void DeleteAll() => _dirty |= _values.Clear();
    public bool HasUnsavedChanges => _dirty;

    public void Save()
    {
        SaveCount++;
        _dirty = false;
    }
}
