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

public class LootBoxFeature : IService
{
    private readonly IGameFactory _gameFactory;
    private readonly IEnvFactory _envFactory;
    private readonly IStaticDataService _staticData;
    private readonly ICoroutineRunner _runner;

    public LootBoxFeature(IGameFactory gameFactory, IEnvFactory envFactory, IStaticDataService staticData, ICoroutineRunner runner)
    {
        _gameFactory = gameFactory;
        _envFactory = envFactory;
        _staticData = staticData;
        _runner = runner;
    }
}
