using System.Collections;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Audio;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.StaticData;
using CodeBase.Types;
using CodeBase.UI.Services;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// The loot-box window after a cleared station: credits the first box, advances the stage while it is open, and on
/// closing reloads the level. Until the window has its own widgets it stands open for <see cref="StandInOpenTime"/>
/// and closes by itself.
/// </summary>
public class LootBoxUiFeature : IService
{
    public const float StandInOpenTime = 2.5f;

    private readonly IStaticDataService _staticData;
    private readonly IUIFactory _uiFactory;
    private readonly LootBoxFeature _lootBoxFeature;
    private readonly IMultiWalletService _multiWallet;
    private readonly ICoroutineRunner _runner;
    private readonly IGameStateMachine _stateMachine;
    private readonly StagesFeature _stagesFeature;
    private readonly IAudioService _audioService;
    private readonly ISaveLoadService _saveLoadService;
    private LootBoxWindow? _lootBoxWindow;
    private bool _open;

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
        _lootBoxFeature.OnCompleteLootboxAnimation += ShowLootBoxWindow;
    }

    public bool IsOpen => _open;

    public void ShowLootBoxWindow()
    {
        TakeLootFromFirstBox();
        _stagesFeature.SetNextStage();
        _open = true;
        _audioService.PlaySfx(SoundType.Victory);
        try
        {
            _lootBoxWindow = _uiFactory.CreateLootBoxWindow();
            _lootBoxWindow.ShowWindow();
        }
        catch (Exception e)
        {
            Log.Warning($"The loot-box window cannot be shown: {e.Message}");
            _lootBoxWindow = null;
        }
        _runner.StartCoroutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(StandInOpenTime);
        if (_open) CloseLootBoxWindow();
    }

    public void CloseLootBoxWindow()
    {
        _open = false;
        if (EngineObject.IsAlive(_lootBoxWindow)) EngineObject.Destroy(_lootBoxWindow!.GameObject);
        _lootBoxWindow = null;
        _lootBoxFeature.DestroyLootBox();
        _saveLoadService.ProgressService.Progress.IgnoreProgress = true;
        _saveLoadService.SaveProgress();
        _stateMachine.Enter<LoadLevelState>();
    }

    private void TakeLootFromFirstBox()
    {
        var data = _lootBoxFeature.LootBoxData;
        if (data == null) return;
        foreach (var loot in data.LootBoxLootList)
        {
            if (loot.LootBoxLootType == LootBoxLootType.Gold) _multiWallet.AddCurrency(CurrencyType.Coins, loot.Value);
            else if (loot.LootBoxLootType == LootBoxLootType.Crystals) _multiWallet.AddCurrency(CurrencyType.Crystal, loot.Value);
        }
        _multiWallet.SaveWallet();
    }
}
