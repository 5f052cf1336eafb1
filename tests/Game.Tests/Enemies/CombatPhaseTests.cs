/*
 * Runs zombies against the train at level scale, without the HUD: one class plays the whole first
 * combat phase, the other sends a wave at a carriage with walls. Both step the host frame by frame
 * and gather what they need on the way, since facts such as wounds or waiting at the barricade are
 * gone once the fight moves on.
 */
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
        // Starts at full health, so a fight without a single hit leaves it equal to the maximum
        // and fails the check below.
        float lowest = player.Health!.Max;
        bool over = game.Host.StepUntil(() =>
        {
            // The highest count is kept, so enemies removed from the list during the fight do not
            // lower it.
            spawned = Math.Max(spawned, provider.Enemies.Count);
            lowest = Math.Min(lowest, player.Health.Current);
            foreach (var enemy in provider.Enemies)
                if (enemy != null && enemy.IsOnTheTrain) boarded.Add(enemy);
            return game.CurrentState is not CombatState;
        }, 60 * 60);

        Assert.True(over, $"still fighting: {provider.Enemies.Count(e => e != null && e.Health!.Current > 0)} of {spawned} alive");
        Assert.True(spawned >= 8, $"{spawned} spawned");
        Assert.NotEmpty(boarded);
        // The next preparation heals the player, so the wounds are looked for during the fight.
        Assert.True(lowest < player.Health.Max, "no zombie reached the player");
        Assert.True(lowest > 0);
        Assert.IsNotType<FailedState>(game.CurrentState);
        Assert.Empty(game.Logs.Errors);
    }
}

public class CarriageBarricadeTests
{
    [Fact]
    public void On_a_carriage_with_walls_zombies_wait_at_the_barricade_pressing_on_it_until_it_breaks_then_board()
    {
        using var game = LevelGame.Boot();
        var carriage = game.Carriages()[0];
        carriage.CarriageData.WallsActivated = true;
        // Setting the flag changes the data alone; the carriage has to be initialised again from
        // that data for its walls and barricade to take effect.
        game.EnvFactory().InitCarriageState(0, carriage.CarriageData, carriage);
        game.StepSeconds(2);
        var barricade = carriage.Barricade!;
        var health = barricade.Health!;
        // The player must not shoot the wave, or the zombies could die before they break the
        // barricade.
        game.Level().Player!.Shooter!.Enabled = false;
        var provider = game.Service<EnemyProvider>();

        carriage.Spawner!.SpawnWave(3, CodeBase.Types.MonsterTypeId.Zombie_Tier_1, 250, 1);
        Assert.True(game.Host.StepUntil(() => health.Current < health.Max, 60 * 10), "nobody pressed on the barricade");
        // Checked in the very frame of the first damage, when no zombie may have boarded yet. At
        // least one of them must also be parented to a damage point, which shows that it is
        // pressing there.
        Assert.All(provider.Enemies, e => Assert.False(e.IsOnTheTrain));
        var damagePoints = carriage.Spawner.BarricadeTargetPoints!.PointsToDamage;
        Assert.Contains(provider.Enemies, e => damagePoints.Contains(e.Transform.Parent));

        Assert.True(game.Host.StepUntil(() => !barricade.IsAlive, 60 * 30));
        Assert.Equal(0f, health.Current);
        game.StepSeconds(1.5f);
        // Within 1.5 seconds of the break the whole wave must be on board, not just the zombies
        // that were pressing.
        Assert.All(provider.Enemies, e => Assert.True(e.IsOnTheTrain));
        Assert.Empty(game.Logs.Errors);
    }
}
