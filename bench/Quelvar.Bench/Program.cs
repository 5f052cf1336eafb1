using System.Reflection;

namespace Quelvar.Bench;

/// <summary>
/// Runs the headless frame benchmarks (every <see cref="IFrameBenchmark"/> in this assembly), or BenchmarkDotNet
/// micro-benchmarks with "micro". Pass names to run a subset; "--list" lists them.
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
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IFrameBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IFrameBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Contains("--list")) { foreach (var b in all) Console.WriteLine(b.Name); return 0; }
        var chosen = args.Length == 0 ? all : all.Where(b => args.Any(a => Matches(b, a))).ToList();
        int failures = 0;
        foreach (var bench in chosen)
        {
            Console.WriteLine($"== {bench.Name}");
            try { bench.Run(Console.Out); }
            catch (Exception e) { failures++; Console.WriteLine($"FAILED: {e}"); }
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>By a part of the benchmark's name or of its class name ("BusyCombat" for BusyCombatBenchmark).</summary>
    private static bool Matches(IFrameBenchmark bench, string filter) =>
        bench.Name.Contains(filter, StringComparison.OrdinalIgnoreCase) ||
        bench.GetType().Name.Contains(filter, StringComparison.OrdinalIgnoreCase);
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
    public static Result Measure(Action frame, int warmup = 120, int frames = 600)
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
        return new Result(times.Average(), times[(int)(frames * 0.95)], times[^1], (after - before) / (double)frames, frames);
    }
}
