/*
 * Turns the results of balance runs into a markdown table, one row for each stage in the plan even
 * when no try reached it. Format groups the results by world and stage, and Spread condenses each
 * group's figures into one cell. A dash stands where a group is empty.
 */
using System.Text;

namespace Quelvar.Balance;

/// <summary>One markdown row per stage: wins out of the tries and how the winners stood.</summary>
public static class BalanceTable
{
    public static string Format(List<(int World, int First, int Last)> plan, int tries, List<StageResult> results)
    {
        var text = new StringBuilder();
        text.AppendLine("| world | stage | fight | wins at the first attempt | health left after a win | barricades left | coins held after | fight time |");
        text.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var (world, first, last) in plan.OrderBy(p => p.World))
            for (int stage = first; stage <= last; stage++)
            {
                var rows = results.Where(r => r.World == world && r.Stage == stage).ToList();
                var wins = rows.Where(r => r.Won).ToList();
                string kind = rows.Count > 0 ? rows[0].Kind : "";
                // A share of maximum health, taken over all wins, restarted ones included. The
                // floor of 1 avoids dividing by zero.
                string health = wins.Count == 0 ? "—" : Spread(wins.Select(r => 100 * r.Health / Math.Max(1, r.MaxHealth)), "%");
                // A negative barricade figure is left out of the average, as are fights other than
                // waves.
                var walled = wins.Where(r => r.BarricadesLeft >= 0 && r.Kind == "waves").ToList();
                string barricades = walled.Count == 0 ? "—" : Spread(walled.Select(r => 100 * r.BarricadesLeft), "%");
                // Losing tries count here too, unlike in the other figures.
                string coins = rows.Count == 0 ? "—" : Spread(rows.Select(r => (float)r.CoinsHeld), "");
                string time = wins.Count == 0 ? "—" : Spread(wins.Select(r => r.FightSeconds), " s");
                // With 5 tries, 4 results, 3 wins and 2 of them at the first attempt, the cell
                // reads "2/5 (1 won after a restart, 1 not reached)".
                int firstTry = rows.Count(r => r.FirstTryWon), later = wins.Count - firstTry;
                var notes = new List<string>();
                if (later > 0) notes.Add($"{later} won after a restart");
                if (rows.Count < tries) notes.Add($"{tries - rows.Count} not reached");
                string note = notes.Count > 0 ? $" ({string.Join(", ", notes)})" : "";
                text.AppendLine($"| {world} | {stage} | {kind} | {firstTry}/{tries}{note} | {health} | {barricades} | {coins} | {time} |");
            }
        return text.ToString();
    }

    // Mean, with the range when the tries differ.
    private static string Spread(IEnumerable<float> values, string unit)
    {
        // Must not be empty, since Min, Max and Average throw then; callers write the dash
        // instead.
        var list = values.ToList();
        float min = list.Min(), max = list.Max(), mean = list.Average();
        return MathF.Round(min) == MathF.Round(max) ? $"{mean:F0}{unit}" : $"{mean:F0}{unit} ({min:F0}-{max:F0})";
    }
}
