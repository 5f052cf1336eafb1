using Quelvar.Bench.Game;

namespace Quelvar.Bench;

/// <summary>
/// The named scenarios beside the benchmark classes: one line each. A scenario measures with
/// <see cref="FrameMeter.Measure"/> under its own name (or records its figures in <see cref="ResultLog"/>); the
/// runner cleans the runtime before it and prints its RESULT line after it. A group name runs every scenario of the
/// group ("BusyCombat" runs BusyCombat50 to BusyCombat600).
/// </summary>
public static class Scenarios
{
    // QUELVAR_BENCH_APART=1: a group chosen whole runs its scenarios one after another rather than side by side.
    private static readonly bool Apart = Environment.GetEnvironmentVariable("QUELVAR_BENCH_APART") == "1";

    private static readonly (string Name, int Count)[] BusyCombatSizes =
        { ("BusyCombat50", 50), ("BusyCombat150", 150), ("BusyCombat300", 300), ("BusyCombat600", 600) };

    /// <summary>
    /// <paramref name="chosen"/> with each group whose every scenario is chosen, and that can measure them side by
    /// side, run as one (in the place of its first): the BusyCombat sizes, whose ratios are the figures that matter,
    /// are then timed in turns under the same load of the machine.
    /// </summary>
    public static List<Scenario> Together(List<Scenario> chosen)
    {
        var names = BusyCombatSizes.Select(s => s.Name).ToHashSet();
        if (Apart || chosen.Count(s => names.Contains(s.Name)) != names.Count) return chosen;
        var together = new Scenario("BusyCombat", "BusyCombat", o => BusyCombatFight.RunSideBySide(o, BusyCombatSizes));
        int first = chosen.FindIndex(s => names.Contains(s.Name));
        var result = chosen.Where(s => !names.Contains(s.Name)).ToList();
        result.Insert(first, together);
        return result;
    }

    public static IEnumerable<Scenario> All()
    {
        foreach (var (name, count) in BusyCombatSizes) yield return new(name, "BusyCombat", o => BusyCombatFight.Run(o, name, count));
        yield return new("BusyCombatBlasts", null, BlastFight.Run);
        yield return new("BusyCombatGrenades", null, GrenadeFight.Run);
        yield return new("ColdStart", null, ColdStartProcessBenchmark.Run);
        yield return new("LongPlay", null, LongPlay.Run);
    }
}

/// <summary>A benchmark run: its name for filters and RESULT lines, its group, and what it does.</summary>
public sealed record Scenario(string Name, string? Group, Action<TextWriter> Run);
