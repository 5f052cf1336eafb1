/*
 * Checks how a BulletsPool picks the projectile it hands out: an inactive entry is returned
 * without being woken, flying ones are skipped, destroyed ones are discarded, and an entry is
 * added when none is free. NewPool builds a small pool by hand from the registered bullet
 * template. Each test creates a CombatFixture before the pool, so the template is looked up in a
 * booted game.
 */
using CodeBase.Combat;
using Quelvar.Content.Templates.Combat;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Combat;

public class BulletsPoolTests
{
    private static BulletsPool NewPool(int size)
    {
        var go = new GameObject("Pool");
        var pool = go.AddComponent<BulletsPool>();
        // Size and template must be in place before CreatePool, which fills Bullets from them.
        pool.PoolSize = size;
        pool.BulletTemplate = EngineRuntime.Templates.Get(WeaponTemplates.BulletAddress);
        pool.CreatePool();
        return pool;
    }

    [Fact]
    public void Get_hands_out_the_first_inactive_projectile_and_grows_only_when_all_are_flying()
    {
        using var f = new CombatFixture();
        var pool = NewPool(3);
        var first = pool.Get()!;
        Assert.Same(pool.Bullets[0], first);
        Assert.Same(first, pool.Get());                    // still inactive: the same one again

        foreach (var b in pool.Bullets) b.GameObject.SetActive(true);
        pool.Bullets[1].GameObject.SetActive(false);
        Assert.Same(pool.Bullets[1], pool.Get());

        // With all three flying again, Get has to add a fourth entry, which lands at index 3.
        pool.Bullets[1].GameObject.SetActive(true);
        var grown = pool.Get()!;
        Assert.Equal(4, pool.Bullets.Count);
        Assert.Same(pool.Bullets[3], grown);
        Assert.False(grown.GameObject.ActiveSelf);
    }

    [Fact]
    public void Destroyed_entries_are_dropped_and_the_scan_goes_on_to_later_free_ones()
    {
        using var f = new CombatFixture();
        var pool = NewPool(4);
        var survivor = pool.Bullets[3];
        pool.Bullets[0].GameObject.SetActive(true);
        EngineObject.Destroy(pool.Bullets[1].GameObject);
        EngineObject.Destroy(pool.Bullets[2].GameObject);
        // Lets the destruction finish before Get scans the list.
        f.Host.Step();

        Assert.Same(survivor, pool.Get());
        // Four entries less the two destroyed; the survivor was free, so nothing was added.
        Assert.Equal(2, pool.Bullets.Count);
    }
}
