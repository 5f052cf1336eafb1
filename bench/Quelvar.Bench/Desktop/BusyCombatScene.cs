using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Factories;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Bench.Desktop;

/// <summary>
/// Keeps level 1's combat busy: the stage's own combat phase (waves, free walkers, the moving train, the player's
/// auto-fire), topped up through the level's spawners to <see cref="EnemyTarget"/> live zombies of several kinds,
/// whose health (and the player's and the barricades') is restored so nobody dies, while coins keep being thrown
/// by a coin spawner just inside the player's magnet.
/// </summary>
internal sealed class BusyCombatScene
{
    public const int EnemyTarget = 150;
    private const int SpawnsPerFrame = 6;
    private const int ThrowEvery = 6;
    private const int MaxCoinsOut = 60;
    private static readonly MonsterTypeId[] Kinds =
    {
        MonsterTypeId.Zombie_Tier_1, MonsterTypeId.Zombie_Elite_Tier_1, MonsterTypeId.Zombie_Small_Fast_Tier_1,
        MonsterTypeId.Zombie_Shield_Tier_1, MonsterTypeId.Zombie_Tier_2, MonsterTypeId.ZombieExplosive,
    };

    private readonly Level _level;
    private readonly CoinSpawner _thrower;
    private int _pending, _spawned, _frame, _failed;

    private BusyCombatScene(Level level, CoinSpawner thrower)
    {
        _level = level;
        _thrower = thrower;
    }

    public Level Level => _level;
    public int Alive { get; private set; }
    public int CoinsOut { get; private set; }
    public int CoinsThrown { get; private set; }

    /// <summary>Starts the combat phase of the built level; the level must be in its preparation state.</summary>
    public static BusyCombatScene Start()
    {
        var level = AllServices.Container.Single<IGameFactory>()?.Level ?? throw new InvalidOperationException("No level was built.");
        if (level.Player == null) throw new InvalidOperationException("The level has no player.");
        if (level.EnemySpawners.Count == 0) throw new InvalidOperationException("The level has no enemy spawners.");
        AllServices.Container.Single<IGameStateMachine>()!.Enter<CombatState>();
        var thrower = new GameObject("BenchCoinThrower").AddComponent<CoinSpawner>();
        thrower.Force = 3f;
        return new BusyCombatScene(level, thrower);
    }

    /// <summary>Called before each engine frame.</summary>
    public void BeforeFrame()
    {
        _frame++;
        var enemies = _level.Enemies;
        int alive = 0;
        for (int i = 0; i < enemies.Count; i++)
        {
            var health = enemies[i] != null ? enemies[i].Health : null;
            if (health == null || health.IsDead) continue;
            alive++;
            if (health.Current < health.Max * 0.5f) health.Restore();
        }
        Alive = alive;
        for (int i = 0; i < SpawnsPerFrame && alive + _pending < EnemyTarget; i++, alive++) Spawn();

        var player = _level.Player!;
        if (player.Health != null && player.Health.Current < player.Health.Max * 0.5f) player.Health.Restore();
        for (int i = 0; i < _level.Barricades.Count; i++)
        {
            var b = _level.Barricades[i];
            if (b?.Health != null && b.Health.Current < b.Health.Max * 0.5f) b.Health.Restore();
        }

        int out_ = 0;
        var coins = _level.CoinsPool;
        for (int i = 0; i < coins.Count; i++) if (coins[i] != null && coins[i].GameObject.ActiveSelf) out_++;
        CoinsOut = out_;
        if (_frame % ThrowEvery == 0 && out_ < MaxCoinsOut)
        {
            float a = _frame * 0.37f;
            _thrower.Transform.Position = player.Transform.Position + new Vector3(MathF.Sin(a) * 2.2f, 1.0f, MathF.Cos(a) * 2.2f);
            _thrower.Spawn(CurrencyType.Coins, 3, canCollect: true);
            CoinsThrown += 3;
        }
    }

    private void Spawn()
    {
        var spawners = _level.EnemySpawners;
        var spawner = spawners[_spawned % spawners.Count];
        var kind = Kinds[_spawned % Kinds.Length];
        _spawned++;
        _pending++;
        spawner.CreateAndSendEnemy(kind).ContinueWith(OnSpawned, TaskContinuationOptions.ExecuteSynchronously);
    }

    private void OnSpawned(Task t)
    {
        _pending--;
        if (t.IsFaulted) { _failed++; Log.Error($"Bench spawn failed: {t.Exception!.InnerException?.Message}"); }
    }

    public string Describe() => $"{Alive} zombies alive ({_spawned} topped up, {_failed} failed), {CoinsOut} coins out, {CoinsThrown} thrown";
}
