/*
 * A freezer's death spray is tested from the throw to its removal: the blob falls, a frost patch
 * takes its place, and after DelayToFade the patch fades and the spawner goes with it. The first
 * test plays this in a real level, starting from the zombie's death. The other two build spawners
 * by hand in a bare host, one with no ground to find and one pair to compare the allocations of a
 * second run with the first. Destroyed objects compare equal to null here, which is how removal is
 * checked.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Enemies.Kinds;

[Collection(AllocationCounts.Name)]
public class SprayTests
{
    [Fact]
    public void A_dying_freezer_throws_a_blob_that_leaves_a_frost_patch_on_the_carriage_floor_which_fades_away()
    {
        using var game = KindGame.Boot();
        var enemy = game.Boarded(MonsterTypeId.Zombie_Freezer_Tier_1, new Vector3(0, 0, -3), track: false);
        // With no speed the zombie stays where it boarded, so the floor height read below still
        // holds at its death.
        enemy.EnemyMove!.Agent!.Speed = 0;
        var spray = enemy.GetComponentInChildren<SpraySpawner>()!;
        var decal = spray.Decal!;
        var floor = enemy.Transform.Position.Y;
        Assert.False(spray.Spray!.ActiveSelf);

        enemy.Health!.TakeDamage(enemy.Health.Max);
        game.Step();
        Assert.True(spray.Spray.ActiveSelf);
        // The spawner moves up to the zombie's own parent; left under the body, it would be
        // destroyed with it and take the patch along.
        Assert.Same(enemy.Transform.Parent, spray.Transform.Parent);
        Assert.True(game.Host.StepUntil(() => spray.DecalShown, 60 * 5), "the blob never landed");

        Assert.False(spray.Spray.ActiveSelf);
        Assert.True(decal.ActiveSelf);
        // The patch lies 0.03 above the floor height that was noted while the zombie lived.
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
        // Ground is a layer mask with only bit 0 set, so the pit on layer 5 stops the fall without
        // counting as ground.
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
        // DecalShown tells that the landing has been dealt with, not that a patch is visible: here
        // it turns true while the decal stays inactive.
        Assert.False(spray.Decal.ActiveSelf);
        // With no patch shown, the spawner must be gone within a tenth of a second after
        // DelayToFade.
        host.StepSeconds(SpraySpawner.DelayToFade + 0.1f);
        Assert.True(spray == null);
    }

    [Fact]
    public void A_spray_after_another_falls_fades_and_goes_on_reused_timers_without_allocating()
    {
        using var host = new HeadlessHost();
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        // Sprays without bodies: what is measured is the spray's own work, not the physics of a thrown blob.
        SpraySpawner Spray(float x)
        {
            var go = new GameObject("Spray", new GameObject("Holder").Transform);
            go.Transform.Position = new Vector3(x, 2, 0);
            var spray = go.AddComponent<SpraySpawner>();
            spray.Ground = 1;
            spray.Spray = new GameObject("Blob", go.Transform);
            spray.Decal = new GameObject("Decal", go.Transform);
            spray.DecalRenderer = spray.Decal.AddComponent<MeshRenderer>();
            // The patch starts at alpha 0.5, which the fade brings down to zero.
            spray.DecalRenderer.SharedMaterial = new Material("Patch", ShaderKind.UnlitTransparent) { Color = new Color(1, 1, 1, 0.5f) };
            spray.Decal.SetActive(false);
            return spray;
        }
        long Run(SpraySpawner spray, out float alphaNearTheEnd)
        {
            var decal = spray.Decal!;
            // The decal and material are fetched before counting starts, so that reaching them is
            // not charged to the spray.
            var material = spray.DecalRenderer!.Material!;
            long before = GC.GetAllocatedBytesForCurrentThread();
            spray.Spawn();
            host.StepSeconds(0.5f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Left out: placing the patch looks the level over for the height marks below it, a search of its own.
            spray.ShowDecal(floor.GetComponent<BoxCollider>()!);
            before = GC.GetAllocatedBytesForCurrentThread();
            // This stops halfway through the fade, where alpha 0.5 has come down to about 0.25;
            // hence the range of 0.2 to 0.3 at the end.
            host.StepSeconds(SpraySpawner.DelayToFade + SpraySpawner.FadeDuration * 0.5f);
            alphaNearTheEnd = material.Color.A;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(decal.ActiveSelf);
            // Half the fade was left, so a whole FadeDuration more runs safely past its end, after
            // which both patch and spawner must be gone.
            host.StepSeconds(SpraySpawner.FadeDuration);
            Assert.True(decal == null && spray == null);
            return bytes;
        }
        var first = Spray(0);
        var second = Spray(3);
        host.Step();

        // The first run's byte count is ignored, as it pays for the timers that the second reuses.
        // Equal alphas then show that a reused timer keeps the same pace as a new one.
        Run(first, out float firstAlpha);
        Assert.Equal(0, Run(second, out float secondAlpha));
        Assert.Equal(firstAlpha, secondAlpha);
        Assert.InRange(secondAlpha, 0.2f, 0.3f);
    }
}
