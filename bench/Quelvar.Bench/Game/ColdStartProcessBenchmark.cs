/*
 * Starts the built desktop game as a separate process several times and reports how long after
 * launch its two startup lines arrive. Run finds or makes the executable, makes sure there is a
 * display, then hands both to Measure. Measure calls Launch in a loop, collects the pairs of
 * times, and prints their range and medians. The display is set up once and shared by the
 * launches, while each launch gets its own data folder.
 */
using System.Diagnostics;

namespace Quelvar.Bench.Game;

/// <summary>
/// Launches the real executable (the Release build of src/Desktop, built first if missing) in a 540x960 window, under
/// Xvfb when there is no display, with a fresh data folder, and times from the launch to the lines the game prints as
/// it starts (<c>QUELVAR_STARTUP_REPORT</c>): the level drawn under the loading curtain, and the curtain gone (the
/// first tap accepted). Several launches; the medians go in the RESULT line. QUELVAR_BENCH_LAUNCHES sets how many.
/// </summary>
internal static class ColdStartProcessBenchmark
{
    private const double LevelTargetMs = 1000, InteractiveTargetMs = 2100;
    /// <summary>
    /// Text that does not parse, zero and negative numbers fall back to 5, so the loop in Measure
    /// runs at least once.
    /// </summary>
    private static readonly int Launches = int.TryParse(Environment.GetEnvironmentVariable("QUELVAR_BENCH_LAUNCHES"), out int n) && n > 0 ? n : 5;

    public static void Run(TextWriter output)
    {
        var exe = FindExecutable(output);
        if (exe == null) { output.WriteLine("Skipped: the desktop executable could not be built."); return; }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        // A virtual screen is started only when DISPLAY is unset or empty. Otherwise xvfb stays
        // null and the finally block has nothing to stop.
        var xvfb = string.IsNullOrEmpty(display) ? StartXvfb(out display) : null;
        try
        {
            if (string.IsNullOrEmpty(display)) { output.WriteLine("Skipped: no display and no Xvfb."); return; }
            Measure(output, exe, display);
        }
        finally
        {
            // Runs even when Measure throws, so the virtual screen does not outlive the benchmark.
            if (xvfb != null) { xvfb.Kill(); xvfb.WaitForExit(); xvfb.Dispose(); }
        }
    }

    private static void Measure(TextWriter output, string exe, string display)
    {
        var level = new List<double>();
        var interactive = new List<double>();
        for (int i = 0; i < Launches; i++)
        {
            var (l, r) = Launch(exe, display);
            // Launch leaves -1 for a line it did not see. Such a launch is dropped from both
            // lists, so the two medians cover the same launches.
            if (l < 0 || r < 0) { output.WriteLine($"launch {i + 1}: the game did not report its start"); continue; }
            output.WriteLine($"launch {i + 1}: level drawn {l:F0} ms, curtain gone {r:F0} ms");
            level.Add(l);
            interactive.Add(r);
        }
        // Min, Max and Median below need at least one value.
        if (level.Count == 0) throw new InvalidOperationException("no launch reported its start");
        double levelMs = Median(level), interactiveMs = Median(interactive);
        // The targets hold for every launch, not only the middle one.
        output.WriteLine($"range of {level.Count}: level drawn {level.Min():F0}-{level.Max():F0} ms{Flag(level.Max() <= LevelTargetMs)}, " +
                         $"curtain gone {interactive.Min():F0}-{interactive.Max():F0} ms{Flag(interactive.Max() <= InteractiveTargetMs)}");
        output.WriteLine($"median of {level.Count}: level drawn {levelMs:F0} ms (target at most {LevelTargetMs:F0}){Flag(levelMs <= LevelTargetMs)}, " +
                         $"curtain gone {interactiveMs:F0} ms (target at most {InteractiveTargetMs:F0}){Flag(interactiveMs <= InteractiveTargetMs)}");
        // Invariant formatting keeps the recorded figures independent of the machine's culture.
        ResultLog.Figures("ColdStart", FormattableString.Invariant($"level_ms={levelMs:F0} interactive_ms={interactiveMs:F0}"));
    }

    /// <summary>A virtual screen of our own for all the launches, so its start-up is not counted in theirs.</summary>
    private static Process? StartXvfb(out string? display)
    {
        display = null;
        if (!OnPath("Xvfb")) return null;
        // With -displayfd 1 the server picks a free display itself and writes its number to
        // standard output once it accepts connections.
        var info = new ProcessStartInfo("Xvfb") { ArgumentList = { "-displayfd", "1", "-screen", "0", "540x960x24", "-nolisten", "tcp" } };
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        var xvfb = Process.Start(info)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        // Blocks until the server is ready. If it exits first, the read gives null and the caller
        // gets no display. A line of "99" becomes ":99".
        var number = xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number)) { xvfb.Kill(); xvfb.Dispose(); return null; }
        display = ":" + number.Trim();
        return xvfb;
    }

    private static (double level, double interactive) Launch(string exe, string display)
    {
        // A new GUID folder per launch, passed as XDG_DATA_HOME, keeps one launch from finding
        // data saved by an earlier one.
        var data = Path.Combine(Path.GetTempPath(), "quelvar-coldstart", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var info = new ProcessStartInfo(exe);
        info.Environment["DISPLAY"] = display;
        info.ArgumentList.Add("--size");
        info.ArgumentList.Add("540x960");
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.Environment["QUELVAR_STARTUP_REPORT"] = "exit";
        info.Environment["XDG_DATA_HOME"] = data;
        double level = -1, interactive = -1;
        // Started before the process, so creating the process counts towards both times.
        var watch = Stopwatch.StartNew();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            double now = watch.Elapsed.TotalMilliseconds;
            if (e.Data.StartsWith("startup level", StringComparison.Ordinal)) level = now;
            else if (e.Data.StartsWith("startup interactive", StringComparison.Ordinal)) interactive = now;
        };
        // Standard error is redirected too, so it has to be drained, or a full pipe would block
        // the game.
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(30_000)) process.Kill(entireProcessTree: true);
        // The overload without a timeout also waits for the redirected output to reach its end, so
        // the handler has finished before the two times are read.
        process.WaitForExit();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return (level, interactive);
    }

    private static string? FindExecutable(TextWriter output)
    {
        // Climbs from the benchmark's own folder to the one holding the solution file, and gives
        // null if the root is passed without finding it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quelvar.sln"))) dir = dir.Parent;
        if (dir == null) return null;
        var project = Path.Combine(dir.FullName, "src", "Desktop");
        var exe = Path.Combine(project, "bin", "Release", "net10.0", "Quelvar");
        output.WriteLine("building the desktop executable (Release)...");
        using var build = Process.Start(new ProcessStartInfo("dotnet", $"build \"{project}\" -c Release -m:4 -v quiet -nologo")
            { RedirectStandardOutput = true, UseShellExecute = false })!;
        // Reads the output to its end before waiting, since a build blocked on a full pipe would
        // never exit.
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        return File.Exists(exe) ? exe : null;
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(p => File.Exists(Path.Combine(p, name)));

    private static double Median(List<double> values)
    {
        // Sorts the caller's list in place. With an even count this takes the upper of the middle
        // two: for 4 values, index 2, the third smallest.
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>
    /// For level times of 900, 950 and 1040 ms against 1000, the range line is flagged because of
    /// 1040, while the median of 950 is not.
    /// </summary>
    private static string Flag(bool met) => met ? "" : "  MISSES TARGET";
}
