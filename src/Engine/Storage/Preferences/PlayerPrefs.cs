/*
 * Static front for preferences that keeps no state of its own: each member forwards to the store
 * of the current runtime.
 */
namespace Quelvar.Engine;

/// <summary>The current runtime's <see cref="IPreferenceStore"/>.</summary>
public static class PlayerPrefs
{
    /// <summary>
    /// Looked up on every call, so calls made after the current runtime changes reach the new
    /// runtime's store.
    /// </summary>
    private static IPreferenceStore Store => EngineRuntime.Current.Preferences;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    /// <summary>
    /// Passes the span through unconverted, letting a store copy it without making a string.
    /// </summary>
    public static void SetString(string key, ReadOnlySpan<char> value) => Store.SetString(key, value);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
    public static bool HasUnsavedChanges => Store.HasUnsavedChanges;
}
