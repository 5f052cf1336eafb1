using System.Diagnostics;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Utilities;
using Quelvar.Content;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Bench.Desktop;

/// <summary>
/// The booted game's level 1 in a real 540 x 960 window during a busy combat (<see cref="BusyCombatScene"/>), run as
/// the desktop host runs it (the engine on its own thread building a frame while the window's thread draws the
/// last one): the whole frame, its drawing and its simulation, against the same frame's draw items drawn by plain
/// raylib in the same window, once with the engine's instanced shader and grouping (the fair baseline,
/// <see cref="RawInstancedDrawer"/>) and once one DrawMesh per item (the naive figure). They alternate in rounds, each
/// plain round drawing the items of the engine's last frame, so a busy machine slows all alike; the timing starts after
/// half a minute of the fight, once the JIT is done with its code and the baselines'. Reports mean and p95
/// of each, the whole frame's ratio to the fair baseline (target at most 1.0) and the share of a 60 Hz frame (target:
/// p95 under 100%).
/// The CPU each side spends per frame, by thread, is printed beside the times (Linux): on a shared machine it varies
/// less than wall time, and it shows the rasteriser's share.
/// QUELVAR_BENCH_SCREENSHOT=path writes a picture of the scene before the timing; QUELVAR_BENCH_FRAMES sets the
/// frames timed on each side (default 600); QUELVAR_BENCH_FRAME_LOG=path writes each timed frame's times and events
/// (<see cref="FrameLog"/>); QUELVAR_BENCH_ISSUE=1 prints where the window's thread spent each round's engine frames
/// (<see cref="IssueTimes"/>); QUELVAR_BENCH_FOLDS=1 times the fight's frame with the low-detail folds off and on
/// (<see cref="FoldComparison"/>).
/// </summary>
public sealed class BusyCombatDrawBenchmark : IFrameBenchmark
{
    private const int Width = 540, Height = 960;
    private const int BootFrames = 900;
    // Half a minute of the fight before anything is timed: what a player's minutes of play stand on, with the JIT done
    // with the fight's code (its first seconds compile and recompile the hot paths on these same cores).
    private const int SettleFrames = 1800;
    private const int BaselineWarmupAt = 240;
    private const int BaselineWarmupFrames = 60;
    private const int Rounds = 6;
    private const int WarmupPerRound = 20;
    private const double Budget = 1000.0 / 60;
    private const double RatioTarget = 1.0;
    private static readonly bool IssueWanted = Environment.GetEnvironmentVariable("QUELVAR_BENCH_ISSUE") == "1";
    private static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("QUELVAR_BENCH_FRAMES"), out int n) && n > 0 ? n : 600;

    public string Name => "BusyCombatDraw";

    public void Run(TextWriter output)
    {
        using var window = RaylibWindow.Open(Width, Height, "Quelvar busy combat benchmark", resizable: false, out var error);
        if (window == null)
        {
            output.WriteLine($"Skipped: {error}.");
            return;
        }
        window.Uncapped();
        Log.WriteToConsole = false;

        using var fonts = FontSet.Load();
        using var renderer = new RaylibRenderBackend(fonts);
        var pipeline = new PipelinedRenderer(renderer);
        using var game = new GameThread("Bench engine");
        var clock = new VirtualClock();
        var input = new ScriptedInput();
        input.SetScreen(Width, Height);
        var dataPath = Path.Combine(Path.GetTempPath(), "quelvar-bench", Guid.NewGuid().ToString("N"));
        EngineRuntime runtime = null!;
        BusyCombatScene busy = null!;
        using var raw = new RawItemDrawer();
        using var fair = new RawInstancedDrawer();
        int perRound = Math.Max(1, Frames / Rounds);
        var whole = new Samples(perRound * Rounds);
        var draw = new Samples(perRound * Rounds);
        var simulation = new Samples(perRound * Rounds);
        var plain = new Samples(perRound * Rounds);
        var fairPlain = new Samples(perRound * Rounds);
        var engineCpu = new ThreadCpu();
        var fairCpu = new ThreadCpu();
        var windowThread = File.Exists("/proc/thread-self/comm") ? File.ReadAllText("/proc/thread-self/comm").Trim() : "";
        string scene, counts;
        long allocated = 0, uploads = 0;
        var tickWatch = new Stopwatch();
        var log = new FrameLog();
        double lastSim = 0, simStart = 0;
        Stopwatch watchForLog = null!;
        bool timing = false;
        string? shot = null;

        void Step()
        {
            clock.Advance(1.0 / 60);
            runtime.RunFrame(1.0 / 60);
        }

        // One frame of the busy scene, on the engine's thread.
        void BusyFrame()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            simStart = log.SinceFrameStart(watchForLog);
            tickWatch.Restart();
            busy.BeforeFrame();
            if (shot != null) { runtime.RequestScreenshot(shot); shot = null; }
            Step();
            if (!timing) return;
            lastSim = tickWatch.Elapsed.TotalMilliseconds;
            simulation.Add(lastSim);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Action busyFrame = BusyFrame;

        // As the desktop host runs a frame: the last frame drawn is shown first, then the engine builds the next frame
        // while this thread draws the one built before.
        void PipelinedFrame()
        {
            renderer.Show();
            pipeline.PresentWhile(game, busyFrame);
        }

        try
        {
            game.Run(() =>
            {
                ResetGame();
                runtime = new EngineRuntime(new EngineOptions
                {
                    Clock = clock,
                    Input = input,
                    Renderer = pipeline,
                    TextMeasurer = fonts?.Measurer ?? (ITextMeasurer)new ApproximateTextMeasurer(),
                    DataPath = dataPath,
                    Preferences = new MemoryPreferenceStore(),
                    WallClock = new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
                    RandomSeed = 12345,
                });
                GameContent.Boot(runtime);
                for (int i = 0; i < BootFrames && State() is not BuildingAndRestoreState; i++) Step();
                if (State() is not BuildingAndRestoreState)
                    throw new InvalidOperationException($"Level 1 did not reach its preparation state (state {State()?.GetType().Name}).");
                busy = BusyCombatScene.Start(input, Step);
            });

            var screenshot = Environment.GetEnvironmentVariable("QUELVAR_BENCH_SCREENSHOT");
            for (int i = 0; i < SettleFrames; i++)
            {
                // The frame a tick builds is drawn in the next one.
                if (i == SettleFrames - 2 && !string.IsNullOrEmpty(screenshot)) shot = screenshot;
                PipelinedFrame();
                // The baselines' own code is run early in the settling, so that its compiling and recompiling is
                // over before the timing and does not land in the engine's first rounds.
                if (i != BaselineWarmupAt) continue;
                renderer.Show();
                raw.Capture(runtime.LastFrame);
                fair.Capture(runtime.LastFrame);
                for (int k = 0; k < BaselineWarmupFrames; k++) { raw.DrawFrame(); fair.DrawFrame(); }
            }

            if (FrameComposition.Wanted)
            {
                renderer.Show();
                FrameComposition.Print(runtime.LastFrame, output, windowThread);
            }
            if (FoldComparison.Wanted) FoldComparison.Print(runtime, a => game.Run(a), PipelinedFrame, renderer.Show, output, windowThread);

            var watch = new Stopwatch();
            watchForLog = watch;
            var drawWatch = new Stopwatch();
            // Round -1 is a practice round, thrown away: the first round's measuring (the clocks, the lists, reading
            // each thread's processor time) is new code whose compiling would otherwise land in the timed frames.
            for (int round = -1; round < Rounds; round++)
            {
                if (round == 0)
                {
                    foreach (var samples in new[] { whole, draw, simulation, plain, fairPlain }) samples.Clear();
                    engineCpu = new ThreadCpu();
                    fairCpu = new ThreadCpu();
                    allocated = 0;
                    uploads = 0;
                    log.Clear();
                }
                for (int i = 0; i < WarmupPerRound; i++) PipelinedFrame();
                timing = true;
                var cpuBefore = ThreadCpu.Read();
                long uploadsBefore = renderer.UploadsQueued;
                if (IssueWanted) renderer.IssueTimes = new IssueTimes();
                long before = GC.GetAllocatedBytesForCurrentThread();
                log.Mark();
                for (int i = 0; i < perRound; i++)
                {
                    long frameUploads = renderer.UploadsQueued;
                    watch.Restart();
                    drawWatch.Restart();
                    log.Raster(0);
                    renderer.Show();
                    double shown = drawWatch.Elapsed.TotalMilliseconds;
                    log.Raster(1);
                    game.Begin(busyFrame);
                    double issued;
                    try
                    {
                        renderer.Present(pipeline.Ready);
                        issued = drawWatch.Elapsed.TotalMilliseconds;
                        draw.Add(issued);
                        log.Raster(2);
                    }
                    finally { game.End(); }
                    log.Raster(3);
                    whole.Add(watch.Elapsed.TotalMilliseconds);
                    log.Frame("engine", round, i, whole.Last, draw.Last, lastSim, renderer.UploadsQueued - frameUploads,
                        shown, issued - shown, whole.Last - issued, simStart);
                }
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                if (renderer.IssueTimes is { } times)
                {
                    if (round >= 0) output.WriteLine($"round {round} window thread: {times.Describe()}");
                    renderer.IssueTimes = null;
                }
                engineCpu.Add(cpuBefore, ThreadCpu.Read(), perRound);
                uploads += renderer.UploadsQueued - uploadsBefore;
                timing = false;

                renderer.Show();
                raw.Capture(runtime.LastFrame);
                for (int i = 0; i < WarmupPerRound; i++) raw.DrawFrame();
                for (int i = 0; i < perRound; i++)
                {
                    watch.Restart();
                    raw.DrawFrame();
                    plain.Add(watch.Elapsed.TotalMilliseconds);
                }
                fair.Capture(runtime.LastFrame);
                for (int i = 0; i < WarmupPerRound; i++) fair.DrawFrame();
                cpuBefore = ThreadCpu.Read();
                log.Mark();
                for (int i = 0; i < perRound; i++)
                {
                    watch.Restart();
                    fair.DrawFrame();
                    fairPlain.Add(watch.Elapsed.TotalMilliseconds);
                    log.Frame("fair", round, i, fairPlain.Last, fairPlain.Last, 0, 0);
                }
                fairCpu.Add(cpuBefore, ThreadCpu.Read(), perRound);
            }
            scene = busy.Describe() + $", {runtime.RendererCount} renderers";
            var frame = runtime.LastFrame;
            counts = $"{frame.Opaque.Count} opaque + {frame.Transparent.Count} transparent items, {renderer.DrawCalls} engine draw calls, " +
                     $"{raw.Triangles} triangles, {frame.Ui.Count} UI commands";
        }
        finally
        {
            game.Run(() =>
            {
                runtime?.NotifyQuit();
                runtime?.Dispose();
                ResetGame();
            });
            try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
        }

        log.Write();
        var (drawMean, drawP95) = draw.Summary();
        var (simMean, simP95) = simulation.Summary();
        var (wholeMean, wholeP95) = whole.Summary();
        var (plainMean, plainP95) = plain.Summary();
        var (fairMean, fairP95) = fairPlain.Summary();
        output.WriteLine($"scene: {scene}; {counts}");
        output.WriteLine($"{Rounds} alternating rounds of {perRound} frames each side");
        output.WriteLine($"engine whole frame:    mean {wholeMean:F3} ms, p95 {wholeP95:F3} ms, {allocated / (double)whole.Count:F1} bytes allocated/frame, {uploads / (double)whole.Count:F1} mesh/texture uploads/frame");
        output.WriteLine($"  drawing (window thread):       mean {drawMean:F3} ms, p95 {drawP95:F3} ms");
        output.WriteLine($"  simulation (engine thread):    mean {simMean:F3} ms, p95 {simP95:F3} ms (runs while the last frame is drawn)");
        output.WriteLine($"  CPU per frame by thread:       {engineCpu.Describe(windowThread)}");
        output.WriteLine($"plain raylib, instanced:  mean {fairMean:F3} ms, p95 {fairP95:F3} ms ({fair.DrawCalls} draw calls: the engine's instanced GLSL and grouping, no UI, no simulation)");
        output.WriteLine($"  CPU per frame by thread:       {fairCpu.Describe(windowThread)}");
        output.WriteLine($"plain raylib, DrawMesh each: mean {plainMean:F3} ms, p95 {plainP95:F3} ms ({raw.DrawCalls} DrawMesh calls, the engine's non-instanced GLSL; the naive figure)");
        double wholeRatio = wholeMean / fairMean, drawRatio = drawMean / fairMean;
        output.WriteLine($"ratio whole frame/fair baseline: {wholeRatio:F2}, p95 {wholeP95 / fairP95:F2} (target at most {RatioTarget:F1}){Flag(wholeRatio <= RatioTarget)}");
        output.WriteLine($"ratio draw/fair baseline:        {drawRatio:F2}, p95 {drawP95 / fairP95:F2}");
        output.WriteLine($"ratio whole frame/naive DrawMesh: {wholeMean / plainMean:F2}");
        double share = wholeMean / Budget;
        output.WriteLine($"whole frame share of 16.7 ms: mean {share:P0}, p95 {wholeP95 / Budget:P0} (target: p95 under 100%){Flag(wholeP95 < Budget)}");
        ResultLog.Frames("BusyCombatDraw", wholeMean, wholeP95, allocated / (double)Math.Max(1, whole.Count));
        ResultLog.Frames("BusyCombatDrawFairBaseline", fairMean, fairP95, 0);
        ResultLog.Frames("BusyCombatDrawNaiveBaseline", plainMean, plainP95, 0);
    }

    private static string Flag(bool met) => met ? "" : "  ABOVE TARGET";

    private static IExitableState? State() => AllServices.Container.Single<IGameStateMachine>()?.GetCurrentState();

    private static void ResetGame() => BenchRuntime.Clean();

    /// <summary>Frame times in milliseconds.</summary>
    private sealed class Samples
    {
        private readonly List<double> _times;

        public Samples(int capacity) => _times = new List<double>(capacity);

        public int Count => _times.Count;

        public void Add(double ms) => _times.Add(ms);

        public double Last => _times[^1];

        public void Clear() => _times.Clear();

        public (double Mean, double P95) Summary()
        {
            if (_times.Count == 0) return (0, 0);
            var sorted = _times.ToArray();
            Array.Sort(sorted);
            return (sorted.Average(), sorted[(int)(sorted.Length * 0.95)]);
        }
    }
}
