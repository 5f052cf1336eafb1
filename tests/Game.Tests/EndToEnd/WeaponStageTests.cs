/*
 * Fights the first stage once with each weapon and checks that it kills at least one zombie and
 * that at least one falls as a ragdoll.
 */
using CodeBase.Combat;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Factories;
using CodeBase.Types;
using Quelvar.Engine;
using Quelvar.Game.Tests.Combat;

namespace Quelvar.Game.Tests.EndToEnd;

public class WeaponStageTests
{
    [Theory]
    [MemberData(nameof(EveryWeaponTests.AllWeapons), MemberType = typeof(EveryWeaponTests))]
    public void Each_weapon_kills_zombies_in_the_first_fight_and_the_dead_fall_as_ragdolls(WeaponType type)
    {
        using var play = new PlayedGame();
        var assign = play.Game.Service<IGameFactory>().AssignWeapon(type, play.Player.Shooter!, null);
        // The assignment finishes some frames later, so the weapon is checked, and the fight
        // started, after it has completed.
        Assert.True(play.StepUntil(() => assign.IsCompleted, 2f));
        Assert.Equal(type, play.Player.Shooter!.CurrentWeapon!.WeaponType);

        play.Tap(play.Hud.StartAttackButton);
        int ragdolls = 0, killed = 0;
        var seen = new HashSet<Ragdoll>();
        Assert.True(play.StepUntil(() =>
        {
            // Keeps the highest count seen, because the tracker may already have been reset when
            // the fight's end is noticed.
            killed = Math.Max(killed, play.Tracker.CountEnemyIsDead);
            foreach (var enemy in play.Tracker.Enemies)
            {
                var ragdoll = (enemy?.RagdollActivator as RagdollActivator)?.Ragdoll;
                // Add returns false for a ragdoll already in the set, so a body that stays active
                // over many frames is counted once.
                if (ragdoll != null && ragdoll.IsActive && seen.Add(ragdoll)) ragdolls++;
            }
            return play.Game.CurrentState is not CombatState;
        }, 120f), $"{type}: the fight did not end");

        // The weak single-target weapons may lose the stage standing still; every weapon must kill in it.
        Assert.True(killed >= 1, $"{type}: only {killed} zombies killed");
        Assert.True(ragdolls > 0, $"{type}: no zombie fell as a ragdoll");
        play.AssertNoErrors();
    }
}
