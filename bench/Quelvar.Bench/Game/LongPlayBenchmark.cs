/*
 * Plays stages through LongPlayPolicy on one headless host and compares memory and object counts
 * at an early stage with those at the end. Run clears the game's static state, boots, then loops
 * on PlayStage until the target count is reached. Both measurements are taken after Settle, so
 * each sees a stage's preparation and not a fight. Environment variables set the stage count, add
 * a census by type and pause the run at the end.
 */
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Ads;
using CodeBase.Services.Platform;
using CodeBase.Utilities;
using Quelvar.Content;
using Quelvar.Engine;

namespace Quelvar.Bench.Game;

/// <summary>
/// A long session: 1,000 stages played headless in a row by <see cref="LongPlayPolicy"/> (every fifth stage lost
/// and replayed, stations and bosses fought, loot boxes opened, ads watched), with managed memory after a full
/// collection and the live scene objects counted after stage 50 and after the last. A session that keeps what its
/// stages leave behind shows here as growth between the two.
/// </summary>
public sealed class LongPlayBenchmark : IFrameBenchmark
{
    private const int Stages = 1000;
    private const int EarlyStage = 50;

    public string Name => "LongPlay";

    public void Run(TextWriter output)
    {
        // An override counts only above EarlyStage, so the two measurements fall on different
        // stages: 51 is accepted, while 50, text or an unset variable gives 1000.
        int stages = int.TryParse(Environment.GetEnvironmentVariable("QUELVAR_LONGPLAY_STAGES"), out var s) && s > EarlyStage ? s : Stages;
        bool census = Environment.GetEnvironmentVariable("QUELVAR_LONGPLAY_CENSUS") == "1";
        Log.WriteToConsole = false;
        Reset();
        // The policy adds this same FrameTime to its combat clock on each step, so the host has to
        // advance by it too.
        using var host = new HeadlessHost { FrameTime = LongPlayPolicy.FrameTime };
        GameContent.Boot(host.Runtime);
        var policy = new LongPlayPolicy(host);
        policy.SkipTutorial();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        LongPlayCensus? early = null;
        long bytesEarly = 0;
        int objectsEarly = 0;
        while (policy.StagesPlayed < stages)
        {
            policy.PlayStage();
            if (census && policy.StagesPlayed % 100 == 0)
            {
                policy.Settle();
                var (bytes, objects) = Measure(host);
                output.WriteLine($"stage {policy.StagesPlayed}: {bytes / 1_000_000} MB, {LongPlayCensus.Take(host.Runtime).Summary} ({clock.Elapsed.TotalSeconds:F0} s)");
            }
            // PlayStage adds exactly one stage per call, so this equality is met once and cannot
            // be skipped.
            if (policy.StagesPlayed == EarlyStage)
            {
                policy.Settle();
                (bytesEarly, objectsEarly) = Measure(host);
                // Taken after Measure, so the census's own dictionary is not in bytesEarly; it
                // stays alive until WriteGrowth.
                if (census) early = LongPlayCensus.Take(host.Runtime);
            }
        }
        policy.Settle();
        var (bytesLate, objectsLate) = Measure(host);
        if (census && early != null) LongPlayCensus.Take(host.Runtime).WriteGrowth(early, output);
        // Flushed first so that a watcher sees the word before the 15-minute sleep, which the
        // elapsed time below includes.
        if (Environment.GetEnvironmentVariable("QUELVAR_LONGPLAY_HOLD") == "1") { output.WriteLine("holding"); output.Flush(); Thread.Sleep(900_000); }
        output.WriteLine($"{policy.StagesPlayed} stages ({policy.Won} won, {policy.Lost} lost, {policy.Stations} station fights, " +
                         $"{policy.Worlds} worlds entered) in {clock.Elapsed.TotalSeconds:F0} s, {policy.Frames} frames of {LongPlayPolicy.FrameTime * 1000:F0} ms");
        output.WriteLine($"RESULT LongPlay stages={policy.StagesPlayed} bytes_50={bytesEarly} bytes_{policy.StagesPlayed}={bytesLate} " +
                         $"objects_50={objectsEarly} objects_{policy.StagesPlayed}={objectsLate}");
        Reset();
    }

    private static (long Bytes, int Objects) Measure(HeadlessHost host)
    {
        // The first collection queues finalizable objects, the wait runs their finalizers, and the
        // second frees what those objects still held.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return (GC.GetTotalMemory(forceFullCollection: true), LongPlayCensus.CountObjects(host.Runtime));
    }

    private static void Reset()
    {
        AllServices.Reset();
        ProjectContext.ResetInstance();
        EventBus.Reset();
        AdsEvents.Reset();
        AdsShowLogic.ResetStatics();
        PlatformSdks.Reset();
    }
}
