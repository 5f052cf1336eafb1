/*
 * Runs a station fight from the approach to the win. Enter fills the cached camera, station and
 * carriage fields, prepares tracker, barricades and HUD, and starts two callback sequences that do
 * not wait for each other. One moves the camera to the station, shows the boss and then gives the
 * player control; the other opens the barricade, walks the player in and closes it again. The win
 * arrives separately, through the death tracker's callback, which records and saves the result
 * without switching state. Exit puts back the finder radius, fog, HUD and wall, and counts down
 * the bonus weapon.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace CodeBase.Infrastructure.States;

/// <summary>
/// The fight at a station: the first carriage's barricade swings open, the camera turns to the station, the player
/// walks in along the station's path, the barricade closes behind, and the station's enemies are fought with the
/// station bar on screen. The last destroyed station enemy wins the stage and brings the loot box.
/// </summary>
public class CombatStationState : IState
{
    /// <summary>
    /// Sent with the finish report of a won station; FailedState reports a lost one with the same
    /// number, so the two have to change together.
    /// </summary>
    private const int AnalyticsState = 4;

    private readonly IFactoryService _factoryService;
    private readonly IPersistentProgressService _progressService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IStaticDataService _staticData;
    private readonly StationFeature _stationFeature;
    private readonly IGameStateMachine _stateMachine;
    private readonly LootBoxFeature _lootBoxFeature;
    private readonly GameShowRewardFeature _rewardFeature;
    private readonly EnemyDeathTracker _deathTracker;
    private readonly FogFeature _fogFeature;
    private readonly IUIFactory _uiFactory;
    private readonly IGameFactory _gameFactory;
    private readonly GameAnalyticsFeature _analyticsFeature;
    /// <summary>
    /// These three are looked up on Enter and may each be null, which is why the steps below fall
    /// through to their next callback instead of stopping.
    /// </summary>
    private CameraSystem? _cameraSystem;
    private Station? _station;
    private Carridge? _moveToCarridge;
    /// <summary>
    /// The barricade whose closed pose is held in _closedBarricadeEuler; a different barricade
    /// makes OpenCloseBarricade record a new pose.
    /// </summary>
    private Barricade? _swungBarricade;
    private Vector3 _closedBarricadeEuler;
    /// <summary>
    /// The callbacks are built once in the constructor and reused, since passing an instance method
    /// by name creates a new delegate at each call.
    /// </summary>
    private readonly Action _onAllEnemiesDie;
    private readonly Action _playerMoveTowardsStation;
    private readonly Action _playerOnTheStation;
    private readonly Action _flyCameraToBoss;
    private readonly Action _bossShown;

    public CombatStationState(IFactoryService factoryService, IPersistentProgressService progressService, ISaveLoadService saveLoadService, IStaticDataService staticData, StationFeature stationFeature, IGameStateMachine stateMachine, LootBoxFeature lootBoxFeature, GameShowRewardFeature rewardFeature, EnemyDeathTracker deathTracker, FogFeature fogFeature, IUIFactory uiFactory, IGameFactory gameFactory, GameAnalyticsFeature analyticsFeature)
    {
        _factoryService = factoryService;
        _progressService = progressService;
        _saveLoadService = saveLoadService;
        _staticData = staticData;
        _stationFeature = stationFeature;
        _stateMachine = stateMachine;
        _lootBoxFeature = lootBoxFeature;
        _rewardFeature = rewardFeature;
        _deathTracker = deathTracker;
        _fogFeature = fogFeature;
        _uiFactory = uiFactory;
        _gameFactory = gameFactory;
        _analyticsFeature = analyticsFeature;
        _onAllEnemiesDie = OnAllEnemiesDie;
        _playerMoveTowardsStation = PlayerMoveTowardsStationAction;
        _playerOnTheStation = PlayerOnTheStationActions;
        _flyCameraToBoss = PlayerOnTheStationFlyCameraToBoss;
        _bossShown = OnBossShown;
    }

    private Level? Level => _gameFactory.Level;
    private Player? Player => _gameFactory.Level?.Player;
    private Hud? Hud => _uiFactory.Hud;
    /// <summary>
    /// A missing level or environment counts as a station on the left, so side, path and light
    /// still agree with each other.
    /// </summary>
    private bool StationOnTheLeft => Level?.Envinronment?.StationOnTheLeft ?? true;

    public void Enter()
    {
        var level = Level;
        // A level already marked as on the station is not set up a second time; without a level
        // there is no mark to test and the setup goes on.
        if (level != null && level.IsOnStation) return;
        _cameraSystem = AllServices.Container.Single<CameraSystem>();
        _station = _factoryService.EnvFactory?.Station ?? _stationFeature.Station;
        _moveToCarridge = _stationFeature.Carridge;

        // The tracker starts before EnterUiSetUp, which sums the tracker's enemies to size the
        // progress bar.
        InitEnemyDeathTracker();
        if (level != null) level.IsOnStation = true;
        _fogFeature.SetFogToStation();
        RestoreAllBarricades();
        PreparePlayerMoveTowardsStation();
        _rewardFeature.ShowTryExtendedWeponButton();
        EnterUiSetUp();
        ActiveCarrigeLeftWall(false);
        _station?.StartStationAudioSource?.Play();
    }

    public void Exit()
    {
        var progress = _progressService.Progress;
        // The bonus lasts a counted number of station exits: a count of 2 drops to 1 and the
        // weapon stays extended, 1 drops to 0 and the extension ends. A count already at 0 stays
        // there and clears the flag again.
        if (progress.CountLevelsLeftForBonusWeapon > 0) progress.CountLevelsLeftForBonusWeapon--;
        if (progress.CountLevelsLeftForBonusWeapon <= 0) progress.WeaponExtended = false;
        var finder = Player?.EnemyFinder;
        if (finder != null) finder.Radius = _staticData.ForPlayer().DefaultEnemyFinderRange;
        _fogFeature.SetFogToDefault();
        _stationFeature.SetActiveStationButton(false);
        _rewardFeature.ShowInter();
        ExitUiSetUp();
        ActiveCarrigeLeftWall(true);
    }

    public void InitEnemyDeathTracker()
    {
        _deathTracker.StartTrack();
        // Removing the handler first keeps a later entry from holding it twice, which would count
        // the won state twice and try for two loot boxes.
        _deathTracker.OnAllEnemiesDie -= _onAllEnemiesDie;
        _deathTracker.Subscribe(_onAllEnemiesDie);
    }

    /// <summary>
    /// Runs before the player's walk so that the fight starts with restored barricades; empty slots
    /// in the level's list are skipped.
    /// </summary>
    public void RestoreAllBarricades()
    {
        var level = Level;
        if (level == null) return;
        foreach (var barricade in level.Barricades)
        {
            if (barricade == null) continue;
            barricade.CamBeRestored = true;
            barricade.BarricadeDestroer?.RestoreBarricade(false);
        }
    }

    /// <summary>
    /// Starts both sequences: the camera move ends in _flyCameraToBoss, the barricade swing in
    /// _playerMoveTowardsStation.
    /// </summary>
    public void PreparePlayerMoveTowardsStation()
    {
        var joystick = _uiFactory.Joystick;
        // The joystick stays hidden until OnBossShown turns it on again, so a camera sequence that
        // never reached that callback would leave the player without control.
        if (joystick != null) joystick.GameObject.SetActive(false);
        _stationFeature.SetActiveStationButton(false);
        var movement = Player?.PlayerMovement;
        if (movement != null) movement.RotateDirection = -1;

        var target = _station?.CurrentStationPoints?.CameraMovePoint;
        if (StationOnTheLeft)
        {
            if (movement != null) movement.RotateDirection = -1;
            // Without a camera or target point there is no arrival to wait for, so the boss step
            // is called directly and the sequence still goes on.
            if (_cameraSystem != null && target != null) _cameraSystem.MoveCameraRigToPoint(_cameraSystem.StationSettings, target, _flyCameraToBoss);
            else PlayerOnTheStationFlyCameraToBoss();
            RotateLight(DirectionalLightRotateType.StationLeft);
        }
        else
        {
            if (movement != null) movement.RotateDirection = 1;
            // The last argument is true when the player stands outside the view range, the same
            // test that later decides whether the player is teleported.
            if (_cameraSystem != null && target != null)
                _cameraSystem.MoveAndRotateCameraOnStation(_cameraSystem.StationRightSettings, target, _flyCameraToBoss, !IsPlayerOnStationViewRange());
            else PlayerOnTheStationFlyCameraToBoss();
            RotateLight(DirectionalLightRotateType.StationRight);
        }
        // Comes after the camera move because without a barricade the walk begins inside this call
        // and switches CurrentStationPoints, from which the camera target is read above.
        OpenCloseBarricade(true, _playerMoveTowardsStation);
    }

    public void EnterUiSetUp()
    {
        SetUpEnemiesProgress();
        var hud = Hud;
        if (hud == null) return;
        // Only the ordinary station's bar is switched on here; a boss station's bar is filled by
        // SetUpEnemiesProgress but its visibility is left alone.
        if (_station?.StationType == StationType.DefaultZombies && hud.StationProgressBarUi != null)
            hud.StationProgressBarUi.GameObject.SetActive(true);
        if (hud.CombatProgress != null) hud.CombatProgress.GameObject.SetActive(false);
    }

    /// <summary>
    /// Off from Enter to Exit, for the whole time the player is at the station.
    /// </summary>
    public void ActiveCarrigeLeftWall(bool active)
    {
        var wall = _moveToCarridge?.LeftFristFloorWallColliderGO;
        if (wall != null) wall.SetActive(active);
    }

    public void SetUpEnemiesProgress()
    {
        switch (_station?.StationType)
        {
            case StationType.DefaultZombies: SetUpEnemiesProgressDefaultZombies(); break;
            case StationType.BossFight: SetUpEnemiesProgressBossFight(); break;
        }
    }

    /// <summary>
    /// Each living enemy weighs its modifier plus one, so an enemy with modifier 0 still counts:
    /// modifiers 0, 0 and 2 give 1 + 1 + 3 = 5 as the bar's full amount.
    /// </summary>
    public void SetUpEnemiesProgressDefaultZombies()
    {
        int sum = 0;
        foreach (var enemy in _deathTracker.Enemies)
            if (EngineObject.IsAlive(enemy)) sum += enemy.AmountModifierToProgressBar + 1;
        Hud?.StationProgressBarUi?.Init(sum, 0, _station?.StationName ?? "");
    }

    /// <summary>
    /// The bar's full amount is the maximum health of all living bosses plus the health of the
    /// enemies they can divide into: a boss of 500 whose parts add up to 300 gives 800. One
    /// dividing boss is enough to set the divided flag.
    /// </summary>
    public void SetUpEnemiesProgressBossFight()
    {
        float sum = 0;
        string name = "";
        bool divided = false;
        foreach (var enemy in _deathTracker.Enemies)
        {
            if (!EngineObject.IsAlive(enemy) || !enemy.IsBoss) continue;
            // With several bosses the healths add up, but the station's boss and the name on the
            // bar are those of the last one in the list.
            if (_station != null) _station.EnemyBoss = enemy;
            if (enemy.Health != null) sum += enemy.Health.Max;
            var divider = enemy.GetComponent<EnemyDivider>();
            if (divider != null)
            {
                sum += divider.CalculateAllDividedEnemiesHp();
                divided = true;
            }
            name = enemy.Name;
        }
        Hud?.StationBossProgressBar?.Init(sum, 1, name, divided);
    }

    /// <summary>
    /// Turns the directional light to the rotation stored for this side; if the light or its data
    /// is missing, the present rotation stays.
    /// </summary>
    public void RotateLight(DirectionalLightRotateType type)
    {
        var light = _cameraSystem?.DirectionalLight;
        var data = _staticData.EnvinronmentStaticData().GetLightData(type);
        if (light == null || data == null) return;
        var r = data.Rotation;
        light.Transform.Rotation = new Quaternion(r.X, r.Y, r.Z, r.W);
    }

    /// <summary>
    /// A missing point or player counts as out of range. The distance is taken in three dimensions
    /// and the limit is included, so with a range of 10 a player exactly 10 away is still in range.
    /// </summary>
    public bool IsPlayerOnStationViewRange()
    {
        var points = _station?.CurrentStationPoints;
        var player = Player;
        if (points?.CameraMovePoint == null || player == null) return false;
        return Vector3.Distance(player.Transform.Position, points.CameraMovePoint.Position) <= points.CameraMovePointCharacterCanTelepotRange;
    }

    /// <summary>
    /// Turns the barricade and calls then when the turn is done, or at once when there is no
    /// barricade. The first call for a barricade has to find it closed, because that call records
    /// the pose both directions are measured from.
    /// </summary>
    public void OpenCloseBarricade(bool isOpen, Action then)
    {
        var barricade = _moveToCarridge?.Barricade;
        if (barricade == null)
        {
            then();
            return;
        }
        // The swing is about the barricade's own closed pose, so a barricade turned to its side of the carriage
        // swings open and comes back to exactly where it stood.
        var t = barricade.Transform;
        if (!ReferenceEquals(_swungBarricade, barricade))
        {
            _swungBarricade = barricade;
            _closedBarricadeEuler = t.LocalEulerAngles;
        }
        var settings = _staticData.StationGlobalSettingsData;
        // Only the z angle changes: with a closed pose of (0, 180, 0) and an opening of 90 degrees
        // it opens to (0, 180, 90), and closing adds 0 and returns to (0, 180, 0).
        float angle = isOpen ? settings.OpenedBarricadeDegrees : 0f;
        t.KillTweens();
        t.TweenLocalRotate(_closedBarricadeEuler + new Vector3(0, 0, angle), settings.BarricadeOpenCloseTime)
            .SetEase(settings.BarricadeOpenCloseEase).SetLink(barricade.GameObject).OnComplete(then);
    }

    public void PlayerMoveTowardsStationAction()
    {
        var station = _station;
        var player = Player;
        var movement = player?.PlayerMovement;
        // Nobody can walk, so the arrival steps run at once and the barricade is still closed.
        if (station == null || movement == null)
        {
            PlayerOnTheStationActions();
            return;
        }
        // A player in range joins the path at point 1 and the path is marked short; one out of
        // range is first teleported and walks the full path from point 0.
        int start = 1;
        if (!IsPlayerOnStationViewRange())
        {
            TeleportPlayerToCurrentStationPoint();
            start = 0;
        }
        var path = StationOnTheLeft ? station.PathToStation : station.PathToRightStation;
        var pathData = new PathData { Path = path, Parent = station.Transform, ShortPathStartPointIndex = start, IsShort = start > 0 };
        CharacterMoveToTarget(_playerOnTheStation, pathData);
        // Switched only now, because the range test and the teleport above still need the points
        // of the approach.
        station.CurrentStationPoints = station.insideStationPoints;
    }

    public void TeleportPlayerToCurrentStationPoint()
    {
        var points = _station?.CurrentStationPoints;
        var player = Player;
        if (points == null || player == null) return;
        var point = StationOnTheLeft ? points.CharacterTelepotPoint : points.CharacterTelepotRightStationPoint;
        if (point == null) return;
        var controller = player.Controller;
        // The controller is off while the position is written and then gets back the state it had,
        // so one that was disabled before is not switched on by the teleport.
        bool wasEnabled = controller != null && controller.Enabled;
        if (controller != null) controller.Enabled = false;
        player.Transform.Position = point.Position;
        if (controller != null) controller.Enabled = wasEnabled;
    }

    public void CharacterMoveToTarget(Action onReached, PathData pathData) =>
        Player?.PlayerMovement?.MoveToPointByAi(pathData, onReached);

    /// <summary>
    /// End of the walk: the camera is set to follow the player's camera point and the barricade
    /// swings back to its closed pose.
    /// </summary>
    public void PlayerOnTheStationActions()
    {
        var player = Player;
        if (_cameraSystem?.CameraMove != null && player?.CameraPoint != null) _cameraSystem.CameraMove.Target = player.CameraPoint;
        if (player != null) player.CameraPointCanMove = true;
        OpenCloseBarricade(false, () => _stationFeature.SetActiveStationButton(false));
    }

    public void MoveCameraToPlayerActions(Transform target)
    {
        if (_cameraSystem?.CameraMove != null) _cameraSystem.CameraMove.Target = target;
    }

    public void PlayerOnTheStationFlyCameraToBoss() => _stationFeature.FlyCameraToBoss(_bossShown);

    /// <summary>
    /// Ends the camera sequence and hands over control. It does not check that the walk is over, so
    /// IsPlayerOnTheStation tells that the boss was shown, not that the player has arrived.
    /// </summary>
    private void OnBossShown()
    {
        var joystick = _uiFactory.Joystick;
        if (joystick != null) joystick.GameObject.SetActive(true);
        var finder = Player?.EnemyFinder;
        if (finder != null) finder.CanCheck = true;
        if (_station != null) _station.IsPlayerOnTheStation = true;
    }

    /// <summary>
    /// Hides the bar that belongs to the station type, including the boss bar that EnterUiSetUp
    /// does not switch on itself.
    /// </summary>
    public void ExitUiSetUp()
    {
        var hud = Hud;
        if (hud == null) return;
        if (_station?.StationType == StationType.DefaultZombies && hud.StationProgressBarUi != null)
            hud.StationProgressBarUi.GameObject.SetActive(false);
        if (_station?.StationType == StationType.BossFight && hud.StationBossProgressBar != null)
            hud.StationBossProgressBar.GameObject.SetActive(false);
    }

    private void OnAllEnemiesDie()
    {
        var level = Level;
        if (level != null) level.Result = true;
        var progress = _progressService.Progress;
        // The report goes out before the state counter rises, so the counter still has the fight's
        // value at this point.
        _analyticsFeature.SendAnalyticsLevelFinish(AnalyticsState, progress.CurrentContinue, incrementSerialStateNumber: false, incrementStageNumber: false);
        progress.SerialStatesNumber += 1;
        _lootBoxFeature.TrySpawnLootBox();
        progress.IsStationDone = true;
        // Saved last, so the raised counter and the finished station are stored together.
        _saveLoadService.SaveProgress();
    }
}
