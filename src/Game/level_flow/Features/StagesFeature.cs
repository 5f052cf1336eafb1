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

public class StagesFeature : IService
{
    private readonly IGameStateMachine _stateMachine;
    private readonly IFactoryService _factoryService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly StationFeature _stationFeature;

    public StagesFeature(IGameStateMachine stateMachine, IFactoryService factoryService, ISaveLoadService saveLoadService, StationFeature stationFeature)
    {
        _stateMachine = stateMachine;
        _factoryService = factoryService;
        _saveLoadService = saveLoadService;
        _stationFeature = stationFeature;
    }
}
