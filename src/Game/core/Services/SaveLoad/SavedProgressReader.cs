using System.Reflection;
using System.Text.Json;
using CodeBase.Data;
using CodeBase.Services.SaveLoad.Validation;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Services.SaveLoad;

/// <summary>
/// Reads the stored progress text and brings it inside what the game can play. Nothing is ever lost: text that
/// cannot be read, or that is too large, is copied to a backup file, logged, and the game starts from a new record;
/// a record that needed repairs (values out of range, over-long lists) is repaired, each repair logged, and the
/// original text kept in a backup file. Unknown and missing top-level keys are logged by name.
/// </summary>
public static class SavedProgressReader
{
    /// <summary>Far above any save the game writes (a finished game is a few hundred KB).</summary>
    public const int MaxTextLength = 4 * 1024 * 1024;

    public static PlayerProgress? Read(string text, string key, ProgressLimits? limits = null)
    {
        if (string.IsNullOrEmpty(text)) return null;
        limits ??= ProgressLimits.None;
        if (text.Length > MaxTextLength)
        {
            string kept = SaveBackups.Keep(text, key);
            Log.Error($"Saved progress under '{key}' is {text.Length / 1024} KB, more than the {MaxTextLength / 1024} KB a save can be; kept a copy in '{kept}' and started a new record.");
            return null;
        }

        var repairs = new List<string>();
        PlayerProgress? progress;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("the text is not a JSON object");
            ReportKeys(document.RootElement, key);
            string json = SavedListLimits.Trim(document, limits.ListCaps, repairs) ?? text;
            progress = json.ToDeserialized<PlayerProgress>();
        }
        catch (Exception e) when (e is JsonFieldsException or JsonException or FormatException or InvalidCastException or OverflowException)
        {
            string kept = SaveBackups.Keep(text, key);
            Log.Error($"Saved progress under '{key}' is unreadable ({e.Message}); kept a copy in '{kept}' and started a new record.");
            return null;
        }
        if (progress == null) return null;

        repairs.AddRange(ProgressRepair.Repair(progress, limits, LocalTime.NowTicks));
        if (repairs.Count > 0)
        {
            foreach (var repair in repairs) Log.Warning($"Saved progress '{key}': {repair}");
            string kept = SaveBackups.Keep(text, key);
            Log.Warning($"Saved progress '{key}' needed {repairs.Count} repair{(repairs.Count == 1 ? "" : "s")}; kept the original in '{kept}'.");
        }
        return progress;
    }

    /// <summary>The folder the originals of bad or repaired saves are copied to.</summary>
    public static string BackupFolder => SaveBackups.Folder;

    private static void ReportKeys(JsonElement root, string key)
    {
        var fields = typeof(PlayerProgress).GetFields(BindingFlags.Instance | BindingFlags.Public).Select(f => f.Name).ToHashSet(StringComparer.Ordinal);
        var present = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            present.Add(property.Name);
            if (!fields.Contains(property.Name)) Log.Warning($"Saved progress '{key}': unknown key '{property.Name}' ignored.");
        }
        foreach (var field in fields)
            if (!present.Contains(field)) Log.Warning($"Saved progress '{key}': key '{field}' is missing; using its default.");
    }
}
