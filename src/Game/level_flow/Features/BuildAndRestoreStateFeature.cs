/*
 * Runs the work around a preparation phase: Enter puts the level, HUD and progress into their
 * building state, and Exit turns them over to combat. The two are meant to alternate, because they
 * share _objectsToHide: Exit fills it with the buy spots it is about to hide, and the next Enter
 * shows the same objects again. They also share the interstitial coroutine, which Enter starts and
 * Exit stops. A missing level or HUD skips the steps that need it.
 */
using System.Collections;
using CodeBase.Env;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Ads;
using CodeBase.Services.Factories;
using CodeBase.Services.Pause;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.UI.Elements;
using CodeBase.UI.Services;
using CodeBase.UI.Windows;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// The entry and exit work shared by every preparation phase: restores the player, arms the barricades for repair,
/// re-shows the buy spots hidden for the last combat and, on the way out, hides them again and sets up the combat HUD.
/// </summary>
public class BuildAndRestoreStateFeature : IService, IPauseHandler
{
    public const float SecondsPerTryShowInter = 5f;
    public const float FirstInterDelay = 2.5f;
    public const float ShowBattleButtonDelay = 2f;
    private const float BarTweenTime = 0.25f;

    private readonly IUIFactory _uIFactory;
    private readonly IGameFactory _gameFactory;
    private readonly ICoroutineRunner _coroutineRunner;
    private readonly IPersistentProgressService _progressService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly GameShowRewardFeature _gameShowReward;
    private readonly FreeWalkersFeature _freeWalkersFeature;
    /// <summary>
    /// Filled by FindBuyPlatforns in Exit and kept through combat; empty before the first Exit, so
    /// the first Enter re-shows nothing.
    /// </summary>
    private readonly List<GameObject> _objectsToHide = new();
    private readonly List<WindowBase> _windows = new();
    private readonly WaitForSeconds _interWaiter = new(SecondsPerTryShowInter);
    private readonly WaitForSeconds _firstInterWaiter = new(FirstInterDelay);
    private readonly Action _showStartButton;
    private Coroutine? _interCor;
    private TutorialFeature? _tutorialFeature;

    public BuildAndRestoreStateFeature(IUIFactory uiFactory, IGameFactory gameFactory, ICoroutineRunner runner, IPersistentProgressService progressService,
        ISaveLoadService saveLoadService, GameShowRewardFeature rewardFeature, FreeWalkersFeature freeWalkersFeature)
    {
        _uIFactory = uiFactory;
        _gameFactory = gameFactory;
        _coroutineRunner = runner;
        _progressService = progressService;
        _saveLoadService = saveLoadService;
        _gameShowReward = rewardFeature;
        _freeWalkersFeature = freeWalkersFeature;
        _showStartButton = ShowStartButton;
        // This registration is what brings SetPause its calls. It is tried once, so without a
        // project context or pause service at construction nothing is registered later.
        ProjectContext.Instance?.PauseService?.Register(this);
    }

    /// <summary>The objects hidden at the last exit, to be shown at the next entry.</summary>
    public IReadOnlyList<GameObject> ObjectsToHide => _objectsToHide;

    public bool InterTimerRunning => _interCor != null;

    public void Enter()
    {
        var progress = _progressService.Progress;
        var level = _gameFactory.Level;
        if (level != null) level.Result = true;
        progress.CurrentContinue = 0;
        progress.BiomComplete = false;

        var hud = _uIFactory.Hud;
        if (hud?.LoadNextLevel != null) hud.LoadNextLevel.GameObject.SetActive(false);

        // A leftover loop is stopped first, so two Enter calls in a row still leave a single
        // interstitial loop.
        StopInter();
        _interCor = _coroutineRunner.StartCoroutine(ShowInter());

        // Comes before the UI steps because it can set TutorialIsComplete, which
        // UpdateUIButtonsStates reads to decide on the repair button.
        ShowTutorial();
        UpdateUIOnEnter();
        UpdateEnvironmentObjectsState(level);
        SetVendorsState(level, build: true);
        SetObjectToHideState(true);
        RestorePlayer(level);
        UpdateUIButtonsStates(level);
        TryShowObjectActivatableByStageIndex(level);
        // Saved after the resets and the tutorial check, so that the stored progress holds
        // CurrentContinue 0, BiomComplete false and the updated TutorialIsComplete.
        _saveLoadService.SaveProgress();
        ShowBanner();
    }

    public void Exit()
    {
        StopInter();
        var progress = _progressService.Progress;
        // Only this counter moves here. CurrentStageIndex and SerialStageNumber stay as they are,
        // so the stage lookup below finds the stage about to be fought.
        progress.SerialStatesNumber += 1;

        var level = _gameFactory.Level;
        if (level != null)
            foreach (var barricade in level.Barricades)
                if (barricade != null)
                {
                    barricade.CamBeRestored = false;
                    barricade.ShowRestoreIcon(false);
                }
        SetVendorsState(level, build: false);

        // Must run before the hiding: it collects spots that are still active, and once they are
        // switched off AddIfActive would reject them. For the same reason a second Exit without an
        // Enter in between would drop them from the list.
        FindBuyPlatforns(level);
        SetObjectToHideState(false);
        HideAllWindows();
        ExitInteractionPoints(level);

        // One number feeds both the combat slider and the free walkers' pacing, so both measure
        // against the same total. A missing stage counts as 0 enemies.
        var stage = StageLookup.Current(_gameFactory.LevelStaticData, progress);
        int enemies = stage?.EnemiesCount ?? 0;
        UpdateUIOnExit(progress.SerialStageNumber, progress.CurrentStageIndex, enemies);
        _freeWalkersFeature.SetCount(enemies);
    }

    /// <summary>Shows the start-attack button after a short delay of game time.</summary>
    public Tween ShowBattleButton() => Tween.DelayedCall(ShowBattleButtonDelay, _showStartButton);

    /// <summary>Interstitials may show only while the game is not paused.</summary>
    public void SetPause(bool isPaused) => AdsEvents.SetShowInterState?.Invoke(!isPaused);

    private void ShowBanner()
    {
        int serialStage = _progressService.Progress.SerialStageNumber;
        if (serialStage >= 2) AdsEvents.ShowBanner?.Invoke(AdsShowLogic.BannerPlacement, serialStage);
    }

    /// <summary>
    /// Looks up the HUD when the delay ends, not when the call was scheduled, so a HUD removed or
    /// replaced in between is handled.
    /// </summary>
    private void ShowStartButton()
    {
        var button = _uIFactory.Hud?.StartAttackButton;
        if (button != null) button.GameObject.SetActive(true);
    }

    /// <summary>
    /// Clears the field as well as stopping the coroutine, since InterTimerRunning reads just the
    /// field. With no loop running it does nothing, so Enter and Exit can both call it
    /// unconditionally.
    /// </summary>
    private void StopInter()
    {
        if (_interCor == null) return;
        _coroutineRunner.StopCoroutine(_interCor);
        _interCor = null;
    }

    /// <summary>
    /// Has no end of its own, so StopInter must be called to end it. With the game running, the
    /// tries come about 2.5 s, 7.5 s and 12.5 s after Enter: FirstInterDelay once, then
    /// SecondsPerTryShowInter between tries.
    /// </summary>
    private IEnumerator ShowInter()
    {
        yield return _firstInterWaiter;
        while (true)
        {
            if (ProjectContext.Instance?.PauseService?.IsPaused ?? false) yield return null;
            _gameShowReward.ShowInter();
            yield return _interWaiter;
        }
    }

    private void ShowTutorial()
    {
        var progress = _progressService.Progress;
        // The tutorial belongs to the first level only.
        if (progress.CurrectLevelIndex > 0) progress.TutorialIsComplete = true;
        if (progress.TutorialIsComplete) return;
        _tutorialFeature ??= RegisterTutorial();
        _tutorialFeature.ShowTutorial(progress.TutorialStepNumber, _uIFactory.Hud?.ShowStartButtonTween);
    }

    private TutorialFeature RegisterTutorial() =>
        new(AllServices.Container.Single<CameraSystem>(), _uIFactory, _gameFactory, _progressService, _saveLoadService);

    /// <summary>The tutorial, once a preparation phase of the first level needed it.</summary>
    public TutorialFeature? Tutorial => _tutorialFeature;

    private void UpdateUIOnEnter()
    {
        var progress = _progressService.Progress;
        var backpack = _uIFactory.Hud?.ShowBackPackButton;
        if (backpack != null && BackpackButtonRule.Allows(progress)) backpack.GameObject.SetActive(true);
    }

    private static void UpdateEnvironmentObjectsState(Level? level)
    {
        if (level == null) return;
        var escalator = level.Envinronment?.Escalator;
        if (escalator != null) escalator.StartStopMove = true;
        foreach (var barricade in level.Barricades)
            if (barricade != null)
            {
                barricade.CamBeRestored = true;
                // The icon marks barricades that are destroyed or damaged; an intact one is opened
                // for repair as well but shows no icon.
                barricade.ShowRestoreIcon(!barricade.IsAlive || barricade.IsDamaged);
            }
    }

    private static void SetVendorsState(Level? level, bool build)
    {
        if (level == null) return;
        foreach (var vendor in level.Vendors)
        {
            if (vendor == null) continue;
            if (build) vendor.SetBuildState();
            else vendor.SetCombatState();
        }
    }

    /// <summary>
    /// The list is kept through a whole combat phase, in which an object may have been destroyed,
    /// hence the alive test before touching it.
    /// </summary>
    private void SetObjectToHideState(bool show)
    {
        foreach (var item in _objectsToHide)
            if (EngineObject.IsAlive(item)) item.SetActive(show);
    }

    private static void RestorePlayer(Level? level)
    {
        var health = level?.Player?.Health;
        if (health != null) health.Restore();
    }

    private void UpdateUIButtonsStates(Level? level)
    {
        var hud = _uIFactory.Hud;
        if (hud == null) return;
        var progress = _progressService.Progress;
        if (progress.TutorialIsComplete && hud.RestoreAllBarricadesButton != null)
            hud.RestoreAllBarricadesButton.GameObject.SetActive(AnyBarricadeBroken(level));
        if (hud.CombatProgress != null) hud.CombatProgress.GameObject.SetActive(false);
        ShowLevelProgressBar(hud);
        if (progress.SerialStageNumber > 1 && hud.ShopButton != null) hud.ShopButton.GameObject.SetActive(true);
    }

    private static bool AnyBarricadeBroken(Level? level)
    {
        if (level == null) return false;
        foreach (var barricade in level.Barricades)
            if (barricade != null && (!barricade.IsAlive || barricade.IsDamaged)) return true;
        return false;
    }

    private void ShowLevelProgressBar(Hud hud)
    {
        var bar = hud.LevelProgressBar;
        if (bar == null) return;
        bar.GameObject.SetActive(true);
        // The last Exit may have left a shrink tween running; without the kill, it and the new
        // tween would both write the scale.
        Tween.KillTweensOf(bar.Transform);
        bar.Transform.TweenScale(bar.StartScale, BarTweenTime);
        var progress = _progressService.Progress;
        bar.SetProgress(progress.CurrentStageIndex, progress.SerialStageNumber);
    }

    // Buy spots that unlock at a later stage appear at the start of that stage's preparation.
    private void TryShowObjectActivatableByStageIndex(Level? level)
    {
        var carriages = level?.Train?.Carriges;
        if (carriages == null) return;
        int stageIndex = _progressService.Progress.CurrentStageIndex;
        foreach (var carriage in carriages)
        {
            if (carriage == null) continue;
            var data = carriage.CarriageData;
            if (!data.CarriageActivated) continue;
            // Needs the spikes enabled, not yet activated, and their stage reached. With
            // SpikesSpawnStageIndex 2, stage index 1 leaves the spot as it is, while 2, 3 and
            // later show it, so a spot not taken at its first stage is offered again.
            if (data.SpikesEnables && !data.SpikesActivated && stageIndex >= data.SpikesSpawnStageIndex && carriage.SpikesActivator != null)
                carriage.SpikesActivator.GameObject.SetActive(true);
            if (data.SecurityEnabled && !data.SecurityActivated && stageIndex >= data.SecuritySpawnStageIndex && carriage.SecurityParent != null)
                carriage.SecurityParent.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Rebuilds the list from scratch, so the next Enter shows what this call found and nothing
    /// from earlier phases.
    /// </summary>
    private void FindBuyPlatforns(Level? level)
    {
        _objectsToHide.Clear();
        var carriages = level?.Train?.Carriges;
        if (carriages == null) return;
        foreach (var carriage in carriages)
        {
            if (carriage == null) continue;
            AddIfActive(carriage.WallsActivator?.GameObject);
            AddIfActive(carriage.StairsActivator?.GameObject);
            // Once the spikes are activated their spot is left out even if its object is still
            // active, so neither the hiding nor the next Enter touches it.
            if (!carriage.CarriageData.SpikesActivated) AddIfActive(carriage.SpikesActivator?.GameObject);
            if (carriage.SecurityParent != null)
            {
                AddIfActive(carriage.SecurityParent.UpgradePlatrform);
                AddIfActive(carriage.SecurityParent.BuyPropsPlatfrom?.GameObject);
            }
            foreach (var envObject in carriage.CarriageData.EnvObjects)
            {
                if (envObject.EnvObjectComponent is not EnvObjectComponent component || component == null) continue;
                // Added without the active test that AddIfActive applies to the other spots, so
                // the next Enter shows it whatever its state was.
                if (component.ObjectToHide != null) _objectsToHide.Add(component.ObjectToHide);
            }
        }
    }

    /// <summary>
    /// A spot that is already inactive stays out, because the next Enter switches on whatever is in
    /// the list.
    /// </summary>
    private void AddIfActive(GameObject? item)
    {
        if (item != null && item.ActiveSelf) _objectsToHide.Add(item);
    }

    /// <summary>
    /// The search includes inactive objects, so a window under a hidden parent is closed too and
    /// does not reappear with that parent. The reused buffer is emptied afterwards so that it holds
    /// no references to windows.
    /// </summary>
    private void HideAllWindows()
    {
        var root = _uIFactory.UIRoot;
        if (root == null) return;
        _windows.Clear();
        root.GameObject.GetComponentsInChildren(_windows, includeInactive: true);
        foreach (var window in _windows)
            if (window != null) window.GameObject.SetActive(false);
        _windows.Clear();
    }

    // Whoever stands on a spot when the fight starts is treated as having stepped off it.
    private readonly List<OnTriggerEnterActionInvoker> _points = new();

    private void ExitInteractionPoints(Level? level)
    {
        if (level == null) return;
        _points.Clear();
        level.GameObject.GetComponentsInChildren(_points, includeInactive: false);
        foreach (var point in _points)
            if (point != null) point.Exit();
        _points.Clear();
    }

    private void UpdateUIOnExit(int serialStageNumber, int stageIndex, int enemiesCount)
    {
        var hud = _uIFactory.Hud;
        if (hud == null) return;
        if (hud.StartAttackButton != null) hud.StartAttackButton.GameObject.SetActive(false);
        if (hud.RestoreAllBarricadesButton != null) hud.RestoreAllBarricadesButton.GameObject.SetActive(false);
        // The tutorial's arrow points at the start buttons' place; whichever started the phase's end (FIGHT or
        // STATION), it has no target left.
        hud.TutorialArrow?.SetActive(false);
        if (hud.LevelProgressBar != null)
        {
            // Counterpart of ShowLevelProgressBar: cancels a grow tween that is still running,
            // then shrinks the bar to nothing without deactivating it.
            Tween.KillTweensOf(hud.LevelProgressBar.Transform);
            hud.LevelProgressBar.Transform.TweenScale(0f, BarTweenTime);
        }
        var xCoins = hud.RewardedButtonGetXCoins;
        if (xCoins != null)
        {
            Tween.KillTweensOf(xCoins.Transform);
            xCoins.Transform.TweenScale(0f, BarTweenTime);
        }
        var combat = hud.CombatProgress;
        if (combat != null)
        {
            combat.GameObject.SetActive(true);
            // The index is zero-based, hence the + 1: with 5 stages, index 4 gives 5 and is the
            // last, index 3 gives 4 and is not.
            bool lastStage = stageIndex + 1 == StageLookup.Count(_gameFactory.LevelStaticData);
            combat.SetCurrentLevel(serialStageNumber, lastStage);
            combat.InitSlider(enemiesCount);
        }
    }
}
