/*
 * Runs a station through its whole stay. InitStation awaits SpawnStation, which replaces the
 * previous station and then either sets the new one down at once or lets it travel in while
 * coroutines clear scenery and add enemies. Both ways lead to StationOnPlace, which bakes the nav
 * mesh and arms the button that enters CombatStationState. MoveAwayFromStation later sends the
 * station off and, after a delay, destroys it and brings the scenery back. The methods share
 * _station and the list of hidden objects, so SpawnStation has to run first; without a live
 * station the placing, clearing and leaving steps do nothing.
 */
using System.Collections;
using System.Numerics;
using CodeBase.Env;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Types;
using CodeBase.UI.Elements;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// Owns the station of the current station stage: brings it in beside the first carriage, hides the scenery in its
/// way, places its enemies, shows the station (or boss) button when it is in place, flies the camera to the boss,
/// sends it away at the next combat phase and clears the station flags.
/// </summary>
public class StationFeature : IService
{
    private const float EnemySpawnGap = 0.1f;

    private readonly IGameFactory _gameFactory;
    private readonly IEnvFactory _envFactory;
    private readonly IUIFactory _uiFactory;
    private readonly IPersistentProgressService _progressService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IStaticDataService _staticData;
    private readonly ICoroutineRunner _runner;
    private readonly IGameStateMachine _stateMachine;
    private readonly EnemyDeathTracker _deathTracker;
    private CameraSystem? _cameraSystem;
    /// <summary>
    /// Stays set after the station has been sent away and even destroyed, so users check it with
    /// EngineObject.IsAlive or work on their own copy of the reference.
    /// </summary>
    private Station? _station;
    private readonly List<GameObject> _hiddenEnvObjects = new();
    /// <summary>
    /// Non-null while the repeated clearing runs; StationOnPlace reads it to decide whether a last
    /// pass is due.
    /// </summary>
    private Coroutine? _clearEnvCoroutine;
    private SceneryMarkers? _heldMarkers;
    private Carridge? _moveToCarridge;
    /// <summary>
    /// Reused by each clearing pass, so one pass handles at most 64 colliders.
    /// </summary>
    private readonly Collider[] _clearHits = new Collider[64];
    private readonly Action _stationOnPlace;
    private readonly Action _enterFight;

    public StationFeature(IGameFactory gameFactory, IEnvFactory envFactory, IUIFactory uiFactory, IPersistentProgressService progressService, ISaveLoadService saveLoadService, IStaticDataService staticData, ICoroutineRunner runner, IGameStateMachine stateMachine, EnemyDeathTracker deathTracker)
    {
        _gameFactory = gameFactory;
        _envFactory = envFactory;
        _uiFactory = uiFactory;
        _progressService = progressService;
        _saveLoadService = saveLoadService;
        _staticData = staticData;
        _runner = runner;
        _stateMachine = stateMachine;
        _deathTracker = deathTracker;
        _stationOnPlace = StationOnPlace;
        _enterFight = EnterFight;
    }

    public Carridge? Carridge => _moveToCarridge;
    public Station? Station => _station;
    public IReadOnlyList<GameObject> HiddenEnvObjects => _hiddenEnvObjects;

    /// <summary>
    /// The camera system is looked up again on each call, which replaces one cached from an earlier
    /// scene.
    /// </summary>
    public async Task InitStation()
    {
        await SpawnStation();
        _cameraSystem = AllServices.Container.Single<CameraSystem>();
    }

    public async Task SpawnStation()
    {
        var old = _envFactory.Station;
        if (EngineObject.IsAlive(old))
        {
            // A player who fell while walking in is still carried by the old station.
            var player = _gameFactory.Level?.Player;
            if (player != null && player.Transform.IsChildOf(old!.Transform)) player.Transform.SetParent(_gameFactory.Level!.Transform, true);
            EngineObject.Destroy(old!.GameObject);
        }
        ShowHiddenEnvObjects();

        var progress = _progressService.Progress;
        // Current clamps the saved index into the level, so null means the level has no stages.
        // The exception faults the task that BuildStationState hands to FlowFaults, which logs it
        // and shows it on screen.
        var stage = StageLookup.Current(_gameFactory.LevelStaticData, progress)
            ?? throw new InvalidOperationException($"There is no stage {progress.CurrentStageIndex} to build a station for.");
        var asset = stage.StationAsset ?? throw new InvalidOperationException($"Station stage {progress.CurrentStageIndex} names no station.");
        _station = await _envFactory.CreateStation(asset);
        _station.CurrentStationPoints = _station.outsideStationPoints;
        var level = _gameFactory.Level;
        var carriages = level?.Train?.Carriges;
        // Without a train there is no carriage to line up with, and PlaceLevelWithCarriage then
        // leaves the station where the factory put it.
        _moveToCarridge = carriages != null && carriages.Length > 0 ? carriages[0] : null;
        var escalator = level?.Envinronment?.Escalator;
        _station.StationMover?.Init(escalator);

        // BuildStationState sets this flag only after InitStation has finished. A first entry
        // therefore sees false and the station travels in, while a game resumed from a save with
        // the flag set finds it already standing there.
        if (progress.IsEnterStationState)
        {
            PlaceLevelWithCarriage(0f);
            ClearEnv();
            StationOnPlace();
            SpawnEnemies();
        }
        else
        {
            StopClearEnv();
            // The scenery's marker boxes stay in the physics world while the station comes in and clears its place.
            _heldMarkers = SceneryMarkers.HoldIn(level);
            _clearEnvCoroutine = _runner.StartCoroutine(ClearEnvRepeating());
            _runner.StartCoroutine(SpawnEnemiesOneByOne());
            escalator?.SetStationSpeed();
            PlaceLevelWithCarriage(BrakingDistance(escalator));
            if (_station.StationMover != null) _station.StationMover.OnStationOnPlaceAction += _stationOnPlace;
            else StationOnPlace();
        }

        // The player's enemy search stays off during preparation; CombatState.Enter is one place
        // that turns it on again.
        var finder = level?.Player?.EnemyFinder;
        if (finder != null) finder.CanCheck = false;
    }

    /// <summary>
    /// Puts the station where the slowing ground will leave it level with the first carriage: the braking distance
    /// upstream of the carriage (nothing when the ground is at rest and will not slow).
    /// </summary>
    private void PlaceLevelWithCarriage(float brakingDistance)
    {
        if (_station == null || _moveToCarridge == null) return;
        var position = _station.Transform.Position;
        // Only Z is taken from the carriage; X and Y stay as the factory set them.
        position.Z = _moveToCarridge.Transform.Position.Z;
        var escalator = _gameFactory.Level?.Envinronment?.Escalator;
        if (escalator != null && brakingDistance > 0)
        {
            // The distance is never negative, so the sign of the speed decides the side. With the
            // carriage at Z 20, direction (0, 0, 1) and distance 6, speed 6 puts the station at Z
            // 14 and speed -6 at Z 26.
            float sign = MathF.Sign(escalator.StationSpeed);
            var direction = _station.StationMover != null ? _station.StationMover.TravelDirection : _station.Transform.Forward;
            position -= direction * (sign * brakingDistance);
        }
        _station.Transform.Position = position;
    }

    /// <summary>
    /// Uses v² / 2a, the way covered while slowing evenly to rest: speed 6 with deceleration 3
    /// gives 36 / 6 = 6. Ground that is missing, standing or not slowing gives 0, which also avoids
    /// a division by zero.
    /// </summary>
    private static float BrakingDistance(Escalator? escalator)
    {
        if (escalator == null || !escalator.IsCanMove || escalator.DeccelerationSpeed <= 0) return 0f;
        float v = escalator.StationSpeed;
        return v * v / (2f * escalator.DeccelerationSpeed);
    }

    public void StationOnPlace()
    {
        // A station whose fight is already won gets no button; BuildStationState clears
        // IsStationDone before it calls InitStation.
        if (_station == null || _progressService.Progress.IsStationDone) return;
        _station.BakeNavMesh();
        // The action is set before the button is shown, so a press cannot run one left from an
        // earlier station.
        SetEventStationButton(_enterFight);
        SetActiveStationButton(true);
        // One last pass where the station stopped: a station that arrives at once has had no pass yet.
        if (_clearEnvCoroutine != null) ClearEnv();
        StopClearEnv();
    }

    private void EnterFight() => _stateMachine.Enter<CombatStationState>();

    /// <summary>
    /// Picks the button by station type. A missing HUD, a missing station or any other type gives
    /// null, and the callers then do nothing.
    /// </summary>
    private ActionButton? CurrentStationButton()
    {
        var hud = _uiFactory.Hud;
        if (hud == null || _station == null) return null;
        return _station.StationType switch
        {
            StationType.DefaultZombies => hud.StationButton,
            StationType.BossFight => hud.StationBossButton,
            _ => null,
        };
    }

    public void SetActiveStationButton(bool active)
    {
        var button = CurrentStationButton();
        if (button != null) button.GameObject.SetActive(active);
    }

    /// <summary>
    /// Assigns rather than adds, so the button holds one action and a second call replaces the
    /// first.
    /// </summary>
    public void SetEventStationButton(Action action)
    {
        var button = CurrentStationButton();
        if (button != null) button.Action = action;
    }

    public void CallCurrentStationButtonEvent() => CurrentStationButton()?.Action?.Invoke();

    /// <summary>
    /// Runs all spawners in one call, for a station that is already in place. Resetting the count
    /// first also raises OnCountEnemiesChanged, so listeners see zero before the new enemies come.
    /// </summary>
    public void SpawnEnemies()
    {
        if (_station == null || _progressService.Progress.IsStationDone) return;
        _deathTracker.CountEnemyIsDead = 0;
        foreach (var spawner in _station.EnemySpawners)
            if (spawner != null) spawner.SpawnEnemy(_deathTracker, _station);
    }

    private IEnumerator SpawnEnemiesOneByOne()
    {
        // Held locally because SpawnStation may replace _station between two spawns; the loop ends
        // once this station is destroyed.
        var station = _station;
        if (station == null || _progressService.Progress.IsStationDone) yield break;
        _deathTracker.CountEnemyIsDead = 0;
        var gap = new WaitForSeconds(EnemySpawnGap);
        foreach (var spawner in station.EnemySpawners)
        {
            if (!EngineObject.IsAlive(station)) yield break;
            if (spawner != null) spawner.SpawnEnemy(_deathTracker, station);
            // An empty spawner slot costs a gap too, so ten slots take about one second.
            yield return gap;
        }
    }

    private IEnumerator ClearEnvRepeating()
    {
        // The floor of 0.01 s keeps a zero or negative setting from asking for no wait at all. The
        // loop has no end of its own and runs until StopClearEnv stops it.
        var wait = new WaitForSeconds(Math.Max(_staticData.StationGlobalSettingsData.ClearEnvDealyFrequency, 0.01f));
        while (true)
        {
            yield return wait;
            ClearEnv();
        }
    }

    private void StopClearEnv()
    {
        // Released before the early return, so held markers are let go even when no coroutine is
        // running. That makes repeated calls harmless.
        SceneryMarkers.ReleaseHeld(ref _heldMarkers);
        if (_clearEnvCoroutine == null) return;
        _runner.StopCoroutine(_clearEnvCoroutine);
        _clearEnvCoroutine = null;
    }

    /// <summary>Hides every environment object inside the station's clean-up box.</summary>
    public void ClearEnv()
    {
        if (!EngineObject.IsAlive(_station)) return;
        // The offset is added in world axes and the box is not rotated, so turning the station
        // does not turn the cleared area.
        var centre = _station!.Transform.Position + _station.ClearEnvPos;
        int mask = _staticData.ForLayers().EnvObjectLayer;
        int count;
        // The query wants half extents, hence the division: a range of 10 reaches 5 to each side
        // of the centre.
        using (SceneryMarkers.LookupIn(_gameFactory.Level))
            count = Physics.OverlapBoxNonAlloc(centre, _station.ClearEnvVectorRange / 2f, _clearHits, Quaternion.Identity, mask, QueryTriggerInteraction.Collide);
        for (int i = 0; i < count; i++)
        {
            var item = _clearHits[i].GameObject;
            item.SetActive(false);
            // An object with several colliders in the box can be listed twice; showing it twice
            // changes nothing.
            _hiddenEnvObjects.Add(item);
        }
        // The buffer lives as long as the feature; it must not hold this level's colliders after the level is gone.
        Array.Clear(_clearHits, 0, count);
    }

    public void ShowHiddenEnvObjects()
    {
        // Scenery may have been destroyed while hidden, so each entry is checked. Clearing the
        // list makes a second call do nothing.
        foreach (var item in _hiddenEnvObjects)
            if (EngineObject.IsAlive(item)) item.SetActive(true);
        _hiddenEnvObjects.Clear();
    }

    /// <summary>The boss introduction: the camera flies to the boss, the boss roars, the camera comes back.</summary>
    public void FlyCameraToBoss(Action animationDoneAction)
    {
        var camera = (_cameraSystem ??= AllServices.Container.Single<CameraSystem>())?.Camera;
        var boss = _station?.EnemyBoss;
        var environment = _gameFactory.Level?.Envinronment;
        // The callback still has to run when there is nothing to film, or the caller would wait
        // forever; here it runs before the method returns.
        if (camera == null || !EngineObject.IsAlive(boss))
        {
            animationDoneAction();
            return;
        }
        var settings = _staticData.StationGlobalSettingsData;
        var cameraTransform = camera.Transform;
        var back = cameraTransform.Position;
        float delay = environment != null && environment.StationOnTheRight ? settings.BossCameraMoveBossDelay : 0f;
        var joystick = _uiFactory.Joystick;
        if (joystick != null) joystick.GameObject.SetActive(false);

        // The camera stops beside the boss, not on it. With an offset of 3 and the boss at X 20 it
        // goes to 23 for a station on the left and to 17 otherwise, keeping its own height.
        float offset = environment != null && environment.StationOnTheLeft ? settings.BossCameraMoveToBossXOffset : -settings.BossCameraMoveToBossXOffset;
        var bossPosition = boss!.Transform.Position;
        var ease = ParseEase(settings.BossCameraMoveEase);
        cameraTransform.TweenMove(new Vector3(bossPosition.X + offset, back.Y, bossPosition.Z), settings.BossCameraMoveTime)
            .SetDelay(delay).SetEase(ease).OnComplete(() =>
            {
                // The boss may be gone by the time the camera arrives; the roar is then skipped,
                // but the flight back and the callback still follow.
                if (EngineObject.IsAlive(boss)) boss.EnemyAnimator?.SetRoarAnimBool(true);
                cameraTransform.TweenMove(back, settings.BossCameraMoveTime).SetDelay(settings.BossCameraOnBossDelay).SetEase(ease)
                    .OnComplete(animationDoneAction);
            });
    }

    public static Ease ParseEase(string name) => Easing.Parse(name);

    public void MoveAwayFromStation()
    {
        if (!EngineObject.IsAlive(_station)) return;
        var station = _station!;
        var environment = _gameFactory.Level?.Envinronment;
        // Moved under the environment with its world position kept, so it does not jump when it
        // changes parent.
        if (environment != null) station.Transform.SetParent(environment.Transform, true);
        station.StationMover?.SetToMoveAway();
        _runner.StartCoroutine(DestroyLater(station));
    }

    /// <summary>
    /// Takes the station as an argument because _station may already hold the next one when the
    /// delay ends.
    /// </summary>
    private IEnumerator DestroyLater(Station station)
    {
        yield return new WaitForSeconds(_staticData.StationGlobalSettingsData.DestroyStationDelay);
        ShowHiddenEnvObjects();
        if (EngineObject.IsAlive(station)) EngineObject.Destroy(station.GameObject);
    }

    /// <summary>Clears the station flags and saves.</summary>
    public void ResetStation()
    {
        _progressService.Progress.IsEnterStationState = false;
        _progressService.Progress.IsStationDone = false;
        _saveLoadService.SaveProgress();
    }

    public string GetStationId() => EngineObject.IsAlive(_station) ? _station!.StationId : "";
}
