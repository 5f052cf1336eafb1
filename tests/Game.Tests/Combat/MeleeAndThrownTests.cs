/*
 * Puts a blade and thrown hammers into a stepped engine and checks their effect on health, search
 * range, animation layer and the player's hand. The first test opens and closes the blade's damage
 * window itself. The others equip a player through WeaponArena, then either let its shooter act on
 * a target or call the thrower directly. Simulated time is advanced through the fixture's Host, so
 * assertions read the state left by the last step or direct call. Each test owns its CombatFixture
 * and disposes it through using.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Content;
using Quelvar.Content.Templates.Combat;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Combat;

public class MeleeAndThrownTests
{
    [Fact]
    public void The_blade_hurts_each_entering_object_with_health_once_per_window_and_never_its_carrier()
    {
        using var f = new CombatFixture();
        var carrier = CombatFixture.SpawnEnemy(Vector3.Zero, hp: 100);      // stands in for the character: it has health
        var victim = CombatFixture.SpawnEnemy(new Vector3(0, 0, 0.6f), hp: 100);
        // A collider on a child without health of its own takes nothing.
        var shell = new GameObject("Shell", victim.Transform) { Layer = GameLayers.Enemy };
        // The sphere surrounds the victim's own origin on the enemy layer, so the blade can meet
        // two colliders of one enemy. If the shell passed its hit up to the parent, the exact 100
        // - d below would fail.
        shell.AddComponent<SphereCollider>().Radius = 0.3f;
        var go = EngineObject.Instantiate(EngineRuntime.Templates.Get(WeaponTemplates.AddressOf(WeaponType.Katana))!, CombatFixture.O + new Vector3(0, 1, -0.2f), Quaternion.Identity);
        var blade = go.GetComponent<MeleeWeapon>()!;
        // The carrier has health and stands within the blade's overlap, so only this link sets it
        // apart from the victim.
        blade.RootParentTransform = carrier.Transform;
        f.Host.Step(2);
        float d = blade.CurrentDamage;
        Assert.False(blade.IsWindowOpen);
        Assert.Equal(100, victim.Health!.Current);      // the closed blade already overlaps both

        blade.OpenDamageWindow();
        f.Host.Step(5);
        Assert.Equal(100, carrier.Health!.Current);
        Assert.Equal(100 - d, victim.Health.Current);   // once, however long it stays inside

        // Nothing moves between the two windows. The victim loses d again without leaving and
        // re-entering, so the once-only rule belongs to the window and not to the contact: 100,
        // then 100 - d, then 100 - 2d.
        blade.CloseDamageWindow();
        f.Host.Step(2);
        blade.OpenDamageWindow();
        f.Host.Step();
        Assert.Equal(100 - 2 * d, victim.Health.Current);
        Assert.Equal(100, carrier.Health.Current);
    }

    [Fact]
    public void A_blade_shrinks_the_search_to_its_reach_swings_at_a_zombie_in_reach_and_a_gun_brings_the_range_back()
    {
        using var f = new CombatFixture();
        var player = WeaponArena.Player(f);
        var finder = player.EnemyFinder!;
        var blade = (MeleeWeapon)WeaponArena.Give(f, player, WeaponType.Katana);
        var melee = player.Shooter!.GetComponent<MeleeShooter>()!;
        Assert.Equal(melee.AttackRange, finder.Radius);
        Assert.Equal(player.Transform, blade.RootParentTransform);

        finder.Radius = 12;                               // a combat phase resets it to the gun range
        f.Host.Step();
        Assert.Equal(melee.AttackRange, finder.Radius);

        var zombie = WeaponArena.Zombie(new Vector3(0.2f, 0, 1.2f));
        bool opened = false;
        // The |= latches opened once a frame has shown the window open, because it may be shut
        // again by the frame in which the lost health is seen. The limit of 240 steps is 4 s at 60
        // steps a second.
        Assert.True(f.Host.StepUntil(() => (opened |= blade.IsWindowOpen) && zombie.Health!.Current < zombie.Health.Max, 240));
        Assert.True(f.Host.StepUntil(() => zombie.Death!.IsDead, 600));
        f.Host.Step(30);
        Assert.False(blade.IsWindowOpen);                 // no target: the swing stops and the window is shut
        Assert.False(blade.SplashTrail!.ActiveSelf);
        Assert.Equal(player.Health!.Max, player.Health.Current);

        // Taking a gun has to undo both changes the blade made: the search radius returns to 12
        // and the katana layer's weight drops to 0.
        WeaponArena.Give(f, player, WeaponType.Machine);
        Assert.Equal(12, finder.Radius);
        Assert.Equal(0, player.Animator!.GetLayerWeight(MeleeShooter.KatanaLayer));
    }

    [Fact]
    public void The_hammer_is_held_thrown_and_reloaded_one_at_a_time_and_every_third_throw_flashes()
    {
        using var f = new CombatFixture();
        var player = WeaponArena.Player(f);
        var hammer = (ThorsHammer)WeaponArena.Give(f, player, WeaponType.ThorsHammer);
        var thrower = player.Shooter!.GetComponent<ThrowShooter>()!;
        Assert.Same(hammer, thrower.Thrower);
        var held = hammer.CurrentBullet!;
        Assert.Equal(player.RHandPoint, held.Transform.Parent);

        thrower.Reload();                                 // one in hand already
        Assert.Same(held, hammer.CurrentBullet);

        var flashes = new List<bool>();
        // In round 0 the reload finds the hammer from Give still in hand and leaves it; later
        // rounds start empty and get another. Six throws show that the flash count starts over: i
        // = 2 and i = 5 flash, not every throw from the third on.
        for (int i = 0; i < 6; i++)
        {
            thrower.Reload();
            // The reference must be taken before Throw, which clears CurrentBullet.
            var h = hammer.CurrentBullet!;
            thrower.Throw();
            Assert.Null(hammer.CurrentBullet);
            thrower.Throw();                              // nothing in hand: nothing happens
            // A thrown hammer changes parent from the hand to the level, so the player's movement
            // no longer carries it along.
            Assert.Equal(f.Level.Transform, h.Transform.Parent);
            Assert.True(h.GetComponent<GrenadeBullet>()!.CanFly);
            flashes.Add(h.GetComponent<ThorsHammerBullet>()!.CanFlash);
        }
        Assert.Equal(new[] { false, false, true, false, false, true }, flashes);
    }

    [Fact]
    public void A_flashing_hammer_strikes_where_it_lands_and_the_flash_height_is_measured_from_the_ground_zero()
    {
        using var f = new CombatFixture();
        var player = WeaponArena.Player(f);
        var hammer = (ThorsHammer)WeaponArena.Give(f, player, WeaponType.ThorsHammer);
        var zombie = CombatFixture.SpawnEnemy(new Vector3(0, 0, 5f), hp: 1000);
        var landed = new List<ThorsHammerBullet>();
        // Let the throw animation drive it against a tough enemy until three hammers have landed.
        Assert.True(f.Host.StepUntil(() =>
        {
            // A hammer is listed when it is first seen in hand. Four entries therefore mean that
            // three have left it, and the extra second after the wait gives the third time to come
            // down.
            var h = hammer.CurrentBullet?.GetComponent<ThorsHammerBullet>();
            if (h != null && !landed.Contains(h)) landed.Add(h);
            return landed.Count >= 4;
        }, 60 * 10), $"{landed.Count} hammers, hp {zombie.Health!.Current}, target {player.EnemyFinder!.LookTarget?.Name}, shooting {player.Shooter!.IsShooting}, throw {player.Animator!.GetBool("Throw")}");
        f.Host.StepSeconds(1f);

        // An upper bound and not an exact value, since the fourth hammer may also land during the
        // added second.
        Assert.True(zombie.Health!.Current <= zombie.Health.Max - 3 * hammer.CurrentDamage);
        Assert.Null(landed[0].LastFlash);
        Assert.Null(landed[1].LastFlash);
        var flash = landed[2].LastFlash!.Value;
        // The height is compared with world zero, while Z is first made relative to the arena's
        // origin. The target stands at 5, so the range allows 1.5 to either side.
        Assert.InRange(flash.Y, -1f, 1f);
        Assert.InRange(flash.Z - CombatFixture.O.Z, 3.5f, 6.5f);
    }
}
