using System.Text;
using System.Text.Json;

namespace CodeBase.Services.SaveLoad.Validation;

/// <summary>
/// Cuts every saved list down to what the content can hold before the record is built, so a save with a million
/// entries costs a parse of its text and nothing more. Lists are named by JSON path, "[]" standing for "each entry
/// of" ("WorldData.CarriageDatas[].EnvObjects").
/// </summary>
public static class SavedListLimits
{
    /// <summary>The text with over-long lists cut, or null when every list fits; one line per cut list in <paramref name="repairs"/>.</summary>
    public static string? Trim(JsonDocument document, IReadOnlyDictionary<string, int> caps, List<string> repairs)
    {
        if (!Exceeds(document.RootElement, "", caps)) return null;
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
            Write(writer, document.RootElement, "", caps, repairs);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static bool Exceeds(JsonElement element, string path, IReadOnlyDictionary<string, int> caps)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                    if (Exceeds(property.Value, Child(path, property.Name), caps)) return true;
                return false;
            case JsonValueKind.Array:
                if (caps.TryGetValue(path, out int cap) && element.GetArrayLength() > cap) return true;
                foreach (var item in element.EnumerateArray())
                    if (item.ValueKind is JsonValueKind.Object or JsonValueKind.Array && Exceeds(item, path + "[]", caps)) return true;
                return false;
            default:
                return false;
        }
    }

    private static void Write(Utf8JsonWriter writer, JsonElement element, string path, IReadOnlyDictionary<string, int> caps, List<string> repairs)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                writer.WriteStartObject();
                foreach (var property in element.EnumerateObject())
                {
                    writer.WritePropertyName(property.Name);
                    Write(writer, property.Value, Child(path, property.Name), caps, repairs);
                }
                writer.WriteEndObject();
                break;
            case JsonValueKind.Array:
                int length = element.GetArrayLength();
                int keep = caps.TryGetValue(path, out int cap) ? Math.Min(cap, length) : length;
                if (keep < length) repairs.Add($"{path} has {length} entries, more than the {cap} the game can hold; kept the first {keep}.");
                writer.WriteStartArray();
                int index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (index++ == keep) break;
                    Write(writer, item, path + "[]", caps, repairs);
                }
                writer.WriteEndArray();
                break;
            default:
                element.WriteTo(writer);
                break;
        }
    }

    private static string Child(string path, string name) => path.Length == 0 ? name : path + "." + name;
}
