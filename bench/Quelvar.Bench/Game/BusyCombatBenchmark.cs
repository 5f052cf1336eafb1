using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Content;
using Quelvar.Engine;

namespace Quelvar.Bench.Game;

/// <summary>
/// The busy fight of <see cref="BusyCombatFight"/> at 150 zombies with more going on: three coins thrown from a
/// zombie every half second, or a zombie killed every half second falling as a ragdoll. Frame time and bytes per
/// steady frame, headless. The third run is the desktop draw benchmark's scene (<see cref="Desktop.BusyCombatScene"/>: several kinds of
/// zombies, coins thrown every sixth frame) with the render frame built every frame as a window would, so it measures
/// the simulation plus the frame build without a GPU.
/// </summary>
public sealed class BusyCombatBenchmark : IFrameBenchmark
{
    private const int EnemyCount = 150;
    private const int DropEvery = 30;
    // Steady falls begin once the first corpses have gone and handed their effects' buffers on (about ten kills).
    private const int KillWarmup = 360;

    public string Name => "Game: busy combat phase, 150 zombies alive, full fire, coins flying";

    public void Run(TextWriter output)
    {
        output.Write("with coins thrown every 0.5 s: ");
        Scenario(output, "BusyCombatCoins", dropCoins: true);
        output.Write("with a zombie killed every 0.5 s, falling as a ragdoll: ");
        Scenario(output, "BusyCombatRagdolls", dropCoins: false, kill: true);
        output.Write("desktop scene, frames built: ");
        DesktopScene(output);
    }

    private static void DesktopScene(TextWriter output)
    {
        using var host = BenchGame.BootToFirstStage(buildFrames: true);
        var busy = Desktop.BusyCombatScene.Start(host.Input, () => host.Step());
        for (int i = 0; i < 240; i++) { busy.BeforeFrame(); host.Step(); }
        // Processor time as well: on a shared machine the wall clock also counts the time other work held the cores.
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        var result = FrameMeter.Measure(() =>
        {
            busy.BeforeFrame();
            host.Step();
        }, warmup: 120, frames: 600, name: "BusyCombatDesktopScene");
        double cpuMs = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / 720;
        var frame = host.Runtime.LastFrame;
        if (FightChecksum.Wanted) output.WriteLine(FightChecksum.Of(host.Runtime));
        output.WriteLine($"{result}, processor {cpuMs:F3} ms/frame; {busy.Describe()}; {host.Runtime.RendererCount} renderers, {frame.Opaque.Count} opaque + {frame.Transparent.Count} transparent items drawn");

        // The same scene again, split into sections by marker systems (a separate pass: the marks cost a little).
        var sections = FrameSections.Record(host.Runtime, 300, () => host.Step(), busy.BeforeFrame);
        output.WriteLine("sections per frame:");
        output.WriteLine(sections.Report());
        // The frame build alone, repeated on a frame where nothing moves: what walking the renderers costs by itself.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        const int builds = 200;
        for (int i = 0; i < builds; i++) host.Runtime.Rendering.Build(540, 960);
        output.WriteLine($"  frame build of a still frame: {watch.Elapsed.TotalMilliseconds / builds:F3} ms");
        var enemies = AllServices.Container.Single<IGameFactory>()!.Level!.Enemies;
        watch.Restart();
        for (int i = 0; i < builds; i++)
        {
            foreach (var e in enemies) if (e != null) e.Transform.LocalPosition = e.Transform.LocalPosition;
            host.Runtime.Rendering.Build(540, 960);
        }
        output.WriteLine($"  frame build of a still frame with every enemy moved ({enemies.Count}): {watch.Elapsed.TotalMilliseconds / builds:F3} ms");
        Reset();
    }

    private static void Scenario(TextWriter output, string name, bool dropCoins, bool kill = false)
    {
        using var host = BenchGame.BootToFirstStage();
        var services = AllServices.Container;
        var (player, tracker) = BusyCombatFight.StartToughFight(host, EnemyCount, 60 * 120);
        var level = services.Single<IGameFactory>()!.Level!;

        int frame = 0;
        int poolBefore = -1;
        var result = FrameMeter.Measure(() =>
        {
            if (dropCoins && ++frame % DropEvery == 0)
                tracker.Enemies[frame / DropEvery % EnemyCount].CoinSpawner?.Spawn(CurrencyType.Coins, 3, true);
            if (kill && ++frame % DropEvery == 0)
            {
                var victim = tracker.Enemies[frame / DropEvery % tracker.Enemies.Count];
                if (victim != null && victim.Health != null) victim.Health.TakeDamage(victim.Health.Max);
            }
            if (frame == (kill ? KillWarmup : 120) + 1) poolBefore = level.CoinsPool.Count;   // the first timed frame
            host.Step();
        }, warmup: kill ? KillWarmup : 120, frames: 600, name: name);
        int poolAfter = level.CoinsPool.Count;
        if (FightChecksum.Wanted) output.WriteLine(FightChecksum.Of(host.Runtime));
        string? allocations = null;
        if (AllocationSampler.Wanted)
        {
            // Where the bytes go: by section (exact), then by type over a long run (sampled).
            var sections = FrameSections.Record(host.Runtime, 600, () => host.Step(), () =>
            {
                if (dropCoins && ++frame % DropEvery == 0)
                    tracker.Enemies[frame / DropEvery % EnemyCount].CoinSpawner?.Spawn(CurrencyType.Coins, 3, true);
            });
            using var sampler = new AllocationSampler();
            sampler.Start();
            for (int i = 0; i < 20_000; i++)
            {
                if (dropCoins && ++frame % DropEvery == 0)
                    tracker.Enemies[frame / DropEvery % EnemyCount].CoinSpawner?.Spawn(CurrencyType.Coins, 3, true);
                host.Step();
            }
            sampler.Stop();
            allocations = sections.Report() + "\n  allocated over 20,000 more frames, by type:\n" + sampler.Report();
        }

        int alive = 0;
        foreach (var enemy in tracker.Enemies) if (enemy != null && !enemy.Health!.IsDead) alive++;
        string state = services.Single<IGameStateMachine>()!.GetCurrentState()?.GetType().Name ?? "none";
        string pool = dropCoins ? $"{poolBefore} -> {poolAfter} pickups in the pool while timed" : $"{level.CoinsPool.Count} pickups in the pool";
        output.WriteLine($"{result}; {alive} alive, firing {player.Shooter?.IsShooting}, {pool}, state {state}");
        if (allocations != null) output.WriteLine(allocations);
        Reset();
    }

    private static void Reset() => BenchRuntime.Clean();
}
