/*
 * Builds the level that the saved progress points at and starts its current stage. Entering shows
 * the curtain, clears the old level, corrects the progress record and starts the load. The rest
 * runs in the OnLoaded callback: saved state goes out to its readers, then the HUD, barricade
 * events, weapon, skin and camera are set up, and the state machine moves on to the station or the
 * building state. The shared PlayerProgress carries the level and stage indices between the two
 * halves.
 */
using CodeBase.Data;
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace CodeBase.Infrastructure.States;

/// <summary>(Re)builds the current level, moving on after a completed one, restores saved state and starts the current stage.</summary>
public class LoadLevelState : IState
{
    private readonly IGameStateMachine _stateMachine;
    private readonly LoadingCurtain _loadingCurtain;
    private readonly IGameFactory _gameFactory;
    private readonly IPersistentProgressService _progressService;
    private readonly IStaticDataService _staticData;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IUIFactory _uIFactory;

    public LoadLevelState(IGameStateMachine stateMachine, LoadingCurtain loadingCurtain, IGameFactory gameFactory, IPersistentProgressService progressService,
        IStaticDataService staticData, ISaveLoadService saveLoadService, IUIFactory uiFactory)
    {
        _stateMachine = stateMachine;
        _loadingCurtain = loadingCurtain;
        _gameFactory = gameFactory;
        _progressService = progressService;
        _staticData = staticData;
        _saveLoadService = saveLoadService;
        _uIFactory = uiFactory;
    }

    /// <summary>
    /// Fetched from the service at each use instead of being cached, so a record replaced there is
    /// seen at once.
    /// </summary>
    private PlayerProgress Progress => _progressService.Progress;

    public void Enter()
    {
        if (!Progress.GameSceneLoaded) Progress.GameSceneLoaded = true;
        _loadingCurtain.Show();
        // Comes before Cleanup and the save in SetupNextBiom, so that scene objects do not write
        // their state into the record until LoadProgressReaders has run in OnLoaded.
        _saveLoadService.HoldWritersUntilReadersLoad();
        _gameFactory.Cleanup();
        ClearStatistics();
        // Advancing comes before clamping, so the clamp checks the index that will really be
        // loaded.
        if (BiomIsComplete()) SetupNextBiom();
        ClampIndices();
        _gameFactory.LoadLevel(OnLoaded);
    }

    /// <summary>
    /// The state change near the end of OnLoaded leads here, so the curtain covers the whole setup
    /// before it.
    /// </summary>
    public void Exit() => _loadingCurtain.Hide();

    /// <summary>
    /// Level, player and stage data are read from the factory from here on; where one is null, the
    /// step that needs it is skipped.
    /// </summary>
    private void OnLoaded()
    {
        InformProgressReaders();
        UpdateUI();
        _uIFactory.Hud?.ShowBackPackButton?.GameObject.SetActive(BackpackButtonRule.Allows(_progressService.Progress));
        SubscribeRestoreBarricadesButton();
        if (IsBonusWeapon()) AssignBonusWeapon();
        ResetBonusWeaponIndex();
        UpdatePlayerSkin();
        SetupCamera();
        if (CurrentStageIsStation()) GoToBuildStationState();
        else GoToBuildStateAndRestoreState();
        // Comes after the next state has been entered, so movement ends up enabled even if that
        // state's Enter turned it off.
        SetEnablePlayerMovement();
    }

    private void ClearStatistics()
    {
        Progress.WalletData.CoinsCollectByBiom = 0;
        Progress.WalletData.CrystalsCollectByBiom = 0;
        Progress.HeroStats.CountEnemiesKilled = 0;
    }

    private bool BiomIsComplete() => Progress.BiomComplete;

    private void SetupNextBiom()
    {
        int levels = _gameFactory.LevelCollection.Levels.Length;
        // With 3 levels, a completed index of 1 gives 2 < 3 and the level index moves on; a
        // completed index of 2 gives 3 < 3, which is false, so the level index stays and play
        // restarts at stage 0.
        if (Progress.BiomCompleteIndex + 1 < levels) Progress.CurrectLevelIndex++;
        Progress.CurrentStageIndex = 0;
        // Cleared and saved together with the new index, so a restart does not advance a second
        // time.
        Progress.BiomComplete = false;
        _saveLoadService.SaveProgress();
    }

    // A save written by another build may point past the levels or stages we ship.
    private void ClampIndices()
    {
        var levels = _gameFactory.LevelCollection.Levels;
        // Math.Clamp throws when the maximum is below the minimum, and an empty array would give a
        // maximum of -1. The stage count of 0 is handled apart for the same reason.
        if (levels.Length == 0) return;
        // With 4 levels, a saved 7 becomes 3 and a saved -1 becomes 0. The correction is stored
        // later, by the save in InformProgressReaders.
        int level = Math.Clamp(Progress.CurrectLevelIndex, 0, levels.Length - 1);
        if (level != Progress.CurrectLevelIndex)
        {
            Log.Warning($"Saved level index {Progress.CurrectLevelIndex} is out of range; using {level}.");
            Progress.CurrectLevelIndex = level;
        }
        // Stages are counted for the corrected level, so the level has to be clamped first.
        int stages = levels[level].LevelStaticData?.Stages.Length ?? 0;
        int stage = stages == 0 ? 0 : Math.Clamp(Progress.CurrentStageIndex, 0, stages - 1);
        if (stage != Progress.CurrentStageIndex)
        {
            Log.Warning($"Saved stage index {Progress.CurrentStageIndex} is out of range; using {stage}.");
            Progress.CurrentStageIndex = stage;
        }
    }

    private void InformProgressReaders()
    {
        // Coins picked up just before the load must be in the record before the wallets read it back.
        (AllServices.Container.Single<IMultiWalletService>() as MultiCurrencyWallet)?.FlushPendingSave();
        _saveLoadService.LoadProgressReaders(Progress);
        // Cleared between the two calls: the readers still see the flag as it was, while the saved
        // record holds false.
        Progress.IgnoreProgress = false;
        _saveLoadService.SaveProgress();
    }

    private void UpdateUI()
    {
        var hud = _uIFactory.Hud;
        if (hud == null) return;
        hud.LoadNextLevel?.GameObject.SetActive(false);
        hud.ShowSettingPanelButton?.GameObject.SetActive(true);
        var stages = _gameFactory.LevelStaticData?.Stages;
        if (stages != null) hud.LevelProgressBar?.InitProgressBar(stages);
    }

    private void SubscribeRestoreBarricadesButton()
    {
        var level = _gameFactory.Level;
        if (level == null) return;
        foreach (var barricade in level.Barricades)
            if (barricade != null) barricade.OnBarricadeRestored += SetButtonState;
    }

    /// <summary>
    /// Runs when a barricade is restored. Of 5 barricades, one dead and two damaged make 3, and the
    /// button shows; a count of 0 hides it. Before the tutorial is complete and during combat the
    /// button is left as it is.
    /// </summary>
    private void SetButtonState()
    {
        var level = _gameFactory.Level;
        if (level == null) return;
        int broken = 0;
        foreach (var barricade in level.Barricades)
            if (barricade != null && (!barricade.IsAlive || barricade.IsDamaged)) broken++;
        if (!Progress.TutorialIsComplete) return;
        if (_stateMachine.GetCurrentState() is CombatState) return;
        _uIFactory.Hud?.RestoreAllBarricadesButton?.GameObject.SetActive(broken > 0);
    }

    private bool IsBonusWeapon() => Progress.BonusWeapon != WeaponType.None;

    private void AssignBonusWeapon()
    {
        var shooter = _gameFactory.Level?.Player?.Shooter;
        if (shooter == null) return;
        // Not awaited, so the next state can be entered before the weapon has been assigned.
        FlowFaults.Watch(_gameFactory.AssignWeapon(Progress.BonusWeapon, shooter, null), "Assigning the bonus weapon");
    }

    private void ResetBonusWeaponIndex() => Progress.CurrentBonusWeaponIndex = 0;

    private void UpdatePlayerSkin()
    {
        var skins = AllServices.Container.Single<SwitchPlayerSkinFeature>();
        skins?.SwitchSkin(Progress.HeroStats.LastSelectedSkinId);
    }

    private void SetupCamera()
    {
        // Found in the container because LoadGameSceneState registered it there before entering
        // this state.
        var cameraSystem = AllServices.Container.Single<CameraSystem>();
        var player = _gameFactory.Level?.Player;
        if (cameraSystem == null || player == null) return;
        cameraSystem.MoveCameraRigToPoint(cameraSystem.MainSettings, player.Transform);
    }

    private bool CurrentStageIsStation()
    {
        var stages = _gameFactory.LevelStaticData?.Stages;
        if (stages == null || stages.Length == 0) return false;
        // The clamp keeps the lookup in range: with 3 stages, an index of 5 reads stage 2. A
        // missing or empty list has already counted as no station.
        return stages[Math.Clamp(Progress.CurrentStageIndex, 0, stages.Length - 1)].StageType == StageType.Station;
    }

    private void GoToBuildStationState() => _stateMachine.Enter<BuildStationState>();

    private void GoToBuildStateAndRestoreState() => _stateMachine.Enter<BuildingAndRestoreState>();

    private void SetEnablePlayerMovement()
    {
        var movement = _gameFactory.Level?.Player?.PlayerMovement;
        if (movement != null) movement.Enabled = true;
    }
}
