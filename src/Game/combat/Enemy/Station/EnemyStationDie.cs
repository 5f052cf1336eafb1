using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Services.StaticData;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// A station enemy's death: moves the HUD's bars on, and once the set share of the station's enemies is dead sends
/// every one still standing at the player.
/// </summary>
public class EnemyStationDie : Component
{
    private Enemy? _enemy;
    private EnemyDeathTracker? _enemyDeathTracker;
    private IUIFactory? _uiFactory;
    private IEnemyFactory? _enemyFactory;
    private IStaticDataService? _staticDataService;
    private Death? _subscribed;

    protected override void Awake()
    {
        var services = AllServices.Container;
        _enemyDeathTracker = services.Single<EnemyDeathTracker>();
        _uiFactory = services.Single<IUIFactory>();
        _staticDataService = services.Single<IStaticDataService>();
        _enemyFactory = services.Single<IEnemyFactory>();
        _enemy = GetComponent<Enemy>();
    }

    protected override void OnEnable()
    {
        _subscribed = _enemy?.Death;
        if (_subscribed != null) _subscribed.OnEnemyDeath += OnEnemyDie;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.OnEnemyDeath -= OnEnemyDie;
        _subscribed = null;
    }

    /// <summary>
    /// The dead count at which everybody attacks: the nearest integer to count ÷ 100 × percentage, halves to even,
    /// computed in single precision.
    /// </summary>
    public static int FollowThreshold(int trackedCount, int percentage) =>
        (int)MathF.Round(trackedCount / 100f * percentage, MidpointRounding.ToEven);

    private void OnEnemyDie()
    {
        var tracker = _enemyDeathTracker;
        if (tracker == null) return;
        // The tracker counts destroyed enemies only, and a dead zombie lingers a moment before it goes; two deaths
        // close together would leave the bar short. The enemies already dead, this one excluded, count here.
        int dead = DeadBefore(tracker.Enemies);
        var hud = _uiFactory?.Hud;
        if (hud != null)
        {
            hud.CombatProgress?.UpdateSlider(dead);
            hud.StationProgressBarUi?.UpdateProgress(dead);
        }

        int percentage = _staticDataService?.StationGlobalSettingsData.ZombiesStartFollowPlayerAmountPercentage ?? 0;
        var enemies = tracker.Enemies;
        if (dead + 1 < FollowThreshold(enemies.Count, percentage)) return;
        var copy = new Enemy[enemies.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = enemies[i];
        foreach (var other in copy)
        {
            if (!EngineObject.IsAlive(other) || ReferenceEquals(other, _enemy)) continue;
            if (other.Health != null && other.Health.Current <= 0) continue;
            _enemyFactory?.MoveToPlayer(other);
        }
    }

    private int DeadBefore(IReadOnlyList<Enemy> enemies)
    {
        int dead = 0;
        for (int i = 0; i < enemies.Count; i++)
        {
            var other = enemies[i];
            if (ReferenceEquals(other, _enemy)) continue;
            if (!EngineObject.IsAlive(other) || (other.Death != null && other.Death.IsDead)) dead++;
        }
        return dead;
    }
}
