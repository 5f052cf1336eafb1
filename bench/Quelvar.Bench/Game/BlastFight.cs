using CodeBase.Combat;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.StaticData;
using CodeBase.Types;

namespace Quelvar.Bench.Game;

/// <summary>
/// The busy fight of <see cref="BusyCombatFight"/> at 150 zombies, a share of them explosive, with an explosive one
/// killed every half second: each bursts for the first time, so each frame with a blast shows what a blast costs
/// beside the fight. Every zombie came from the wave's spawners mid-fight, as in play. The player and the
/// barricades are healed when a blast has taken half their health.
/// </summary>
internal static class BlastFight
{
    private const int Plain = 110, Explosive = 40;
    private const int KillEvery = 30;
    // Steady once the first blasts have played out and gone with their zombies (about ten kills).
    private const int Warmup = 360;

    public static void Run(TextWriter output)
    {
        using var host = BenchGame.BootToFirstStage();
        var (player, tracker) = BusyCombatFight.StartToughFight(host, 60 * 120,
            new WaveData { Count = Plain, EnemyType = MonsterTypeId.Zombie_Tier_1 },
            new WaveData { Count = Explosive, EnemyType = MonsterTypeId.ZombieExplosive });
        var level = AllServices.Container.Single<IGameFactory>()!.Level!;
        var explosives = tracker.Enemies.Where(e => e != null && e.GetComponent<ExplosiveBlast>() != null).ToList();
        if (explosives.Count * KillEvery < Warmup + 600) throw new InvalidOperationException($"only {explosives.Count} explosive zombies");

        int frame = 0, blasts = 0;
        void BeforeFrame()
        {
            if (++frame % KillEvery == 0 && blasts < explosives.Count)
            {
                var victim = explosives[blasts++];
                victim.Health!.TakeDamage(victim.Health.Max);
            }
            BusyCombatFight.HealHalfGone(player, level);
        }
        var result = FrameMeter.Measure(() =>
        {
            BeforeFrame();
            host.Step();
        }, warmup: Warmup, frames: 600, name: "BusyCombatBlasts");
        if (FightChecksum.Wanted) output.WriteLine(FightChecksum.Of(host.Runtime));
        // Where the bytes go, by section, over the blasts left.
        if (AllocationSampler.Wanted)
            output.WriteLine(FrameSections.Record(host.Runtime, (explosives.Count - blasts) * KillEvery, () => host.Step(), BeforeFrame).Report());
        int alive = tracker.Enemies.Count(e => e != null && !e.Health!.IsDead);
        output.WriteLine($"{result}; {blasts} blasts, {alive} alive, firing {player.Shooter?.IsShooting}");
        BenchRuntime.Clean();
    }
}
