/*
 * Follows a divider from its death to its children, with the kill dealt directly so that timing
 * can be measured from a known moment. A death swells the body, reserves pending spawns in the
 * death tracker, adds the children to the enemy provider and then removes the body. The tests read
 * that sequence from the provider's list and the tracker's PendingSpawns. Other cases cover a
 * divider with no parts left, a tracker restored in the middle of a split, and the boss's summed
 * health.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Logic;
using CodeBase.Types;
using Quelvar.Engine;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Enemies.Kinds;

public class DividerTests
{
    /// <summary>
    /// Damage equal to the maximum is enough whatever health is left, so one call kills.
    /// </summary>
    private static void Kill(Enemy enemy) => enemy.Health!.TakeDamage(enemy.Health.Max);

    [Fact]
    public void Its_death_swells_the_body_then_bursts_into_tracked_children_with_a_third_of_its_health_sent_at_the_player()
    {
        using var game = KindGame.Boot();
        var player = game.Player();
        player.Damager!.Enabled = false;
        var provider = game.Service<EnemyProvider>();
        var tracker = game.Service<EnemyDeathTracker>();
        var divider = game.Boarded(MonsterTypeId.Zombie_Divider_Tier_1, new Vector3(0, 0, -5));
        var logic = divider.GetComponent<EnemyDivider>()!;
        int points = logic.Points.Count;
        int generations = logic.CountParts;
        Assert.True(points > 0 && generations > 0);
        float max = divider.Health!.Max;
        // Taken before the kill, so that Skip(tracked) later yields only the children. This relies
        // on new enemies being appended and on the dead divider keeping its place in the list:
        // were it dropped, one child would be skipped.
        int tracked = provider.Enemies.Count;

        Kill(divider);
        // Checked with no step in between: the reservation must be made during the death itself,
        // or the stage could see no enemy left before the first child arrives.
        Assert.True(tracker.PendingSpawns > 0, "the children are not awaited by the stage");
        // At 60% of the swell the amount must have left zero but not yet reached DeformFactor,
        // which tells a gradual swell from a jump.
        game.StepSeconds(EnemyDivider.SwellDuration * 0.6f);
        Assert.InRange(logic.SphereInflater!.Amount, 0.05f, logic.DeformFactor - 0.01f);

        Assert.True(game.Host.StepUntil(() => divider == null, 60 * 10), "the body stays");
        var children = provider.Enemies.Skip(tracked).ToList();
        Assert.Equal(points, children.Count);
        Assert.Equal(0, tracker.PendingSpawns);
        Assert.All(children, c =>
        {
            // For a divider of 100 health and a divisor of 3.3, each child gets about 30.3, and
            // starts with all of it.
            Assert.Equal(max / EnemyDivider.HealthDivisor, c.Health!.Max, 3);
            Assert.Equal(c.Health.Max, c.Health.Current, 3);
            // Each split uses up one generation, which is what ends the chain: a divider with 2
            // parts makes children with 1, and theirs have 0.
            Assert.Equal(generations - 1, c.GetComponent<EnemyDivider>()!.CountParts);
            // Sent at the player: at one of its target points (head, chest, belly) or at the player itself.
            var target = c.EnemyMove!.TargetTransform;
            Assert.True(target == player.Transform || target?.Parent == player.Transform, $"sent at {target?.Name}");
            Assert.True(c.EnemyMove.Agent!.Enabled);
        });
        // Growing, then full grown at their own scale.
        game.StepSeconds(2 * logic.DivideDuration + 0.2f);
        Assert.All(children, c => Assert.Equal(c.GetComponent<EnemyDivider>()!.StartScale.X, c.Transform.LocalScale.X, 2));
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void The_body_goes_only_once_its_last_child_exists_and_each_child_grows_after_its_pool()
    {
        using var game = KindGame.Boot();
        game.Player().Damager!.Enabled = false;
        var provider = game.Service<EnemyProvider>();
        var divider = game.Boarded(MonsterTypeId.Zombie_Divider_Tier_1, new Vector3(0, 0, -5));
        var logic = divider.GetComponent<EnemyDivider>()!;
        int points = logic.Points.Count;
        int tracked = provider.Enemies.Count;
        Kill(divider);

        float t0 = Time.TimeSinceStart;
        var firstSeen = new Dictionary<Enemy, float>();
        var grownFrom = new Dictionary<Enemy, float>();
        int childrenWhenTheBodyWent = -1;
        // The result is not asserted here. On a timeout the body's count stays at -1 or a child is
        // missing from grownFrom, and the checks below fail.
        game.Host.StepUntil(() =>
        {
            foreach (var c in provider.Enemies.Skip(tracked))
            {
                firstSeen.TryAdd(c, Time.TimeSinceStart);
                // A child exists at nearly zero scale before it grows, so its first sight and the
                // start of its growth are noted separately.
                if (c.Transform.LocalScale.X > 0.001f) grownFrom.TryAdd(c, Time.TimeSinceStart);
            }
            // Sampled after the loop, so a child that appears in the same step as the body's
            // removal is counted. The test for a negative value keeps the first sample.
            if (divider == null && childrenWhenTheBodyWent < 0) childrenWhenTheBodyWent = firstSeen.Count;
            return divider == null && grownFrom.Count == points;
        }, 60 * 10);

        Assert.Equal(points, childrenWhenTheBodyWent);
        Assert.Equal(points, firstSeen.Count);
        // The growth must start one DivideDuration after each child's own appearance, not after
        // the kill; the margins allow for times being read once per step.
        foreach (var (child, seen) in firstSeen)
            Assert.InRange(grownFrom[child] - seen, logic.DivideDuration - 0.05f, logic.DivideDuration + 0.1f);
        Assert.True(Time.TimeSinceStart - t0 >= EnemyDivider.SwellDuration);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void With_no_generation_left_it_just_bursts()
    {
        using var game = KindGame.Boot();
        game.Player().Damager!.Enabled = false;
        var provider = game.Service<EnemyProvider>();
        var divider = game.Boarded(MonsterTypeId.Zombie_Divider_Tier_1, new Vector3(0, 0, -5));
        // Set before the kill, because the death decides from this value whether to reserve
        // children.
        divider.GetComponent<EnemyDivider>()!.CountParts = 0;
        int tracked = provider.Enemies.Count;
        Kill(divider);
        Assert.Equal(0, game.Service<EnemyDeathTracker>().PendingSpawns);
        Assert.True(game.Host.StepUntil(() => divider == null, 60 * 2));
        // The count is unchanged even though the body is gone: no child was added, and the dead
        // divider's entry is still there.
        Assert.Equal(tracked, provider.Enemies.Count);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void A_restart_during_the_split_stops_the_children_of_the_old_phase()
    {
        using var game = KindGame.Boot();
        game.Player().Damager!.Enabled = false;
        var provider = game.Service<EnemyProvider>();
        var tracker = game.Service<EnemyDeathTracker>();
        var divider = game.Boarded(MonsterTypeId.Zombie_Divider_Tier_1, new Vector3(0, 0, -5));
        Kill(divider);
        // The first child is asked for at once; the failed-stage restart comes before the rest.
        game.Step();
        // Restored while children are still owed, so the split has to notice that its phase is
        // over. The five seconds that follow leave time for a late child to show up in the list.
        tracker.Restore();
        game.StepSeconds(5f);
        Assert.Empty(provider.Enemies);
        Assert.Equal(0, tracker.PendingSpawns);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void The_boss_counts_every_generation_it_will_split_into()
    {
        using var game = KindGame.Boot();
        var boss = game.Await(game.Factory().CreateStationMonster(StationZombieType.StationEnemyBossDividerMain, game.Level().Transform));
        var divider = boss.GetComponent<EnemyDivider>()!;
        var data = game.Service<CodeBase.Services.StaticData.IStaticDataService>();
        // The product is cut to a whole number for each entry, not once for the total: two entries
        // of 37.5 give 74, not 75.
        int expected = divider.DividerChildsForCalculateHpDataList.Sum(e => (int)(data.ForStationMonster(e.StationZombieType)!.Hp * e.Amount));
        // Guards against an empty list, with which the comparison below would pass as 0 against 0.
        Assert.True(expected > 0);
        Assert.Equal(expected, divider.CalculateAllDividedEnemiesHp());
    }
}
