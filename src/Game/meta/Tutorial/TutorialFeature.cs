using CodeBase.Data;
using CodeBase.Env;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.Wallet;
using CodeBase.UI.Elements;
using CodeBase.UI.Services;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// Guides a new player through the first level in ten steps: fight, buy the second carriage, visit the vendor,
/// upgrade damage, fight again, buy the third carriage, visit its weapon stand, then buy a guard, walls and stairs.
/// Each step points at its target with an arrow; the step number is saved, so a relaunch resumes at the next
/// preparation phase.
/// </summary>
public partial class TutorialFeature
{
    public const int MinCoinsToBuyCarriage = 5;
    public const int UpgradeCoins = 20;
    public const int RaisedCameraPriority = 3;
    public const float CameraRaiseSeconds = 2f;
    public const float CarriageArrowDelay = 0.7f;
    public const int StepCount = 10;

    private readonly IUIFactory _uIFactory;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IGameFactory _gameFactory;
    private readonly IPersistentProgressService _persistentProgressService;
    private readonly CameraSystem? _cameraSystem;
    private readonly OpenNewCarriageFeature? _openNewCarriageFeature;
    private readonly GameAnalyticsFeature? _gameAnalytics;
    private readonly IGameStateMachine? _gameStateMachine;
    private readonly IWalletService? _walletService;

    private readonly Action<int> _onFirstCarriage;
    private readonly Action<int> _onSecondCarriage;
    private readonly Action _setStepFour;
    private readonly Action _setStepFive;
    private readonly Action _showArrowAndStartButton;
    private readonly Action _startPressedAtStepFive;
    private readonly Action _startCombat;
    private readonly Action _hideArrow;
    private readonly TutorialCameraShot _cameraShot;
    private Tween? _carriageArrow;
    private UpgradePlatrform? _pendingLeave;

    public TutorialFeature(CameraSystem? cameraSystem, IUIFactory uiFactory, IGameFactory gameFactory, IPersistentProgressService progressService,
        ISaveLoadService saveLoadService)
    {
        _uIFactory = uiFactory;
        _saveLoadService = saveLoadService;
        _gameFactory = gameFactory;
        _persistentProgressService = progressService;
        _cameraSystem = cameraSystem;
        _cameraShot = new TutorialCameraShot(cameraSystem);
        var services = AllServices.Container;
        _openNewCarriageFeature = services.Single<OpenNewCarriageFeature>();
        _gameAnalytics = services.Single<GameAnalyticsFeature>();
        _gameStateMachine = services.Single<IGameStateMachine>();
        _walletService = services.Single<IWalletService>();

        _onFirstCarriage = SubscribeOnFisrtCarriageActivate;
        _onSecondCarriage = OnSecondCarriageActivated;
        _setStepFour = SetStepFour;
        _setStepFive = SetStepFive;
        _showArrowAndStartButton = ShowArrowAndStartButton;
        _startPressedAtStepFive = OnStartPressedAtStepFive;
        _startCombat = StartCombat;
        _hideArrow = HideArrow;
        _onGuardSpot = HideSequrityTutorialArrow;
        _onWallsSpot = HideWallsTutorialArrow;
        _onStairsSpot = HideStairsTutorialArrow;
        _onStandWindowHided = HideArrowAndSave;

        StartButton?.Button?.OnClick.AddListener(_hideArrow);
    }

    private PlayerProgress Progress => _persistentProgressService.Progress;
    private Level? Level => _gameFactory.Level;
    private Hud? Hud => _uIFactory.Hud;
    private ActionButton? StartButton => Hud?.StartAttackButton;

    public void ShowTutorial(int step, Tween? showStartButtonTween)
    {
        if (Progress.TutorialIsComplete) return;
        switch (step)
        {
            case 1: ShowStepOne(showStartButtonTween); break;
            case 2: ShowStepTwo(showStartButtonTween); break;
            case 3: ShowStepThree(); break;
            case 4: ShowStepFour(showStartButtonTween); break;
            case 5: ShowStepFive(showStartButtonTween); break;
            case 6: ShowStepSix(); break;
            case 7: ShowStepSeven(); break;
            case 8: ShowStepEight(); break;
            case 9: ShowStepNine(); break;
            case 10: ShowStepTen(); break;
        }
    }

    // Fight first: the start button at once, with the HUD's arrow on it.
    private void ShowStepOne(Tween? tween)
    {
        tween.KillMe();
        SetStartButton(true);
        TutorialTargets.SetArrow(Hud?.TutorialArrow, true);
        SetBuyPlatform(TutorialTargets.FirstCarriage, false);
        SetBuyPlatform(TutorialTargets.SecondCarriage, false);
        SetStep(2);
    }

    private void ShowStepTwo(Tween? tween)
    {
        // The start button is hidden until the carriage is bought, so the wallet must be able to pay for it; else
        // the player fights once more first.
        if (!CanPayForFirstCarriage())
        {
            ShowStepOne(tween);
            WaitForStageCoins();
            return;
        }
        StopWaitingForStageCoins();
        var platform = TutorialTargets.BuyPlatform(Level, TutorialTargets.FirstCarriage);
        tween.KillMe();
        SetStartButton(false);
        if (_openNewCarriageFeature != null)
        {
            _openNewCarriageFeature.OnCarriageActivated -= _onFirstCarriage;
            _openNewCarriageFeature.OnCarriageActivated += _onFirstCarriage;
        }
        SetBuyPlatform(TutorialTargets.FirstCarriage, true);
        RaiseCamera(platform?.Transform);
        _carriageArrow.KillMe();
        _carriageArrow = Tween.DelayedCall(CarriageArrowDelay, () => ShowBuyCarriageTutorialArrow(TutorialTargets.FirstCarriage));
        _gameAnalytics?.TutorialLevelOneStarted();
    }

    private bool CanPayForFirstCarriage()
    {
        var platform = TutorialTargets.BuyPlatform(Level, TutorialTargets.FirstCarriage);
        int coins = _walletService?.Coins ?? 0;
        int needed = Math.Max(MinCoinsToBuyCarriage, platform != null && !platform.IsUsed ? platform.Left : 0);
        return coins >= needed;
    }

    private void SubscribeOnFisrtCarriageActivate(int index)
    {
        if (index != TutorialTargets.FirstCarriage) return;
        _carriageArrow.KillMe();
        TutorialTargets.SetArrow(TutorialTargets.BuyPlatform(Level, index)?.TutorialArrow, false);
        _gameAnalytics?.TutorialBuyCarriageComplete();
        SetStep(3);
        ShowStepThree();
    }

    // Walk to the vendor.
    private void ShowStepThree()
    {
        if (Progress.TutorialIsComplete) return;
        if (_openNewCarriageFeature != null) _openNewCarriageFeature.OnCarriageActivated -= _onFirstCarriage;
        var next = TutorialTargets.BuyPlatform(Level, TutorialTargets.SecondCarriage);
        TutorialTargets.SetArrow(next?.TutorialArrow, false);
        SetBuyPlatform(TutorialTargets.SecondCarriage, false);
        var vendor = TutorialTargets.Vendor(Level);
        TutorialTargets.SetArrow(vendor?.TutorialArrow, true);
        var spot = vendor?.UpgradePlatrform;
        if (spot == null) return;
        spot.ShowTutorial = true;
        spot.OnWindowShowed -= _setStepFour;
        spot.OnWindowShowed += _setStepFour;
        // The carriage can finish arriving while the player already stands at the vendor: the window open there
        // was built without the step's marks, so it is built again with them and the step is taken as done.
        if (!spot.PlayerInZone) return;
        spot.ShowWindowByType();
        SetStepFour();
    }

    private void SetStepFour()
    {
        _gameAnalytics?.TutorialComeToUpgradeAreaComplete();
        SetStep(4);
        ShowStepFour(null);
    }

    // Upgrade damage with the highlighted button.
    private void ShowStepFour(Tween? tween)
    {
        if (Progress.TutorialIsComplete) return;
        tween.KillMe();
        SetStartButton(false);
        SetBuyPlatform(TutorialTargets.SecondCarriage, false);
        AddCoinsIfNotEnought();
        var vendor = TutorialTargets.Vendor(Level);
        TutorialTargets.SetArrow(vendor?.TutorialArrow, false);
        var spot = vendor?.UpgradePlatrform;
        if (spot == null) return;
        spot.OnWindowShowed -= _setStepFour;
        spot.ShowTutorial = true;
        spot.OnTutorialButtonClicked -= _setStepFive;
        spot.OnTutorialButtonClicked += _setStepFive;
    }

    private void AddCoinsIfNotEnought()
    {
        if (_walletService == null) return;
        int coins = _walletService.Coins;
        if (coins < UpgradeCoins) _walletService.AddCoins(UpgradeCoins - coins);
    }

    private void SetStepFive()
    {
        var spot = TutorialTargets.Vendor(Level)?.UpgradePlatrform;
        if (spot != null) spot.OnTutorialButtonClicked -= _setStepFive;
        _gameAnalytics?.TutorialUpgradeDamageComplete();
        SetStep(5);
        ShowStepFive(null);
    }

    // Back to the fight: the arrow and the start button appear once the player is off the vendor's spot.
    private void ShowStepFive(Tween? tween)
    {
        SetBuyPlatform(TutorialTargets.SecondCarriage, false);
        ForgetPendingLeave();
        var spot = TutorialTargets.Vendor(Level)?.UpgradePlatrform;
        if (spot != null && spot.PlayerInZone)
        {
            _pendingLeave = spot;
            spot.OnPlayerGone += _showArrowAndStartButton;
        }
        else
        {
            tween.KillMe();
            ShowArrowAndStartButton();
        }
        var button = StartButton?.Button;
        if (button == null) return;
        button.OnClick.RemoveListener(_startPressedAtStepFive);
        button.OnClick.AddListener(_startPressedAtStepFive);
    }

    private void ShowArrowAndStartButton()
    {
        ForgetPendingLeave();
        TutorialTargets.SetArrow(Hud?.TutorialArrow, true);
        SetStartButton(true);
    }

    private void ForgetPendingLeave()
    {
        if (_pendingLeave != null) _pendingLeave.OnPlayerGone -= _showArrowAndStartButton;
        _pendingLeave = null;
    }

    // The HUD's own action has already entered the fight on this press.
    private void OnStartPressedAtStepFive()
    {
        _gameAnalytics?.TutorialLevelTwoStarted();
        ForgetPendingLeave();
        SetStepSix();
    }

    /// <summary>From here on, for the rest of the run, the start button works through the tutorial's own listener.</summary>
    private void SetStepSix()
    {
        if (Progress.TutorialIsComplete) return;
        var button = StartButton?.Button;
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(_startCombat);
        }
        SetStep(6);
    }

    private void StartCombat()
    {
        var hud = Hud;
        // Pressed while its delayed show is pending, it starts the fight all the same; outside a preparation phase
        // (a second press once fighting) it starts nothing.
        if (hud == null || _gameStateMachine?.GetCurrentState() is not BuildingAndRestoreState) return;
        hud.ShowStartButtonTween.KillMe();
        _gameStateMachine?.Enter<CombatState>();
    }

    private void HideArrow()
    {
        StopWaitingForStageCoins();
        TutorialTargets.SetArrow(Hud?.TutorialArrow, false);
    }

    private void ShowBuyCarriageTutorialArrow(int index)
    {
        var platform = TutorialTargets.BuyPlatform(Level, index);
        if (platform != null && platform.GameObject.ActiveSelf) TutorialTargets.SetArrow(platform.TutorialArrow, true);
    }

    private void RaiseCamera(Transform? target) => _cameraShot.Raise(target, RaisedCameraPriority, CameraRaiseSeconds);

    private void SetStartButton(bool shown)
    {
        var button = StartButton;
        if (button != null && button.GameObject.ActiveSelf != shown) button.GameObject.SetActive(shown);
    }

    private void SetBuyPlatform(int carriageIndex, bool shown)
    {
        var platform = TutorialTargets.BuyPlatform(Level, carriageIndex);
        if (platform == null) return;
        if (shown && platform.IsUsed) return;
        if (platform.GameObject.ActiveSelf != shown) platform.GameObject.SetActive(shown);
    }

    private void SetStep(int step)
    {
        Progress.TutorialStepNumber = step;
        _saveLoadService.SaveProgress();
    }
}
