using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.Analytics;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.UI.Services;

namespace CodeBase.Features;

public class LootFeature : IService
{
    private readonly IGameFactory _gameFactory;

    public LootFeature(IGameFactory gameFactory)
    {
        _gameFactory = gameFactory;
    }

    public void UpdateEnemyCount() { }

    public void SpawnLoot(CodeBase.Combat.CoinSpawner? coinSpawner) { }
}
