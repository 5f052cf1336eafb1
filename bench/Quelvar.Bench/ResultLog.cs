namespace Quelvar.Bench;

/// <summary>
/// The RESULT lines of the scenario that is running, printed by the runner when it ends, one per measured scenario:
/// "RESULT name mean_ms=x p95_ms=x bytes_per_frame=n" for frames, other figures in the same key=value form.
/// </summary>
public static class ResultLog
{
    private static readonly List<string> Lines = new();

    public static void Frames(string name, FrameMeter.Result result) =>
        Figures(name, FormattableString.Invariant($"mean_ms={result.MeanMs:F3} p95_ms={result.P95Ms:F3} bytes_per_frame={Math.Round(result.BytesPerFrame):F0}"));

    public static void Frames(string name, double meanMs, double p95Ms, double bytesPerFrame) =>
        Frames(name, new FrameMeter.Result(meanMs, p95Ms, p95Ms, bytesPerFrame, 0));

    public static void Figures(string name, string figures)
    {
        lock (Lines) Lines.Add($"RESULT {name} {figures}");
    }

    public static void Flush(TextWriter output)
    {
        lock (Lines)
        {
            foreach (var line in Lines) output.WriteLine(line);
            Lines.Clear();
        }
        output.Flush();
    }
}
