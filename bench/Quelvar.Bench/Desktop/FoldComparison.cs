using System.Diagnostics;
using Quelvar.Engine;

namespace Quelvar.Bench.Desktop;

/// <summary>
/// What the low-detail folds (a hand drawn as the end of its forearm's box) save in the busy fight
/// (QUELVAR_BENCH_FOLDS=1): the same moment of the fight captured twice, once with every fold off and once as drawn,
/// then both drawn by the fair baseline in alternating turns in the same window, so a busy machine slows both alike.
/// </summary>
internal static class FoldComparison
{
    private const int Turns = 8;
    private const int FramesEach = 60;

    public static bool Wanted => Environment.GetEnvironmentVariable("QUELVAR_BENCH_FOLDS") == "1";

    /// <param name="onEngine">Runs an action on the engine's thread.</param>
    /// <param name="frame">Runs a whole frame and returns once it is built and drawn.</param>
    public static void Print(EngineRuntime runtime, Action<Action> onEngine, Action frame, Action show, TextWriter output, string windowThread)
    {
        List<(MeshRenderer Host, float Below)> hosts = null!;
        onEngine(() => hosts = runtime.Scenes.FindObjectsOfType<MeshRenderer>(false)
            .Where(r => r.LowDetailFolds != null).Select(r => (r, r.LowDetailBelow)).ToList());
        using var unfolded = new RawInstancedDrawer();
        using var folded = new RawInstancedDrawer();
        onEngine(() => { foreach (var (host, _) in hosts) host.LowDetailBelow = 0; });
        frame();
        frame();
        show();
        int itemsUnfolded = runtime.LastFrame.Opaque.Count;
        unfolded.Capture(runtime.LastFrame);
        onEngine(() => { foreach (var (host, below) in hosts) host.LowDetailBelow = below; });
        frame();
        show();
        int itemsFolded = runtime.LastFrame.Opaque.Count;
        folded.Capture(runtime.LastFrame);
        output.WriteLine($"folds: {hosts.Count} hosts; {itemsUnfolded} opaque items unfolded, {itemsFolded} folded");
        var sums = new double[2];
        for (int turn = 0; turn < Turns; turn++)
        {
            foreach (var (drawer, side) in new[] { (unfolded, 0), (folded, 1) })
            {
                for (int i = 0; i < 10; i++) drawer.DrawFrame();
                var cpu = new ThreadCpu();
                var before = ThreadCpu.Read();
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < FramesEach; i++) drawer.DrawFrame();
                double ms = watch.Elapsed.TotalMilliseconds / FramesEach;
                cpu.Add(before, ThreadCpu.Read(), FramesEach);
                sums[side] += ms;
                output.WriteLine($"  {(side == 0 ? "unfolded" : "folded  ")} {ms,7:F2} ms  {cpu.Describe(windowThread)}");
            }
        }
        output.WriteLine($"folds: unfolded {sums[0] / Turns:F2} ms, folded {sums[1] / Turns:F2} ms a frame on average ({sums[1] / sums[0]:P1})");
    }
}
