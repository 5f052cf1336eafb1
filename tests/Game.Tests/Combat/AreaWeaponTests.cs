/*
 * Fires the flamethrower and the laser on their own, without a player, and checks whom they hurt
 * and when. Standalone places a weapon from its template, gives it the level and steps once;
 * enemies are then spawned along +z and stepped in before the first shot. Expected health is
 * worked out from the weapon's own CurrentDamage, so the tests hold when the damage values change.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Content.Templates.Combat;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Combat;

public class AreaWeaponTests
{
    /// <summary>The weapon on its own, at the arena's origin a metre up, its muzzle facing +z.</summary>
    private static T Standalone<T>(CombatFixture f, WeaponType type) where T : Weapon
    {
        var go = EngineObject.Instantiate(EngineRuntime.Templates.Get(WeaponTemplates.AddressOf(type))!, CombatFixture.O + new Vector3(0, 1, 0), Quaternion.Identity);
        var weapon = go.GetComponent<T>()!;
        weapon.Init(f.Level.Transform);
        f.Host.Step();
        return weapon;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_flame_burns_at_once_then_once_per_interval_and_stops_at_a_wall(bool wall)
    {
        using var f = new CombatFixture();
        var flame = Standalone<FlameThrower>(f, WeaponType.Flamethrower);
        var near = CombatFixture.SpawnEnemy(new Vector3(0, 0, 1.5f), hp: 100);
        var far = CombatFixture.SpawnEnemy(new Vector3(0, 0, 4.5f), hp: 100);
        // The wall at z = 3 stands between the enemies at 1.5 and 4.5, so only the far one is
        // shielded.
        if (wall) CombatFixture.Wall(new Vector3(0, 1, 3f), new Vector3(3, 3, 0.2f));
        f.Host.Step();
        float d = flame.CurrentDamage;

        flame.Fire();
        flame.Fire();                                   // same moment: no second pass
        Assert.True(flame.IsBurning);
        Assert.True(flame.FlameEffect!.IsPlaying);
        Assert.Equal(100 - d, near.Health!.Current);
        Assert.Equal(wall ? 100 : 100 - d, far.Health!.Current);

        // The extra 0.02 s carries the time clearly past the interval, so this Fire must burn
        // again.
        f.Host.StepSeconds(flame.ShootRate + 0.02f);
        flame.Fire();
        Assert.Equal(100 - 2 * d, near.Health.Current);

        flame.Stop();
        Assert.False(flame.IsBurning);
        f.Host.Step();
        flame.Fire();                                   // a stop resets the timer: the next fire burns at once
        Assert.Equal(100 - 3 * d, near.Health.Current);

        // The wall case ends here. Without a wall the far enemy has taken the same three burns as
        // the near one.
        if (wall) return;
        // The wall gone, the zone is back to its full length.
        Assert.Equal(100 - 3 * d, far.Health.Current);
    }

    [Fact]
    public void The_laser_hurts_the_first_enemy_its_beam_reaches_and_goes_dark_when_stopped()
    {
        using var f = new CombatFixture();
        var laser = Standalone<LaserWeapon>(f, WeaponType.Laser);
        var first = CombatFixture.SpawnEnemy(new Vector3(0, 0, 4f), hp: 100);
        var behind = CombatFixture.SpawnEnemy(new Vector3(0, 0, 7f), hp: 100);
        // The real zombies' target body: the beam ends on it, not on the hit trigger.
        foreach (var e in new[] { first, behind })
        {
            var body = new GameObject("Body", e.Transform) { Layer = CombatLayers.EnemyBody }.AddComponent<CapsuleCollider>();
            body.Height = 1.8f;
            body.Radius = 0.4f;
            body.Center = new Vector3(0, 0.9f, 0);
        }
        f.Host.Step();
        var beam = laser.Orvex_Laser!;

        laser.Fire();
        Assert.True(laser.IsFiring && beam.CanFire && beam.Laser!.Enabled);
        // Point 1 is the beam's far end. The body stands at z = 4 with radius 0.4, so its near
        // surface is at 3.6; the damage area has to follow the beam there.
        var end = beam.Laser.GetPosition(1);
        Assert.InRange(end.Z - CombatFixture.O.Z, 3.5f, 3.7f);           // on the near surface of the first body
        Assert.Equal(end, laser.AreaDamager!.Transform.Position);
        Assert.Equal(100 - laser.CurrentDamage, first.Health!.Current);
        Assert.Equal(100, behind.Health!.Current);

        f.Host.StepSeconds(1f);
        laser.Fire();
        // The beam widens while it is held, and Stop must put the width back to its minimum.
        Assert.True(beam.CurrentWidth > beam.WidthMin);

        laser.Stop();
        // Joined by "or", so a single flag still on is enough to fail.
        Assert.False(laser.IsFiring || beam.CanFire || beam.Laser.Enabled);
        Assert.Equal(beam.WidthMin, beam.CurrentWidth);
    }
}
