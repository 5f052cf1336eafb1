/*
 * Covers how damage travels from a hit to its consequences: Health applies and reports it, Death
 * reacts once, and Damager decides which contacts count and how often. Recorder turns the events
 * of a Health into a list of strings, so tests can compare both what was raised and in which
 * order. NewHealth gives a bare target, while the other tests use the fixture's dummy enemy or the
 * real player.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Infrastructure.States;
using Quelvar.Content.Templates.Combat;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Combat;

public class DamageTests
{
    private sealed class Recorder
    {
        public readonly List<string> Events = new();

        /// <summary>
        /// Subscribes on construction, so anything raised before that is not in the list. Strings
        /// are added as the events fire, which keeps their order.
        /// </summary>
        public Recorder(Health health)
        {
            health.HealthChanged += () => Events.Add("changed");
            health.HealthRestored += () => Events.Add("restored");
            health.HealthMaxUpdated += () => Events.Add("max");
            health.TakeDamageEvent += d => Events.Add($"damage {d}");
        }
    }

    /// <summary>
    /// Max is set in the template, so Current already equals it when the instance is returned.
    /// </summary>
    private static Health NewHealth(float max)
    {
        var go = CombatFixture.Build(() =>
        {
            var root = new GameObject("Target");
            root.AddComponent<Health>().Max = max;
            return root;
        });
        return go.GetComponent<Health>()!;
    }

    /// <summary>
    /// The columns are maximum, hit, health left and the expected events in order. In the last row
    /// 10 - (-5) gives 15, so a negative hit may take health above the maximum.
    /// </summary>
    [Theory]
    [InlineData(10f, 4f, 6f, "changed,damage 4")]
    [InlineData(10f, 25f, 0f, "changed,damage 10")]   // only the remaining health is applied
    [InlineData(10f, 0f, 10f, "changed,damage 0")]    // a zero hit still reports
    [InlineData(10f, -5f, 15f, "damage -5")]          // a negative hit heals without a change event
    public void Taking_damage_clamps_to_the_remaining_health_and_reports_what_was_applied(float max, float hit, float left, string expected)
    {
        using var f = new CombatFixture();
        var health = NewHealth(max);
        var log = new Recorder(health);

        health.TakeDamage(hit);

        Assert.Equal(left, health.Current);
        Assert.Equal(expected, string.Join(",", log.Events));
    }

    [Fact]
    public void Restoring_raises_a_change_only_when_it_is_not_an_increase()
    {
        using var f = new CombatFixture();
        var health = NewHealth(10);
        var log = new Recorder(health);

        health.Restore();                 // at full health: same value counts as a change
        health.TakeDamage(3);
        // Drops the events of the first Restore and of the hit, so that only the later calls are
        // compared.
        log.Events.Clear();
        health.Restore();                 // from 7 up to 10: restored only
        // The setter takes values above Max, here 20 against 10, and leaves no entry in the log.
        health.Current = 20;              // any increase is silent
        health.UpdateMax();

        Assert.Equal("restored,max", string.Join(",", log.Events));
        Assert.False(health.IsDead);
    }

    [Fact]
    public void An_enemy_dies_once_raising_its_death_and_counting_one_kill()
    {
        using var f = new CombatFixture();
        var enemy = CombatFixture.SpawnEnemy(Vector3.Zero, hp: 20);
        int deaths = 0;
        enemy.Death!.OnEnemyDeath += () => deaths++;
        // Kills are kept in the player's progress, so the test compares with the count before the
        // fight.
        int killsBefore = f.Progress.HeroStats.CountEnemiesKilled;

        enemy.Health!.TakeDamage(15);
        Assert.Equal(0, deaths);
        // The first hit left 20 - 15 = 5, so this one takes the last 5 and causes the death.
        enemy.Health.TakeDamage(15);
        enemy.Health.TakeDamage(15);      // hit again while dead: events, but no second death
        enemy.Health.Current = -1;

        Assert.Equal(1, deaths);
        Assert.Equal(killsBefore + 1, f.Progress.HeroStats.CountEnemiesKilled);
        // Assigning Current directly stores the value as given, even below zero; only TakeDamage
        // limits a hit to what is left.
        Assert.Equal(-1, enemy.Health.Current);
    }

    [Fact]
    public void The_players_death_stops_and_hides_the_weapon_marks_the_level_lost_and_fails_the_stage()
    {
        using var f = new CombatFixture();
        var player = f.SpawnPlayer(Vector3.Zero);
        var weapon = f.GiveWeapon(player, CodeBase.Types.WeaponType.Machine);
        f.Host.Step();

        player.Health!.TakeDamage(1000);

        // No step lies between the hit and these checks: weapon, level result, animator and game
        // state all have to change within the TakeDamage call itself.
        Assert.True(player.Death!.IsDead);
        Assert.False(weapon.GameObject.ActiveSelf);
        Assert.False(f.Level.Result);
        Assert.True(player.Animator!.ApplyRootMotion);
        Assert.IsType<FailedState>(f.Game.CurrentState);
    }

    [Fact]
    public void Several_enemies_touching_the_player_hurt_once_per_cooldown_and_never_while_paused()
    {
        using var f = new CombatFixture();
        var player = f.SpawnPlayer(Vector3.Zero);
        player.Health!.Max = 100;
        // Fills Current up to the new maximum, so the subtraction below starts from 100.
        player.Health.Restore();
        var damager = player.Damager!;
        damager.CurrentDamage = 5;
        // X is -0.3, 0 and 0.3 at 0.4 in front, close enough for all three to touch the player at
        // the same time.
        for (int i = 0; i < 3; i++) CombatFixture.SpawnEnemy(new Vector3(0.3f * (i - 1), 0, 0.4f));

        f.Host.Step();                                    // first contact hurts at once
        // 100 - 5, not 100 - 15: the three contacts share one cooldown.
        Assert.Equal(95, player.Health.Current);
        f.Host.StepSeconds(0.45f);
        Assert.Equal(95, player.Health.Current);
        f.Host.StepSeconds(0.1f);                         // 0.5 s later: one more tick for all three
        Assert.Equal(90, player.Health.Current);

        f.Paused = true;
        // Two seconds would be worth about four ticks of the 0.5 s cooldown, so a running timer
        // would clearly show.
        f.Host.StepSeconds(2f);
        Assert.Equal(90, player.Health.Current);
    }

    [Fact]
    public void A_projectile_is_taken_only_from_the_damage_layers_and_only_when_it_is_a_projectile()
    {
        using var f = new CombatFixture();
        var enemy = CombatFixture.SpawnEnemy(Vector3.Zero, hp: 50);
        var damager = enemy.GetComponent<Damager>()!;
        int hits = 0;
        damager.OnDamage += () => hits++;

        // Not a projectile: a plain trigger on the bullet layer flies through.
        var stone = new GameObject("Stone") { Layer = CombatLayers.PlayerBullet };
        stone.AddComponent<SphereCollider>().IsTrigger = true;
        stone.Transform.Position = CombatFixture.O + new Vector3(0, 1, -3);
        // A projectile on a layer the enemy does not listen to.
        var stray = WeaponTemplates.BuildBullet("Stray", false);
        // Layer 0 is outside the mask the dummy's damager was given, although the object is a real
        // bullet.
        stray.Layer = 0;
        stray.GetComponent<BulletBase>()!.Damage = 10;
        stray.Transform.Position = CombatFixture.O + new Vector3(0.1f, 1, -3);
        // Both objects first spend a step in front of the enemy, so moving them in makes a fresh
        // contact.
        f.Host.Step();
        stone.Transform.Position = CombatFixture.O + new Vector3(0, 1, 0);
        stray.Transform.Position = CombatFixture.O + new Vector3(0.1f, 1, 0);
        f.Host.Step(3);

        Assert.Equal(0, hits);
        Assert.Equal(50, enemy.Health!.Current);
        // A bullet that is not accepted must not be used up either, so it stays active.
        Assert.True(stray.ActiveSelf);
    }
}
