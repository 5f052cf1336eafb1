using CodeBase.Combat;
using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// A carriage's wave spawner: creates its share of a wave one enemy at a time, real-time gaps apart, registers each
/// for loot and death tracking and sends it onto the carriage along one of the barricade's lanes.
/// </summary>
public class Spawner : ActivatableObject
{
    private const float FlattenedScale = 0.1f;

    public SpawnerType SpawnerType;
    public MonsterTypeId ZombieType;
    public List<SpawnPoint> SpawnPoints = new();
    public BarricadeTargetPoints? BarricadeTargetPoints;
    public Barricade? Barricade;
    private IGameFactory? _gameFactory;
    private LootFeature? _lootFeature;
    private EnemyDeathTracker? _enemyDeathTracker;

    protected override void Awake()
    {
        var services = AllServices.Container;
        _gameFactory = services.Single<IGameFactory>();
        _lootFeature = services.Single<LootFeature>();
        _enemyDeathTracker = services.Single<EnemyDeathTracker>();
    }

    /// <summary>
    /// Starts spawning <paramref name="count"/> enemies, <paramref name="cooldown"/> ms of real time apart (the first after
    /// one gap too). Callers need not wait; the returned task ends with the share (faults are logged here).
    /// </summary>
    public virtual Task SpawnWave(int count, MonsterTypeId zombieType, int cooldown, int everyEnemy)
    {
        var share = SpawnShare(count, zombieType, cooldown);
        share.Forget($"Spawner '{GameObject.Name}'");
        return share;
    }

    private async Task SpawnShare(int count, MonsterTypeId zombieType, int cooldown)
    {
        // A restart or the next phase forgets outstanding spawns; what this share still had to send is dropped then.
        int generation = SpawnGeneration;
        for (int i = 0; i < count; i++)
        {
            await EngineTask.Delay(cooldown, realTime: true);
            if (!StillWanted(generation)) return;
            await CreateAndSendEnemy(zombieType, generation);
        }
    }

    private int SpawnGeneration => _enemyDeathTracker?.SpawnGeneration ?? 0;

    private bool StillWanted(int generation) => EngineObject.IsAlive(this) && generation == SpawnGeneration;

    public Task CreateAndSendEnemy(MonsterTypeId zombieType) => CreateAndSendEnemy(zombieType, SpawnGeneration);

    private async Task CreateAndSendEnemy(MonsterTypeId zombieType, int generation)
    {
        var level = _gameFactory?.Level;
        if (level == null) return;
        // Checked before anything is created, so a badly set-up spawner never leaves an enemy nobody tracks.
        Validate();
        var lanes = BarricadeTargetPoints!;

        var created = await _gameFactory!.CreateMonster(zombieType, level.Transform);
        if (!StillWanted(generation))
        {
            EngineObject.Destroy(created);
            return;
        }
        var enemy = created.GetComponent<Enemy>()
            ?? throw new InvalidOperationException($"Monster {zombieType} has no Enemy component.");

        enemy.Transform.Position = SpawnPoints[Rng.Range(0, SpawnPoints.Count)].Transform.Position;

        int lane = Rng.Range(0, lanes.PointsToJump.Length);
        var jumpPoint = lanes.PointsToJump[lane];
        var damagePoint = lanes.PointsToDamage[lane];

        var coinSpawner = enemy.CoinSpawner;
        if (enemy.Death != null) enemy.Death.OnEnemyDeath += () => _lootFeature?.SpawnLoot(coinSpawner);
        _lootFeature?.UpdateEnemyCount();
        _enemyDeathTracker?.AddEnemy(enemy);

        if (enemy.IsSuperStrong && lane < lanes.DamagePointToSuper.Length && lanes.DamagePointToSuper[lane] != null)
            damagePoint = lanes.DamagePointToSuper[lane];

        var barricade = Barricade != null && Barricade.Transform.LocalScale.Z < FlattenedScale ? null : Barricade;
        if (enemy.EnemyMoveToBarricade == null)
            throw new InvalidOperationException($"Monster {zombieType} cannot run to a barricade.");
        enemy.EnemyMoveToBarricade.MoveToBarricade(jumpPoint, damagePoint, barricade);
    }

    private void Validate()
    {
        if (SpawnPoints.Count == 0 || SpawnPoints.Exists(p => p == null))
            throw new InvalidOperationException($"Spawner '{GameObject.Name}' has no usable spawn points.");
        var lanes = BarricadeTargetPoints;
        if (lanes == null || lanes.PointsToJump.Length == 0 || lanes.PointsToDamage.Length < lanes.PointsToJump.Length)
            throw new InvalidOperationException($"Spawner '{GameObject.Name}' has no barricade lanes.");
        for (int i = 0; i < lanes.PointsToJump.Length; i++)
            if (lanes.PointsToJump[i] == null || lanes.PointsToDamage[i] == null)
                throw new InvalidOperationException($"Spawner '{GameObject.Name}' lane {i} is missing a point.");
    }
}
