/*
 * Compares grenades reused from a grenadier's rack with newly made ones, and measures what
 * throwing them allocates. Play records a whole fight as text, one line per frame, so that two
 * runs can be compared exactly. Throw calls the three attack steps directly, without the
 * animation, for the tests that count bytes. Those tests first run a full volley until the
 * grenades are back in the rack, and only then measure.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Enemies.Kinds;

[Collection(AllocationCounts.Name)]
public class GrenadeRackTests
{
    /// <summary>
    /// Its printed form goes into the frame text, so a change in any of the three values makes two
    /// fights differ.
    /// </summary>
    private record struct Shown(Vector3 Position, Quaternion Rotation, bool InHand);

    private sealed record Fight(List<string> Frames, int Throws, int GrenadeObjects);

    // A grenadier chasing the player, throwing grenades from its rack or (dropped) newly instantiated ones; every
    // frame, the player's health and where each grenade and marker in view stands.
    private static Fight Play(bool fromRack)
    {
        using var game = KindGame.Boot();
        var player = game.Player();
        // High enough to outlast the whole fight, so that each hit shows as a drop in health and
        // no death cuts the run short.
        player.Health!.Max = player.Health.Current = 10_000;
        var enemy = game.Placed(MonsterTypeId.Zombie_Grenadier_Tier_1, new Vector3(0, 0, -8));
        var attack = enemy.GetComponent<EnemyRangeAttack>()!;
        Assert.Equal(GrenadeRack.MadeAhead, attack.Rack!.Ready);
        // The only difference between the two runs: without its rack the grenadier instantiates a
        // grenade for each throw.
        if (!fromRack) attack.DropRack();
        enemy.EnemyMoveToBarricade!.MoveToPlayer();

        var frames = new List<string>();
        // A set of objects, so a grenade thrown several times counts once; its size tells reuse
        // from new creation.
        var grenades = new HashSet<GrenadeEnemyBullet>();
        int throws = 0;
        BulletBase? inHand = null;
        for (int f = 0; f < 60 * 14; f++)
        {
            game.Step();
            // A throw counts when a bullet appears in the hand that was not there a frame earlier.
            // Because an empty hand is noted too, the same grenade coming back later counts again.
            if (attack.SpawnedBullet != null && attack.SpawnedBullet != inHand) throws++;
            inHand = attack.SpawnedBullet;
            var shown = new List<Shown>();
            foreach (var g in EngineObject.FindObjectsOfType<GrenadeEnemyBullet>())
            {
                grenades.Add(g);
                shown.Add(new Shown(g.Transform.Position, g.Transform.Rotation, g.Transform.Parent != null));
                var marker = g.SpawnedAttackZone;
                // Hidden markers are left out: the rack keeps them between throws, and listing
                // them would make the runs differ where nothing can be seen.
                if (marker != null && marker.ActiveInHierarchy) shown.Add(new Shown(marker.Transform.Position, marker.Transform.Rotation, false));
            }
            // For a trail the last flag means that it has points, not that it is in the hand, and
            // the rotation is a constant.
            foreach (var trail in EngineObject.FindObjectsOfType<TrailRenderer>())
                shown.Add(new Shown(trail.Transform.Position, Quaternion.Identity, trail.PointCount > 0));
            // Sorted by X and then Z, so that the order in which the engine finds the objects does
            // not matter.
            shown.Sort((a, b) => a.Position.X != b.Position.X ? a.Position.X.CompareTo(b.Position.X) : a.Position.Z.CompareTo(b.Position.Z));
            frames.Add($"{f}: health {player.Health.Current} {string.Join(' ', shown)}");
        }
        Assert.Empty(game.Logs.Errors);
        return new Fight(frames, throws, grenades.Count);
    }

    [Fact]
    public void Grenades_from_the_rack_fly_mark_and_hurt_frame_by_frame_as_newly_made_ones_and_come_back_for_later_throws()
    {
        var made = Play(fromRack: false);
        var racked = Play(fromRack: true);

        Assert.True(made.Throws >= 5, $"{made.Throws} throws");
        Assert.Equal(made.Throws, made.GrenadeObjects);
        // However many throws were made, there are no more grenades than the rack was given at the
        // start.
        Assert.True(racked.GrenadeObjects <= GrenadeRack.MadeAhead, $"{racked.GrenadeObjects} grenades for {racked.Throws} throws");
        // At least one frame must show lost health, or two fights in which no grenade hit would
        // also match.
        Assert.Contains(made.Frames, f => !f.Contains("health 10000 "));
        Assert.Equal(made.Frames, racked.Frames);
    }

    // One throw's three animation events at once; the bytes they allocated.
    private static (GrenadeEnemyBullet Grenade, long Bytes) Throw(EnemyRangeAttack attack)
    {
        // The counter covers this thread alone and is read again before anything else is done, so
        // it holds just the three calls. The grenade is picked up in between, while it is still
        // the spawned bullet.
        long before = GC.GetAllocatedBytesForCurrentThread();
        attack.SpawnMissile();
        var grenade = (GrenadeEnemyBullet)attack.SpawnedBullet!;
        attack.SpawnAttackZone();
        attack.Attack();
        return (grenade, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Lists what a reused grenade could carry over from its last flight: a parent, a scale, a
    /// displaced trail or old trail points, which would draw a streak from the former landing
    /// place.
    /// </summary>
    private static void AssertThrownAsNew(GrenadeEnemyBullet grenade)
    {
        Assert.True(grenade.GameObject.ActiveInHierarchy && grenade.Transform.Parent == null);
        Assert.Equal(Vector3.One, grenade.Transform.LocalScale);
        var marker = grenade.SpawnedAttackZone!;
        Assert.True(marker.ActiveInHierarchy && marker.Transform.Parent == null);
        Assert.Equal(Vector3.One, marker.Transform.LocalScale);
        Assert.Equal(grenade.Transform, grenade.TrailEffect!.Transform.Parent);
        Assert.Equal(Vector3.Zero, grenade.TrailEffect.Transform.LocalPosition);
        Assert.Equal(0, grenade.TrailEffect.GetComponent<TrailRenderer>()!.PointCount);
    }

    [Fact]
    public void A_throw_allocates_nothing_whether_its_grenade_wakes_or_comes_back_reset_and_they_go_with_the_grenadier()
    {
        using var game = KindGame.Boot();
        var first = game.Placed(MonsterTypeId.Zombie_Grenadier_Tier_1, new Vector3(0, 0, -8));
        var attack = first.GetComponent<EnemyRangeAttack>()!;
        float landed = 1f + 0.6f + GrenadeEnemyBullet.TrailLinger + 0.5f;

        var woken = new List<GrenadeEnemyBullet>();
        // No step is run between these throws, so none can return early and each has to be a
        // different grenade; the rack is emptied.
        for (int i = 0; i < GrenadeRack.MadeAhead; i++) woken.Add(Throw(attack).Grenade);
        Assert.Equal(GrenadeRack.MadeAhead, woken.Distinct().Count());
        game.StepSeconds(landed);
        // Blown, trails faded: back in the rack, out of sight, their markers too.
        Assert.Equal(GrenadeRack.MadeAhead, attack.Rack!.Ready);
        foreach (var g in woken)
        {
            Assert.False(g.GameObject.ActiveInHierarchy);
            Assert.False(g.SpawnedAttackZone!.ActiveInHierarchy);
            Assert.Equal(g.Transform, g.TrailEffect!.Transform.Parent);
        }

        for (int i = 0; i < GrenadeRack.MadeAhead; i++)
        {
            var (again, bytes) = Throw(attack);
            Assert.Equal(0, bytes);
            // Zero bytes alone would not show where the grenade came from, so it must also be one
            // of the first volley.
            Assert.Contains(again, woken);
            AssertThrownAsNew(again);
        }
        game.StepSeconds(landed);

        // A second grenadier's grenades, woken for the first time.
        var second = game.Placed(MonsterTypeId.Zombie_Grenadier_Tier_1, new Vector3(3, 0, -8)).GetComponent<EnemyRangeAttack>()!;
        for (int i = 0; i < GrenadeRack.MadeAhead; i++)
        {
            var (made, bytes) = Throw(second);
            // A grenadier's first throw gives its hand room for a child, as a new grenade's would.
            if (i > 0) Assert.Equal(0, bytes);
            // Racks are not shared: the second grenadier must not get a grenade of the first.
            Assert.DoesNotContain(made, woken);
            AssertThrownAsNew(made);
        }

        EngineObject.Destroy(first.GameObject);
        game.Step(2);
        // The grenades were thrown without a parent, so destroying the grenadier does not take
        // them along as children; they have to be removed explicitly.
        Assert.All(woken, g => Assert.False(EngineObject.IsAlive(g)));
        Assert.Empty(game.Logs.Errors);
    }

    /// <summary>
    /// Empty, because it serves only as an owner on which coroutines can be started.
    /// </summary>
    private sealed class RoutineHost : Component { }

    // Thrown again, or thrown for the first time by a second grenadier: the flight (its trail at full length, its
    // marker's pulse), the landing's routine and the blast make nothing either way.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rack_grenade_flies_lands_and_blasts_allocating_nothing_on_its_first_throw_as_on_later_ones(bool thrownBefore)
    {
        using var game = KindGame.Boot();
        var player = game.Player();
        player.Health!.Max = player.Health.Current = 10_000;
        var attack = game.Placed(MonsterTypeId.Zombie_Grenadier_Tier_1, new Vector3(0, 0, -6)).GetComponent<EnemyRangeAttack>()!;
        float landed = 1f + 0.6f + GrenadeEnemyBullet.TrailLinger + 0.5f;
        // This first volley readies the rack for a second use and also gives the damage that one
        // volley does, for the comparison further down.
        for (int i = 0; i < GrenadeRack.MadeAhead; i++) Throw(attack);
        game.StepSeconds(landed);
        float health = player.Health.Current;
        Assert.True(health < 10_000);

        // The scheduler's list of routines grows to its steady size with the first few dozen started.
        var warm = new GameObject("warm").AddComponent<RoutineHost>();
        // Each routine is empty and ends at its first move; starting many at once is what makes
        // the list grow before the measurement.
        for (int i = 0; i < 80; i++) warm.StartCoroutine(Enumerable.Empty<object>().GetEnumerator());

        var thrower = attack;
        if (!thrownBefore)
        {
            thrower = game.Placed(MonsterTypeId.Zombie_Grenadier_Tier_1, new Vector3(0.5f, 0, -6)).GetComponent<EnemyRangeAttack>()!;
            // Lets the second grenadier finish its set-up outside the measured stretch.
            game.Step(2);
        }
        // Thrown before the counter is read, so only flight, landing and blast are measured, not
        // the throw itself.
        for (int i = 0; i < GrenadeRack.MadeAhead; i++) Throw(thrower);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.StepSeconds(landed);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The second volley must cost as much as the first: if that left 9,940, the loss was 60
        // and 9,880 is expected now. This shows that the grenades measured really flew and hit.
        Assert.Equal(10_000 - 2 * (10_000 - health), player.Health.Current, 3);
        Assert.Equal(GrenadeRack.MadeAhead, thrower.Rack!.Ready);
        Assert.Equal(0, bytes);
        Assert.Empty(game.Logs.Errors);
    }
}
