using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.UI.Services;

namespace CodeBase.Features;

/// <summary>
/// Mirrors the dead count of a combat phase on the HUD's combat slider and paces the free-walking zombies beside the
/// track: faster as the phase advances, none new after 70 %.
/// </summary>
public class FreeWalkersFeature : IService
{
    private readonly IGameFactory _gameFactory;
    private readonly IUIFactory _uiFactory;
    private readonly EnemyDeathTracker _enemyDeathTracker;
    private int _count;

    public FreeWalkersFeature(IGameFactory gameFactory, IUIFactory uiFactory, EnemyDeathTracker enemyDeathTracker)
    {
        _gameFactory = gameFactory;
        _uiFactory = uiFactory;
        _enemyDeathTracker = enemyDeathTracker;
        _gameFactory.OnLevelCreated += Subscribe;
    }

    public int Count => _count;

    public void SetCount(int count) => _count = count;

    /// <summary>Attaches the pacing to the tracker (once, however many levels are built).</summary>
    public void Subscribe()
    {
        _enemyDeathTracker.OnCountEnemiesChanged -= OnCountEnemiesChangedHandler;
        _enemyDeathTracker.OnCountEnemiesChanged += OnCountEnemiesChangedHandler;
    }

    public static float GetPercent(int count, int value) => value / (count / 100f);

    private void OnCountEnemiesChangedHandler()
    {
        int dead = _enemyDeathTracker.CountEnemyIsDead;
        _uiFactory.Hud?.CombatProgress?.UpdateSlider(dead);

        var generator = _gameFactory.Level?.Train?.FreeWalkEnemyGenerator;
        if (generator == null) return;
        float percent = GetPercent(_count, dead);
        if (percent > 40) generator.SpawnRate = 3f;
        if (percent > 50) generator.SpawnRate = 4f;
        if (percent > 60) generator.SpawnRate = 5f;
        if (percent > 70) generator.CanSpawn = false;
    }
}
