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
    public static IEnumerable<Scenario> All()
    {
        yield return new("BusyCombat50", "BusyCombat", o => BusyCombatFight.Run(o, "BusyCombat50", 50));
        yield return new("BusyCombat150", "BusyCombat", o => BusyCombatFight.Run(o, "BusyCombat150", 150));
        yield return new("BusyCombat300", "BusyCombat", o => BusyCombatFight.Run(o, "BusyCombat300", 300));
        yield return new("BusyCombat600", "BusyCombat", o => BusyCombatFight.Run(o, "BusyCombat600", 600));
        yield return new("BusyCombatBlasts", null, BlastFight.Run);
        yield return new("BusyCombatGrenades", null, GrenadeFight.Run);
        yield return new("ColdStart", null, ColdStartProcessBenchmark.Run);
        yield return new("LongPlay", null, LongPlay.Run);
    }
}

/// <summary>A benchmark run: its name for filters and RESULT lines, its group, and what it does.</summary>
public sealed record Scenario(string Name, string? Group, Action<TextWriter> Run);
