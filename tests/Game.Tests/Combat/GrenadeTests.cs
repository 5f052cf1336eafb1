/*
 * Tests the explosive projectiles: rockets that burst on contact, launcher grenades that follow a
 * curve, and the lob thrown by enemies. Launcher puts a weapon into the arena with no player
 * holding it, so the tests set its target and call Fire themselves; Flying then picks the
 * projectiles under way from its pool. The last two tests skip the weapon and drive a single
 * grenade directly.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Content;
using Quelvar.Content.Templates.Combat;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Combat;

public class GrenadeTests
{
    /// <summary>
    /// The weapon hangs one unit above the arena origin without rotation and so shoots along +Z.
    /// The step after Init lets it finish starting up before a test fires it.
    /// </summary>
    private static AutomaticWeapon Launcher(CombatFixture f, WeaponType type)
    {
        var go = EngineObject.Instantiate(EngineRuntime.Templates.Get(WeaponTemplates.AddressOf(type))!, CombatFixture.O + new Vector3(0, 1, 0), Quaternion.Identity);
        var weapon = go.GetComponent<AutomaticWeapon>()!;
        weapon.Init(f.Level.Transform);
        f.Host.Step();
        return weapon;
    }

    /// <summary>
    /// A snapshot of the active pool entries of type T. It does not follow later changes, so it has
    /// to be taken anew after stepping.
    /// </summary>
    private static List<T> Flying<T>(AutomaticWeapon weapon) where T : BulletBase
    {
        var list = new List<T>();
        foreach (var b in weapon.BulletsPool!.Bullets)
            if (b.GameObject.ActiveSelf && b is T t) list.Add(t);
        return list;
    }

    [Fact]
    public void A_rocket_bursts_on_its_first_contact_and_hurts_everything_in_its_blast()
    {
        using var f = new CombatFixture();
        var bazooka = Launcher(f, WeaponType.Bazuka);
        var hit = CombatFixture.SpawnEnemy(new Vector3(0, 0, 5f), hp: 200);
        var beside = CombatFixture.SpawnEnemy(new Vector3(1.2f, 0, 5.2f), hp: 200);
        var away = CombatFixture.SpawnEnemy(new Vector3(4f, 0, 5f), hp: 200);
        f.Host.Step();
        bazooka.Target = hit.CenterPoint;
        int bursts = 0;

        bazooka.Fire();
        var rocket = Flying<GrenadeBullet>(bazooka).Single();
        // Subscribed after Fire, because the pool decides which rocket flies, but before any step,
        // so the burst cannot be missed.
        rocket.OnTriggered += () => bursts++;
        Assert.True(f.Host.StepUntil(() => !rocket.GameObject.ActiveSelf, 120));

        Assert.Equal(1, bursts);
        Assert.False(rocket.CanFly);
        Assert.Equal(200 - bazooka.CurrentDamage, hit.Health!.Current);
        // The neighbour 1.2 units aside takes the same full damage as the enemy that was hit,
        // while the one 4 units aside is out of the blast.
        Assert.Equal(200 - bazooka.CurrentDamage, beside.Health!.Current);
        Assert.Equal(200, away.Health!.Current);
    }

    [Fact]
    public void The_revolving_launcher_bends_each_grenade_onto_the_target_its_muzzle_ray_finds()
    {
        using var f = new CombatFixture();
        var launcher = Launcher(f, WeaponType.RevolvingGrenadeGun);
        var creator = launcher.GetComponent<TrajectoryCreator>()!;
        var target = CombatFixture.SpawnEnemy(new Vector3(0, 0, 7f), hp: 1000);
        f.Host.Step();
        launcher.Target = target.CenterPoint;

        launcher.Fire();
        var first = Flying<GrenadeBulletMoveByTrajectory>(launcher).Single();
        var path = first.Path!;
        Assert.NotNull(path);
        // The grenade holds the enemy's root transform, not the CenterPoint the launcher was given
        // to aim at.
        Assert.Equal(target.Transform, first.Target);
        var end = path.GetPointWorld(path.PointCount - 1);
        // The enemy stands at 7 and its capsule has a radius of 0.4, so the ray meets its surface
        // at about 6.6.
        Assert.InRange(end.Z - CombatFixture.O.Z, 6.5f, 6.7f);          // where the ray met the target's body
        // The grenade's curve must end where the creator's first path ends. Floats are compared
        // within a small tolerance.
        Assert.Equal(creator.Paths[0].GetPointWorld(creator.Paths[0].PointCount - 1), end, new ApproxVector(1e-3f));
        Assert.Equal(0, first.Distance);

        // It leaves its muzzle sideways along the curve before coming down on the target.
        f.Host.StepSeconds(0.2f);
        Assert.True(MathF.Abs(first.Transform.Position.X - CombatFixture.O.X) > 0.1f);

        // Only one grenade is out right after Fire, yet the wait is for six times the damage, so
        // the rest of the salvo has to follow and hit too.
        Assert.True(f.Host.StepUntil(() => target.Health!.Current <= 1000 - 6 * launcher.CurrentDamage, 300),
            $"hp {target.Health!.Current}");
        f.Host.Step(2);
        Assert.Empty(Flying<GrenadeBulletMoveByTrajectory>(launcher));
        // The variable still holds a reference. Comparing with == uses the engine's own operator,
        // which treats a destroyed object as null, so Assert.Null would not do here.
        Assert.True(path == null, "the curve copy goes with the flight");
    }

    [Fact]
    public void With_nothing_in_reach_the_grenade_flies_straight_and_a_flight_that_times_out_mid_curve_drops_its_curve()
    {
        using var f = new CombatFixture();
        var launcher = Launcher(f, WeaponType.RevolvingGrenadeGun);
        launcher.Fire();
        var straight = Flying<GrenadeBulletMoveByTrajectory>(launcher).Single();
        // Without a target there is no curve, and the movement below must run along Z alone.
        Assert.Null(straight.Path);
        var from = straight.Transform.Position;
        f.Host.StepSeconds(0.3f);
        var moved = straight.Transform.Position - from;
        Assert.True(moved.Z > 2f && MathF.Abs(moved.X) < 1e-3f && MathF.Abs(moved.Y) < 1e-3f, $"moved {moved}");
        launcher.Stop();

        var far = CombatFixture.SpawnEnemy(new Vector3(0, 0, 12f), hp: 1000);
        f.Host.StepSeconds(1.5f);                         // the straight salvo flies past
        // Far too short to reach the enemy at 12 units, so the flight ends while the grenade is
        // still on its curve.
        launcher.BulletFlyDuration = 0.25f;
        launcher.BullectsSpawnCount = 1;                  // one grenade, so the pool hands out no other in the meantime
        // Waits out one shot interval, so the launcher is ready to fire again.
        f.Host.StepSeconds(launcher.ShootRate);
        launcher.Target = far.CenterPoint;
        launcher.Fire();
        var curved = Flying<GrenadeBulletMoveByTrajectory>(launcher).First(g => g.Path != null);
        var copy = curved.Path!;
        // 0.35 s is past the 0.25 s flight time, so the grenade must have been put away and its
        // curve destroyed.
        f.Host.StepSeconds(0.35f);
        Assert.False(curved.GameObject.ActiveSelf || curved.CanFly);
        Assert.True(copy == null);
    }

    [Fact]
    public void A_pooled_curved_grenade_that_finished_one_curve_follows_the_next_one_from_its_start()
    {
        using var f = new CombatFixture();
        var grenade = CombatFixture.Build(() =>
            NonGunWeaponTemplates.Grenade<GrenadeBulletMoveByTrajectory>("G", "Grenade", 1f, homing: false, SoundType.None)).GetComponent<GrenadeBulletMoveByTrajectory>()!;
        Spline Curve(Vector3 a, Vector3 b)
        {
            var s = new GameObject("Curve").AddComponent<Spline>();
            s.Interpolation = SplineInterpolation.Linear;
            s.SetPoints(new[] { CombatFixture.O + a, CombatFixture.O + b });
            return s;
        }
        // A long flight time keeps the timeout out of this test. At speed 10 the first curve, one
        // unit long, is done after about 0.1 s.
        grenade.FlyTime = 10;
        grenade.FlySpeed = 10;
        grenade.SetPath(Curve(new Vector3(0, 5, 0), new Vector3(0, 5, 1)));
        grenade.Fly();
        Assert.True(f.Host.StepUntil(() => grenade.IsPathComplete, 30));
        f.Host.Step(3);                                   // then on straight along its last heading
        // The first curve ends at Z 1, so anything past 1.2 shows that the grenade flew on beyond
        // it.
        Assert.True(grenade.Transform.Position.Z - CombatFixture.O.Z > 1.2f);
        grenade.Stop();

        // Wakes the stopped grenade by hand for its second flight, as a user of the pool would.
        grenade.GameObject.SetActive(true);
        grenade.SetPath(Curve(new Vector3(3, 8, 0), new Vector3(3, 8, 10)));
        grenade.Fly();
        f.Host.Step();
        var p = grenade.Transform.Position - CombatFixture.O;
        Assert.Equal(3f, p.X, 3);
        Assert.Equal(8f, p.Y, 3);
        // The second curve is ten units long and starts at Z 0. After one step the grenade must be
        // just past its start; progress kept from the first flight would put it further along or
        // mark the path complete.
        Assert.InRange(p.Z, 0.01f, 0.5f);
        Assert.False(grenade.IsPathComplete);
    }

    [Fact]
    public void An_enemy_lob_marks_its_landing_and_after_the_delay_hurts_only_what_is_then_in_range()
    {
        using var f = new CombatFixture();
        // A target on the player layer. The component is added directly, not through a template,
        // so Restore is needed to fill health after Max has been set.
        Health Target(Vector3 at)
        {
            var go = new GameObject("Target") { Layer = GameLayers.Player };
            go.Transform.Position = CombatFixture.O + at;
            go.AddComponent<SphereCollider>().Radius = 0.3f;
            var h = go.AddComponent<Health>();
            h.Max = 50;
            h.Restore();
            return h;
        }
        // The grenadier's own lob, with quicker timings.
        var lob = EngineObject.Instantiate(EngineRuntime.Templates.Get(NonGunWeaponTemplates.EnemyGrenadeAddress)!).GetComponent<GrenadeEnemyBullet>()!;
        lob.Damage = 12;
        lob.JumpTime = 0.5f;
        lob.ExplosionDelay = 0.5f;
        lob.ExplosionRange = 1.5f;
        lob.Transform.Position = CombatFixture.O + new Vector3(0, 2, -6);
        var stays = Target(new Vector3(0.5f, 0, 0));
        var leaves = Target(new Vector3(-0.5f, 0, 0));
        var arrives = Target(new Vector3(5, 0, 0));
        var landing = CombatFixture.O;

        // The marker is placed before the grenade takes off, at the landing point raised by the
        // configured offset.
        lob.SpawnAttackZone(landing);
        lob.Fly(landing);
        var zone = lob.SpawnedAttackZone!;
        Assert.Equal(landing + new Vector3(0, lob.AttackTargetZoneEffectYOffest, 0), zone.Transform.Position);
        // 0.6 s lies between the landing at 0.5 s and the explosion at 1.0 s, so the targets can
        // change places in time.
        f.Host.StepSeconds(0.6f);
        Assert.Equal(landing, lob.Transform.Position, new ApproxVector(1e-3f));
        Assert.Equal(50, stays.Current);                  // landed, still waiting
        leaves.Transform.Position = CombatFixture.O + new Vector3(-5, 0, 0);
        arrives.Transform.Position = CombatFixture.O + new Vector3(0, 0, 0.8f);

        // The total is now 1.1 s, past the explosion. The range of 1.5 is measured at that moment:
        // the target at 0.8 loses 12 of its 50, and the one moved 5 units away loses nothing.
        f.Host.StepSeconds(0.5f);
        Assert.Equal(38, stays.Current);
        Assert.Equal(38, arrives.Current);
        Assert.Equal(50, leaves.Current);
        Assert.True(lob == null && zone == null, "the grenade and its marker are gone");
    }
}
