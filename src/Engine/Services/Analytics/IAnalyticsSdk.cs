using System.Text;
using System.Text.Json;

namespace Quelvar.Engine;

/// <summary>An analytics SDK: named events with parameters, buffered until flushed.</summary>
public interface IAnalyticsSdk
{
    void Report(string name, IDictionary<string, object>? parameters = null);
    void Flush();
}

/// <summary>
/// Desktop analytics: each event is appended as one JSON line to "analytics.jsonl" in the data folder and logged.
/// A file that has reached <see cref="MaxFileBytes"/> becomes "analytics.1.jsonl" (replacing the one before it) and a
/// new file is begun, so the two files never hold much more than twice that.
/// </summary>
public sealed class DesktopAnalyticsSdk : IAnalyticsSdk
{
    public const long DefaultMaxFileBytes = 1024 * 1024;

    private readonly string _path;
    private readonly List<string> _buffer = new();

    public DesktopAnalyticsSdk(string? folder = null, string fileName = "analytics.jsonl", long maxFileBytes = DefaultMaxFileBytes)
    {
        _path = Path.Combine(folder ?? Application.PersistentDataPath, fileName);
        OlderFilePath = Path.Combine(Path.GetDirectoryName(_path)!, Path.GetFileNameWithoutExtension(fileName) + ".1" + Path.GetExtension(fileName));
        MaxFileBytes = maxFileBytes;
    }

    public string FilePath => _path;
    /// <summary>The file the events before the current file went to.</summary>
    public string OlderFilePath { get; }
    public long MaxFileBytes { get; }
    /// <summary>Events are written at once unless this is false (then on <see cref="Flush"/>).</summary>
    public bool WriteImmediately { get; set; } = true;

    public void Report(string name, IDictionary<string, object>? parameters = null)
    {
        var line = JsonLine.Event(name, parameters);
        Log.Info($"Analytics: {line}");
        _buffer.Add(line);
        if (WriteImmediately) Flush();
    }

    public void Flush()
    {
        if (_buffer.Count == 0) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var current = new FileInfo(_path);
            if (current.Exists && current.Length >= MaxFileBytes) File.Move(_path, OlderFilePath, overwrite: true);
            File.AppendAllLines(_path, _buffer);
            _buffer.Clear();
        }
        catch (IOException e) { Log.Warning($"Analytics: could not write {_path}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Warning($"Analytics: could not write {_path}: {e.Message}"); }
    }
}

/// <summary>Test double: keeps every event (with a copy of its parameters) and counts flushes.</summary>
public sealed class RecordingAnalyticsSdk : IAnalyticsSdk
{
    public readonly record struct Entry(string Name, Dictionary<string, object> Parameters);

    public List<Entry> Events { get; } = new();
    public int Flushes { get; private set; }

    public void Report(string name, IDictionary<string, object>? parameters = null) =>
        Events.Add(new Entry(name, parameters == null ? new Dictionary<string, object>() : new Dictionary<string, object>(parameters)));

    public void Flush() => Flushes++;
}

/// <summary>One-line JSON for service logs: strings, numbers, booleans, nested dictionaries and lists.</summary>
internal static class JsonLine
{
    public static string Event(string name, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("event", name);
            w.WritePropertyName("params");
            WriteValue(w, parameters);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static string Of<TValue>(string name, IEnumerable<KeyValuePair<string, TValue>>? parameters) =>
        Event(name, parameters?.Select(p => new KeyValuePair<string, object>(p.Key, p.Value!)));

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: w.WriteNumberValue(f); break;
            case double d: w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case IEnumerable<KeyValuePair<string, object>> dict:
                w.WriteStartObject();
                foreach (var (k, v) in dict) { w.WritePropertyName(k); WriteValue(w, v); }
                w.WriteEndObject();
                break;
            case IEnumerable<KeyValuePair<string, string>> sdict:
                w.WriteStartObject();
                foreach (var (k, v) in sdict) w.WriteString(k, v);
                w.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default:
                if (value is IConvertible c && value.GetType().IsPrimitive) w.WriteNumberValue(Convert.ToDouble(c, System.Globalization.CultureInfo.InvariantCulture));
                else w.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }
}
