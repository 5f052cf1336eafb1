/*
 * Forwards each preference call to an inner MemoryPreferenceStore and tallies SetString on the
 * way; SetInt, DeleteKey and DeleteAll leave the tallies untouched.
 */
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Harness;

/// <summary>An in-memory preference store that counts the writes of each key.</summary>
public sealed class CountingPreferenceStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();
    private readonly Dictionary<string, int> _writes = new();

    /// <summary>
    /// A key that was never written reads as 0, which also gives SetString its starting value.
    /// </summary>
    public int WritesOf(string key) => _writes.GetValueOrDefault(key);

    public bool HasKey(string key) => _inner.HasKey(key);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public void SetString(string key, string value)
    {
        // Counts calls, not changes: writing the same value twice adds 2.
        _writes[key] = WritesOf(key) + 1;
        _inner.SetString(key, value);
    }
    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => _inner.SetInt(key, value);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();
    public void Save() => _inner.Save();
    public bool HasUnsavedChanges => _inner.HasUnsavedChanges;
}
