using System.Reflection;

namespace Quelvar.Bench;

/// <summary>
/// Runs the frame benchmarks (the <see cref="Scenarios"/> and every <see cref="IFrameBenchmark"/> in this assembly),
/// each from a clean runtime and each followed by its RESULT lines, or BenchmarkDotNet micro-benchmarks with "micro".
/// Pass names to run a subset; "--list" lists them.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "micro")
        {
            BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
            return 0;
        }
        var benchmarks = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IFrameBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IFrameBenchmark)Activator.CreateInstance(t)!)
            .Select(b => new Scenario(b.Name, b.GetType().Name, b.Run))
            .OrderBy(s => s.Name, StringComparer.Ordinal);
        var all = Scenarios.All().Concat(benchmarks).ToList();
        if (args.Contains("--list")) { foreach (var s in all) Console.WriteLine(s.Group is null ? s.Name : $"{s.Name}  ({s.Group})"); return 0; }
        var chosen = args.Length == 0 ? all : all.Where(s => args.Any(a => Matches(s, a, all))).ToList();
        int failures = 0;
        foreach (var scenario in chosen)
        {
            Console.WriteLine($"== {scenario.Name}");
            BenchRuntime.Clean();
            try { scenario.Run(Console.Out); }
            catch (Exception e) { failures++; Console.WriteLine($"FAILED: {e}"); }
            if (BenchRuntime.LeftOver() is { } warning) Console.WriteLine(warning);
            BenchRuntime.Clean();
            ResultLog.Flush(Console.Out);
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// By a scenario's or group's exact name ("BusyCombat" runs BusyCombat50 to BusyCombat600); failing that, by a part
    /// of a name or of a benchmark's class name ("WorldFrame" for WorldFrameBenchmark).
    /// </summary>
    private static bool Matches(Scenario scenario, string filter, List<Scenario> all)
    {
        static bool Exact(Scenario s, string f) =>
            string.Equals(s.Name, f, StringComparison.OrdinalIgnoreCase) || string.Equals(s.Group, f, StringComparison.OrdinalIgnoreCase);
        if (all.Any(s => Exact(s, filter))) return Exact(scenario, filter);
        return scenario.Name.Contains(filter, StringComparison.OrdinalIgnoreCase) ||
               (scenario.Group?.Contains(filter, StringComparison.OrdinalIgnoreCase) ?? false);
    }
}
/// <summary>A benchmark that sets up a scene and reports its own figures.</summary>
public interface IFrameBenchmark
{
    string Name { get; }
    void Run(TextWriter output);
}

/// <summary>Times frames and counts the bytes they allocate on this thread.</summary>
public static class FrameMeter
{
    public readonly record struct Result(double MeanMs, double P95Ms, double MaxMs, double BytesPerFrame, int Frames)
    {
        public override string ToString() =>
            $"mean {MeanMs:F3} ms, p95 {P95Ms:F3} ms, max {MaxMs:F3} ms, {BytesPerFrame:F1} bytes allocated/frame over {Frames} frames";
    }

    /// <summary>Runs <paramref name="warmup"/> frames untimed, then measures <paramref name="frames"/> frames.</summary>
    /// <paramref name="name"/> gives it a RESULT line at the end of the run.
    public static Result Measure(Action frame, int warmup = 120, int frames = 600, string? name = null)
    {
        for (int i = 0; i < warmup; i++) frame();
        var times = new double[frames];
        var sw = new System.Diagnostics.Stopwatch();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Array.Sort(times);
        var result = new Result(times.Average(), times[(int)(frames * 0.95)], times[^1], (after - before) / (double)frames, frames);
        if (name != null) ResultLog.Frames(name, result);
        return result;
    }
}
