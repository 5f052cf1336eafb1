using System.Collections;
using CodeBase.Env;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.StaticData;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// Releases the current stage's waves through the level's activated spawners, one wave per frame, each wave's count
/// split as evenly as possible over the spawners (the first spawners take one less). A paused game holds the next
/// wave. Every share is reported to the tracker as an outstanding spawn until its spawner has finished it.
/// </summary>
public class SpawnEnemyWavesFeature : IService
{
    public const int Cooldown = 250;
    private const int EveryEnemy = 1;

    private readonly IPersistentProgressService _progressService;
    private readonly IGameFactory _gameFactory;
    private readonly EnemyDeathTracker? _enemyDeathTracker;

    public SpawnEnemyWavesFeature(IPersistentProgressService progressService, IGameFactory gameFactory)
        : this(progressService, gameFactory, AllServices.Container.Single<EnemyDeathTracker>()) { }

    public SpawnEnemyWavesFeature(IPersistentProgressService progressService, IGameFactory gameFactory, EnemyDeathTracker? enemyDeathTracker)
    {
        _progressService = progressService;
        _gameFactory = gameFactory;
        _enemyDeathTracker = enemyDeathTracker;
    }

    public bool IsPaused => ProjectContext.Instance?.PauseService?.IsPaused ?? false;

    /// <summary>
    /// Starts the wave routine and returns at once. With no activated spawner, or no enemy in the stage's waves,
    /// nothing is started and false is returned (the phase then has nothing to wait for).
    /// </summary>
    public bool SpawnWaves()
    {
        var level = _gameFactory.Level;
        var stage = StageLookup.Current(_gameFactory.LevelStaticData, _progressService.Progress);
        var waves = stage?.Enemies ?? Array.Empty<WaveData>();
        var spawners = ActivatedSpawners(level);

        if (spawners.Length == 0 || TotalCount(waves) == 0)
        {
            Log.Warning(spawners.Length == 0
                ? $"Stage {_progressService.Progress.CurrentStageIndex + 1} has waves but no activated spawner; the combat phase completes at once."
                : $"Stage {_progressService.Progress.CurrentStageIndex + 1} has no enemies in its waves; the combat phase completes at once.");
            return false;
        }

        var context = ProjectContext.Instance;
        if (context == null)
        {
            Log.Error("The waves cannot start: there is no project context.");
            return false;
        }

        int ticket = _enemyDeathTracker?.BeginSpawn() ?? 0;
        context.StartCoroutine(SpawnRoutine(spawners, waves, ticket));
        return true;
    }

    /// <summary>The smallest k ≥ 0 for which count + k divides by the spawner count, and the share q = (count + k) / n.</summary>
    public static (int Share, int Added) Calculate(int count, int spawnersCount)
    {
        if (spawnersCount <= 0) throw new ArgumentOutOfRangeException(nameof(spawnersCount), "A wave needs at least one spawner.");
        count = Math.Max(0, count);
        int added = 0;
        while ((count + added) % spawnersCount != 0) added++;
        return ((count + added) / spawnersCount, added);
    }

    /// <summary>The share of the spawner at <paramref name="index"/>: the first <paramref name="added"/> spawners take one less.</summary>
    public static int ShareOf(int index, int share, int added) => index < added ? share - 1 : share;

    /// <summary>Asks every spawner of the snapshot for its share of <paramref name="wave"/>, also when the share is 0.</summary>
    public void Spawn(Spawner[] spawners, WaveData wave, int share, int added)
    {
        for (int i = 0; i < spawners.Length; i++)
        {
            var spawner = spawners[i];
            if (spawner == null) continue;
            var task = spawner.SpawnWave(ShareOf(i, share, added), wave.EnemyType, Cooldown, EveryEnemy);
            Watch(task);
        }
    }

    private IEnumerator SpawnRoutine(Spawner[] spawners, WaveData[] waves, int ticket)
    {
        try
        {
            foreach (var wave in waves)
            {
                if (wave == null) continue;
                while (IsPaused) yield return null;
                var (share, added) = Calculate(wave.Count, spawners.Length);
                Spawn(spawners, wave, share, added);
                yield return null;
            }
        }
        finally
        {
            _enemyDeathTracker?.EndSpawn(ticket);
        }
    }

    // A share's faults are logged by its spawner; here it only stops being outstanding.
    private void Watch(Task share)
    {
        if (share.IsCompleted || _enemyDeathTracker == null) return;
        int ticket = _enemyDeathTracker.BeginSpawn();
        AwaitShare(share, ticket);
    }

    private async void AwaitShare(Task share, int ticket)
    {
        try { await share; }
        catch (Exception) { }
        finally { _enemyDeathTracker?.EndSpawn(ticket); }
    }

    private static Spawner[] ActivatedSpawners(Level? level)
    {
        if (level == null) return Array.Empty<Spawner>();
        int n = 0;
        foreach (var spawner in level.EnemySpawners)
            if (spawner != null && spawner.IsActivated) n++;
        var snapshot = new Spawner[n];
        int i = 0;
        foreach (var spawner in level.EnemySpawners)
            if (spawner != null && spawner.IsActivated) snapshot[i++] = spawner;
        return snapshot;
    }

    private static int TotalCount(WaveData[] waves)
    {
        int total = 0;
        foreach (var wave in waves)
            if (wave != null) total += Math.Max(0, wave.Count);
        return total;
    }
}
