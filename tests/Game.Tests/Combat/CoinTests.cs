/*
 * Follows pickups from the drop to the wallet: how a CoinSpawner takes them from the level's
 * CoinsPool or its reserve, how they are thrown, land and become touchable, and how the player's
 * CoinCollector pulls them in and credits them. Pickup places a single coin or crystal in the
 * arena and lists it in the pool, while EnemyWithDrop hangs a spawner on a dummy enemy. The other
 * tests build a bare spawner where the landing place matters. Results show only as the host is
 * stepped, so the waiting times in each test are part of what it checks.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using Quelvar.Content.Templates.Combat;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Combat;

public class CoinTests
{
    private static Coin Pickup(CombatFixture f, CurrencyType currency, Vector3 at)
    {
        // Crystal has its own template; any other currency value falls back to the coin.
        var address = currency == CurrencyType.Crystal ? PickupTemplates.CrystalAddress : PickupTemplates.CoinAddress;
        var go = EngineObject.Instantiate(EngineRuntime.Templates.Get(address)!, f.Level.Transform);
        // The given position is relative to the arena origin, like those passed to the fixture's
        // helpers.
        go.Transform.Position = CombatFixture.O + at;
        var coin = go.GetComponent<Coin>()!;
        // Instantiating a pickup does not list it in the pool. Without this line a spawner would
        // not find it as a free one, and checks that walk CoinsPool would miss it.
        f.Level.CoinsPool.Add(coin);
        return coin;
    }

    [Fact]
    public void The_magnet_pulls_nearby_pickups_in_and_credits_the_wallet_once_each()
    {
        using var f = new CombatFixture();
        CombatFixture.Floor();
        var player = f.SpawnPlayer(Vector3.Zero);
        var wallet = f.Game.Service<IWalletService>();
        // Counts are compared with these starting values, so the test does not depend on what the
        // wallet holds after boot.
        int coinsBefore = wallet.GetCurrencyCount(CurrencyType.Coins), crystalsBefore = wallet.GetCurrencyCount(CurrencyType.Crystal);
        var collected = new List<CurrencyType>();
        // Gets one entry per collected pickup, so a total of three shows that none of the near
        // ones was reported twice.
        player.CoinCollector!.OnCollected += collected.Add;
        var near = new[] { Pickup(f, CurrencyType.Coins, new Vector3(1, 0.2f, 1)), Pickup(f, CurrencyType.Coins, new Vector3(-1.5f, 0.2f, 0)),
            Pickup(f, CurrencyType.Crystal, new Vector3(0, 0.2f, 2)) };
        // About 14 units from the player (10 along both X and Z), out of the magnet's reach.
        var far = Pickup(f, CurrencyType.Coins, new Vector3(10, 0.2f, 10));

        f.Host.StepSeconds(2f);

        Assert.Equal(coinsBefore + 2, wallet.GetCurrencyCount(CurrencyType.Coins));
        Assert.Equal(crystalsBefore + 1, wallet.GetCurrencyCount(CurrencyType.Crystal));
        Assert.Equal(3, collected.Count);
        Assert.All(near, c => Assert.False(c.GameObject.ActiveSelf));
        // The player was instantiated under the level, so a collected pickup has to end up there
        // too, not under the collector that pulled it.
        Assert.All(near, c => Assert.Same(player.Transform.Parent, c.Transform.Parent));
        Assert.True(far.GameObject.ActiveSelf);
        // Nothing may be left half pulled once the near pickups are credited.
        Assert.Equal(0, player.CoinCollector.PullingCount);
    }

    [Fact]
    public void The_coin_bonus_adds_one_coin_every_bth_pickup_and_never_to_crystals()
    {
        using var f = new CombatFixture();
        CombatFixture.Floor();
        var player = f.SpawnPlayer(Vector3.Zero);
        // With a value of 4 each fourth coin pays one extra, so eight coins bring 8 + 8 / 4 = 10.
        player.BonusComponent!.BonusCoins = 4;
        var wallet = f.Game.Service<IWalletService>();
        int coinsBefore = wallet.GetCurrencyCount(CurrencyType.Coins), crystalsBefore = wallet.GetCurrencyCount(CurrencyType.Crystal);
        for (int i = 0; i < 8; i++) Pickup(f, CurrencyType.Coins, new Vector3(0.3f * i - 1, 0.2f, 1));
        // Four crystals are enough to reach the bonus step once, so an extra crystal would show in
        // the count.
        for (int i = 0; i < 4; i++) Pickup(f, CurrencyType.Crystal, new Vector3(0.3f * i - 1, 0.2f, -1));

        f.Host.StepSeconds(2f);

        Assert.Equal(coinsBefore + 8 + 2, wallet.GetCurrencyCount(CurrencyType.Coins));
        Assert.Equal(crystalsBefore + 4, wallet.GetCurrencyCount(CurrencyType.Crystal));
    }

    [Fact]
    public void A_new_level_holds_coins_and_crystals_put_away_for_its_drops()
    {
        using var f = new CombatFixture();
        var putAway = f.Level.CoinsPool.Where(c => !c.GameObject.ActiveSelf && c.Transform.Parent == f.Level.Transform).ToList();
        // Equal counts mean that each entry of the pool is inactive and sits directly under the
        // level; the two checks below then split them by currency.
        Assert.Equal(f.Level.CoinsPool.Count, putAway.Count);
        Assert.Equal(PickupStock.Coins, putAway.Count(c => c.CurrencyType == CurrencyType.Coins));
        Assert.Equal(PickupStock.Crystals, putAway.Count(c => c.CurrencyType == CurrencyType.Crystal));
    }

    [Fact]
    public void Drops_beyond_a_full_pool_wake_the_coins_set_aside_with_the_level_and_the_unused_ones_go_with_it()
    {
        using var f = new CombatFixture();
        var levelData = f.Game.Service<CodeBase.Services.Factories.IGameFactory>().LevelStaticData;
        var reserve = f.Level.GetComponent<PickupReserve>()!;
        // The level can drop more coins than its pool holds; the difference is what the reserve
        // has to keep ready.
        int setAside = PickupStock.CoinsDroppable(levelData) - PickupStock.Coins;
        // The drop below takes three coins, and some must remain so that destroying the level has
        // something left to clear.
        Assert.True(setAside > 3, $"{setAside} coins set aside");
        Assert.Equal(setAside, reserve.Count);
        // List capacity is checked, not only count: adding the woken coins must not make the list
        // reallocate in the middle of play.
        Assert.True(f.Level.CoinsPool.Capacity >= f.Level.CoinsPool.Count + setAside, "waking the coins set aside would grow the pool");
        int made = EngineObject.FindObjectsOfType<Coin>(includeInactive: true).Count;
        Assert.Equal(f.Level.CoinsPool.Count, made);   // the ones set aside are in no scene
        // Makes each pooled pickup look taken, so the drop has to turn to the reserve.
        foreach (var pooled in f.Level.CoinsPool) pooled.GameObject.SetActive(true);
        var (_, spawner) = EnemyWithDrop();

        spawner.Spawn(CurrencyType.Coins, 3, canCollect: true);

        Assert.Equal(setAside - 3, reserve.Count);
        // Woken coins are appended to the pool. The earlier count therefore marks where they
        // begin, and skipping that many leaves just the new ones.
        var woken = f.Level.CoinsPool.Skip(made).ToList();
        Assert.Equal(3, woken.Count);
        Assert.All(woken, c =>
        {
            Assert.True(c.GameObject.ActiveInHierarchy);
            Assert.Same(f.Level.Transform, c.Transform.Parent);
            Assert.False(c.Collider!.Enabled);   // thrown: touchable after a moment
        });
        // The three woken coins now belong to the scene, and no others were created beside them.
        Assert.Equal(made + 3, EngineObject.FindObjectsOfType<Coin>(includeInactive: true).Count);

        // The reserve's coins are in no scene, so they do not go merely by being under the level;
        // the reserve has to let go of them when its level is destroyed.
        EngineObject.Destroy(f.Level.GameObject);
        f.Host.Step();
        Assert.Equal(0, reserve.Count);
    }

    /// <summary>
    /// Gives a dummy enemy at Z 2.5 and a spawner attached to it. Build sets the spawn points and
    /// force inside the template, so they are there when the spawner's creation callbacks run.
    /// </summary>
    private static (Enemy Enemy, CoinSpawner Spawner) EnemyWithDrop()
    {
        var enemy = CombatFixture.SpawnEnemy(new Vector3(0, 0, 2.5f));
        var spawner = CombatFixture.Build(() =>
        {
            var go = new GameObject("Drop");
            var point = new GameObject("Point", go.Transform);
            // One unit up and 0.8 towards the arena origin, where the tests put the player.
            point.Transform.LocalPosition = new Vector3(0, 1, -0.8f);
            point.Transform.LocalRotation = MathUtil.FromEuler(-60, 0, 0);
            var s = go.AddComponent<CoinSpawner>();
            s.SpawnPoins = new[] { point.Transform };
            s.Force = 0.2f;
            return go;
        }).GetComponent<CoinSpawner>()!;
        // Passing false keeps the spawner's local placement, so it moves along with the enemy
        // instead of staying where it was built.
        spawner.Transform.SetParent(enemy.Transform, false);
        return (enemy, spawner);
    }

    [Fact]
    public void A_drop_served_from_the_pool_throws_every_pickup_from_its_point_at_once_and_goes_with_the_frame_leaving_the_body()
    {
        using var f = new CombatFixture();
        CombatFixture.Floor();
        f.SpawnPlayer(Vector3.Zero);
        // The level's own stock is removed, so the three pickups made next are the only ones the
        // spawner can take.
        foreach (var stocked in f.Level.CoinsPool) EngineObject.Destroy(stocked.GameObject);
        f.Level.CoinsPool.Clear();
        var free = Enumerable.Range(0, 3).Select(i => Pickup(f, CurrencyType.Coins, new Vector3(30 + i, 0.2f, 30))).ToList();
        // An inactive pickup counts as free; left active, these would be passed over.
        foreach (var pickup in free) pickup.GameObject.SetActive(false);
        f.Host.Step();
        var (enemy, spawner) = EnemyWithDrop();
        // Read before the drop, because the spawner is gone a step later.
        var point = spawner.SpawnPoins[0].Position;

        spawner.Spawn(CurrencyType.Coins, 3, canCollect: true);
        // Checked before any step: a drop served wholly from the pool must be complete when Spawn
        // returns. One step later the pickups would already have moved off the point.
        Assert.All(free, c =>
        {
            Assert.True(c.GameObject.ActiveSelf);
            Assert.Equal(point, c.Transform.Position);
            Assert.False(c.Collider!.Enabled);
        });
        // Still three entries, so no pickup was created in addition to the free ones.
        Assert.Equal(3, f.Level.CoinsPool.Count);
        f.Host.Step();
        Assert.False(EngineObject.IsAlive(spawner), "the spawner stayed in the level after its drop");
        // Only the spawner goes; the enemy it hung on must outlive it.
        Assert.True(EngineObject.IsAlive(enemy));
        Assert.Null(enemy.GetComponentInChildren<CoinSpawner>(includeInactive: true));
    }

    [Fact]
    public void Drops_come_from_the_pool_first_wait_before_they_can_be_touched_and_reach_the_magnet()
    {
        using var f = new CombatFixture();
        CombatFixture.Floor();
        var player = f.SpawnPlayer(Vector3.Zero);
        var wallet = f.Game.Service<IWalletService>();
        int before = wallet.GetCurrencyCount(CurrencyType.Coins);
        // Down to one free pickup, so the drop has to make the other two.
        foreach (var stocked in f.Level.CoinsPool) EngineObject.Destroy(stocked.GameObject);
        f.Level.CoinsPool.Clear();
        var spare = Pickup(f, CurrencyType.Coins, new Vector3(30, 0.2f, 30));
        spare.GameObject.SetActive(false);
        var (enemy, spawner) = EnemyWithDrop();

        spawner.Spawn(CurrencyType.Coins, 3, canCollect: false);
        Assert.NotSame(enemy.Transform, spawner.Transform.Parent);   // a drop that waits leaves the body at once
        f.Host.Step(10);                                    // the two new ones are instantiated one after the other
        Assert.True(spare.GameObject.ActiveSelf);          // the free pickup was taken first
        // The spare one plus two newly made. The pool was cleared before, so new pickups have to
        // be added to it to be counted here.
        Assert.Equal(3, f.Level.CoinsPool.Count(c => c.GameObject.ActiveSelf && c.CurrencyType == CurrencyType.Coins));
        // Touching stays off for the recycled pickup as well as for the new ones.
        Assert.All(f.Level.CoinsPool, c => Assert.False(c.Collider!.Enabled));
        Assert.False(EngineObject.IsAlive(spawner), "the spawner stayed in the level after its drop");

        f.Host.StepSeconds(1.2f);                           // colliders on, but not collectable yet
        Assert.Equal(before, wallet.GetCurrencyCount(CurrencyType.Coins));
        // Passing canCollect as false only postpones collection: after two more seconds the magnet
        // has brought in all three.
        f.Host.StepSeconds(2f);
        // On failure the message lists active state, position, collectable flag and collider state
        // of each pooled pickup, which tells a coin that was never pulled from one that fell away.
        Assert.True(before + 3 == wallet.GetCurrencyCount(CurrencyType.Coins), string.Join(" ", f.Level.CoinsPool.Select(c => $"{c.GameObject.ActiveSelf}:{c.Transform.Position}:{c.CanBeCollect}:{c.Collider!.Enabled}")));
    }

    [Theory]
    [InlineData(CurrencyType.Coins)]
    [InlineData(CurrencyType.Crystal)]
    public void A_drop_lands_on_the_floor_while_still_untouchable_and_stays_collectable(CurrencyType currency)
    {
        using var f = new CombatFixture();
        // No player is spawned until the landing has been checked, so no magnet can lift the
        // pickups off the floor.
        CombatFixture.Floor();
        var spawner = CombatFixture.Build(() =>
        {
            var go = new GameObject("Drop");
            var point = new GameObject("Point", go.Transform);
            point.Transform.LocalPosition = new Vector3(0, 0.4f, 0);    // low, as out of a body near the floor
            var s = go.AddComponent<CoinSpawner>();
            s.SpawnPoins = new[] { point.Transform };
            s.Force = 1f;
            return go;
        }).GetComponent<CoinSpawner>()!;
        spawner.Transform.Position = CombatFixture.O + new Vector3(5, 0, 5);

        spawner.Spawn(currency, 2, canCollect: true);
        // Long enough for the low throw to come down, yet short of the moment the colliders are
        // switched on. The floor must therefore hold the pickups without their own collider.
        f.Host.StepSeconds(0.45f);
        var drops = f.Level.CoinsPool.Where(c => c.GameObject.ActiveSelf && c.CurrencyType == currency).ToList();
        Assert.Equal(2, drops.Count);
        Assert.All(drops, c => Assert.False(c.Collider!.Enabled));   // still untouchable
        f.Host.StepSeconds(2.5f);                                     // fallen far past the floor if nothing held them

        // The floor's top lies at the arena origin's height. The range allows 0.05 of sinking and
        // 0.5 above it for the pickup's own size and resting pose.
        Assert.All(drops, c => Assert.InRange(c.Transform.Position.Y, CombatFixture.O.Y - 0.05f, CombatFixture.O.Y + 0.5f));
        Assert.All(drops, c => Assert.True(c.Collider!.Enabled));

        // The magnet still finds them once they lie there.
        var player = f.SpawnPlayer(new Vector3(5, 0, 5));
        var wallet = f.Game.Service<IWalletService>();
        // Read after the player appears but before the next step, so nothing has been credited
        // yet.
        int before = wallet.GetCurrencyCount(currency);
        f.Host.StepSeconds(1.5f);
        Assert.Equal(before + 2, wallet.GetCurrencyCount(currency));
    }

    [Fact]
    public void A_drop_inside_a_carriage_lands_on_its_floor()
    {
        using var f = new CombatFixture();
        var carriage = f.Level.Train!.Carriges[0].Transform.Position;
        // The carriage floor's height is measured with a ray cast down from three units above the
        // carriage, and the point it hits serves both as the drop's position and as the expected
        // height.
        Assert.True(Physics.Raycast(carriage + new Vector3(0, 3, 0), -Vector3.UnitY, out var floor, 10f));
        var spawner = CombatFixture.Build(() =>
        {
            var go = new GameObject("Drop");
            var point = new GameObject("Point", go.Transform);
            point.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
            // Force is not set here, so the throw uses the component's own default.
            go.AddComponent<CoinSpawner>().SpawnPoins = new[] { point.Transform };
            return go;
        }).GetComponent<CoinSpawner>()!;
        spawner.Transform.Position = floor.Point;

        spawner.Spawn(CurrencyType.Coins, 3, canCollect: true);
        f.Host.StepSeconds(3f);

        // The level's put-away stock is inactive and falls out of this filter, leaving just the
        // dropped coins.
        var drops = f.Level.CoinsPool.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(3, drops.Count);
        Assert.All(drops, c => Assert.InRange(c.Transform.Position.Y, floor.Point.Y - 0.05f, floor.Point.Y + 0.6f));
    }

    [Fact]
    public void A_drop_of_a_zombie_shot_down_beside_the_train_lies_on_the_ground_in_reach_of_the_carriage_edge()
    {
        using var f = new CombatFixture();
        var carriage = f.Level.Train!.Carriges[0].Transform.Position;
        // Three units to the side of the carriage's centre and at the height of the terrain, so
        // the drop starts off the train.
        var ground = new Vector3(carriage.X - 3f, Quelvar.Content.Models.EnvironmentModels.GroundHeight, carriage.Z);
        var spawner = CombatFixture.Build(() =>
        {
            var go = new GameObject("Drop");
            var point = new GameObject("Point", go.Transform);
            point.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
            go.AddComponent<CoinSpawner>().SpawnPoins = new[] { point.Transform };
            return go;
        }).GetComponent<CoinSpawner>()!;
        spawner.Transform.Position = ground;

        spawner.Spawn(CurrencyType.Coins, 3, canCollect: true);
        f.Host.StepSeconds(3f);

        var drops = f.Level.CoinsPool.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(3, drops.Count);
        // Coins must rest near the terrain height, neither sunk into it nor thrown up onto the
        // train.
        Assert.All(drops, c => Assert.InRange(c.Transform.Position.Y, ground.Y - 0.05f, ground.Y + 0.6f));

        var wallet = f.Game.Service<IWalletService>();
        int before = wallet.GetCurrencyCount(CurrencyType.Coins);
        // A standing place on the carriage floor, 1.2 units from its centre line on the side where
        // the coins fell.
        var edge = new Vector3(carriage.X - 1.2f, carriage.Y + Quelvar.Content.Models.CarriageModels.Dimensions.FloorHeight, carriage.Z);
        // SpawnPlayer adds the arena origin, so it is subtracted here to arrive at a world
        // position by the train.
        var player = f.SpawnPlayer(edge - CombatFixture.O);
        // Counted before the next step, while the coins still lie where they fell. Distance is
        // measured in three dimensions, so the height of the carriage floor above the ground uses
        // up part of the radius.
        int inReach = drops.Count(c => Vector3.Distance(c.Transform.Position, edge) < player.CoinCollector!.Radius - 0.1f);
        // At least one coin has to be reachable; with zero the wallet check below would pass
        // without proving anything.
        Assert.InRange(inReach, 1, 3);
        f.Host.StepSeconds(1.5f);
        Assert.Equal(before + inReach, wallet.GetCurrencyCount(CurrencyType.Coins));
    }

    [Fact]
    public void The_end_of_stage_sweep_pulls_every_lying_pickup_and_skips_hidden_or_untouchable_ones()
    {
        using var f = new CombatFixture();
        CombatFixture.Floor();
        var player = f.SpawnPlayer(Vector3.Zero);
        var wallet = f.Game.Service<IWalletService>();
        int before = wallet.GetCurrencyCount(CurrencyType.Coins);
        // Twenty units out, beyond what the magnet reaches by itself, so only the sweep can bring
        // this coin in.
        var lying = Pickup(f, CurrencyType.Coins, new Vector3(20, 0.2f, 0));
        lying.CanBeCollect = false;                       // the sweep ignores the flag
        var hidden = Pickup(f, CurrencyType.Coins, new Vector3(21, 0.2f, 0));
        // Hidden pickups stand for the pool's free stock, which must not be credited as if it lay
        // on the floor.
        hidden.GameObject.SetActive(false);
        var untouchable = Pickup(f, CurrencyType.Coins, new Vector3(22, 0.2f, 0));
        untouchable.Collider!.Enabled = false;
        bool done = false;

        player.CoinCollector!.CollectAll(() => done = true);
        f.Host.StepSeconds(1.5f);
        // Ordinary collecting is off while the sweep runs and comes back by the time the callback
        // has fired.
        Assert.False(player.CoinCollector.CanCollect);
        f.Host.StepSeconds(3.5f);

        Assert.True(done);
        Assert.True(player.CoinCollector.CanCollect);
        // Of the three coins only the lying one is paid; the hidden and the untouchable one add
        // nothing.
        Assert.Equal(before + 1, wallet.GetCurrencyCount(CurrencyType.Coins));
        Assert.True(untouchable.GameObject.ActiveSelf);
    }
}
