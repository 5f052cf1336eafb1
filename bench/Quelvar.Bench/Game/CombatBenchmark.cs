/*
 * Measures frame cost in a staged fight, once with gunfire alone and once with coins added.
 * Scenario boots the game headless to its building state, switches off the level's own player, and
 * builds an arena at a fixed point with a floor, a new player, a weapon, rings of dummies and a
 * pool of coins. Its local Frame function tops up health, throws a coin if wanted and steps the
 * host, and FrameMeter calls it repeatedly. The game's services are reached through static
 * containers, so BenchRuntime.Clean is called before and after each scenario.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Factories;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Content;
using Quelvar.Content.Templates.Combat;
using Quelvar.Engine;

namespace Quelvar.Bench.Game;

/// <summary>
/// The player firing the minigun at full rate into 150 dummy enemies (health topped up so none dies) while a ring of
/// coins keeps being thrown into the magnet and credited. Frame time and bytes per steady frame, headless, beside the
/// loaded first level. Each credited coin goes through the wallet's debounced save (a delayed call) and each re-thrown
/// coin switches its rigid body back on, so the coin run allocates per pickup, not per frame of fire.
/// </summary>
public sealed class CombatBenchmark : IFrameBenchmark
{
    private const int EnemyCount = 150;
    private const int CoinCount = 24;
    /// <summary>
    /// Centre of the arena. Its height of 50 is also the top surface of the floor, so things placed
    /// at O stand on it.
    /// </summary>
    private static readonly Vector3 O = new(300, 50, 300);

    public string Name => "Game: combat, full-rate fire at 150 enemies with coins flying";

    public void Run(TextWriter output)
    {
        output.Write("firing only: ");
        Scenario(output, throwCoins: false);
        output.Write("firing and coins: ");
        Scenario(output, throwCoins: true);
    }

    private static void Scenario(TextWriter output, bool throwCoins)
    {
        Log.WriteToConsole = false;
        Reset();
        using var host = new HeadlessHost();
        GameContent.Boot(host.Runtime);
        // Gives up after 900 steps. The level read below is taken as present only once this state
        // is reached.
        if (!host.StepUntil(() => AllServices.Container.Single<IGameStateMachine>()?.GetCurrentState() is BuildingAndRestoreState, 900))
            throw new InvalidOperationException("the first stage was not reached");
        var level = AllServices.Container.Single<IGameFactory>()!.Level!;
        level.Player?.GameObject.SetActive(false);

        var floor = new GameObject("BenchFloor");
        // The box is 1 thick and centred 0.5 below O, which puts its top exactly at O's height.
        floor.Transform.Position = O + new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

        var player = SpawnPlayer(level);
        var weapon = GiveWeapon(player, level, WeaponType.Minigun);
        var enemies = new Health[EnemyCount];
        for (int i = 0; i < EnemyCount; i++)
        {
            float angle = i * MathF.Tau / EnemyCount;
            // Neighbours are 2.4 degrees apart and cycle through five radii: 5, 6.2, 7.4, 8.6 and
            // 9.8. Enemy 7 stands at 16.8 degrees and radius 7.4.
            float radius = 5f + (i % 5) * 1.2f;
            enemies[i] = SpawnEnemy(O + new Vector3(MathF.Sin(angle) * radius, 0, MathF.Cos(angle) * radius));
        }
        var coins = new Coin[CoinCount];
        var coinTemplate = EngineRuntime.Templates.Get(PickupTemplates.CoinAddress)!;
        for (int i = 0; i < CoinCount; i++)
        {
            coins[i] = EngineObject.Instantiate(coinTemplate, level.Transform).GetComponent<Coin>()!;
            // Coins start inactive, which is how Frame recognises one that is free to throw.
            coins[i].GameObject.SetActive(false);
            level.CoinsPool.Add(coins[i]);
        }

        int collected = 0, shots = 0;
        // Both counters are attached before the measuring starts, so the printed totals take in
        // the warm-up frames as well as the timed ones.
        player.CoinCollector!.OnCollected += _ => collected++;
        weapon.OnBulletStartFly += (_, _) => shots++;

        int frame = 0;
        void Frame()
        {
            frame++;
            // Dummies start from a maximum of 1e6 and are refilled only below 1000, which keeps
            // the refill itself out of most frames.
            for (int i = 0; i < enemies.Length; i++)
                if (enemies[i].Current < 1000) enemies[i].Restore();
            // Throw one free coin per frame from a point just inside the magnet.
            for (int i = 0; throwCoins && i < coins.Length; i++)
            {
                var coin = coins[i];
                // An active coin is still in play. With the whole pool active, the loop ends
                // without throwing and the frame goes on.
                if (coin.GameObject.ActiveSelf) continue;
                // Turning 0.7 radians (about 40 degrees) a frame spreads the throws around a
                // circle of radius 3 instead of stacking them on one spot.
                float a = frame * 0.7f;
                coin.Transform.Position = O + new Vector3(MathF.Sin(a) * 3f, 1.2f, MathF.Cos(a) * 3f);
                coin.GameObject.SetActive(true);
                // The body is made dynamic before it gets its upward velocity, since a kinematic
                // body is not moved by physics.
                coin.Rigidbody!.IsKinematic = false;
                coin.Rigidbody.Velocity = new Vector3(0, 2, 0);
                coin.Collider!.Enabled = true;
                break;
            }
            host.Step();
        }

        // Separate names keep the figures of the two scenarios apart.
        var stats = FrameMeter.Measure(Frame, warmup: 240, frames: 900, name: throwCoins ? "CombatFireCoins" : "CombatFire");
        // Read after the run, so it shows the size the pool has reached by then.
        int bullets = weapon.BulletsPool!.Bullets.Count;
        output.WriteLine($"{EnemyCount} enemies, {bullets} pooled bullets, {shots} shots and {collected} coins collected in all: {stats}");
        Reset();
    }

    /// <summary>
    /// The player is placed at O with its controller switched on, and its very large health maximum
    /// is set before Restore so the refill can use it.
    /// </summary>
    private static Player SpawnPlayer(CodeBase.Env.Level level)
    {
        var go = EngineObject.Instantiate(EngineRuntime.Templates.Get(CombatTemplates.PlayerAddress)!, level.Transform);
        go.Transform.Position = O;
        var player = go.GetComponent<Player>()!;
        player.Controller!.Enabled = true;
        player.Health!.Max = 1e9f;
        player.Health.Restore();
        return player;
    }

    private static AutomaticWeapon GiveWeapon(Player player, CodeBase.Env.Level level, WeaponType type)
    {
        var shooter = player.Shooter!;
        var go = EngineObject.Instantiate(EngineRuntime.Templates.Get(WeaponTemplates.AddressOf(type))!, shooter.Transform);
        var weapon = go.GetComponent<AutomaticWeapon>()!;
        // The weapon object hangs under the shooter, but Init is given the level's transform.
        weapon.Init(level.Transform);
        // AssignWeapon takes no argument, so the weapon has to be in CurrentWeapon before the
        // call.
        shooter.CurrentWeapon = weapon;
        shooter.AssignWeapon();
        return weapon;
    }

    /// <summary>
    /// Builds a stationary target from code: it gets a collider and the health, damage and death
    /// parts, but no movement component here. The references between those parts are set by hand.
    /// </summary>
    private static Health SpawnEnemy(Vector3 position)
    {
        var template = EngineRuntime.Templates.Register("Bench/Dummy", () =>
        {
            var root = new GameObject("Dummy") { Layer = GameLayers.Enemy };
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.Height = 1.8f;
            capsule.Radius = 0.4f;
            // Half the height of 1.8, so the capsule's bottom sits at the root's origin and the
            // dummy stands on the floor.
            capsule.Center = new Vector3(0, 0.9f, 0);
            var center = new GameObject("Center", root.Transform);
            center.Transform.LocalPosition = new Vector3(0, 1f, 0);
            var health = root.AddComponent<Health>();
            health.Max = 1e6f;
            var damager = root.AddComponent<Damager>();
            damager.Health = health;
            // Limits what hurts the dummy to the player's bullet layers.
            damager.DamageLayer = CombatLayers.PlayerBulletMask;
            var death = root.AddComponent<Death>();
            death.Health = health;
            root.AddComponent<Enemy>().CenterPoint = center.Transform;
            return root;
        });
        var go = EngineObject.Instantiate(template);
        go.Transform.Position = position;
        return go.GetComponent<Health>()!;
    }

    private static void Reset() => BenchRuntime.Clean();
}
