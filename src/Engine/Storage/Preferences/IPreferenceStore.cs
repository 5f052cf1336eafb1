namespace Quelvar.Engine;

/// <summary>
/// Key-value settings and saves that outlive the run. A key holds either a string or an int; reading it as the
/// other kind gives the default.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    /// <summary>
    /// Sets the key to a copy of <paramref name="value"/>; a store may keep it without making a string, so text set
    /// often (the saved progress) costs no garbage.
    /// </summary>
    void SetString(string key, ReadOnlySpan<char> value) => SetString(key, value.ToString());
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes pending changes to storage; the runtime calls it on application pause and on quit.</summary>
    void Save();
    /// <summary>Whether <see cref="Save"/> has something to write; a store that cannot tell says yes.</summary>
    bool HasUnsavedChanges => true;
}
