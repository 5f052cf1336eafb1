/*
 * Takes in the services that the whole partial class works with and sends the timed interstitial
 * request. The constructor stores each service once in a readonly field, and the offer, reward and
 * revive methods read them from there. ShowInter passes its request on through a delegate in
 * AdsEvents, so with no handler attached the call does nothing.
 */
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.Ads;
using CodeBase.Services.Analytics;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace CodeBase.Features;

public partial class GameShowRewardFeature : IService
{
    private readonly IGameFactory _gameFactory;
    private readonly IPersistentProgressService _progressService;
    private readonly IUIFactory _uiFactory;
    private readonly IGameStateMachine _stateMachine;
    private readonly IMultiWalletService _multiWallet;
    private readonly IStaticDataService _staticData;
    private readonly IAudioService _audioService;
    private readonly WeaponFeature _weaponFeature;

    public GameShowRewardFeature(IGameFactory gameFactory, IPersistentProgressService progressService, IUIFactory uiFactory, IGameStateMachine stateMachine, IMultiWalletService multiWallet, IStaticDataService staticData, IAudioService audioService, WeaponFeature weaponFeature)
    {
        _gameFactory = gameFactory;
        _progressService = progressService;
        _uiFactory = uiFactory;
        _stateMachine = stateMachine;
        _multiWallet = multiWallet;
        _staticData = staticData;
        _audioService = audioService;
        _weaponFeature = weaponFeature;
    }

    public const string InterTimerPlacement = "inter_timer";

    /// <summary>The timed interstitial request, from the third stage of the run on.</summary>
    public void ShowInter()
    {
        int serialStage = _progressService.Progress.SerialStageNumber;
        // The stage number must be above 2: at stage 2 nothing is sent, at stage 3 the handler
        // gets "inter_timer" and 3. The number is read once, so the check and the request agree on
        // it.
        if (serialStage > 2) AdsEvents.ShowInterstitialAds?.Invoke(InterTimerPlacement, serialStage);
    }
}
