using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Enemies.Kinds;

public class SprayTests
{
    [Fact]
    public void A_dying_freezer_throws_a_blob_that_leaves_a_frost_patch_on_the_carriage_floor_which_fades_away()
    {
        using var game = KindGame.Boot();
        var enemy = game.Boarded(MonsterTypeId.Zombie_Freezer_Tier_1, new Vector3(0, 0, -3), track: false);
        enemy.EnemyMove!.Agent!.Speed = 0;
        var spray = enemy.GetComponentInChildren<SpraySpawner>()!;
        var decal = spray.Decal!;
        var floor = enemy.Transform.Position.Y;
        Assert.False(spray.Spray!.ActiveSelf);

        enemy.Health!.TakeDamage(enemy.Health.Max);
        game.Step();
        Assert.True(spray.Spray.ActiveSelf);
        Assert.Same(enemy.Transform.Parent, spray.Transform.Parent);
        Assert.True(game.Host.StepUntil(() => spray.DecalShown, 60 * 5), "the blob never landed");

        Assert.False(spray.Spray.ActiveSelf);
        Assert.True(decal.ActiveSelf);
        Assert.Equal(floor + 0.03f, decal.Transform.Position.Y, 2);
        Assert.InRange(decal.Transform.LocalScale.X, 0.8f, 1.2f);
        Assert.InRange(decal.Transform.LocalScale.Z, 0.8f, 1.2f);
        Assert.NotNull(decal.Transform.Parent);

        // It outlives the body, then fades out and goes with the spawner.
        game.StepSeconds(SpraySpawner.DelayToFade - 0.2f);
        Assert.True(decal != null);
        Assert.True(enemy == null);
        game.StepSeconds(0.2f + SpraySpawner.FadeDuration + 0.1f);
        Assert.True(decal == null);
        Assert.True(spray == null);
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void With_no_ground_below_the_blob_leaves_no_patch_but_still_removes_itself()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("Holder");
        var go = new GameObject("Spray", holder.Transform);
        go.Transform.Position = new Vector3(0, 5, 0);
        var spray = go.AddComponent<SpraySpawner>();
        spray.Ground = 1;
        spray.Spray = new GameObject("Blob", go.Transform);
        spray.Decal = new GameObject("Decal", go.Transform);
        spray.Decal.SetActive(false);
        spray.Rigidbody = go.AddComponent<Rigidbody>();
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Enabled = false;
        spray.Collider = trigger;
        spray.TriggerEnterCatcher = go.AddComponent<TriggerEnterCatcher>();
        // Something to land on far below, outside the ground search.
        var pit = new GameObject("Pit") { Layer = 5 };
        pit.Transform.Position = new Vector3(0, -40, 0);
        pit.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        host.Step();

        spray.Spawn();
        Assert.True(host.StepUntil(() => spray.DecalShown, 60 * 10));
        Assert.False(spray.Decal.ActiveSelf);
        host.StepSeconds(SpraySpawner.DelayToFade + 0.1f);
        Assert.True(spray == null);
    }
}
