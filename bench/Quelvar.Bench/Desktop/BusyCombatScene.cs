using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Factories;
using CodeBase.Types;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace Quelvar.Bench.Desktop;

/// <summary>
/// Keeps level 1's combat busy: the stage's own combat phase started from the HUD (waves, free walkers, the moving
/// train, the player's auto-fire), topped up through the level's spawners to <see cref="EnemyTarget"/> live zombies
/// of several kinds whose health (and the barricades') is restored so none dies, while coins keep being thrown by a
/// coin spawner just inside the player's magnet.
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

    public int Alive { get; private set; }
    public int CoinsOut { get; private set; }
    public int CoinsThrown { get; private set; }

    /// <summary>
    /// Starts the combat phase of the built level as a player does, with a tap on the HUD's start button once the
    /// loading curtain is gone; the level must be in its preparation state.
    /// </summary>
    public static BusyCombatScene Start(ScriptedInput input, Action step)
    {
        var services = AllServices.Container;
        var level = services.Single<IGameFactory>()?.Level ?? throw new InvalidOperationException("No level was built.");
        if (level.Player == null) throw new InvalidOperationException("The level has no player.");
        if (level.EnemySpawners.Count == 0) throw new InvalidOperationException("The level has no enemy spawners.");
        // The player is never hurt, so the fight never ends in a failure.
        if (level.Player.Damager != null) level.Player.Damager.Enabled = false;

        var curtain = EngineObject.FindObjectOfType<LoadingCurtain>();
        for (int i = 0; i < 300 && curtain != null && curtain.GameObject.ActiveInHierarchy; i++) step();
        var button = services.Single<IUIFactory>()?.Hud?.StartAttackButton.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException("The HUD has no start button.");
        var bounds = RectTransformUtility.ScreenBounds(button);
        var centre = new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
        input.PointerDown(centre);
        step();
        input.PointerUp(centre);
        step();
        var machine = services.Single<IGameStateMachine>()!;
        if (machine.GetCurrentState() is not CombatState)
            throw new InvalidOperationException($"The start button did not start the fight (state {machine.GetCurrentState()?.GetType().Name}).");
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

    public string Describe() =>
        $"{Alive} zombies alive ({_spawned} topped up, {_failed} failed), player firing {_level.Player!.Shooter?.IsShooting}, " +
        $"{CoinsOut} coins out, {CoinsThrown} thrown";
}
