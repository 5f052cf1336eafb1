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
    public static void Run(TextWriter output, string name, int count)
    {
        using var host = BenchGame.BootToFirstStage();
        var services = AllServices.Container;
        var factory = services.Single<IGameFactory>()!;
        var player = factory.Level!.Player!;
        if (player.Damager != null) player.Damager.Enabled = false;
        factory.LevelStaticData!.Stages[0].Enemies = new[] { new WaveData { Count = count, EnemyType = MonsterTypeId.Zombie_Tier_1 } };

        var tracker = services.Single<EnemyDeathTracker>()!;
        services.Single<IGameStateMachine>()!.Enter<CombatState>();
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
        }, 60 * 240);
        if (!spawned) throw new InvalidOperationException($"only {tracker.Enemies.Count} of {count} zombies were spawned");
        host.StepSeconds(5f);

        var result = FrameMeter.Measure(() => host.Step(), warmup: 120, frames: 600, name: name);
        int alive = 0;
        foreach (var enemy in tracker.Enemies) if (enemy != null && !enemy.Health!.IsDead) alive++;
        string state = services.Single<IGameStateMachine>()!.GetCurrentState()?.GetType().Name ?? "none";
        output.WriteLine($"{count} zombies: {result}; {alive} alive, firing {player.Shooter?.IsShooting}, state {state}, " +
                         $"share of 16.7 ms {result.MeanMs / (1000.0 / 60):P1}");
    }
}
