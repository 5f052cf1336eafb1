using CodeBase.Env;
using CodeBase.Combat;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.StaticData;
using CodeBase.Types;

namespace Quelvar.Bench.Game;

/// <summary>
/// A real combat phase of the first level with one wave of zombies through the carriage spawner, all of them alive
/// (health raised so none dies) and pressed on the barricades with their ragdolls' kinematic limbs on, the player
/// firing at full rate and the tracker counting every frame. The same scene at every size, so the sizes compare.
/// </summary>
internal static class BusyCombatFight
{
    // QUELVAR_BENCH_FRAMES: how many frames are timed (600 unless set; more for a profiler to see mostly the fight).
    private static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("QUELVAR_BENCH_FRAMES"), out int n) && n > 0 ? n : 600;

    // A fight of the same size is played first, untimed, until the JIT has compiled nothing for a second, so the
    // timed frames run the fight's code fully tiered up, as a long session does, rather than part of it still
    // unoptimized (the JIT holds its next tier back while it keeps compiling; a 150 fight run on its own was timed at
    // twice its settled cost). The timed fight is the same from its first frame: its hash does not change.
    // QUELVAR_BENCH_SETTLED=0 skips it for a quicker, rougher run.
    private static readonly bool Settled = Environment.GetEnvironmentVariable("QUELVAR_BENCH_SETTLED") != "0";
    private const double QuietSeconds = 1, MostSettlingSeconds = 40;

    public static void Run(TextWriter output, string name, int count)
    {
        if (Settled) output.WriteLine(SettleJit(count));
        using var host = BenchGame.BootToFirstStage();
        var services = AllServices.Container;
        var (player, tracker) = StartToughFight(host, count, 60 * 240);

        var result = FrameMeter.Measure(() => host.Step(), warmup: 120, frames: Frames, name: name);
        // Before the byte count's extra frames, so the hash stands for exactly the frames every run plays.
        if (FightChecksum.Wanted) output.WriteLine(FightChecksum.Of(host.Runtime));
        if (AllocationSampler.Wanted) output.WriteLine(WhereTheBytesGo(host));
        if (CrowdMotion.Wanted) output.WriteLine(CrowdMotion.Measure(host, tracker.Enemies, player.Transform));
        int alive = 0;
        foreach (var enemy in tracker.Enemies) if (enemy != null && !enemy.Health!.IsDead) alive++;
        string state = services.Single<IGameStateMachine>()!.GetCurrentState()?.GetType().Name ?? "none";
        output.WriteLine($"{count} zombies: {result}; {alive} alive, firing {player.Shooter?.IsShooting}, state {state}, " +
                         $"share of 16.7 ms {result.MeanMs / (1000.0 / 60):P1}");
    }

    /// <summary>
    /// Enters the first stage's fight with one wave of <paramref name="count"/> plain zombies, the player beyond
    /// harm and every zombie made tough enough to live through a measurement, then lets them settle on the
    /// barricades for five seconds.
    /// </summary>
    public static (Player Player, EnemyDeathTracker Tracker) StartToughFight(Quelvar.Engine.HeadlessHost host, int count, int maxFrames) =>
        StartToughFight(host, maxFrames, new WaveData { Count = count, EnemyType = MonsterTypeId.Zombie_Tier_1 });

    /// <summary>The same fight with the given waves in place of the one wave of plain zombies.</summary>
    public static (Player Player, EnemyDeathTracker Tracker) StartToughFight(Quelvar.Engine.HeadlessHost host, int maxFrames, params WaveData[] waves)
    {
        var services = AllServices.Container;
        var factory = services.Single<IGameFactory>()!;
        var player = factory.Level!.Player!;
        if (player.Damager != null) player.Damager.Enabled = false;
        factory.LevelStaticData!.Stages[0].Enemies = waves;
        int count = waves.Sum(w => w.Count);

        var tracker = services.Single<EnemyDeathTracker>()!;
        services.Single<IGameStateMachine>()!.Enter<CombatState>();
        // Shares arrive 250 ms apart per spawner; each one is toughened as it comes.
        int toughened = 0;
        bool spawned = host.StepUntil(() =>
        {
            for (; toughened < tracker.Enemies.Count; toughened++)
            {
                var health = tracker.Enemies[toughened].Health!;
                health.Max = 1_000_000;
                health.Restore();
            }
            return toughened >= count;
        }, maxFrames);
        if (!spawned) throw new InvalidOperationException($"only {tracker.Enemies.Count} of {count} zombies were spawned");
        host.StepSeconds(5f);
        return (player, tracker);
    }

    private static string SettleJit(int count)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        using (var host = BenchGame.BootToFirstStage())
        {
            StartToughFight(host, count, 60 * 240);
            var quiet = System.Diagnostics.Stopwatch.StartNew();
            long seen = System.Runtime.JitInfo.GetCompiledMethodCount();
            while (quiet.Elapsed.TotalSeconds < QuietSeconds && clock.Elapsed.TotalSeconds < MostSettlingSeconds)
            {
                host.Step();
                frames++;
                long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
                if (compiled != seen) { seen = compiled; quiet.Restart(); }
            }
        }
        BenchRuntime.Clean();
        return $"JIT settled by an untimed fight: {clock.Elapsed.TotalSeconds:F1} s, {frames} frames after its start, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled";
    }

    /// <summary>By section (exact), then by type over a long run (sampled).</summary>
    private static string WhereTheBytesGo(Quelvar.Engine.HeadlessHost host)
    {
        var sections = FrameSections.Record(host.Runtime, 600, () => host.Step());
        using var sampler = new AllocationSampler();
        sampler.Start();
        for (int i = 0; i < 10_000; i++) host.Step();
        sampler.Stop();
        return sections.Report() + "\n  allocated over 10,000 more frames, by type:\n" + sampler.Report();
    }

    /// <summary>Restores the player's and every barricade's health once half of it is gone, so a long fight goes on.</summary>
    public static void HealHalfGone(Player player, Level level)
    {
        HealHalfGone(player.Health);
        foreach (var barricade in level.Barricades) HealHalfGone(barricade?.Health);
    }

    private static void HealHalfGone(Health? health)
    {
        if (health != null && health.Current < health.Max * 0.5f) health.Restore();
    }
}
