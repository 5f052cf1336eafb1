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

public class LootBoxUiFeature : IService
{
    private readonly IStaticDataService _staticData;
    private readonly IUIFactory _uiFactory;
    private readonly LootBoxFeature _lootBoxFeature;
    private readonly IMultiWalletService _multiWallet;
    private readonly ICoroutineRunner _runner;
    private readonly IGameStateMachine _stateMachine;
    private readonly StagesFeature _stagesFeature;
    private readonly IAudioService _audioService;
    private readonly ISaveLoadService _saveLoadService;

    public LootBoxUiFeature(IStaticDataService staticData, IUIFactory uiFactory, LootBoxFeature lootBoxFeature, IMultiWalletService multiWallet, ICoroutineRunner runner, IGameStateMachine stateMachine, StagesFeature stagesFeature, IAudioService audioService, ISaveLoadService saveLoadService)
    {
        _staticData = staticData;
        _uiFactory = uiFactory;
        _lootBoxFeature = lootBoxFeature;
        _multiWallet = multiWallet;
        _runner = runner;
        _stateMachine = stateMachine;
        _stagesFeature = stagesFeature;
        _audioService = audioService;
        _saveLoadService = saveLoadService;
    }
}
