using System.Numerics;
using CodeBase.Combat;
using CodeBase.Logic;
using CodeBase.Types;
using Quelvar.Game.Tests.Harness;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Enemies.Kinds;

/// <summary>Level 1 in its preparation phase with a silent player, and zombies of any kind put straight onto the train.</summary>
internal static class KindGame
{
    public static GameHarness Boot()
    {
        var game = LevelGame.Boot();
        // The navigation mesh of the train is baked a moment after the build.
        game.StepSeconds(1f);
        game.Level().Player!.Shooter!.Enabled = false;
        return game;
    }

    public static CodeBase.Combat.Player Player(this GameHarness game) => game.Level().Player!;

    /// <summary>A wave zombie of <paramref name="kind"/> that has just boarded <paramref name="offset"/> from the player and starts its chase.</summary>
    public static Enemy Boarded(this GameHarness game, MonsterTypeId kind, Vector3 offset, bool track = true)
    {
        var enemy = game.Placed(kind, offset);
        if (track) game.Service<EnemyDeathTracker>().AddEnemy(enemy);
        enemy.EnemyMoveToBarricade!.MoveToPlayer();
        game.Step();
        return enemy;
    }

    /// <summary>A zombie of <paramref name="kind"/> standing <paramref name="offset"/> from the player, not yet chasing.</summary>
    public static Enemy Placed(this GameHarness game, MonsterTypeId kind, Vector3 offset)
    {
        var created = game.Await(game.Factory().CreateMonster(kind, game.Level().Transform));
        var enemy = created.GetComponent<Enemy>()!;
        var at = game.Player().Transform.Position + offset;
        enemy.Transform.Position = at;
        enemy.EnemyMove!.Agent!.Warp(at);
        game.Step();
        return enemy;
    }

    /// <summary>One zombie of <paramref name="kind"/> sent by the first carriage's spawner, once it exists; the player takes no damage.</summary>
    public static Enemy FromSpawner(this GameHarness game, MonsterTypeId kind, bool playerShoots)
    {
        var player = game.Player();
        player.Damager!.Enabled = false;
        player.Shooter!.Enabled = playerShoots;
        var provider = game.Service<EnemyProvider>();
        game.Carriages()[0].Spawner!.SpawnWave(1, kind, 250, 1);
        Assert.True(game.Host.StepUntil(() => provider.Enemies.Count == 1, 120));
        return provider.Enemies[0];
    }
}
