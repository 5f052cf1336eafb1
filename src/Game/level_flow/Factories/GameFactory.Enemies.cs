/*
 * Creates what appears during play: enemies, effect templates and loot boxes. The enemy methods
 * look up static data by type, pass its asset reference to InstantiateEnemy, and then, except for
 * free walkers, copy numbers from the data onto the new object. They share the Level property,
 * whose player gives monsters their target, so a monster made before the player exists gets its
 * numbers but no target. Types without data make the monster methods throw, while CreateEnemy,
 * CreateEffect and CreateLootBoxByType return null.
 */
using CodeBase.Combat;
using CodeBase.Features;
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Services.Factories;

public partial interface IGameFactory
{
    Task<GameObject> CreateMonster(MonsterTypeId typeId, Transform parent);
    Task<GameObject> CreateStationMonster(StationZombieType typeId, Transform parent);
    Task<GameObject> CreateFreeWalkMonster(MonsterTypeId typeId, Transform parent);
    Task<GameObject?> CreateEnemy(EnemyTier enemyTier, EnemyType typeId, Transform parent);
    Task<Template?> CreateEffect(EffectType effectType);
    Task<LootBox?> CreateLootBoxByType(LootBoxType lootBoxType);
}

// Things that appear during play: zombies of every source, effect templates and loot boxes.
public partial class GameFactory
{
    public async Task<GameObject> CreateMonster(MonsterTypeId typeId, Transform parent)
    {
        var data = _staticData.ForMonster(typeId) ?? throw new InvalidOperationException($"No static data for monster {typeId}.");
        var monster = await InstantiateEnemy(data.PrefabReference, parent, typeId.ToString());
        ZombieSetUp(monster, data);
        return monster;
    }

    /// <summary>
    /// Same path as CreateMonster, but the numbers come from the separate table for station
    /// monsters.
    /// </summary>
    public async Task<GameObject> CreateStationMonster(StationZombieType typeId, Transform parent)
    {
        var data = _staticData.ForStationMonster(typeId) ?? throw new InvalidOperationException($"No static data for station monster {typeId}.");
        var monster = await InstantiateEnemy(data.PrefabReference, parent, typeId.ToString());
        ZombieSetUp(monster, data);
        return monster;
    }

    /// <summary>A free walker keeps the numbers of its template.</summary>
    public async Task<GameObject> CreateFreeWalkMonster(MonsterTypeId typeId, Transform parent)
    {
        var data = _staticData.ForMonster(typeId) ?? throw new InvalidOperationException($"No static data for monster {typeId}.");
        return await InstantiateEnemy(data.PrefabReference, parent, typeId.ToString());
    }

    /// <summary>
    /// Null means that the tier and type have no entry or no asset address. An address that is
    /// given but can't be loaded still throws in InstantiateEnemy, so callers must expect both
    /// outcomes.
    /// </summary>
    public async Task<GameObject?> CreateEnemy(EnemyTier enemyTier, EnemyType typeId, Transform parent)
    {
        var entry = _staticData.EnemiesStats.GetStatsData(enemyTier)?.GetEnemyDataType(typeId);
        var data = entry?.EnemyData;
        if (data?.PrefabAsset == null || string.IsNullOrEmpty(data.PrefabAsset.Address)) return null;
        var enemy = await InstantiateEnemy(data.PrefabAsset, parent, $"{typeId} {enemyTier}");
        SetupHP(enemy, data);
        return enemy;
    }

    /// <summary>
    /// Returns the template itself and puts nothing in the scene; the caller makes the instances.
    /// </summary>
    public async Task<Template?> CreateEffect(EffectType effectType)
    {
        var reference = _staticData.ForEffect(effectType);
        if (reference == null || string.IsNullOrEmpty(reference.Address)) return null;
        return await _assets.Load<Template>(reference);
    }

    public async Task<LootBox?> CreateLootBoxByType(LootBoxType lootBoxType)
    {
        LootBoxAssetData? entry = null;
        // The first entry of the type wins; later entries of the same type are not reached.
        foreach (var data in _staticData.LootBoxStaticDataStaticData().LootBoxAssetDatas)
            if (data.lootBoxType == lootBoxType) { entry = data; break; }
        if (entry?.LootBoxAsset == null) return null;

        var template = await _assets.Load<Template>(entry.LootBoxAsset);
        if (template == null) return null;
        return _instantiater.InstantiateRegistered(template).GetComponent<LootBox>();
    }

    /// <summary>
    /// Shared last step for all enemies: it loads the template, places the enemy at its parent's
    /// position without rotation, and prepares effects and grenades now rather than at first use.
    /// Enemies lacking the range attack or summoner component skip that part.
    /// </summary>
    private async Task<GameObject> InstantiateEnemy(AssetReference? reference, Transform parent, string kind)
    {
        if (reference == null || string.IsNullOrEmpty(reference.Address))
            throw new InvalidOperationException($"Enemy {kind} has no template.");
        var template = await _assets.Load<Template>(reference)
            ?? throw new InvalidOperationException($"Enemy {kind}: template '{reference.Address}' cannot be loaded.");
        var enemy = _instantiater.InstantiateRegistered(template, parent.Position, System.Numerics.Quaternion.Identity, parent);
        EffectStock.MakeAheadFor(enemy, Level);
        enemy.GetComponent<EnemyRangeAttack>()?.MakeGrenadesAhead(Level);
        enemy.GetComponent<SummonerLogic>()?.MakeEffectsAhead();
        return enemy;
    }

    /// <summary>
    /// Each component is optional, so one that the template lacks is passed over.
    /// </summary>
    private void ZombieSetUp(GameObject monster, MonsterStaticData data)
    {
        var enemy = monster.GetComponent<Enemy>();
        var player = Level?.Player;
        if (enemy != null)
        {
            // A player without aim points is run at as a whole.
            if (player != null)
                enemy.PlayerTransform = player.Targets.Length > 0 ? player.Targets[Rng.Range(0, player.Targets.Length)] : player.Transform;
            enemy.SpeedMoveToJumpPoint = data.SpeedMoveToJumpPoint;
            enemy.MinSpeedMoveToPlayer = data.MinSpeedMoveToPlayer;
            enemy.MaxSpeedMoveToPlayer = data.MaxSpeedMoveToPlayer;
            enemy.JumpPower = data.JumpPower;
            enemy.JumpCount = data.JumpCount;
            enemy.JumpDuration = data.JumpDuration;
        }

        var health = monster.GetComponent<Health>();
        if (health != null)
        {
            health.Current = data.Hp;
            health.Max = data.Hp;
            // Called after both numbers are set, so it works from the new health and not the
            // template's.
            health.Restore();
        }

        var move = monster.GetComponent<EnemyMove>();
        if (move != null && player != null) move.SetTarget(player.Transform);
    }

    /// <summary>
    /// Enemies chosen by tier take only health from their data; speeds and jumps stay as the
    /// template has them.
    /// </summary>
    private static void SetupHP(GameObject enemy, EnemyData data)
    {
        var health = enemy.GetComponent<Health>();
        if (health == null) return;
        health.Current = data.HP;
        health.Max = data.HP;
        health.Restore();
    }
}
