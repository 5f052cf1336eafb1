namespace Quelvar.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The platform log: plain text lines, written to the console and to any attached sinks.</summary>
public static class Log
{
    private static readonly List<Action<LogEntry>> Sinks = new();
    private static readonly object Gate = new();

    /// <summary>When false, lines go only to sinks (tests keep the console quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void AddSink(Action<LogEntry> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<LogEntry> sink) { lock (Gate) Sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context == null ? exception.ToString() : $"{context}: {exception}");

    private static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (WriteToConsole)
        {
            var writer = level == LogLevel.Error ? Console.Error : Console.Out;
            writer.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
        }
        for (var capture = LogCapture.Scope; capture != null; capture = capture.Outer) capture.Receive(entry);
        Action<LogEntry>[] sinks;
        lock (Gate)
        {
            if (Sinks.Count == 0) return;
            sinks = Sinks.ToArray();
        }
        foreach (var sink in sinks) sink(entry);
    }
}

/// <summary>
/// Collects log lines while alive; tests use it to assert on errors. It collects what its own flow writes: the code
/// that made it, what that code runs (frames, engine continuations, tasks and threads it starts), not the lines of
/// other tests running beside it. Captures made inside one another's flow all receive the inner flow's lines.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Current = new();
    private readonly List<LogEntry> _entries = new();
    private readonly bool _currentThreadOnly;
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private bool _disposed;

    /// <param name="currentThreadOnly">Keep only lines written on the creating thread (the frame loop's), so work
    /// left running on pool threads by earlier runs in the same process does not leak in.</param>
    public LogCapture(bool currentThreadOnly = false)
    {
        _currentThreadOnly = currentThreadOnly;
        Outer = Current.Value;
        Current.Value = this;
    }

    internal static LogCapture? Scope => Current.Value;
    internal LogCapture? Outer { get; }

    internal void Receive(LogEntry entry)
    {
        if (_disposed || (_currentThreadOnly && Environment.CurrentManagedThreadId != _thread)) return;
        lock (_entries) _entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        _disposed = true;
        if (ReferenceEquals(Current.Value, this)) Current.Value = Outer;
    }
}
