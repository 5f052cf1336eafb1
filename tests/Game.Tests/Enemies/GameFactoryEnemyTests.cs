/*
 * Checks that the level's factory turns monster kinds, tiers, effect types and loot box types into
 * properly assembled objects. Each test boots a level, takes the factory and the static data from
 * it, and uses Await to step frames until an asynchronous creation has finished. The results are
 * compared with the static data or the template's own numbers, depending on which of them a
 * creation path is meant to follow. One sweep goes through the enum values so that a kind without
 * a usable template is noticed.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Services.StaticData;
using CodeBase.Types;
using Quelvar.Content;
using Quelvar.Content.Templates.Enemies;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Enemies;

public class GameFactoryEnemyTests
{
    public static TheoryData<MonsterTypeId> Kinds => new()
    {
        MonsterTypeId.Zombie_Tier_1, MonsterTypeId.Zombie_Elite_Tier_3, MonsterTypeId.ZombieExplosive, MonsterTypeId.Zombie_Small_Fast_Tier_2,
        MonsterTypeId.ZombieBoss,
    };

    /// <summary>
    /// The expected numbers are read from the same static data the game uses, so changing the
    /// balance does not break this test; only a value that fails to reach the enemy does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_monster_gets_its_kinds_hit_points_speeds_and_jump_and_runs_at_one_of_the_players_aim_points(MonsterTypeId kind)
    {
        using var game = LevelGame.Boot();
        var level = game.Level();
        var player = level.Player!;
        // The aim points must be in place before a monster is created, because creation hands it
        // one of them as its player target.
        player.Targets = new[] { EnemyGame.Point("AimA", Vector3.Zero, player.Transform), EnemyGame.Point("AimB", Vector3.Zero, player.Transform) };
        var data = game.Service<IStaticDataService>().ForMonster(kind)!;
        var parent = EnemyGame.Point("Parent", new Vector3(4, 0, 2), level.Transform);

        // Two monsters of a kind are made so that the numbers are also checked when the same kind
        // is created again.
        var first = game.Await(game.Factory().CreateMonster(kind, parent));
        var second = game.Await(game.Factory().CreateMonster(kind, parent));

        foreach (var monster in new[] { first, second })
        {
            var enemy = monster.GetComponent<Enemy>()!;
            Assert.Same(parent, monster.Transform.Parent);
            Assert.Equal(parent.Position, monster.Transform.Position);
            Assert.Equal((float)data.Hp, enemy.Health!.Max);
            Assert.Equal((float)data.Hp, enemy.Health.Current);
            // Both sides list the six values in the same order, since tuples compare by position;
            // a new value has to go in the same place on each side.
            Assert.Equal(
                (data.SpeedMoveToJumpPoint, data.MinSpeedMoveToPlayer, data.MaxSpeedMoveToPlayer, data.JumpPower, data.JumpCount, data.JumpDuration),
                (enemy.SpeedMoveToJumpPoint, enemy.MinSpeedMoveToPlayer, enemy.MaxSpeedMoveToPlayer, enemy.JumpPower, enemy.JumpCount, enemy.JumpDuration));
            // Either aim point is accepted, as the choice between them is not fixed, while the
            // mover's target must be the player's own transform.
            Assert.Contains(enemy.PlayerTransform, player.Targets);
            Assert.Same(player.Transform, enemy.EnemyMove!.TargetTransform);
        }
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void Free_walkers_keep_their_template_numbers_and_station_enemies_take_their_tier_hit_points()
    {
        using var game = LevelGame.Boot();
        var parent = game.Level().Transform;
        var factory = game.Factory();

        // A free walker takes its health from the template, so the expected number comes from
        // ZombieLooks and not from the static data. It also has no player to run at.
        var walker = game.Await(factory.CreateFreeWalkMonster(MonsterTypeId.Zombie_Elite_Tier_2, parent)).GetComponent<Enemy>()!;
        var kind = ZombieKind.Of(MonsterTypeId.Zombie_Elite_Tier_2);
        Assert.Equal(ZombieLooks.HitPoints(kind), walker.Health!.Max);
        Assert.Null(walker.PlayerTransform);

        // Station enemies are looked up in two steps, first by tier and then by type within that
        // tier.
        var stats = game.Service<IStaticDataService>().EnemiesStats.GetStatsData(EnemyTier.Tier_3)!.GetEnemyDataType(EnemyType.Elite)!.EnemyData!;
        var station = game.Await(factory.CreateEnemy(EnemyTier.Tier_3, EnemyType.Elite, parent))!;
        Assert.Equal(stats.HP, station.GetComponent<Health>()!.Current);
        Assert.Null(station.GetComponent<EnemyMoveToBarricade>());

        // Counted just before the failing request, so the check afterwards shows that an unknown
        // tier returns null without leaving a half-made enemy in the level.
        int objects = EngineObject.FindObjectsOfType<Enemy>().Count;
        Assert.Null(game.Await(factory.CreateEnemy((EnemyTier)42, EnemyType.Normal, parent)));
        Assert.Equal(objects, EngineObject.FindObjectsOfType<Enemy>().Count);
    }

    [Fact]
    public void Every_kind_named_by_the_static_data_resolves_to_a_working_enemy_and_every_effect_to_particles()
    {
        using var game = LevelGame.Boot();
        var factory = game.Service<CodeBase.Services.Factories.IGameFactory>();
        var parent = game.Level().Transform;
        // Faults are gathered here and asserted at the end, so one run names each broken kind
        // instead of stopping at the first.
        var problems = new List<string>();

        // The wave flag says whether the monster must have a barricade route: wave monsters need
        // one, station enemies must not have one.
        void Check(string what, GameObject monster, bool wave)
        {
            var enemy = monster.GetComponent<Enemy>();
            var collider = monster.GetComponent<CapsuleCollider>();
            // A missing Enemy component also ends up here, because the first null-conditional test
            // then yields null; the later parts are only read once the enemy is known to exist.
            if (enemy?.EnemyAnimator == null || enemy.Health == null || enemy.Death?.DeathFeedbacks == null || enemy.EnemyMove?.Agent == null ||
                enemy.CenterPoint == null || enemy.CoinSpawner == null)
                problems.Add(what + ": missing parts");
            if (collider == null || !collider.IsTrigger || monster.Layer != GameLayers.Enemy) problems.Add(what + ": no hit trigger on the enemy layer");
            // If both sides are null this test passes, but the missing health has then already
            // been reported above.
            if (monster.GetComponent<Damager>()?.Health != enemy?.Health) problems.Add(what + ": bullets do not reach its health");
            if (wave != (enemy?.EnemyMoveToBarricade != null)) problems.Add(what + ": route");
            // The pattern rejects a missing animator as well as one without a controller.
            if (monster.GetComponentInChildren<Animator>() is not { HasController: true }) problems.Add(what + ": animator");
        }

        // The free walker is scenery, not a fighter (its own tests cover it).
        foreach (var id in Enum.GetValues<MonsterTypeId>())
            if (id != MonsterTypeId.FreeWalkZombie) Check(id.ToString(), game.Await(factory.CreateMonster(id, parent)), wave: true);
        foreach (var id in Enum.GetValues<StationZombieType>())
            Check(id.ToString(), game.Await(factory.CreateStationMonster(id, parent)), wave: false);
        foreach (var tier in Enum.GetValues<EnemyTier>())
            foreach (var type in Enum.GetValues<EnemyType>())
            {
                // A null result is recorded as a problem and not passed to Check, which reads the
                // monster's components straight away.
                var enemy = game.Await(factory.CreateEnemy(tier, type, parent));
                if (enemy == null) problems.Add($"{type} {tier}: nothing created");
                else Check($"{type} {tier}", enemy, wave: false);
            }
        foreach (var type in Enum.GetValues<EffectType>())
        {
            if (type == EffectType.None) continue;
            // The factory returns a template for an effect, so it has to be instantiated before
            // its particles can be looked for.
            var template = game.Await(factory.CreateEffect(type));
            if (template == null || EngineObject.Instantiate(template).GetComponentInChildren<ParticleSystem>() == null) problems.Add(type + ": no particles");
        }
        Assert.Null(game.Await(factory.CreateEffect(EffectType.None)));

        Assert.Empty(problems);
        Assert.Empty(game.Logs.Errors);
    }
}

public class LootBoxCreationTests
{
    /// <summary>
    /// Two entries share the type Rare, and the name of the created box tells which one was used.
    /// </summary>
    [Fact]
    public void A_loot_box_comes_from_the_first_entry_of_its_type_unparented_and_an_unlisted_type_gives_nothing()
    {
        using var game = LevelGame.Boot();
        // Registers the templates under the keys that the asset references below use, so the boxes
        // are built in code and need no shipped asset.
        EngineRuntime.Templates.Register("Test/RareFirst", () => Box("RareFirst"));
        EngineRuntime.Templates.Register("Test/RareSecond", () => Box("RareSecond"));
        var entries = game.Service<IStaticDataService>().LootBoxStaticDataStaticData().LootBoxAssetDatas;
        // The list belongs to the static data service the factory reads, so clearing it leaves
        // only the two entries added here and makes Legendary an unlisted type.
        entries.Clear();
        entries.Add(new CodeBase.StaticData.LootBoxAssetData { lootBoxType = LootBoxType.Rare, LootBoxAsset = new AssetReference("Test/RareFirst") });
        entries.Add(new CodeBase.StaticData.LootBoxAssetData { lootBoxType = LootBoxType.Rare, LootBoxAsset = new AssetReference("Test/RareSecond") });

        var box = game.Await(game.Factory().CreateLootBoxByType(LootBoxType.Rare))!;
        Assert.Equal("RareFirst", box.GameObject.Name);
        Assert.Null(box.Transform.Parent);
        // The creation task must still complete for an unlisted type, with null as its result, or
        // Await would fail.
        Assert.Null(game.Await(game.Factory().CreateLootBoxByType(LootBoxType.Legendary)));
    }

    /// <summary>
    /// The LootBox component is what the factory hands back, so even the smallest template has to
    /// carry one.
    /// </summary>
    private static GameObject Box(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<CodeBase.Features.LootBox>();
        return go;
    }
}
