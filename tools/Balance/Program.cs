/*
 * Plays one try when the first argument is --child, and otherwise drives a whole batch of such
 * tries. The driver lists one job per world and seed, starts this same program again for each job,
 * and reads the stage lines the children print. The worker threads share the two lists of results
 * and errors under one lock, and the table is printed only after the last job has ended. Results
 * go to standard output and progress to standard error; the exit code is 0 only if no job reported
 * an error.
 */
using System.Diagnostics;
using System.Globalization;

namespace Quelvar.Balance;

/// <summary>
/// The balance run. With no arguments: world 1 stage by stage and the first three stages of each later world, five
/// tries each with different seeds, three tries at a time in child processes; then one table row per stage.
/// "--worlds 1,2" and "--stages 1-3" narrow it, "--tries N" and "--jobs N" set the counts, "--still" keeps the player
/// where it stands in fights (it still walks into stations), "--no-tutorial" starts world 1 past its tutorial;
/// "--details" lists every try's stages;
/// "--child WORLD FIRST LAST SEED" plays one try and prints its stages as lines.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 5 && args[0] == "--child")
        {
            var runner = new TryRunner(int.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3]), int.Parse(args[4]), standStill: args.Contains("--still"), skipTutorial: args.Contains("--no-tutorial"));
            try
            {
                // Run is lazy, so a stage is printed as soon as it is finished, and the stages
                // before an exception still reach the parent.
                foreach (var result in runner.Run()) Console.WriteLine(result.ToLine());
            }
            catch (Exception e)
            {
                // The parent reads line by line, so the whole trace is folded into one line;
                // otherwise only its first line would carry the prefix and the rest would be
                // dropped.
                Console.WriteLine("ERROR " + e.ToString().ReplaceLineEndings(" | "));
                return 1;
            }
            return 0;
        }

        int tries = IntOption(args, "--tries", 5), jobs = IntOption(args, "--jobs", 3);
        var worlds = Option(args, "--worlds")?.Split(',').Select(int.Parse).ToArray() ?? new[] { 1, 2, 3, 4, 5, 6 };
        var stages = Option(args, "--stages");
        var plan = new List<(int World, int First, int Last, int Seed)>();
        foreach (int world in worlds)
        {
            // A given --stages range applies to every chosen world.
            var (first, last) = stages != null ? Range(stages) : world == 1 ? (1, 8) : (1, 3);
            // The seed depends only on the world and the try, so a rerun plays the same seeds: the
            // third try of world 2 gets 2000 + 15838 + 17 = 17855.
            for (int t = 0; t < tries; t++) plan.Add((world, first, last, 1000 * world + 7919 * t + 17));
        }

        var results = new List<StageResult>();
        var errors = new List<string>();
        var clock = Stopwatch.StartNew();
        bool still = args.Contains("--still"), noTutorial = args.Contains("--no-tutorial");
        Parallel.ForEach(plan, new ParallelOptions { MaxDegreeOfParallelism = jobs }, job =>
        {
            var (lines, error) = RunChild(job.World, job.First, job.Last, job.Seed, still, noTutorial);
            lock (results)
            {
                results.AddRange(lines);
                if (error != null) errors.Add($"world {job.World} seed {job.Seed}: {error}");
                Console.Error.WriteLine($"[{clock.Elapsed:mm\\:ss}] world {job.World} seed {job.Seed}: {lines.Count} stages{(error != null ? ", " + error : "")}");
            }
        });

        // The plan has one entry per try; without the seed, the five tries of world 1 fold into a
        // single (1, 1, 8).
        Console.WriteLine(BalanceTable.Format(plan.Select(p => (p.World, p.First, p.Last)).Distinct().ToList(), tries, results));
        foreach (var error in errors) Console.WriteLine("ERROR " + error);
        if (args.Contains("--details"))
            foreach (var r in results.OrderBy(r => r.World).ThenBy(r => r.Stage))
                Console.WriteLine($"w{r.World} s{r.Stage} {r.Kind} won={r.Won} attempts={r.Attempts} hp={r.Health:F0}/{r.MaxHealth:F0} barricades={r.BarricadesLeft:F2} coins={r.CoinsHeld} t={r.FightSeconds:F0}s bought: {r.Bought}");
        return errors.Count == 0 ? 0 : 1;
    }

    private static (List<StageResult>, string?) RunChild(int world, int first, int last, int seed, bool still, bool noTutorial)
    {
        var self = typeof(Program).Assembly.Location;
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started through the dotnet host, the process path names the host, which needs the
        // assembly as its first argument; the program's own executable does not.
        if (!Path.GetFileNameWithoutExtension(start.FileName).Equals("Balance", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(self);
        foreach (var a in new object[] { "--child", world, first, last, seed }) start.ArgumentList.Add(a.ToString()!);
        if (still) start.ArgumentList.Add("--still");
        if (noTutorial) start.ArgumentList.Add("--no-tutorial");
        using var process = Process.Start(start)!;
        // Drained in the background: a child that filled this pipe while only the other one was
        // read would block, and the loop below would never end.
        var stderr = process.StandardError.ReadToEndAsync();
        var lines = new List<StageResult>();
        string? error = null;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            if (StageResult.Parse(line) is { } result) lines.Add(result);
            else if (line.StartsWith("ERROR ", StringComparison.Ordinal)) error = line[6..];
        }
        process.WaitForExit();
        // The child's own ERROR line wins; standard error is used only when it failed without
        // printing one.
        if (process.ExitCode != 0 && error == null) error = $"exit {process.ExitCode}: {stderr.Result.Trim()}";
        return (lines, error);
    }

    private static string? Option(string[] args, string name)
    {
        // An option in last place has no value and counts as not given.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int IntOption(string[] args, string name, int fallback) =>
        Option(args, name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

    private static (int, int) Range(string text)
    {
        var parts = text.Split('-');
        // "1-3" gives (1, 3), and "4" alone gives (4, 4).
        int first = int.Parse(parts[0]);
        return (first, parts.Length > 1 ? int.Parse(parts[1]) : first);
    }
}
