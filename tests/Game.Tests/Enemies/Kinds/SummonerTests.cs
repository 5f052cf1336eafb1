/*
 * Plays a boarded summoner through its casts in a booted game, and checks the ring formation apart
 * from it. The game tests put the summoner on board, read its SummonerLogic and tell the new
 * minions from earlier enemies by list position or by leaving out the summoner. Each starts the
 * spawning in its own way: by letting the summoner cast as the frames run, by awaiting
 * SpawnEnemies, or by SpawnEnemiesAndForget. The formation theory needs no game, only a
 * HeadlessHost, and recomputes every point by hand.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Features;
using CodeBase.Logic;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Enemies.Kinds;

public class SummonerTests
{
    [Fact]
    public void It_casts_at_ranges_seven_four_and_one_each_time_raising_a_tracked_minion_per_point_sent_at_the_player()
    {
        using var game = KindGame.Boot();
        var player = game.Player();
        // The minions swarm the player; the test is about the summoner.
        player.Damager!.Enabled = false;
        var provider = game.Service<EnemyProvider>();
        var loot = game.Service<LootFeature>();
        var summoner = game.Boarded(MonsterTypeId.Zombie_Summoner_Tier_1, new Vector3(0, 0, -5));
        var logic = summoner.GetComponent<SummonerLogic>()!;
        Assert.Contains("SummonerCast", summoner.Model!.GetComponent<Animator>()!.Controller!.Name);
        int points = logic.Points.Count;
        Assert.True(points > 0);
        // Both counts are taken before the first cast. Skip(tracked) below then leaves only the
        // minions, provided new enemies join at the end of the list and none leaves it meanwhile.
        int tracked = provider.Enemies.Count;
        int counted = loot.EnemiesCount;

        var rangesAtCast = new List<float>();
        var pentagrams = 0;
        // Holds the previous frame's state, so a range is recorded only on the frame a cast
        // begins; otherwise every frame of a cast would add an entry.
        bool wasCasting = false;
        // The predicate returns false throughout, so all 1500 steps run and an unwanted fourth
        // cast would show up in rangesAtCast.
        game.Host.StepUntil(() =>
        {
            if (logic.IsAttacking && !wasCasting) rangesAtCast.Add(logic.AttackRange);
            wasCasting = logic.IsAttacking;
            pentagrams = Math.Max(pentagrams, EngineObject.FindObjectsOfType<ParticleSystem>().Count(p => p.GameObject.Name.StartsWith("Pentagram")));
            return false;
        }, 60 * 25);

        Assert.Equal(new[] { 7f, 4f, 1f }, rangesAtCast);
        // The range drops by 3 with each cast, so after the one at 1 it stands at 1 - 3 = -2, and
        // no distance to the player can be that small.
        Assert.Equal(-2f, logic.AttackRange);
        // A pentagram lasts longer than the gap between casts.
        Assert.InRange(pentagrams, points, 3 * points);

        var minions = provider.Enemies.Skip(tracked).ToList();
        Assert.Equal(3 * points, minions.Count);
        Assert.Equal(counted + 3 * points, loot.EnemiesCount);
        Assert.All(minions, m =>
        {
            Assert.Equal(logic.MinionType.ToString(), m.Name);
            // Sent at the player: at one of its target points (head, chest, belly) or at the player itself.
            var target = m.EnemyMove!.TargetTransform;
            Assert.True(target == player.Transform || target?.Parent == player.Transform, $"sent at {target?.Name}");
            Assert.True(m.EnemyMove.Agent!.Enabled);
            Assert.Equal(2f, m.EnemyMove.Agent.Speed);
        });
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void A_minion_rises_on_its_formation_point_and_its_death_drops_loot()
    {
        using var game = KindGame.Boot();
        game.Player().Damager!.Enabled = false;
        var provider = game.Service<EnemyProvider>();
        var summoner = game.Boarded(MonsterTypeId.Zombie_Summoner_Tier_1, new Vector3(0, 0, -5));
        var logic = summoner.GetComponent<SummonerLogic>()!;
        int tracked = provider.Enemies.Count;
        logic.StartCast();
        // The points are offsets from where the summoner stands at the cast, so its position is
        // read before the spawn is awaited.
        var origin = summoner.Transform.Position;
        // Continued on the frame that completes the spawn: a pool thread would let the minions walk off meanwhile.
        game.Await(logic.SpawnEnemies().ContinueWith(_ => true, TaskContinuationOptions.ExecuteSynchronously));

        var minions = provider.Enemies.Skip(tracked).ToList();
        Assert.Equal(logic.Points.Count, minions.Count);
        // Minion i is held against point i, so the minions must also be registered in the order of
        // Points.
        for (int i = 0; i < minions.Count; i++)
        {
            var wanted = origin + logic.Points[i];
            // Only x and z are compared; the height of the mesh under a point plays no part.
            var at = minions[i].Transform.Position;
            // Warped onto the train's mesh at (or as near as it gets to) the point.
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(wanted.X, wanted.Z)) < 1.7f, $"minion {i} at {at}, point {wanted}");
        }

        int coins = EngineObject.FindObjectsOfType<Coin>().Count;
        // A hit of the full Max kills from whatever health is left. The coins were counted just
        // before it, so those already lying about do not pass for loot.
        minions[0].Health!.TakeDamage(minions[0].Health!.Max);
        game.Step(3);
        Assert.True(EngineObject.FindObjectsOfType<Coin>().Count > coins, "no loot");
    }

    /// <summary>
    /// The points are shared out by whole-number division: 6 over 2 rings gives 3 each, while 2
    /// over 3 rings gives 0 each, so the last row expects no points at all.
    /// </summary>
    public static TheoryData<int, int, float, float, float, int[]> Formations => new()
    {
        // amount, rings, radius, ring offset, nth offset (rad), expected points per ring
        { 10, 1, 1f, 1f, 0f, new[] { 10 } },
        { 6, 2, 1f, 2f, MathF.PI / 3, new[] { 3, 3 } },
        { 2, 3, 1f, 1f, 0f, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Formations))]
    public void A_radial_formation_lays_even_rings_shifted_by_the_noise_at_the_origin(int amount, int rings, float radius, float ringOffset, float nth, int[] perRing)
    {
        using var host = new HeadlessHost();
        var formation = new GameObject("F").AddComponent<RadialFormation>();
        formation.Configure(amount, radius, rings, ringOffset, nthOffset: nth);
        var points = formation.EvaluatePoints().ToList();

        Assert.Equal(perRing.Sum(), points.Count);
        // With no noise scale every point samples the noise at (0, 0).
        float n = PerlinNoise.Sample(0, 0);
        int at = 0;
        for (int ring = 0; ring < perRing.Length; ring++)
            for (int j = 0; j < perRing[ring]; j++, at++)
            {
                var p = points[at] - new Vector3(n, 0, n);
                float r = radius + ring * ringOffset;
                // Only odd rings are turned by nth. In the second row ring 1 has radius 1 + 1 * 2
                // = 3, and its first point lies at angle pi / 3, so at about (1.5, 0, 2.598)
                // before the noise.
                float angle = j * 2 * MathF.PI / perRing[ring] + (ring % 2 == 1 ? nth : 0);
                Assert.Equal(0f, p.Y);
                Assert.Equal(MathF.Cos(angle) * r, p.X, 4);
                Assert.Equal(MathF.Sin(angle) * r, p.Z, 4);
            }
    }

    [Fact]
    public void A_stage_is_not_won_while_a_cast_is_still_raising_its_minions_even_with_the_summoner_dead()
    {
        using var game = KindGame.Boot();
        game.Player().Damager!.Enabled = false;
        var tracker = game.Service<EnemyDeathTracker>();
        var summoner = game.Boarded(MonsterTypeId.Zombie_Summoner_Tier_1, new Vector3(0, 0, -5));
        var logic = summoner.GetComponent<SummonerLogic>()!;
        int completions = 0;
        tracker.Subscribe(() => completions++);
        tracker.StartTrack();

        // The call returns without waiting for the minions, so the summoner dies while they are
        // still due. PendingSpawns has to keep the stage open in that gap.
        logic.SpawnEnemiesAndForget();
        summoner.Health!.TakeDamage(summoner.Health.Max);
        int risen = 0;
        game.Host.StepUntil(() =>
        {
            // Checked inside the predicate, so a completion fails the test on the very frame it
            // comes.
            Assert.Equal(0, completions);
            risen = tracker.Enemies.Count(e => e != summoner);
            return risen == logic.Points.Count && tracker.PendingSpawns == 0;
        }, 60 * 5);

        // The outcome of StepUntil is not looked at above; a spawn that ran out of time shows here
        // as a wrong count.
        Assert.Equal(logic.Points.Count, risen);
        Assert.Equal(0, completions);
        // Loops over a copy, because a death may change tracker.Enemies while the loop runs.
        foreach (var minion in tracker.Enemies.ToList())
            if (minion != summoner) minion.Health!.TakeDamage(minion.Health.Max);
        game.Step(3);
        Assert.Equal(1, completions);
    }
}
