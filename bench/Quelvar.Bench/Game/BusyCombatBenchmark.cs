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
/// A real combat phase of the first level with one wave of 150 zombies through the carriage spawner: all of them
/// alive (health raised so none dies), the player firing at full rate, the tracker counting every frame and, in the
/// second run, three coins thrown from a zombie every half second. Frame time and bytes per steady frame, headless.
/// </summary>
public sealed class BusyCombatBenchmark : IFrameBenchmark
{
    private const int EnemyCount = 150;
    private const int DropEvery = 30;

    public string Name => "Game: busy combat phase, 150 zombies alive, full fire, coins flying";

    public void Run(TextWriter output)
    {
        output.Write("fire and tracking: ");
        Scenario(output, dropCoins: false);
        output.Write("with coins thrown every 0.5 s: ");
        Scenario(output, dropCoins: true);
        output.Write("with a zombie killed every 0.5 s, falling as a ragdoll: ");
        Scenario(output, dropCoins: false, kill: true);
    }

    private static void Scenario(TextWriter output, bool dropCoins, bool kill = false)
    {
        Log.WriteToConsole = false;
        Reset();
        using var host = new HeadlessHost();
        GameContent.Boot(host.Runtime);
        var services = AllServices.Container;
        if (!host.StepUntil(() => services.Single<IGameStateMachine>()?.GetCurrentState() is BuildingAndRestoreState, 900))
            throw new InvalidOperationException("the first stage was not reached");
        var factory = services.Single<IGameFactory>()!;
        var level = factory.Level!;
        var player = level.Player!;
        if (player.Damager != null) player.Damager.Enabled = false;
        factory.LevelStaticData!.Stages[0].Enemies = new[] { new WaveData { Count = EnemyCount, EnemyType = MonsterTypeId.Zombie_Tier_1 } };

        var tracker = services.Single<EnemyDeathTracker>()!;
        services.Single<IGameStateMachine>()!.Enter<CombatState>();
        // Shares arrive 250 ms apart per spawner; each one is made tough enough to live through the measurement.
        int toughened = 0;
        bool spawned = host.StepUntil(() =>
        {
            for (; toughened < tracker.Enemies.Count; toughened++)
            {
                var health = tracker.Enemies[toughened].Health!;
                health.Max = 1_000_000;
                health.Restore();
            }
            return toughened >= EnemyCount;
        }, 60 * 120);
        if (!spawned) throw new InvalidOperationException($"only {tracker.Enemies.Count} of {EnemyCount} zombies were spawned");
        host.StepSeconds(5f);

        int frame = 0;
        var result = FrameMeter.Measure(() =>
        {
            if (dropCoins && ++frame % DropEvery == 0)
                tracker.Enemies[frame / DropEvery % EnemyCount].CoinSpawner?.Spawn(CurrencyType.Coins, 3, true);
            if (kill && ++frame % DropEvery == 0)
            {
                var victim = tracker.Enemies[frame / DropEvery % tracker.Enemies.Count];
                if (victim != null && victim.Health != null) victim.Health.TakeDamage(victim.Health.Max);
            }
            host.Step();
        }, warmup: 120, frames: 600);

        int alive = 0;
        foreach (var enemy in tracker.Enemies) if (enemy != null && !enemy.Health!.IsDead) alive++;
        string state = services.Single<IGameStateMachine>()!.GetCurrentState()?.GetType().Name ?? "none";
        output.WriteLine($"{result}; {alive} alive, firing {player.Shooter?.IsShooting}, {level.CoinsPool.Count} pickups in the pool, state {state}");
        Reset();
    }

    private static void Reset()
    {
        AllServices.Reset();
        ProjectContext.ResetInstance();
        EventBus.Reset();
    }
}
