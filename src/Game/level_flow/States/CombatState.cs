/*
 * Drives the fight of a normal stage. Enter arms the player and guards, starts the train and the
 * free walkers, and schedules StartWaves, which resets EnemyDeathTracker, subscribes to it and
 * releases the waves. When the tracker reports every enemy dead, ToCompleteState marks the level
 * won and changes state. Exit undoes what Enter switched on, cancels a pending wave start and
 * settles the bonus weapon and the station flags. The level is cached on entry, so both ends of
 * the phase work on the same one.
 */
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.Logic;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Infrastructure.States;

/// <summary>
/// The combat phase of a normal stage: arms the player and the guards, sets the train moving, releases the stage's
/// waves 0.1 s after entry and goes on to <see cref="CompleteStageState"/> when every tracked enemy is dead.
/// </summary>
public class CombatState : IState
{
    public const float SpawnDelay = 0.1f;
    private const int FreeWalkersCount = 10;
    private const float FreeWalkersRate = 2f;
    private const int CombatAnalyticsState = 2;

    private readonly IFactoryService _factories;
    private readonly IPersistentProgressService _progressService;
    private readonly IAudioService _audioService;
    private readonly IGameStateMachine _gameStateMachine;
    private readonly SpawnEnemyWavesFeature _spawnEnemyWavesFeature;
    private readonly LootFeature _lootFeature;
    private readonly GameAnalyticsFeature _gameAnalytics;
    private readonly GameShowRewardFeature _gameShowReward;
    private readonly StationFeature _stationFeature;
    private readonly EnemyDeathTracker _enemyDeathTracker;
    private Level? _level;
    private Tween? _spawnEnemiesTween;

    private readonly Action<CurrencyType> _collect;
    private readonly Action _toCompleteState;
    private readonly Action _startWaves;

    public CombatState(IFactoryService factoryService, SpawnEnemyWavesFeature spawnEnemyWavesFeature, IPersistentProgressService progressService,
        IAudioService audioService, LootFeature lootFeature, GameAnalyticsFeature analyticsFeature, GameShowRewardFeature rewardFeature,
        StationFeature stationFeature, EnemyDeathTracker deathTracker, IGameStateMachine stateMachine)
    {
        _factories = factoryService;
        _spawnEnemyWavesFeature = spawnEnemyWavesFeature;
        _progressService = progressService;
        _audioService = audioService;
        _lootFeature = lootFeature;
        _gameAnalytics = analyticsFeature;
        _gameShowReward = rewardFeature;
        _stationFeature = stationFeature;
        _enemyDeathTracker = deathTracker;
        _gameStateMachine = stateMachine;
        _collect = Collect;
        _toCompleteState = ToCompleteState;
        _startWaves = StartWaves;
    }

    public void Enter()
    {
        _level = _factories.GameFactory?.Level;
        var player = _level?.Player;
        var collector = player?.CoinCollector;
        if (collector != null) collector.OnCollected += _collect;
        if (player?.EnemyFinder != null) player.EnemyFinder.CanCheck = true;
        _audioService.PlaySfx(SoundType.LevelStart);
        SetGuardsShooting(true);

        // This only schedules the waves, so the rest of Enter finishes before any wave enemy is
        // spawned.
        SpawnEnemies();
        StartFreeWalkers();

        if (_level != null) _level.IsCheck = true;
        if (collector != null) collector.CanCollect = true;
        StartTrain();
        // Barricades cannot be restored while the fight lasts.
        if (_level != null)
            foreach (var barricade in _level.Barricades)
                if (barricade != null) barricade.CamBeRestored = false;

        var progress = _progressService.Progress;
        _gameAnalytics.TrySendGameClosed(incrementStageNumber: true);
        progress.LevelStartCount += 1;
        _gameAnalytics.SendAnalyticsLevelStart(CombatAnalyticsState, incrementLevelStartCount: false, incrementStageNumber: true);
        _gameShowReward.ShowTryExtendedWeponButton();
        // The flag is still set when the stage before was a station, so the train leaves it behind
        // now. Exit clears the flag through ResetStation, which also saves.
        if (progress.IsEnterStationState) _stationFeature.MoveAwayFromStation();
    }

    public void Exit()
    {
        SetGuardsShooting(false);
        var collector = _level?.Player?.CoinCollector;
        if (collector != null) collector.OnCollected -= _collect;
        var walkers = FreeWalkers;
        if (walkers != null) walkers.CanSpawn = false;
        // Leaving within the first 0.1 s must cancel the delayed call, or waves would start in the
        // next state.
        _spawnEnemiesTween.KillMe();
        _spawnEnemiesTween = null;
        _lootFeature.Reset();

        var progress = _progressService.Progress;
        // The bonus weapon is paid for in fights: a count of 2 drops to 1 and the weapon stays,
        // and the next exit takes it to 0 and ends it. A count already at 0 is not lowered
        // further.
        if (progress.CountLevelsLeftForBonusWeapon > 0) progress.CountLevelsLeftForBonusWeapon--;
        if (progress.CountLevelsLeftForBonusWeapon <= 0) progress.WeaponExtended = false;
        if (progress.IsEnterStationState) _stationFeature.ResetStation();
    }

    /// <summary>Counts the coins picked up during the phase; other currencies do not count.</summary>
    public void Collect(CurrencyType type)
    {
        var collector = _level?.Player?.CoinCollector;
        if (type == CurrencyType.Coins && collector != null) collector.CoinsCollected += 1;
    }

    public void ToCompleteState()
    {
        // Set before the state change, so the next state can already read the result.
        if (_level != null) _level.Result = true;
        _gameStateMachine.Enter<CompleteStageState>();
    }

    private FreeWalkEnemyGenerator? FreeWalkers => _level?.Train?.FreeWalkEnemyGenerator;

    private void SpawnEnemies()
    {
        // A start still waiting is dropped first, so two entries cannot release the waves twice.
        _spawnEnemiesTween.KillMe();
        _spawnEnemiesTween = Tween.DelayedCall(SpawnDelay, _startWaves);
    }

    private void StartWaves()
    {
        _spawnEnemiesTween = null;
        // Has to come before SpawnWaves, because it empties the enemy list and voids outstanding
        // spawns; run later, it would drop the new wave's enemies.
        _enemyDeathTracker.Clear();
        // One completion per phase, even if an earlier subscription of this state is still waiting.
        _enemyDeathTracker.OnAllEnemiesDie -= _toCompleteState;
        _enemyDeathTracker.Subscribe(_toCompleteState);
        _spawnEnemyWavesFeature.SpawnWaves();
        // Comes last because the tracker's wait ends at once when no enemy is listed and no spawn
        // is pending. Started before the waves, it could find zero of zero enemies alive and
        // complete the phase immediately.
        _enemyDeathTracker.StartTrackDelayed();
    }

    private void StartFreeWalkers()
    {
        var walkers = FreeWalkers;
        if (walkers == null) return;
        // Null when the level has no escalator.
        walkers.Parent = _level?.Envinronment?.Escalator?.InfiniteMover;
        walkers.CountSpawn = FreeWalkersCount;
        walkers.SpawnRate = FreeWalkersRate;
        // Switched on after the other settings, so the generator does not start with old ones.
        walkers.CanSpawn = true;
    }

    private void StartTrain()
    {
        _level?.Envinronment?.Escalator?.Move();
    }

    private void SetGuardsShooting(bool shooting)
    {
        if (_level == null) return;
        // Guard slots may be empty or have no shooter; those are passed over.
        foreach (var guard in _level.Sequrities)
            if (guard != null && guard.Shooter != null) guard.Shooter.Enabled = shooting;
    }
}
