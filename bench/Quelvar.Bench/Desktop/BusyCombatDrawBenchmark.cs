using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Utilities;
using Quelvar.Content;
using Quelvar.Engine;
using Quelvar.Engine.RaylibHost;

namespace Quelvar.Bench.Desktop;

/// <summary>
/// The booted game's level 1 in a real 540 x 960 window during a busy combat (<see cref="BusyCombatScene"/>):
/// the engine's whole frame (simulation, frame build, UI and draw) and its draw alone, then the last frame's draw
/// items drawn by plain raylib in the same window. Reports mean and p95 of each, the ratios to the plain draw
/// (target at most 1.2) and the share of a 60 Hz frame (target under 100%).
/// </summary>
public sealed class BusyCombatDrawBenchmark : IFrameBenchmark
{
    private const int Width = 540, Height = 960;
    private const int BootFrames = 900;
    private const int SettleFrames = 240;
    private const int Warmup = 60;
    private static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("QUELVAR_BENCH_FRAMES"), out int n) && n > 0 ? n : 600;
    private const double Budget = 1000.0 / 60;
    private const double RatioTarget = 1.2;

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
        ResetGame();

        using var fonts = FontSet.Load();
        using var renderer = new RaylibRenderBackend(fonts);
        var timed = new TimedRenderBackend(renderer);
        var clock = new VirtualClock();
        var input = new ScriptedInput();
        input.SetScreen(Width, Height);
        var dataPath = Path.Combine(Path.GetTempPath(), "quelvar-bench", Guid.NewGuid().ToString("N"));
        FrameMeter.Result whole;
        (double Mean, double P95) draw;
        string scene, counts;
        RawItemDrawer raw;
        var runtime = new EngineRuntime(new EngineOptions
        {
            Clock = clock,
            Input = input,
            Renderer = timed,
            TextMeasurer = fonts?.Measurer ?? (ITextMeasurer)new ApproximateTextMeasurer(),
            DataPath = dataPath,
            Preferences = new MemoryPreferenceStore(),
            WallClock = new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
            RandomSeed = 12345,
        });
        try
        {
            void Step()
            {
                clock.Advance(1.0 / 60);
                runtime.RunFrame(1.0 / 60);
            }

            GameContent.Boot(runtime);
            for (int i = 0; i < BootFrames && State() is not BuildingAndRestoreState; i++) Step();
            if (State() is not BuildingAndRestoreState)
                throw new InvalidOperationException($"Level 1 did not reach its preparation state (state {State()?.GetType().Name}).");

            var busy = BusyCombatScene.Start();
            var shot = Environment.GetEnvironmentVariable("QUELVAR_BENCH_SCREENSHOT");
            for (int i = 0; i < SettleFrames; i++)
            {
                busy.BeforeFrame();
                if (i == SettleFrames - 1 && !string.IsNullOrEmpty(shot)) runtime.RequestScreenshot(shot);
                Step();
            }

            whole = FrameMeter.Measure(() =>
            {
                busy.BeforeFrame();
                if (!timed.Recording) { timed.Recording = true; timed.Reset(); }
                Step();
            }, Warmup, Frames);
            // The recording started with the warm-up; keep the measured frames only.
            draw = timed.Summary(Frames);
            timed.Recording = false;
            scene = busy.Describe();
            var frame = timed.LastFrame!;
            counts = $"{frame.Opaque.Count} opaque + {frame.Transparent.Count} transparent items, {renderer.DrawCalls} draw calls, " +
                     $"{Triangles(frame)} triangles, {frame.Ui.Count} UI commands";
            raw = new RawItemDrawer(frame);
        }
        finally
        {
            runtime.NotifyQuit();
            runtime.Dispose();
            ResetGame();
            try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
        }

        FrameMeter.Result plain;
        using (raw) plain = FrameMeter.Measure(raw.DrawFrame, Warmup, Frames);

        output.WriteLine($"scene: {scene}; {counts}");
        output.WriteLine($"engine whole frame:    {whole}");
        output.WriteLine($"engine draw alone:     mean {draw.Mean:F3} ms, p95 {draw.P95:F3} ms");
        output.WriteLine($"plain raylib DrawMesh: {plain} ({raw.DrawCalls} draw calls, {raw.Triangles} triangles, the engine's lit/unlit GLSL, no UI)");
        double wholeRatio = whole.MeanMs / plain.MeanMs, drawRatio = draw.Mean / plain.MeanMs;
        output.WriteLine($"ratio whole frame/plain: {wholeRatio:F2}, p95 {whole.P95Ms / plain.P95Ms:F2} (target at most {RatioTarget:F1}){Flag(wholeRatio <= RatioTarget)}");
        output.WriteLine($"ratio draw/plain:        {drawRatio:F2}, p95 {draw.P95 / plain.P95Ms:F2} (target at most {RatioTarget:F1}){Flag(drawRatio <= RatioTarget)}");
        double share = whole.MeanMs / Budget;
        output.WriteLine($"whole frame share of 16.7 ms: mean {share:P0}, p95 {whole.P95Ms / Budget:P0} (target under 100%){Flag(share < 1)}");
    }

    private static string Flag(bool met) => met ? "" : "  ABOVE TARGET";

    private static long Triangles(RenderFrame frame)
    {
        long n = 0;
        foreach (var item in frame.Opaque) n += item.Mesh?.TriangleCount ?? 0;
        foreach (var item in frame.Transparent) n += item.Mesh?.TriangleCount ?? 0;
        return n;
    }

    private static IExitableState? State() => AllServices.Container.Single<IGameStateMachine>()?.GetCurrentState();

    private static void ResetGame()
    {
        AllServices.Reset();
        ProjectContext.ResetInstance();
        EventBus.Reset();
    }
}
