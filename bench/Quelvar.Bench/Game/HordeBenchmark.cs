using CodeBase.Combat;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Factories;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Content;
using Quelvar.Engine;

namespace Quelvar.Bench.Game;

/// <summary>
/// 120 zombies from the real templates sent along the first carriage's lanes: they run, leap on and crowd the
/// player (who neither shoots nor takes damage) over the navigation mesh. Frame time and bytes per steady frame of
/// the chase, headless, in the loaded first level.
/// </summary>
public sealed class HordeBenchmark : IFrameBenchmark
{
    private const int ZombieCount = 120;

    public string Name => "Game: horde, 120 zombies boarding and chasing";

    public void Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        Reset();
        using var host = new HeadlessHost();
        GameContent.Boot(host.Runtime);
        if (!host.StepUntil(() => AllServices.Container.Single<IGameStateMachine>()?.GetCurrentState() is BuildingAndRestoreState, 900))
            throw new InvalidOperationException("the first stage was not reached");
        var factory = AllServices.Container.Single<IGameFactory>()!;
        var level = factory.Level!;
        var player = level.Player!;
        if (player.Shooter != null) player.Shooter.Enabled = false;
        if (player.Damager != null) player.Damager.Enabled = false;
        var spawner = level.Train!.Carriges[0].Spawner!;
        var lanes = spawner.BarricadeTargetPoints!;

        var pending = new List<Task<GameObject>>();
        for (int i = 0; i < ZombieCount; i++) pending.Add(factory.CreateMonster(MonsterTypeId.Zombie_Tier_1 + (i % 3) * 5, level.Transform));
        host.StepUntil(() => pending.TrueForAll(t => t.IsCompleted), 600);
        for (int i = 0; i < ZombieCount; i++)
        {
            var enemy = pending[i].Result.GetComponent<Enemy>()!;
            var from = spawner.SpawnPoints[i % spawner.SpawnPoints.Count].Transform.Position;
            enemy.Transform.Position = from + new System.Numerics.Vector3((i / 3 % 6) * -0.8f, 0, (i / 18) * 0.8f);
            int lane = i % lanes.PointsToJump.Length;
            enemy.EnemyMoveToBarricade!.MoveToBarricade(lanes.PointsToJump[lane], lanes.PointsToDamage[lane], null);
        }

        // Boarding first, then the crowd around the player is the steady state measured.
        host.StepSeconds(12f);
        var result = FrameMeter.Measure(() => host.Step(), warmup: 60, frames: 600, name: "Horde");
        int chasing = 0;
        foreach (var task in pending)
            if (task.Result != null && task.Result.GetComponent<Enemy>()!.IsOnTheTrain) chasing++;
        output.WriteLine($"{result}; {chasing} of {ZombieCount} on the train");
        Reset();
    }

    private static void Reset() => BenchRuntime.Clean();
}
