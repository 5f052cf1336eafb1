/*
 * Follows a gun from search to hit: the finder picks a visible enemy, the shooter fires the weapon
 * while CanShoot is set, and pooled bullets lower the enemy's health. Several tests count weapon
 * events, and their handlers must be attached before the first step, because with a target in view
 * that step already fires. Others check stat calculation and angle clamping by calling them
 * directly. A second class repeats the chain against a zombie built from its template.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Combat;

public class ShootingTests
{
    [Fact]
    public void The_finder_takes_the_nearest_visible_enemy_and_skips_one_behind_a_wall()
    {
        using var f = new CombatFixture();
        var player = f.SpawnPlayer(Vector3.Zero);
        f.GiveWeapon(player, WeaponType.Machine);
        var near = CombatFixture.SpawnEnemy(new Vector3(0, 0, 4));
        var far = CombatFixture.SpawnEnemy(new Vector3(5, 0, 5));
        f.Host.Step();
        Assert.Same(near.CenterPoint, player.EnemyFinder!.LookTarget);

        // The wall is 1 wide and crosses the straight line to the near enemy. The line to the far
        // one has reached about x = 2 at that depth and passes well clear, so the choice moves
        // from distance 4 to about 7.1.
        CombatFixture.Wall(new Vector3(0, 1, 2), new Vector3(1f, 3, 0.2f));
        f.Host.Step();
        Assert.Same(far.CenterPoint, player.EnemyFinder.LookTarget);
        Assert.Same(far.CenterPoint, player.LookTarget);

        // Switching the check off must clear the target, not merely keep the last one found.
        player.EnemyFinder.CanCheck = false;
        f.Host.Step();
        Assert.Null(player.EnemyFinder.LookTarget);
    }

    [Fact]
    public void In_a_crowd_behind_walls_the_finder_takes_the_enemy_a_sight_check_of_every_one_in_range_would()
    {
        using var f = new CombatFixture();
        var player = f.SpawnPlayer(Vector3.Zero);
        f.GiveWeapon(player, WeaponType.Machine);
        var finder = player.EnemyFinder!;
        // A fixed seed gives the same crowd and the same moves in each run. The growing offset of
        // 0.05 keeps two enemies with equal draws from starting on the same spot.
        var rng = new Random(7);
        var enemies = new List<Enemy>();
        for (int i = 0; i < 24; i++)
            enemies.Add(CombatFixture.SpawnEnemy(new Vector3(rng.Next(-10, 11) + 0.05f * i, 0, rng.Next(1, 12))));
        var walls = new[]
        {
            CombatFixture.Wall(new Vector3(0, 1, 3), new Vector3(2.5f, 3, 0.2f)),
            CombatFixture.Wall(new Vector3(-4, 1, 5), new Vector3(3, 3, 0.2f)),
            CombatFixture.Wall(new Vector3(4, 1, 4), new Vector3(3, 3, 0.2f)),
        };
        int blocks = CodeBase.Infrastructure.Services.AllServices.Container
            .Single<CodeBase.Services.StaticData.IStaticDataService>()!.ForLayers().ShootBlockLayer;
        // The query writes into this array and returns how many slots it filled. Entries past that
        // count are left over from earlier rounds and must not be read.
        var found = new Collider[20];

        // What the finder took before it sorted first: every collider in range checked for sight, the nearest seen.
        Transform? SeenNearest()
        {
            var origin = finder.Transform.Position;
            int count = Physics.OverlapSphereNonAlloc(origin, finder.Radius, found, finder.EnemyLayer, QueryTriggerInteraction.Ignore);
            Collider? best = null;
            float bestDistance = float.MaxValue;
            for (int i = 0; i < count; i++)
            {
                var c = found[i];
                // Sight and distance use different points: the line runs from the cast point to
                // the centre of the collider's bounds, the distance from the finder's origin to
                // the collider's transform. Mixing them up could change which enemy counts as
                // nearest.
                if (Physics.Linecast(finder.PointFromCast!.Position, c.Bounds.Center, blocks, QueryTriggerInteraction.Ignore)) continue;
                float d = Vector3.Distance(origin, c.Transform.Position);
                // The strict comparison keeps the first of two equally near enemies.
                if (d < bestDistance) (best, bestDistance) = (c, d);
            }
            return best?.GameObject.GetComponentInParent<Enemy>()?.CenterPoint;
        }

        int targeted = 0;
        for (int round = 0; round < 24; round++)
        {
            foreach (var e in enemies) e.Transform.Position += new Vector3(rng.Next(-1, 2) * 0.6f, 0, rng.Next(-1, 2) * 0.6f);
            // The wall is removed at once and not at the end of the frame, because the expected
            // target is worked out in this same round before any step.
            if (round == 12) EngineObject.DestroyImmediate(walls[0]);
            // No step may come between this and Find, so that both judge the same positions.
            var expected = SeenNearest();
            finder.Find();
            Assert.Same(expected, finder.LookTarget);
            if (expected != null) targeted++;
            f.Host.Step();
        }
        // More than half of the 24 rounds must have a target; otherwise null matching null could
        // carry the test.
        Assert.True(targeted > 12);
    }

    [Fact]
    public void The_shooter_fires_pooled_bullets_that_hit_the_enemy_trigger_and_take_its_health()
    {
        using var f = new CombatFixture();
        var player = f.SpawnPlayer(Vector3.Zero);
        var weapon = f.GiveWeapon(player, WeaponType.Machine);
        var enemy = CombatFixture.SpawnEnemy(new Vector3(0, 0, 8), hp: 1000);
        var pool = weapon.BulletsPool!;
        int created = pool.Bullets.Count;
        int shots = 0;
        weapon.OnBulletStartFly += (_, _) => shots++;

        f.Host.StepSeconds(2f);

        // At an interval of 0.25 s two seconds give about eight shots, so seven leaves a little
        // room.
        Assert.True(shots >= 7, $"shots {shots}");
        // Bullets still flying have not hit yet and are taken off the count. Eight shots with one
        // in flight at 8 damage leave 1000 - 7 * 8 = 944.
        Assert.Equal(1000 - (shots - InFlight(pool)) * weapon.CurrentDamage, enemy.Health!.Current, 3);
        Assert.True(enemy.Health.Current < 1000);
        Assert.Equal(created, pool.Bullets.Count);        // the pool re-used its projectiles
        Assert.True(player.Shooter!.IsShooting);
    }

    /// <summary>
    /// An active bullet object is one in flight, since a bullet that returns to the pool is
    /// switched off.
    /// </summary>
    private static int InFlight(BulletsPool pool) => pool.Bullets.Count(b => b.GameObject.ActiveSelf);

    [Fact]
    public void Firing_every_frame_shoots_once_per_interval_and_a_blocked_line_neither_fires_nor_stops()
    {
        using var f = new CombatFixture();
        var player = f.SpawnPlayer(Vector3.Zero);
        var weapon = f.GiveWeapon(player, WeaponType.Pistol);
        var target = CombatFixture.SpawnEnemy(new Vector3(0, 0, 6), hp: 1000).CenterPoint!;
        int starts = 0, stops = 0;
        weapon.OnStartFire += () => starts++;
        weapon.OnStopFire += () => stops++;

        f.Host.Step();                                    // the first call fires at once
        Assert.Equal(1, starts);
        // Shots fall at 0, one and two intervals. Stopping two frames short of three intervals,
        // with one step already taken, ends just before the fourth.
        f.Host.StepSeconds(weapon.ShootRate * 3 - 2f / 60);
        Assert.Equal(3, starts);

        // The weapon aims at the head; a slab across that line leaves the finder's view of the body's centre open.
        target.LocalPosition = new Vector3(0, 1.6f, 0);
        // The slab covers heights 1.32 to 1.52 only, which is enough to cut the weapon's line to
        // the raised target.
        var wall = CombatFixture.Wall(new Vector3(0, 1.42f, 4), new Vector3(1, 0.2f, 0.1f));
        int before = starts;
        f.Host.StepSeconds(1f);
        // The target is kept and neither event fires during the second: a blocked line holds fire
        // without ending the attack.
        Assert.Same(target, player.EnemyFinder!.LookTarget);
        Assert.Equal(before, starts);
        Assert.Equal(0, stops);

        EngineObject.Destroy(wall);
        f.Host.Step(2);
        Assert.True(starts > before);
    }

    [Fact]
    public void Losing_the_target_stops_once_and_cancels_the_rest_of_a_salvo()
    {
        using var f = new CombatFixture();
        var player = f.SpawnPlayer(Vector3.Zero);
        var weapon = f.GiveWeapon(player, WeaponType.Machine);
        // The salvo is three bullets 0.1 s apart, so the remaining two would be due within 0.2 s.
        // The half second stepped after the enemy is gone would show them.
        weapon.BullectsSpawnCount = 3;
        weapon.DelayPerSpawnBullet = 0.1f;
        var enemy = CombatFixture.SpawnEnemy(new Vector3(0, 0, 6), hp: 1000);
        int shots = 0, stops = 0;
        weapon.OnBulletStartFly += (_, _) => shots++;
        weapon.OnStopFire += () => stops++;

        f.Host.Step();
        Assert.Equal(1, shots);
        EngineObject.Destroy(enemy.GameObject);
        f.Host.StepSeconds(0.5f);

        Assert.Equal(1, shots);
        Assert.Equal(1, stops);
        Assert.False(weapon.IsFiringSalvo);
    }

    [Fact]
    public void Clearing_can_shoot_stops_the_weapon_for_good_with_the_target_still_in_sight_until_it_is_set_again()
    {
        using var f = new CombatFixture();
        var player = f.SpawnPlayer(Vector3.Zero);
        var weapon = f.GiveWeapon(player, WeaponType.Pistol);
        CombatFixture.SpawnEnemy(new Vector3(0, 0, 6), hp: 1000);
        int shots = 0, stops = 0, shooterStops = 0;
        weapon.OnBulletStartFly += (_, _) => shots++;
        weapon.OnStopFire += () => stops++;
        player.Shooter!.OnStopFire += () => shooterStops++;
        f.Host.Step();
        Assert.Equal(1, shots);

        player.Shooter.CanShoot = false;
        // Four intervals would bring four more shots if clearing the flag only skipped one.
        f.Host.StepSeconds(weapon.ShootRate * 4);

        Assert.Equal(1, shots);
        Assert.Equal(1, stops);
        Assert.Equal(1, shooterStops);                    // the animation-driven shooters end their attack too
        Assert.False(player.Shooter.IsShooting);

        player.Shooter.CanShoot = true;
        // The interval has long passed by now, so a single step is enough for the next shot.
        f.Host.Step();
        Assert.Equal(2, shots);
    }

    [Fact]
    public void A_bullet_whose_target_is_destroyed_mid_flight_returns_to_the_pool_at_once()
    {
        using var f = new CombatFixture();
        var player = f.SpawnPlayer(Vector3.Zero);
        var weapon = f.GiveWeapon(player, WeaponType.Pistol);
        var enemy = CombatFixture.SpawnEnemy(new Vector3(0, 0, 11), hp: 1000);
        BulletBase? first = null;
        // The ??= keeps the first bullet, even if the pistol fires again before the check.
        weapon.OnBulletStartFly += (b, _) => first ??= b;
        f.Host.Step();
        Assert.NotNull(first);
        Assert.True(first!.GameObject.ActiveSelf);

        // The enemy is 11 away, so the bullet is still on its way when its target goes. The second
        // step lets it react to the removal.
        EngineObject.Destroy(enemy.GameObject);
        f.Host.Step(2);
        Assert.False(first.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Damage level 5 gives 8 * (1 + 5 * 0.08) = 11.2, and rate level 10 gives 0.25 * (1 - 10 *
    /// 0.04) = 0.15. In the last row the bonuses give 0.25 * 0.8 = 0.2 and 8 * 1.2 = 9.6. A higher
    /// rate level means a shorter interval.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 0f, 0.25f, 8f)]            // level 0: the static row as it stands
    [InlineData(5, 10, 0f, 0f, 0.15f, 11.2f)]        // 8 % damage and 4 % of the interval per level
    [InlineData(0, 0, 20f, 20f, 0.2f, 9.6f)]          // skin bonuses: 20 % faster, 20 % stronger
    public void Weapon_stats_come_from_the_row_the_upgrade_levels_and_the_skin_bonuses(
        int damageLevel, int rateLevel, float rateBonus, float damageBonus, float interval, float damage)
    {
        using var f = new CombatFixture();
        var player = f.SpawnPlayer(Vector3.Zero);
        var weapon = f.GiveWeapon(player, WeaponType.Machine);
        var stats = f.Progress.HeroStats;
        stats.WeaponsDamageLevel = damageLevel;
        stats.WeaponsShootRateLevel = rateLevel;
        player.BonusComponent!.BonusFireRatePercents = rateBonus;
        player.BonusComponent.BonusDamagePercents = damageBonus;
        // The start value of -1 cannot pass for a damage, so the check for 8 also proves that the
        // event was raised.
        float seenOnUpgrade = -1;
        weapon.OnUpgrade += () => seenOnUpgrade = weapon.CurrentDamage;

        weapon.Upgrade();

        Assert.Equal(8f, seenOnUpgrade);                  // subscribers see the stats before the change
        Assert.Equal(interval, weapon.ShootRate, 4);
        Assert.Equal(damage, weapon.CurrentDamage, 4);
    }

    /// <summary>
    /// Angles above 180 are read as negative, clamped, and given back in 0 to 360: 300 counts as
    /// -60, is raised to -20 and returns as 340.
    /// </summary>
    [Theory]
    [InlineData(350f, -20f, 20f, 350f)]   // -10 is inside the limits
    [InlineData(300f, -20f, 20f, 340f)]
    [InlineData(30f, -20f, 20f, 20f)]
    [InlineData(10f, -20f, 20f, 10f)]
    [InlineData(181f, -20f, 20f, 340f)]   // past the half turn the lower limit is nearer
    [InlineData(179f, -20f, 20f, 20f)]
    public void The_aim_clamp_wraps_angles_read_in_0_to_360(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, Shooter.ClampAngle(angle, min, max), 3);
}

/// <summary>
/// Takes the zombie from its template and not from the fixture's SpawnEnemy, so the template's own
/// colliders, layers and centre point have to suit both the finder and the bullets.
/// </summary>
public class ZombieTargetTests
{
    [Fact]
    public void The_player_finds_shoots_and_kills_a_zombie_built_from_its_template()
    {
        using var f = new CombatFixture();
        CombatFixture.Floor();
        var player = f.SpawnPlayer(Vector3.Zero);
        f.GiveWeapon(player, WeaponType.Machine);
        var go = EngineObject.Instantiate(EngineRuntime.Templates.Get("Enemies/Zombie_Tier_1")!, CombatFixture.O + new Vector3(0, 0, 6), Quaternion.Identity);
        var zombie = go.GetComponent<Enemy>()!;
        int deaths = 0;
        zombie.Death!.OnEnemyDeath += () => deaths++;
        float hp = zombie.Health!.Current;

        f.Host.Step(2);
        Assert.Same(zombie.CenterPoint, player.EnemyFinder!.LookTarget);
        Assert.True(f.Host.StepUntil(() => zombie.Health.IsDead, 60 * 5), $"health {zombie.Health.Current} of {hp}");
        // The extra steps give a repeated death event the chance to show, for instance from a
        // bullet still in flight when health ran out.
        f.Host.Step(5);

        Assert.Equal(1, deaths);
    }
}
