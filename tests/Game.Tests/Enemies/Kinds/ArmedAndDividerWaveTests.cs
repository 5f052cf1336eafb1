/*
 * Sends waves from a spawner into a booted game and lets the fight run by itself until a condition
 * holds or a step limit is reached. The divider test notes each enemy the provider lists while the
 * death tracker is running, then compares their number and health with figures worked out from the
 * first divider. The theory uses a different proof of fighting for each of its two kinds.
 */
using CodeBase.Combat;
using CodeBase.Logic;
using CodeBase.Types;
using Quelvar.Engine;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Enemies.Kinds;

/// <summary>Waves of the grenadier, the shield zombie and the divider sent in level 1, fought by the player's own gun.</summary>
public class ArmedAndDividerWaveTests
{
    [Fact]
    public void A_divider_wave_ends_the_stage_only_when_it_and_every_generation_of_its_children_are_dead()
    {
        using var game = KindGame.Boot();
        var player = game.Player();
        player.Damager!.Enabled = false;
        player.Shooter!.Enabled = true;
        var provider = game.Service<EnemyProvider>();
        var tracker = game.Service<EnemyDeathTracker>();
        game.Carriages()[0].Spawner!.SpawnWave(1, MonsterTypeId.Zombie_Divider_Tier_1, 250, 1);
        Assert.True(game.Host.StepUntil(() => provider.Enemies.Count == 1, 120));
        game.Step();
        var first = provider.Enemies[0].GetComponent<EnemyDivider>()!;
        float firstMax = first.GetComponent<Health>()!.Max;
        int n = first.Points.Count, c = first.CountParts;
        int expected = 1;
        // The size is multiplied before it is added, so each round adds one whole generation: with
        // 3 points and 2 parts, 1 + 3 + 9 = 13.
        for (int g = 1, size = 1; g <= c; g++) expected += size *= n;

        var seen = new Dictionary<Enemy, float>();
        bool ended = false;
        tracker.Subscribe(() => ended = true);
        tracker.StartTrack();
        Assert.True(game.Host.StepUntil(() =>
        {
            // Polled on each step; TryAdd keeps the maximum noted at first sight, and the entry
            // stays even if the provider later drops the enemy.
            foreach (var e in provider.Enemies) seen.TryAdd(e, e.Health!.Max);
            return ended;
        }, 60 * 90), $"the stage never ended; seen {seen.Count} of {expected}");

        Assert.Equal(expected, seen.Count);
        // A destroyed enemy compares equal to null while its key is still in the dictionary, so
        // null counts as dead.
        Assert.All(seen.Keys, e => Assert.True(e == null || e.Health!.IsDead));
        // Generation g holds n^g zombies of firstMax / 3.3^g hit points each.
        var maxima = seen.Values.ToList();
        for (int g = 0, size = 1; g <= c; g++, size *= n)
        {
            float max = firstMax / MathF.Pow(EnemyDivider.HealthDivisor, g);
            Assert.Equal(size, maxima.Count(m => MathF.Abs(m - max) < 0.01f));
        }
        Assert.Empty(game.Logs.Errors);
    }

    [Theory]
    [InlineData(MonsterTypeId.Zombie_Grenadier_Tier_1)]
    [InlineData(MonsterTypeId.Zombie_Shield_Tier_1)]
    public void A_wave_of_the_kind_boards_and_fights_the_player(MonsterTypeId kind)
    {
        using var game = KindGame.Boot();
        var player = game.Player();
        var enemy = game.FromSpawner(kind, playerShoots: kind == MonsterTypeId.Zombie_Shield_Tier_1);
        // Read only in the shield zombie's branch below, so a kind without a shield may leave it
        // null.
        var shield = enemy.GetComponentInChildren<Shield>();
        float hp = player.Health!.Current;

        // The grenadier has fought once the player loses health. The shield zombie must lose its
        // shield and also be hurt or destroyed, so a broken shield alone is not enough.
        bool done = game.Host.StepUntil(() => kind == MonsterTypeId.Zombie_Grenadier_Tier_1
            ? player.Health.Current < hp
            : shield!.IsBroken && (enemy == null || enemy.Health!.Current < enemy.Health.Max), 60 * 40);

        Assert.True(done, $"{kind} did not fight as it should; on the train: {enemy != null && enemy.IsOnTheTrain}");
        Assert.Empty(game.Logs.Errors);
    }
}
