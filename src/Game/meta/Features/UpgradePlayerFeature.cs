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

public class UpgradePlayerFeature : IUpgradeSkillsFeature
{
    private readonly IGameFactory _gameFactory;
    private readonly IPersistentProgressService _progressService;
    private readonly IStaticDataService _staticData;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IEnvFactory _envFactory;

    public UpgradePlayerFeature(IGameFactory gameFactory, IPersistentProgressService progressService, IStaticDataService staticData, ISaveLoadService saveLoadService, IEnvFactory envFactory)
    {
        _gameFactory = gameFactory;
        _progressService = progressService;
        _staticData = staticData;
        _saveLoadService = saveLoadService;
        _envFactory = envFactory;
    }

    public void UpgradeSkill(CodeBase.Types.UpgradeType type) { }

    public int GetMaxUpgradeLevel(CodeBase.Types.UpgradeType type) => 0;

    public int GetCurrentLevel(CodeBase.Types.UpgradeType type) => 0;
}
