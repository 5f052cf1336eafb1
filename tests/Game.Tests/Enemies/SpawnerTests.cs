/*
 * Checks how a carriage's spawner creates enemies and sends them to the barricade lanes. One test
 * uses a spawner of the loaded level to time a whole share; the others use TestSpawner, whose
 * single lane makes each target predictable. SpawnWave runs a share over time and
 * CreateAndSendEnemy makes one enemy; both work as tasks, so the tests step the host until the
 * result is there. The outcome is read from EnemyProvider, EnemyDeathTracker and the enemies found
 * in the scene.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Infrastructure;
using CodeBase.Logic;
using CodeBase.Types;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Enemies;

public class SpawnerTests
{
    [Fact]
    public void A_share_comes_one_enemy_each_250_ms_of_real_time_even_paused_and_every_enemy_is_registered_and_sent()
    {
        using var game = LevelGame.Boot();
        // Takes the first carriage whose spawner has at least one jump point; a carriage without a
        // spawner or without lanes does not match the pattern.
        var carriage = Array.Find(game.Carriages(), c => c.Spawner?.BarricadeTargetPoints is { PointsToJump.Length: > 0 })!;
        var spawner = carriage.Spawner!;
        var lanes = spawner.BarricadeTargetPoints!;
        var provider = game.Service<EnemyProvider>();
        var tracker = game.Service<EnemyDeathTracker>();

        // Neither the pause nor a stopped clock holds the spawning back.
        ProjectContext.Instance!.PauseService.SetPause(true);
        Time.TimeScale = 0;
        // Measured in unscaled time, since scaled time stands still from here on.
        float start = Time.UnscaledTime;
        spawner.SpawnWave(3, MonsterTypeId.Zombie_Tier_1, 250, 1);
        var times = new List<float>();
        // Each enemy new since the last frame gets one stamp. Two arriving together would share a
        // time, and the second would miss its lower bound: 0.25 is short of 0.5.
        game.Host.StepUntil(() =>
        {
            while (times.Count < provider.Enemies.Count) times.Add(Time.UnscaledTime - start);
            return times.Count == 3;
        }, 120);

        Assert.Equal(3, times.Count);
        Assert.True(times[0] >= 0.25f && times[1] >= 0.5f && times[2] >= 0.75f, string.Join(", ", times));
        // Three waits of 250 ms make 0.75 s, which leaves 0.15 s for frames and loading.
        Assert.True(times[2] < 0.9f, string.Join(", ", times));
        // Half a second is room for two more waits, so a fourth enemy would have appeared by now.
        game.StepSeconds(0.5f);
        Assert.Equal(3, provider.Enemies.Count);

        var spawnPositions = spawner.SpawnPoints.Select(p => p.Transform.Position).ToList();
        foreach (var enemy in provider.Enemies)
        {
            Assert.Contains(enemy, tracker.Enemies);
            Assert.Same(game.Level().Transform, enemy.Transform.Parent);
            // The stopped clock keeps the enemies from walking off, so each must still stand on a
            // spawn point.
            Assert.Contains(spawnPositions, p => Vector3.Distance(p, enemy.Transform.Position) < 0.01f);
            Assert.Contains(enemy.EnemyMove!.TargetTransform, lanes.PointsToJump);
            Assert.False(enemy.EnemyMove.Agent!.Enabled);
        }
        Assert.Empty(game.Logs.Errors);
    }

    public static TheoryData<MonsterTypeId, float, string, bool> Lanes => new()
    {
        // kind, barricade scale along z, point the enemy leaps to, sent with the barricade
        { MonsterTypeId.Zombie_Tier_1, 1f, "Damage", true },
        { MonsterTypeId.ZombieBoss, 1f, "Super", true },
        { MonsterTypeId.Zombie_Tier_1, 0.05f, "Damage", false },
    };

    [Theory]
    [MemberData(nameof(Lanes))]
    public void Super_strong_enemies_take_the_super_damage_point_and_a_shrunk_barricade_is_no_target(MonsterTypeId kind, float scaleZ, string point, bool withBarricade)
    {
        using var game = LevelGame.Boot();
        var spawner = TestSpawner(game, out var jump, out var damage, out var super, out var barricade);
        // In the last row the scale of 0.05 leaves the barricade almost flat along z, and the
        // enemy must then be sent without it as target.
        barricade.Transform.LocalScale = new Vector3(1, 1, scaleZ);

        var task = spawner.CreateAndSendEnemy(kind);
        game.Host.StepUntil(() => task.IsCompleted, 60);
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
        var enemy = game.Service<EnemyProvider>().Enemies.Single();
        Assert.Same(jump, enemy.EnemyMove!.TargetTransform);
        Assert.Equal(withBarricade, enemy.EnemyMoveToBarricade!.BarricadeTarget == barricade);

        var expected = point == "Super" ? super : damage;
        // A spawned enemy hangs under the level. Any other parent means it has reached a damage
        // point, and which one is checked next.
        Assert.True(game.Host.StepUntil(() => enemy.Transform.Parent != null && enemy.Transform.Parent != game.Level().Transform, 240));
        Assert.Same(expected, enemy.Transform.Parent);
    }

    public static TheoryData<string> Faults => new() { "no lanes", "no spawn points", "missing damage point", "no level" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_badly_set_up_spawner_or_a_missing_level_creates_nothing(string fault)
    {
        using var game = LevelGame.Boot();
        var spawner = TestSpawner(game, out _, out _, out _, out _);
        // Each case breaks one thing in an otherwise working spawner, so the outcome can be put
        // down to that fault alone.
        switch (fault)
        {
            case "no lanes": spawner.BarricadeTargetPoints = null; break;
            case "no spawn points": spawner.SpawnPoints.Clear(); break;
            case "missing damage point": spawner.BarricadeTargetPoints!.PointsToDamage = Array.Empty<Transform>(); break;
            case "no level": game.Factory().Cleanup(); break;
        }
        int before = EngineObject.FindObjectsOfType<Enemy>().Count;

        var task = spawner.CreateAndSendEnemy(MonsterTypeId.Zombie_Tier_1);
        game.Host.StepUntil(() => task.IsCompleted, 60);
        game.Step(5);

        // The two kinds of fault end differently: without a level the task completes quietly,
        // while a badly set up spawner makes it fail.
        Assert.Equal(fault == "no level", task.IsCompletedSuccessfully);
        // GetBaseException unwraps the AggregateException of the task; the message must name the
        // spawner's object, so that the faulty one can be found in the scene.
        if (task.IsFaulted) Assert.Contains("TestSpawner", task.Exception!.GetBaseException().Message);
        Assert.Equal(before, EngineObject.FindObjectsOfType<Enemy>().Count);
        Assert.Empty(game.Service<EnemyProvider>().Enemies);
    }

    public static TheoryData<string> Interruptions => new() { "restart", "next phase", "spawner destroyed" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_share_in_progress_sends_nothing_more_once_it_is_interrupted(string interruption)
    {
        using var game = LevelGame.Boot();
        var spawner = TestSpawner(game, out _, out _, out _, out _);
        var provider = game.Service<EnemyProvider>();
        var tracker = game.Service<EnemyDeathTracker>();
        var share = spawner.SpawnWave(4, MonsterTypeId.Zombie_Tier_1, 250, 1);
        // Interrupts after the first of four enemies, so three are still to come.
        Assert.True(game.Host.StepUntil(() => provider.Enemies.Count == 1, 120));

        switch (interruption)
        {
            case "restart": tracker.Restore(); break;
            case "next phase": tracker.Clear(); break;
            case "spawner destroyed": EngineObject.Destroy(spawner.GameObject); break;
        }
        game.Step();
        // Counted one frame after the interruption, when destroyed objects are gone. The three
        // enemies left would need 0.75 s, and the wait below is twice that.
        int left = EngineObject.FindObjectsOfType<Enemy>().Count;
        game.StepSeconds(1.5f);

        // An interrupted share must end as a normal completion, neither cancelled nor faulted.
        Assert.True(share.IsCompletedSuccessfully, share.Exception?.ToString());
        Assert.Equal(left, EngineObject.FindObjectsOfType<Enemy>().Count);
        // Restore and Clear both empty the provider, whereas destroying the spawner leaves the
        // enemy already sent registered.
        Assert.Equal(interruption == "spawner destroyed" ? 1 : 0, provider.Enemies.Count);
        Assert.Empty(game.Logs.Errors);
    }

    // One lane from a point beside the spawn point to a damage point on the first carriage's floor.
    private static Spawner TestSpawner(GameHarness game, out Transform jump, out Transform damage, out Transform super, out Barricade barricade)
    {
        var level = game.Level();
        var floor = game.Carriages()[0].Transform.Position;
        var go = new GameObject("TestSpawner", level.Transform);
        go.Transform.Position = floor + new Vector3(4, 0, 0);
        var spawner = go.AddComponent<Spawner>();
        spawner.SpawnPoints.Add(EnemyGame.Point("SpawnPoint", go.Transform.Position, go.Transform).GameObject.AddComponent<SpawnPoint>());
        var lanes = go.AddComponent<BarricadeTargetPoints>();
        jump = EnemyGame.Point("Jump", go.Transform.Position + new Vector3(-1, 0, 0), go.Transform);
        // Both damage points hang under the level and not under the spawner, so they outlast it
        // when a test destroys it.
        damage = EnemyGame.Point("Damage", floor + new Vector3(0.5f, 1.2f, 0), level.Transform);
        super = EnemyGame.Point("Super", floor + new Vector3(0.2f, 1.2f, 0), level.Transform);
        // With one entry in each array there is no choice of lane, and a test can name the exact
        // target.
        lanes.PointsToJump = new[] { jump };
        lanes.PointsToDamage = new[] { damage };
        lanes.DamagePointToSuper = new[] { super };
        spawner.BarricadeTargetPoints = lanes;
        var barricadeObject = new GameObject("TestBarricade", level.Transform);
        barricadeObject.AddComponent<Health>().Max = 100;
        barricade = barricadeObject.AddComponent<Barricade>();
        spawner.Barricade = barricade;
        return spawner;
    }
}
