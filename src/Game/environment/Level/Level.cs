using CodeBase.Combat;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Root of one loaded level: everything of the level is built below it and reached through it.</summary>
public class Level : Component
{
    private static readonly IReadOnlyList<Enemy> NoEnemies = Array.Empty<Enemy>();

    public string LevelKey = "";
    public Player? Player;
    public Train? Train;
    public Envinronment? Envinronment;
    public List<Barricade> Barricades = new();
    public List<Spawner> EnemySpawners = new();
    public List<UniqueId> UniqueIds = new();
    public List<Vendor> Vendors = new();
    public List<Coin> CoinsPool = new();
    public List<WeaponPeacker> WeaponPeackers = new();
    public List<Security> Sequrities = new();
    public bool IsCheck;
    public bool Restored;
    public bool Result = true;
    public bool IsOnStation;
    private EnemyDeathTracker? _enemyDeathTracker;

    /// <summary>The live tracked enemies of the level.</summary>
    public IReadOnlyList<Enemy> Enemies => _enemyDeathTracker?.Enemies ?? NoEnemies;

    public void Init() => _enemyDeathTracker ??= AllServices.Container.Single<EnemyDeathTracker>();

    protected override void Awake() => Init();
}
