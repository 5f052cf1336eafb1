using CodeBase.Combat;
using CodeBase.Logic;
using CodeBase.Types;
using Quelvar.Engine;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Enemies.Kinds;

/// <summary>The special kinds belong to later worlds; a wave of them sent in level 1 boards the train and does its thing.</summary>
public class KindWaveTests
{
    public static TheoryData<MonsterTypeId> Kinds => new()
    {
        MonsterTypeId.Zombie_Ice_Wave_Tier_1, MonsterTypeId.Zombie_Summoner_Tier_1, MonsterTypeId.Zombie_Freezer_Tier_1,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_wave_of_the_kind_boards_from_the_spawner_and_uses_its_power(MonsterTypeId kind)
    {
        using var game = KindGame.Boot();
        var provider = game.Service<EnemyProvider>();
        // Only the freezer's power needs it killed.
        var enemy = game.FromSpawner(kind, playerShoots: kind == MonsterTypeId.Zombie_Freezer_Tier_1);
        var freezer = enemy.GetComponentInChildren<FreezerLogic>();

        bool used = game.Host.StepUntil(() =>
        {
            return kind switch
            {
                MonsterTypeId.Zombie_Ice_Wave_Tier_1 => enemy.GetComponent<IceEnemyAttack>()!.IsAttacking,
                MonsterTypeId.Zombie_Summoner_Tier_1 => provider.Enemies.Count > 1,
                _ => freezer != null && freezer.Transform.Parent == null,
            };
        }, 60 * 30);

        Assert.True(used, $"{kind} never used its power; on the train: {enemy != null && enemy.IsOnTheTrain}");
        // The casters cast only once they chase the player on the train.
        if (kind != MonsterTypeId.Zombie_Freezer_Tier_1) Assert.True(enemy!.IsOnTheTrain);
        Assert.Empty(game.Logs.Errors);
    }
}
