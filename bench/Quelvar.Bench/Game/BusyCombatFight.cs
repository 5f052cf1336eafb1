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
        using var fight = Fight.Start(name, count);
        var result = FrameMeter.Measure(fight.Frame, warmup: 120, frames: Frames, name: name);
        fight.Report(output, result);
    }

    /// <summary>
    /// The fights of every size at once, their timed frames taken in turns (see
    /// <see cref="FrameMeter.MeasureSideBySide"/>), so the ratios between the sizes are measured under the same load
    /// of the machine. Each fight plays exactly the frames it plays on its own, and reports the same lines.
    /// </summary>
    public static void RunSideBySide(TextWriter output, IReadOnlyList<(string Name, int Count)> sizes)
    {
        if (Settled) foreach (var (_, count) in sizes) output.WriteLine(SettleJit(count));
        var fights = new List<Fight>();
        try
        {
            foreach (var (name, count) in sizes) fights.Add(Fight.Start(name, count));
            var results = FrameMeter.MeasureSideBySide(fights.Select(f => (f.Name, (Action)f.Enter, (Action)f.Frame)).ToList(), warmup: 120, frames: Frames);
            for (int i = 0; i < fights.Count; i++) fights[i].Report(output, results[i]);
            output.WriteLine("side by side, each relative to the smallest: " + string.Join(", ",
                fights.Select((f, i) => FormattableString.Invariant($"{f.Name} {results[i].MeanMs / results[0].MeanMs:F2}x"))));
        }
        finally
        {
            foreach (var fight in fights) fight.Dispose();
        }
    }

    /// <summary>One tough fight of a given size on a host of its own, from its start to what it reports.</summary>
    private sealed class Fight : IDisposable
    {
        private readonly Quelvar.Engine.HeadlessHost _host;
        private readonly Player _player;
        private readonly EnemyDeathTracker _tracker;
        public string Name { get; }
        public int Count { get; }

        private Fight(string name, int count, Quelvar.Engine.HeadlessHost host, Player player, EnemyDeathTracker tracker)
        {
            Name = name;
            Count = count;
            _host = host;
            _player = player;
            _tracker = tracker;
        }

        public static Fight Start(string name, int count)
        {
            var host = BenchGame.BootToFirstStage();
            try
            {
                var (player, tracker) = StartToughFight(host, count, 60 * 240);
                return new Fight(name, count, host, player, tracker);
            }
            catch
            {
                host.Dispose();
                throw;
            }
        }

        public void Frame() => _host.Step();

        /// <summary>Makes this fight's runtime the thread's current one (a frame would, at a cost of its own).</summary>
        public void Enter() => _host.Runtime.MakeCurrent();

        public void Report(TextWriter output, FrameMeter.Result result)
        {
            // The services below are this fight's runtime's, whichever fight stepped last.
            Enter();
            // Before the byte count's extra frames, so the hash stands for exactly the frames every run plays.
            if (FightChecksum.Wanted) output.WriteLine(FightChecksum.Of(_host.Runtime));
            if (AllocationSampler.Wanted) output.WriteLine(WhereTheBytesGo(_host));
            if (CrowdMotion.Wanted) output.WriteLine(CrowdMotion.Measure(_host, _tracker.Enemies, _player.Transform));
            int alive = 0;
            foreach (var enemy in _tracker.Enemies) if (enemy != null && !enemy.Health!.IsDead) alive++;
            string state = AllServices.Container.Single<IGameStateMachine>()!.GetCurrentState()?.GetType().Name ?? "none";
            output.WriteLine($"{Count} zombies: {result}; {alive} alive, firing {_player.Shooter?.IsShooting}, state {state}, " +
                             $"share of 16.7 ms {result.MeanMs / (1000.0 / 60):P1}");
        }

        public void Dispose() => _host.Dispose();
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
