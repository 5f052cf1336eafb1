using CodeBase.Combat;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.Types;

namespace CodeBase.Features;

/// <summary>
/// Decides what a dying spawned enemy drops: three coins, or five crystals for the death that leaves no live spawned
/// enemy of the phase. Drops beside the train can be collected at once; drops on the train only after a moment.
/// </summary>
public class LootFeature : IService
{
    public const int CoinsPerEnemy = 3;
    public const int CrystalsForLast = 5;
    private const float TrackHalfWidth = 3f;

    private readonly IGameFactory _gameFactory;
    private int _enemiesCount;

    public LootFeature(IGameFactory gameFactory)
    {
        _gameFactory = gameFactory;
    }

    /// <summary>Live enemies created by spawners and summoners in the current phase.</summary>
    public int EnemiesCount => _enemiesCount;

    public void UpdateEnemyCount() => _enemiesCount++;

    public void SpawnLoot(CoinSpawner? spawner)
    {
        _enemiesCount--;
        if (spawner == null) return;
        float x = spawner.Transform.Position.X;
        bool collectable = x < -TrackHalfWidth || x > TrackHalfWidth;
        if (_enemiesCount == 0) spawner.Spawn(CurrencyType.Crystal, CrystalsForLast, collectable);
        else spawner.Spawn(CurrencyType.Coins, CoinsPerEnemy, collectable);
    }

    public void Reset() => _enemiesCount = 0;
}
