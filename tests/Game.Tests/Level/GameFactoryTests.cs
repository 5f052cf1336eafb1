/*
 * Boots the real game for each test and exercises the factory calls that make a player, arm it,
 * reset it and clean the level up. A factory call that returns a task makes progress only while
 * the host is stepped, so the tests start the call, step some frames and then look at the task and
 * the scene. Where a call must succeed, Run does the stepping and passes on any failure. The state
 * checked is the live level that LevelGame.Boot leaves in its preparation state.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.LevelFlow;

public class GameFactoryTests
{
    [Fact]
    public async Task The_player_of_every_level_of_a_run_animates_with_the_run_s_one_controller()
    {
        RuntimeAnimatorController? first, next;
        using (var game = LevelGame.Boot())
        {
            first = game.Level().Player!.Animator!.Controller;
            // The player the next level makes.
            var made = game.Factory().CreatePlayer(Vector3.Zero);
            game.Step(5);
            // Checked before the await below, so that a player still being made fails here instead
            // of leaving the test waiting for frames that nobody steps.
            Assert.True(made.IsCompletedSuccessfully);
            next = (await made).GetComponent<Player>()!.Animator!.Controller;
            Assert.NotNull(first);
            Assert.Same(first, next);
        }
        // The first game is disposed by now and only the controller reference outlives it. A
        // different instance here shows that the sharing ends with the run.
        using var other = LevelGame.Boot();
        Assert.NotSame(first, other.Level().Player!.Animator!.Controller);
    }

    [Fact]
    public void A_weapon_that_cannot_be_made_leaves_the_current_one_in_the_hands()
    {
        using var game = LevelGame.Boot();
        var shooter = game.Level().Player!.Shooter!;
        var current = shooter.CurrentWeapon!;

        // No asset for the type at all.
        var missing = game.Factory().AssignWeapon(WeaponType.None, shooter, null);
        game.Step(5);
        Assert.True(missing.IsCompletedSuccessfully);
        Assert.Same(current, shooter.CurrentWeapon);

        // A template that fails while it is built.
        var template = EngineRuntime.Templates.Get("Weapons/" + WeaponType.Laser)!;
        EngineRuntime.Templates.Register("Weapons/" + WeaponType.Laser, () => throw new InvalidOperationException("broken template"));
        try
        {
            var broken = game.Factory().AssignWeapon(WeaponType.Laser, shooter, null);
            game.Step(5);
            // Reads the task's status without awaiting it, so the template's exception is not
            // rethrown into the test.
            Assert.True(broken.IsFaulted);
        }
        finally { EngineRuntime.Templates.Register(template); }
        game.Step();

        Assert.Same(current, shooter.CurrentWeapon);
        Assert.True(current != null);
        Assert.Single(shooter.GetComponentsInChildren<Weapon>());
    }

    [Fact]
    public void A_weapon_taken_from_a_stand_goes_back_onto_it_when_replaced()
    {
        using var game = LevelGame.Boot();
        // Until the stand's template has loaded, the carriage holds a placeholder that is later
        // replaced, and the test would keep the wrong object.
        game.Step(3);
        var shooter = game.Level().Player!.Shooter!;
        var stand = game.Carriages()[1].WeaponPeacker!;
        // Hidden by hand, so that finding it active at the end proves the replacement showed it
        // again.
        stand.Weaponmodel!.SetActive(false);

        Run(game, game.Factory().AssignWeapon(stand.WeaponType, shooter, stand));
        var fromStand = shooter.CurrentWeapon!;
        Assert.Same(stand, fromStand.WeaponPeacker);

        Run(game, game.Factory().AssignWeapon(WeaponType.Machine, shooter, null));
        game.Step();
        Assert.True(stand.Weaponmodel.ActiveSelf);
        // The variable still holds the reference used above, so this is true only through the
        // engine's own equality, which treats a destroyed object as null. Assert.Null would
        // compare the bare reference and fail.
        Assert.True(fromStand == null);
        Assert.Equal(WeaponType.Machine, shooter.CurrentWeapon!.WeaponType);
        Assert.Single(shooter.GetComponentsInChildren<Weapon>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Resetting_the_player_revives_it_in_place_or_at_the_start(bool resetPosition)
    {
        using var game = LevelGame.Boot();
        var player = game.Level().Player!;
        var start = game.Factory().InitialHeroPosition;
        var moved = start + new Vector3(0, 0, 2);
        player.Transform.LocalPosition = moved;
        player.Health!.Current = 0;
        player.Damager!.IsDead = true;
        player.Death!.IsDead = true;
        player.Shooter!.CanShoot = false;
        player.EnemyFinder!.CanCheck = false;
        player.HpBar!.SetActive(false);
        player.Ragdoll!.ActivateRagdoll();

        game.Factory().ResetPlayer(resetPosition);

        Assert.Equal(resetPosition ? start : moved, player.Transform.LocalPosition);
        Assert.Equal(player.Health.Max, player.Health.Current);
        Assert.False(player.Damager.IsDead || player.Death.IsDead || player.Ragdoll.IsActive);
        Assert.True(player.Shooter.CanShoot && player.EnemyFinder.CanCheck && player.HpBar.ActiveSelf);
        Assert.True(player.Controller!.Enabled);

        // Hit in between: health is full again one second later.
        player.Health.Current = 10;
        game.StepSeconds(1.1f);
        Assert.Equal(player.Health.Max, player.Health.Current);
    }

    [Fact]
    public void The_late_health_restore_never_reaches_a_player_cleaned_up_in_between()
    {
        using var game = LevelGame.Boot();
        var player = game.Level().Player!;
        int restores = 0;
        player.Health!.HealthRestored += () => restores++;
        game.Factory().ResetPlayer(false);
        // ResetPlayer may already raise the event during the call, so only restores beyond this
        // count belong to the delayed one.
        int immediate = restores;

        game.Factory().Cleanup();
        game.StepSeconds(1.5f);

        Assert.Equal(immediate, restores);
        Assert.Empty(game.Logs.Errors);
    }

    private static void Run(Quelvar.Game.Tests.Harness.GameHarness game, Task task)
    {
        Assert.True(game.Host.StepUntil(() => task.IsCompleted, 30));
        // A faulted task also counts as completed. GetResult rethrows its original exception, so
        // the test reports the real cause.
        task.GetAwaiter().GetResult();
    }
}
