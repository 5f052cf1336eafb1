using System.Collections;
using CodeBase.Combat;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.PersistentProgress;
using Quelvar.Engine;

namespace CodeBase.Logic;

/// <summary>
/// Counts, once per frame, how many of the phase's registered enemies are dead and raises the one-shot
/// <see cref="OnAllEnemiesDie"/> when all of them are. In a normal stage an enemy below 0.1 health counts as dead and is
/// killed outright. The completion also waits for every outstanding spawn
/// (<see cref="BeginSpawn"/>/<see cref="EndSpawn"/>) and is held while the player lies dead in the failed state,
/// so a stage is never won with enemies still on their way or with a dead player.
/// </summary>
public class EnemyDeathTracker : IService
{
    private const float DeadHealth = 0.1f;

    public Action? OnCountEnemiesChanged;
    public event Action? OnAllEnemiesDie;

    private bool _canTrack;
    private int _enemyCount;
    private int _count;
    private readonly EnemyProvider _enemyProvider;
    private readonly IPersistentProgressService _progressService;
    private int _pendingSpawns;
    private int _spawnGeneration;
    private Coroutine? _delayedStart;
    private ProjectContext? _context;

    public EnemyDeathTracker(EnemyProvider enemyProvider, IPersistentProgressService progressService)
    {
        _enemyProvider = enemyProvider;
        _progressService = progressService;
        AttachTo(ProjectContext.Instance);
    }

    public int CountEnemyIsDead
    {
        get => _count;
        set
        {
            _count = value;
            OnCountEnemiesChanged?.Invoke();
        }
    }

    public IReadOnlyList<Enemy> Enemies => _enemyProvider.Enemies;

    public bool IsTracking => _canTrack;

    /// <summary>Spawns started and not yet finished; the phase cannot complete while any is outstanding.</summary>
    public int PendingSpawns => _pendingSpawns;

    /// <summary>Changes whenever the outstanding spawns are forgotten (a new phase or a restart); spawns of an older value are void.</summary>
    public int SpawnGeneration => _spawnGeneration;

    public void Subscribe(Action onAllEnemiesDie) => OnAllEnemiesDie += onAllEnemiesDie;

    public void AddEnemy(Enemy enemy) => _enemyProvider.AddEnemy(enemy);

    /// <summary>Empties the list without touching the enemies; spawns of an earlier phase no longer hold completion.</summary>
    public void Clear()
    {
        _enemyProvider.Clear();
        ForgetPendingSpawns();
    }

    /// <summary>
    /// Called by whoever starts creating tracked enemies over time. Returns a ticket to hand to <see cref="EndSpawn"/>
    /// when the spawn is over; tickets of an earlier phase (before <see cref="Clear"/> or <see cref="Restore"/>) are ignored.
    /// </summary>
    public int BeginSpawn()
    {
        _pendingSpawns++;
        return _spawnGeneration;
    }

    public void EndSpawn(int ticket)
    {
        if (ticket == _spawnGeneration && _pendingSpawns > 0) _pendingSpawns--;
    }

    public void StartTrack() => _canTrack = true;

    /// <summary>Turns counting on in the first frame in which an enemy is registered (or nothing is left to come).</summary>
    public void StartTrackDelayed()
    {
        StopDelayedStart();
        var context = ProjectContext.Instance;
        if (context == null)
        {
            Log.Error("The enemy tracker cannot wait for the first enemy: there is no project context.");
            return;
        }
        _delayedStart = context.StartCoroutine(WaitForFirstEnemy());
    }

    /// <summary>Stops counting, drops the completion handlers and destroys every tracked enemy (failed-stage restart).</summary>
    public void Restore()
    {
        _canTrack = false;
        StopDelayedStart();
        OnAllEnemiesDie = null;
        ForgetPendingSpawns();
        foreach (var enemy in _enemyProvider.Enemies)
            if (EngineObject.IsAlive(enemy)) EngineObject.Destroy(enemy.GameObject);
        _enemyProvider.Clear();
    }

    /// <summary>The per-frame pass.</summary>
    public void Track()
    {
        if (!_canTrack) return;

        _enemyCount = 0;
        bool onlyDestroyed = _progressService.Progress?.IsEnterStationState ?? false;
        var enemies = _enemyProvider.Enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            // The enemies and their healths lie scattered: asked for eight and four ahead.
            if (i + 8 < enemies.Count) LoadAhead.Object(enemies[i + 8]);
            if (i + 4 < enemies.Count && enemies[i + 4] is { } ahead) LoadAhead.Object(ahead.Health, 2);
            var enemy = enemies[i];
            bool destroyed = !EngineObject.IsAlive(enemy);
            if (destroyed || (!onlyDestroyed && IsDying(enemy)))
            {
                if (!destroyed) FinishOff(enemy);
                _enemyCount++;
                CountEnemyIsDead = _enemyCount;
            }
        }

        if (_enemyCount != enemies.Count || _pendingSpawns > 0 || PlayerIsDown()) return;

        _canTrack = false;
        _enemyProvider.Clear();
        var handlers = OnAllEnemiesDie;
        OnAllEnemiesDie = null;
        handlers?.Invoke();
    }

    /// <summary>Re-subscribes the per-frame pass to a new context (a fresh process state in tests, or a rebuilt context).</summary>
    internal void AttachTo(ProjectContext? context)
    {
        if (_context != null) _context.OnUpdate -= Track;
        _context = context;
        if (_context != null) _context.OnUpdate += Track;
    }

    private void ForgetPendingSpawns()
    {
        _pendingSpawns = 0;
        _spawnGeneration++;
    }

    private static bool IsDying(Enemy enemy)
    {
        var health = enemy.Health;
        return health != null && health.Current < DeadHealth;
    }

    // A sliver of health left by a hit counts as dead here; it must die too, or it would outlive its phase and go on
    // attacking. Its death runs before the completion check, so spawns it begins (a divider's children) hold the phase.
    private static void FinishOff(Enemy enemy)
    {
        var health = enemy.Health;
        if (health != null && health.Current > 0) health.Current = 0;
    }

    private static bool PlayerIsDown() =>
        AllServices.Container.Single<IGameStateMachine>()?.GetCurrentState() is FailedState;

    private IEnumerator WaitForFirstEnemy()
    {
        while (_enemyProvider.Enemies.Count == 0 && _pendingSpawns > 0)
            yield return null;
        _canTrack = true;
        _delayedStart = null;
    }

    private void StopDelayedStart()
    {
        if (_delayedStart == null) return;
        ProjectContext.Instance?.StopCoroutine(_delayedStart);
        _delayedStart = null;
    }
}
