using CodeBase.Combat;
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Bench.Game;

/// <summary>
/// The busy fight of <see cref="BusyCombatFight"/> at 150 zombies, a fifth of them grenadiers lobbing at the player
/// all through it (every zombie toughened, the player and barricades healed when half gone), so a frame shows what
/// throws, markers and blasts cost beside the fight. With QUELVAR_BENCH_NEW_GRENADES=1 every grenadier throws newly
/// instantiated grenades instead of its rack's, for the bytes before.
/// </summary>
internal static class GrenadeFight
{
    private const int Plain = 120, Grenadiers = 30;
    // Steady once every grenadier has thrown its rack's grenades at least once.
    private const int Warmup = 600;

    public static void Run(TextWriter output)
    {
        using var host = BenchGame.BootToFirstStage();
        var (player, tracker) = BusyCombatFight.StartToughFight(host, 60 * 120,
            new WaveData { Count = Plain, EnemyType = MonsterTypeId.Zombie_Tier_1 },
            new WaveData { Count = Grenadiers, EnemyType = MonsterTypeId.Zombie_Grenadier_Tier_1 });
        var level = CodeBase.Infrastructure.Services.AllServices.Container.Single<CodeBase.Services.Factories.IGameFactory>()!.Level!;
        var throwers = tracker.Enemies.Select(e => e.GetComponent<EnemyRangeAttack>()).Where(a => a != null).ToList();
        if (Environment.GetEnvironmentVariable("QUELVAR_BENCH_NEW_GRENADES") == "1")
            foreach (var t in throwers) t!.DropRack();

        void BeforeFrame()
        {
            BusyCombatFight.HealHalfGone(player, level);
        }
        var result = FrameMeter.Measure(() =>
        {
            BeforeFrame();
            host.Step();
        }, warmup: Warmup, frames: 600, name: "BusyCombatGrenades");
        var shown = EngineObject.FindObjectsOfType<GrenadeEnemyBullet>();
        int inHand = shown.Count(g => g.Transform.Parent != null), flying = shown.Count - inHand;
        if (FightChecksum.Wanted) output.WriteLine(FightChecksum.Of(host.Runtime));
        if (AllocationSampler.Wanted)
            output.WriteLine(FrameSections.Record(host.Runtime, 600, () => host.Step(), BeforeFrame).Report());
        output.WriteLine($"{result}; {throwers.Count} grenadiers, {inHand} grenades in hand and {flying} thrown, player health {player.Health?.Current}");
        BenchRuntime.Clean();
    }
}
