using CodeBase.Combat;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Root of one loaded level: everything of the level is built below it and reached through it.</summary>
public class Level : Component
{
    public string LevelKey = "";
    public Player? Player;
    public Train? Train;
    public Envinronment? Envinronment;
    public List<Barricade> Barricades = new();
    public List<Spawner> EnemySpawners = new();
    public List<Security> Sequrities = new();
    public bool IsCheck;
    public bool Restored;
    public bool Result = true;
    public bool IsOnStation;
    private EnemyDeathTracker? _enemyDeathTracker;

    public IReadOnlyList<Enemy> Enemies => _enemyDeathTracker?.Enemies ?? Array.Empty<Enemy>();

    public void Init() => _enemyDeathTracker ??= AllServices.Container.Single<EnemyDeathTracker>();

    protected override void Awake() => Init();
}
