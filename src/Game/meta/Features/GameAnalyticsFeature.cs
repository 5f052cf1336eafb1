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

public class GameAnalyticsFeature : IService
{
    private readonly IAnalyticsService _analyticsService;
    private readonly ICoroutineRunner _runner;
    private readonly IPersistentProgressService _progressService;
    private readonly IGameFactory _gameFactory;

    public GameAnalyticsFeature(IAnalyticsService analyticsService, ICoroutineRunner runner, IPersistentProgressService progressService, IGameFactory gameFactory)
    {
        _analyticsService = analyticsService;
        _runner = runner;
        _progressService = progressService;
        _gameFactory = gameFactory;
    }

    public void TrySendGameClosed(bool incrementStageNumber) { }

    public void SendAnalyticsLevelStart(int state, bool incrementLevelStartCount, bool incrementStageNumber) { }

    public void SendAnalyticsLevelFinish(int state, int continueCount, bool incrementSerialStateNumber, bool incrementStageNumber) { }
}
