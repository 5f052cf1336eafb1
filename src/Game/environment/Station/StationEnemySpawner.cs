/*
 * Spawn works out the enemy's tier and speed from the station's values plus this spawner's
 * modifiers, awaits the factory and hands the result to the death tracker. SpawnEnemy is the same
 * call without waiting for the task.
 */
using CodeBase.Combat;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>One enemy of a station: a patrol when it has patrol points, otherwise one that stands and turns.</summary>
public class StationEnemySpawner : ActivatableObject
{
    public EnemyType EnemyType;
    public int TierModifier;
    public float MoveSpeedModifier;
    public SpawnMarker? SpawnMarker;
    public List<Transform> _partolPoints = new();
    private IEnemyFactory? _enemyFactory;

    protected override void Awake()
    {
        _enemyFactory = AllServices.Container.Single<IEnemyFactory>();
        SpawnMarker?.Reset();
    }

    /// <summary>
    /// Adds the modifier to the enum's number, so tier value 1 with modifier 2 gives tier value 3.
    /// </summary>
    public static EnemyTier GetTier(EnemyTier enemyTier, int tierModifier) => (EnemyTier)((int)enemyTier + tierModifier);

    public float GetMoveSpeed(Station station) => station.MoveSpeed + MoveSpeedModifier;

    /// <summary>Starts the spawn and returns at once; the enemy is registered with the tracker when it exists.</summary>
    public void SpawnEnemy(EnemyDeathTracker enemyDeathTracker, Station station) => _ = Spawn(enemyDeathTracker, station);

    /// <summary>
    /// Yields null when there is no factory, when the factory returns no enemy, or when spawning
    /// throws, which is logged.
    /// </summary>
    public async Task<Enemy?> Spawn(EnemyDeathTracker enemyDeathTracker, Station station)
    {
        // Covers a call that arrives before Awake has fetched the factory.
        _enemyFactory ??= AllServices.Container.Single<IEnemyFactory>();
        if (_enemyFactory == null) return null;
        var tier = GetTier(station.EnemyTier, TierModifier);
        float speed = GetMoveSpeed(station);
        // The ticket brackets the asynchronous creation, during which the enemy is not yet
        // registered with the tracker.
        int ticket = enemyDeathTracker.BeginSpawn();
        try
        {
            var enemy = _partolPoints.Count > 0
                ? await _enemyFactory.SpawnPatrolEnemy(EnemyType, tier, Transform, _partolPoints, speed)
                : await _enemyFactory.SpawnStandingTurningEnemy(EnemyType, tier, Transform, speed);
            if (enemy != null) enemyDeathTracker.AddEnemy(enemy);
            return enemy;
        }
        catch (Exception e)
        {
            Log.Error($"Station enemy {EnemyType} at '{GameObject.Name}' cannot be spawned: {e.Message}");
            return null;
        }
        finally
        {
            // Runs on success, null and failure alike, and after AddEnemy, so the enemy is
            // registered before its ticket closes.
            enemyDeathTracker.EndSpawn(ticket);
        }
    }
}
