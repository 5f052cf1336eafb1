using System.Reflection;
using System.Text.Json;
using CodeBase.Data;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Services.SaveLoad;

/// <summary>
/// Reads the stored progress text. Unreadable text is never lost: it is copied to a backup file, logged, and the
/// game starts from a new record. Unknown and missing top-level keys are logged by name.
/// </summary>
public static class SavedProgressReader
{
    public static PlayerProgress? Read(string text, string key)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            ReportKeys(text, key);
            return text.ToDeserialized<PlayerProgress>();
        }
        catch (Exception e) when (e is JsonFieldsException or JsonException or FormatException or InvalidCastException or OverflowException)
        {
            string backup = Backup(text, key);
            Log.Error($"Saved progress under '{key}' is unreadable ({e.Message}); kept a copy in '{backup}' and started a new record.");
            return null;
        }
    }

    /// <summary>The folder and file the unreadable text is copied to.</summary>
    public static string BackupFolder => Path.Combine(Application.PersistentDataPath, "Backups");

    private static string Backup(string text, string key)
    {
        try
        {
            Directory.CreateDirectory(BackupFolder);
            string path = Path.Combine(BackupFolder, $"{key}-{LocalTime.NowTicks}.json");
            for (int n = 1; File.Exists(path); n++) path = Path.Combine(BackupFolder, $"{key}-{LocalTime.NowTicks}-{n}.json");
            File.WriteAllText(path, text);
            return path;
        }
        catch (Exception e)
        {
            Log.Error($"Could not write the backup of the saved progress '{key}': {e.Message}");
            return "(no backup)";
        }
    }

    private static void ReportKeys(string text, string key)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("the text is not a JSON object");
        var fields = typeof(PlayerProgress).GetFields(BindingFlags.Instance | BindingFlags.Public).Select(f => f.Name).ToHashSet(StringComparer.Ordinal);
        var present = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            present.Add(property.Name);
            if (!fields.Contains(property.Name)) Log.Warning($"Saved progress '{key}': unknown key '{property.Name}' ignored.");
        }
        foreach (var field in fields)
            if (!present.Contains(field)) Log.Warning($"Saved progress '{key}': key '{field}' is missing; using its default.");
    }
}
