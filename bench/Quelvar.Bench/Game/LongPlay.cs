using Quelvar.Content;
using Quelvar.Engine;

namespace Quelvar.Bench.Game;

/// <summary>
/// A long session: 1,000 stages played headless in a row by <see cref="LongPlayPolicy"/> from the second to last
/// world on (lost stages replayed, stations and bosses fought, loot boxes opened, ads watched, the last world played
/// round after round), with managed memory after a full collection and the live scene objects counted after stage 50
/// and after the last, each time in the next stage's preparation once the fight's remains have settled. A session
/// that keeps what its stages leave behind shows here as growth between the two.
/// </summary>
public static class LongPlay
{
    private const int Stages = 1000;
    private const int EarlyStage = 50;

    public static void Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        int errors = 0;
        string? firstError = null;
        void CountErrors(LogEntry entry)
        {
            if (entry.Level != LogLevel.Error) return;
            errors++;
            firstError ??= entry.Message;
        }
        Log.AddSink(CountErrors);
        try { Play(output); }
        finally { Log.RemoveSink(CountErrors); }
        if (errors > 0) output.WriteLine($"{errors} errors logged; the first: {firstError}");
    }

    private static void Play(TextWriter output)
    {
        int stages = int.TryParse(Environment.GetEnvironmentVariable("QUELVAR_LONGPLAY_STAGES"), out var s) && s > EarlyStage ? s : Stages;
        bool census = Environment.GetEnvironmentVariable("QUELVAR_LONGPLAY_CENSUS") == "1";
        using var host = new HeadlessHost { FrameTime = LongPlayPolicy.FrameTime };
        GameContent.Boot(host.Runtime);
        var policy = new LongPlayPolicy(host);
        policy.Boot();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        LongPlayCensus? early = null;
        long bytesEarly = 0;
        int objectsEarly = 0, worldEarly = 0;
        while (policy.StagesPlayed < stages)
        {
            policy.PlayStage();
            if (census && policy.StagesPlayed % 100 == 0)
            {
                policy.Settle();
                var (bytes, objects) = Measure(host);
                output.WriteLine($"stage {policy.StagesPlayed}: {bytes / 1_000_000} MB, {LongPlayCensus.Take(host.Runtime).Summary} ({clock.Elapsed.TotalSeconds:F0} s)");
            }
            if (policy.StagesPlayed == EarlyStage)
            {
                policy.Settle();
                (bytesEarly, objectsEarly) = Measure(host);
                worldEarly = policy.World;
                Hold(output);
                if (census) early = LongPlayCensus.Take(host.Runtime);
            }
        }
        if (census) policy.WriteTimeByState(output);
        policy.Settle();
        var (bytesLate, objectsLate) = Measure(host);
        Hold(output);
        if (census && early != null) LongPlayCensus.Take(host.Runtime).WriteGrowth(early, output);
        output.WriteLine($"{policy.StagesPlayed} stages ({policy.Won} won, {policy.Lost} lost, {policy.Stations} station fights, " +
                         $"{policy.LevelLoads} level loads; world {worldEarly + 1} at stage {EarlyStage}, world {policy.World + 1} at the end) in {clock.Elapsed.TotalSeconds:F0} s, {policy.Frames} frames of {LongPlayPolicy.FrameTime * 1000:F0} ms");
        ResultLog.Figures("LongPlay", $"stages={policy.StagesPlayed} bytes_{EarlyStage}={bytesEarly} bytes_{policy.StagesPlayed}={bytesLate} " +
                                      $"objects_{EarlyStage}={objectsEarly} objects_{policy.StagesPlayed}={objectsLate}");
    }

    // For a heap snapshot from outside at the two measured points.
    private static void Hold(TextWriter output)
    {
        if (Environment.GetEnvironmentVariable("QUELVAR_LONGPLAY_HOLD") != "1") return;
        output.WriteLine("holding");
        output.Flush();
        Thread.Sleep(60_000);
    }

    private static (long Bytes, int Objects) Measure(HeadlessHost host)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return (GC.GetTotalMemory(forceFullCollection: true), host.Runtime.Scenes.CountObjects());
    }
}
