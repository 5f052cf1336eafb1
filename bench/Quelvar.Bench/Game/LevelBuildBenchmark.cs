using System.Diagnostics;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using Quelvar.Content;
using Quelvar.Engine;

namespace Quelvar.Bench.Game;

/// <summary>
/// Level 1 built headless by the real game: the time from entering the level load to the stage's preparation
/// state (several frames, as asset loads finish on later frames), then the idle frames of the built level, which
/// must allocate nothing.
/// </summary>
public sealed class LevelBuildBenchmark : IFrameBenchmark
{
    private const int Builds = 20;

    public string Name => "LevelBuild";

    public void Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        using var host = new HeadlessHost(preferences: new MemoryPreferenceStore());
        GameContent.Register(host.Runtime);
        host.Runtime.Scenes.LoadScene(GameContent.FirstScene);
        if (!host.StepUntil(() => State() is BuildingAndRestoreState, 600))
            throw new InvalidOperationException($"The first level did not load; state {State()?.GetType().Name}.");

        var machine = AllServices.Container.Single<IGameStateMachine>()!;
        var times = new double[Builds];
        var frames = new int[Builds];
        var watch = new Stopwatch();
        for (int i = 0; i < Builds; i++)
        {
            int startFrame = Time.FrameCount;
            watch.Restart();
            machine.Enter<LoadLevelState>();
            if (!host.StepUntil(() => State() is BuildingAndRestoreState, 600)) throw new InvalidOperationException("A reload did not finish.");
            watch.Stop();
            times[i] = watch.Elapsed.TotalMilliseconds;
            frames[i] = Time.FrameCount - startFrame;
        }
        Array.Sort(times);
        output.WriteLine($"level 1 build: median {times[Builds / 2]:F2} ms, min {times[0]:F2} ms, max {times[^1]:F2} ms over {Builds} builds, {frames[^1]} frames each");

        host.StepSeconds(2f);
        var idle = FrameMeter.Measure(() => host.Step(), warmup: 240, frames: 600, name: "LevelIdle");
        output.WriteLine($"idle level frame: {idle}");
        output.WriteLine($"components with Update: {host.Runtime.UpdateComponentCount}");
    }

    private static IExitableState? State() => AllServices.Container.Single<IGameStateMachine>()?.GetCurrentState();
}
