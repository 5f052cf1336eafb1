/*
 * Runs a whole fight in the booted game and checks how the first carriage's barricade, guard and
 * spikes act together with the scrolling ground. The test sets the scene, enters the combat state,
 * then samples every step and latches what it sees, because a strike or a break may be over before
 * the wait ends. Assertions follow on the latched values, and the stage is then played out to see
 * the ground come to rest.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Defences;

public class DefencesInCombatTests
{
    [Fact]
    public void In_a_fight_zombies_break_barricade_parts_the_guard_and_spikes_hurt_them_and_the_ground_scrolls_then_rests()
    {
        using var game = DefenceGame.Boot(walls: true, spikes: true);
        var carriage = game.First();
        var guard = carriage.SecurityParent!;
        guard.GameObject.SetActive(true);
        guard.Activate();
        var spikes = carriage.SpikesActivator!.GetComponentInChildren<Spikes>()!;
        var barricade = carriage.Barricade!;
        var ground = game.Level().Envinronment!.Escalator!;
        var player = game.Level().Player!;
        // The player stands across the trap from the barricade and holds fire for a while.
        player.Transform.Position = spikes.Transform.Position + new Vector3(1.6f, 0.1f, 0);
        player.Shooter!.CanShoot = false;
        // Tough enough to outlast the wait.
        player.Health!.Max = 1000;
        player.Health.Restore();
        var provider = game.Service<EnemyProvider>();
        var hurt = new HashSet<float>();
        var watched = new HashSet<Enemy>();
        var tilesAtStart = ground.Parts.Select(p => p.Transform.Position.Z).ToArray();

        game.StateMachine!.Enter<CombatState>();
        int guardShots = 0;
        // Counted from after the state change, so shots are tallied only for this fight.
        guard.Shooter!.OnFire += () => guardShots++;
        bool spikesStruck = false, partsBroke = false;
        float topSpeed = 0;
        game.Host.StepUntil(() =>
        {
            foreach (var enemy in provider.Enemies)
            {
                // Add returns false for an enemy seen on an earlier step, so its health is
                // multiplied once and its damage handler attached once. Without this, health would
                // grow fivefold at each step.
                if (enemy == null || !watched.Add(enemy)) continue;
                // Tough enough to reach the barricade and the trap past the guard's fire.
                enemy.Health!.Max *= 5;
                enemy.Health.Restore();
                // Rounding to two decimals lets the exact lookup of 4 in the set succeed despite
                // small float errors.
                enemy.Health.TakeDamageEvent += d => hurt.Add(MathF.Round(d, 2));
            }
            spikesStruck |= spikes.SpikesMoving!.LocalPosition.Y > spikes.Height * 0.9f;
            // A part counts as broken only when it is flagged and has also shrunk to nothing.
            partsBroke |= barricade.BarricadeParts.Any(p => p.IsDestoroed && p.Part!.LocalScale == Vector3.Zero);
            topSpeed = MathF.Max(topSpeed, MathF.Abs(ground.CurrentSpeed));
            // The ground's speed is negative here while topSpeed is a magnitude, hence the sign
            // change.
            return partsBroke && spikesStruck && hurt.Contains(4f) && hurt.Any(d => d > 5) && topSpeed >= -ground.Speed;
        }, 60 * 25);

        Assert.True(partsBroke, "no barricade part broke");
        Assert.True(guardShots > 0, "the guard never fired");
        Assert.Equal(4f, guard.TunedWeapon!.CurrentDamage, 3);
        Assert.Contains(4f, hurt);
        Assert.True(spikesStruck, "the spikes never struck");
        // Nothing else hits as hard while the player holds fire (a kill takes only what health was left).
        Assert.Contains(hurt, d => d > guard.TunedWeapon.CurrentDamage + 1);
        Assert.Equal(-ground.Speed, topSpeed, 0.2f);
        Assert.NotEqual(tilesAtStart, ground.Parts.Select(p => p.Transform.Position.Z).ToArray());

        player.Shooter.CanShoot = true;
        Assert.True(game.Host.StepUntil(() => game.CurrentState is BuildingAndRestoreState, 60 * 90),
            $"the stage did not end: {game.CurrentState?.GetType().Name}");
        // The next preparation slows the ground rather than stopping it dead.
        Assert.True(ground.IsCanMove && (ground.Slowdown || ground.StartStopMove), "the ground stopped at once");
        // Slowing from cruise takes two seconds, so 2.2 leaves a small margin.
        game.StepSeconds(2.2f);
        Assert.False(ground.IsCanMove);
        Assert.Equal(0f, ground.CurrentSpeed);
        Assert.Empty(game.Logs.Errors);
    }
}
