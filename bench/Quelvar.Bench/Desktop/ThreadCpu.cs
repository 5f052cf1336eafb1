namespace Quelvar.Bench.Desktop;

/// <summary>
/// CPU time spent by this process's threads, summed by thread name (llvmpipe's rasteriser threads as one), read from
/// /proc on Linux. On a shared machine the CPU a frame costs varies less than its wall time does.
/// </summary>
internal sealed class ThreadCpu
{
    private readonly Dictionary<string, double> _ms = new();
    private int _frames;

    /// <summary>Milliseconds by thread name so far; empty where /proc cannot be read.</summary>
    public static Dictionary<string, double> Read()
    {
        var totals = new Dictionary<string, double>();
        try
        {
            foreach (var dir in Directory.GetDirectories("/proc/self/task"))
            {
                try
                {
                    var name = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                    if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) name = "rasteriser";
                    var ns = double.Parse(File.ReadAllText(Path.Combine(dir, "schedstat")).Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
                    totals[name] = totals.GetValueOrDefault(name) + ns / 1e6;
                }
                catch (IOException) { }   // a thread that ended meanwhile
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { totals.Clear(); }
        return totals;
    }

    /// <summary>Adds what was spent between two readings over <paramref name="frames"/> frames.</summary>
    public void Add(Dictionary<string, double> before, Dictionary<string, double> after, int frames)
    {
        foreach (var (name, ms) in after) _ms[name] = _ms.GetValueOrDefault(name) + ms - before.GetValueOrDefault(name);
        _frames += frames;
    }

    /// <summary>"total x ms: name y, ..." per frame, the threads under 0.1 ms left out.</summary>
    public string Describe(string windowThread)
    {
        if (_frames == 0 || _ms.Count == 0) return "not measured";
        double total = 0;
        var parts = new List<string>();
        foreach (var (name, ms) in _ms.OrderByDescending(p => p.Value))
        {
            double perFrame = ms / _frames;
            total += perFrame;
            if (perFrame >= 0.1) parts.Add($"{(name == windowThread ? "window thread" : name)} {perFrame:F1}");
        }
        return $"total {total:F1} ms: " + string.Join(", ", parts);
    }
}
