using CodeBase.Combat;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Enemies;

public class CombatPhaseTests
{
    [Fact]
    public void In_the_first_phase_zombies_reach_the_train_and_the_player_and_a_player_standing_still_wins_it()
    {
        using var game = LevelGame.Boot();
        var provider = game.Service<EnemyProvider>();
        var player = game.Level().Player!;
        game.StateMachine!.Enter<CombatState>();

        var boarded = new HashSet<Enemy>();
        int spawned = 0;
        bool over = game.Host.StepUntil(() =>
        {
            spawned = Math.Max(spawned, provider.Enemies.Count);
            foreach (var enemy in provider.Enemies)
                if (enemy != null && enemy.IsOnTheTrain) boarded.Add(enemy);
            return game.CurrentState is not CombatState;
        }, 60 * 60);

        Assert.True(over, $"still fighting: {provider.Enemies.Count(e => e != null && e.Health!.Current > 0)} of {spawned} alive");
        Assert.True(spawned >= 8, $"{spawned} spawned");
        Assert.NotEmpty(boarded);
        Assert.True(player.Health!.Current < player.Health.Max, "no zombie reached the player");
        Assert.True(player.Health.Current > 0);
        Assert.IsNotType<FailedState>(game.CurrentState);
        Assert.Empty(game.Logs.Errors);
    }
}
