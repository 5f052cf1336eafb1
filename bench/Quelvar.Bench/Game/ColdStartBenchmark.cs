using System.Diagnostics;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Utilities;
using Quelvar.Content;
using Quelvar.Engine;

namespace Quelvar.Bench.Game;

/// <summary>
/// Headless start-up: a fresh runtime, the content, scene "Initial", until the scene-preparation state is active.
/// The static data is read from disk every run (the resource cache is cleared), so every run is a cold load.
/// </summary>
public sealed class ColdStartBenchmark : IFrameBenchmark
{
    public string Name => "Game: cold start to scene preparation";

    public void Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        var first = Once();
        output.WriteLine($"first start (JIT cold): {first.ms:F2} ms, {first.bytes / 1024.0:F0} KiB allocated");
        const int runs = 20;
        double total = 0, bytes = 0, worst = 0;
        for (int i = 0; i < runs; i++)
        {
            var (ms, b) = Once();
            total += ms;
            bytes += b;
            worst = Math.Max(worst, ms);
        }
        output.WriteLine($"later starts: mean {total / runs:F2} ms, max {worst:F2} ms, {bytes / runs / 1024.0:F0} KiB allocated each, over {runs} runs");
    }

    private static (double ms, long bytes) Once()
    {
        Reset();
        Resources.ClearCache();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        using var host = new HeadlessHost();
        GameContent.Boot(host.Runtime);
        if (!host.StepUntil(() => AllServices.Container.Single<IGameStateMachine>()?.GetCurrentState() is LoadGameSceneState, 600))
            throw new InvalidOperationException("the scene-preparation state was not reached");
        watch.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Reset();
        return (watch.Elapsed.TotalMilliseconds, after - before);
    }

    private static void Reset() => BenchRuntime.Clean();
}
