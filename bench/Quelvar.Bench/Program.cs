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
        var chosen = Scenarios.Together(args.Length == 0 ? all : all.Where(s => args.Any(a => Matches(s, a, all))).ToList());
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
        var result = Summarise(times, TimeFrames(frame, times, 0, frames, sw));
        if (name != null) ResultLog.Frames(name, result);
        return result;
    }

    /// <summary>
    /// Measures several scenes side by side: after <paramref name="warmup"/> untimed frames each, their frames are
    /// timed in turns of <paramref name="turn"/> frames a scene until each has <paramref name="frames"/>, so a change
    /// in the machine's speed over the run (other work on a shared host) falls on every scene alike and their ratios
    /// stand for the code. Each scene's result is its own frames' (and its own frames' bytes); each is logged under
    /// its name. A scene's <c>Enter</c> runs before each of its turns, untimed and uncounted (making its runtime the
    /// current one, which is no part of a frame).
    /// </summary>
    public static Result[] MeasureSideBySide(IReadOnlyList<(string Name, Action Enter, Action Frame)> scenes, int warmup = 120, int frames = 600, int turn = 60)
    {
        foreach (var scene in scenes)
        {
            scene.Enter();
            for (int i = 0; i < warmup; i++) scene.Frame();
        }
        var times = new double[scenes.Count][];
        var bytes = new long[scenes.Count];
        for (int s = 0; s < scenes.Count; s++) times[s] = new double[frames];
        var sw = new System.Diagnostics.Stopwatch();
        GC.Collect();
        for (int start = 0; start < frames; start += turn)
        {
            int end = Math.Min(frames, start + turn);
            for (int s = 0; s < scenes.Count; s++)
            {
                scenes[s].Enter();
                bytes[s] += TimeFrames(scenes[s].Frame, times[s], start, end, sw);
            }
        }
        var results = new Result[scenes.Count];
        for (int s = 0; s < scenes.Count; s++)
        {
            results[s] = Summarise(times[s], bytes[s]);
            ResultLog.Frames(scenes[s].Name, results[s]);
        }
        return results;
    }

    /// <summary>Times frames <paramref name="start"/> to <paramref name="end"/> into <paramref name="times"/>; the bytes they allocated.</summary>
    private static long TimeFrames(Action frame, double[] times, int start, int end, System.Diagnostics.Stopwatch sw)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = start; i < end; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static Result Summarise(double[] times, long bytes)
    {
        int frames = times.Length;
        Array.Sort(times);
        return new Result(times.Average(), times[(int)(frames * 0.95)], times[^1], bytes / (double)frames, frames);
    }
}
