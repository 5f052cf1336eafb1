/*
 * Boots the game into BuildingAndRestoreState, presses the start button and writes the course of
 * the first fight to the test output. It first prints spawner, weapon and jump values, then
 * follows one enemy frame by frame, then samples the fight once a second, and ends with the first
 * log entries. It asserts nothing, so the run fails only when something throws, and the printed
 * text is the result.
 */
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.UI.Services;
using Quelvar.Game.Tests.Harness;
using Xunit.Abstractions;

namespace Quelvar.Game.Tests.EndToEnd;

public class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var game = new GameHarness().Boot<BuildingAndRestoreState>();
        var level = game.Service<IGameFactory>().Level!;
        output.WriteLine($"spawners {level.EnemySpawners.Count} active {level.EnemySpawners.Count(s => s.IsActivated)} player {level.Player?.Transform.Position} weapon {level.Player?.Shooter?.CurrentWeapon}");
        var hud = game.Service<IUIFactory>().Hud!;
        hud.StartAttackButton.Button.OnClick.Invoke();
        var tracker = game.Service<EnemyDeathTracker>();
        game.StepSeconds(0.5f);
        // Climbs from the third damage point to the root of the hierarchy, because a scale or an
        // inactive ancestor further up also affects the point and would not show in its own local
        // values.
        for (var t = level.EnemySpawners[0].BarricadeTargetPoints!.PointsToDamage[2]; t != null; t = t.Parent) output.WriteLine($"chain {t.Name} scale {t.LocalScale} active {t.GameObject.ActiveSelf}");
        var first = tracker.Enemies[0];
        output.WriteLine($"speed {first.SpeedMoveToJumpPoint} jumpdur {first.JumpDuration} power {first.JumpPower} count {first.JumpCount} lanes {string.Join(",", level.EnemySpawners[0].BarricadeTargetPoints!.PointsToJump.Select(t => t.Position))} dmg {string.Join(",", level.EnemySpawners[0].BarricadeTargetPoints!.PointsToDamage.Select(t => t.Position))}");
        // Steps single frames but prints one in ten, so 300 steps give 30 lines, f0 to f290.
        for (int i = 0; i < 300; i++)
        {
            game.Step();
            if (i % 10 == 0) output.WriteLine($"  f{i} {first.Transform.Position} parent {first.Transform.Parent?.Name}");
        }
        for (int s = 0; s < 60; s++)
        {
            game.StepSeconds(1);
            var p = level.Player!;
            output.WriteLine($"t={s + 1} state={game.CurrentState?.GetType().Name} enemies={tracker.Enemies.Count} dead={tracker.CountEnemyIsDead} pending={tracker.PendingSpawns} hp={p.Health?.Current} pos={p.Transform.Position} coins={p.CoinCollector?.CoinsCollected}");
            if (s % 5 == 0) foreach (var e in tracker.Enemies) output.WriteLine($"   enemy {(e == null ? "dead" : e.Transform.Position.ToString() + " hp " + e.Health?.Current)}");
            if (s == 0) foreach (var sp in level.EnemySpawners) output.WriteLine($"   spawner {sp.Transform.Position} {sp.IsActivated}");
            output.WriteLine($"   target {p.EnemyFinder?.LookTarget} shooting {p.Shooter?.IsShooting} canCheck {p.EnemyFinder?.CanCheck}");
            // Stops once the fight is left, or after the round with s = 21, so at most 22 seconds
            // are played here.
            if (game.CurrentState is not CombatState || s > 20) break;
        }
        foreach (var e in game.Logs.Entries.Take(40)) output.WriteLine($"{e.Level}: {e.Message}");
    }
}
