/*
 * Checks two separate pieces of combat code: an area hit that damages the enemies touching its
 * sphere, and the launch velocity of a ballistic shot. The first test needs a CombatFixture with
 * spawned enemies and a step before the hit; the second is plain arithmetic and needs no host.
 */
using System.Numerics;
using CodeBase.Combat;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Combat;

public class AreaDamageTests
{
    [Fact]
    public void A_named_area_hit_hurts_the_enemies_inside_its_sphere_only()
    {
        using var f = new CombatFixture();
        var inside = CombatFixture.SpawnEnemy(new Vector3(1, 0, 0), hp: 50);
        var edge = CombatFixture.SpawnEnemy(new Vector3(0, 0, 2.2f), hp: 50);
        var outside = CombatFixture.SpawnEnemy(new Vector3(5, 0, 0), hp: 50);
        var zombie = EngineObject.Instantiate(EngineRuntime.Templates.Get("Enemies/Zombie_Tier_1")!, CombatFixture.O + new Vector3(-1, 0, 0), Quaternion.Identity)
            .GetComponent<Enemy>()!;
        var go = CombatFixture.Build(() =>
        {
            var root = new GameObject("Blast");
            var area = root.AddComponent<AreaDamager>();
            // The centre is 1 above the root and the radius is 2, so the enemy at x = 1 is well
            // inside and the one at x = 5 far out.
            area.SphereProperties = new SphereProperties { Offset = new Vector3(0, 1, 0), Radius = 2f };
            var hit = root.AddComponent<AreaEffectDamager>();
            hit.AreaDamager = area;
            hit.DamageCount = 15;
            return root;
        });
        go.Transform.Position = CombatFixture.O;
        f.Host.Step();

        // The method is called by its name as a string, so renaming it breaks this at run time and
        // not in the compiler.
        Assert.True(go.GetComponent<AreaEffectDamager>()!.SendMessage("Damage"));

        Assert.Equal(35, inside.Health!.Current);
        Assert.Equal(35, edge.Health!.Current);           // its capsule reaches into the sphere
        Assert.Equal(50, outside.Health!.Current);
        Assert.Equal(zombie.Health!.Max - 15, zombie.Health.Current);   // a real zombie is hit once
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 6f, 0f, 0f, 1f)]
    [InlineData(0f, 1.5f, 0f, -3f, 0f, 4f, 0.8f)]
    [InlineData(2f, 0f, 2f, 2f, 3f, 2f, 0.5f)]        // straight up: no horizontal part
    public void The_ballistic_launch_reaches_its_target_in_the_given_time(float ox, float oy, float oz, float tx, float ty, float tz, float time)
    {
        var origin = new Vector3(ox, oy, oz);
        var target = new Vector3(tx, ty, tz);
        const float g = -9.81f;
        var v = PoppingBullet.LaunchVelocity(origin, target, time, g);
        // Flies the shot forward with v x t + g x t² / 2. Straight up by 3 in 0.5 s needs 6 +
        // 2.4525 = 8.4525 upwards: 4.226 - 1.226 = 3.
        var landed = origin + v * time + new Vector3(0, 0.5f * g * time * time, 0);
        Assert.True(Vector3.Distance(target, landed) < 1e-3f, $"landed at {landed}");
    }
}
