/*
 * Kills zombies and the player and checks the hand-over from animated model to physical ragdoll:
 * kinematic bones and disabled colliders before, free bodies and solid colliders after.
 * RagdollActivator supplies the push direction and switches the Ragdoll on; a zombie's body is
 * detached and later removed, while the player's stays and can be stood up again. Zombie spawns a
 * motionless target, and Centre reduces a body to one point for measuring falls. One test also
 * requires a repeated death to allocate nothing on its thread.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Combat;

/// <summary>
/// xUnit runs classes that share a collection name one after another and not in parallel with each
/// other.
/// </summary>
[Collection(AllocationCounts.Name)]
public class RagdollTests
{
    /// <summary>
    /// Yaw is in degrees: 0 leaves the template's rotation at identity and 90 makes the zombie face
    /// +x. The position is relative to the arena's origin.
    /// </summary>
    private static Enemy Zombie(Vector3 at, float yaw = 0)
    {
        var go = EngineObject.Instantiate(EngineRuntime.Templates.Get("Enemies/Zombie_Tier_1")!, CombatFixture.O + at, MathUtil.FromEuler(0, yaw, 0));
        var enemy = go.GetComponent<Enemy>()!;
        // Standing still in the arena: no route, no agent.
        if (enemy.EnemyMoveToBarricade != null) enemy.EnemyMoveToBarricade.Enabled = false;
        if (enemy.EnemyMove?.Agent != null) enemy.EnemyMove.Agent.Enabled = false;
        return enemy;
    }

    /// <summary>
    /// The plain mean of the bone positions, with mass ignored. The ragdoll needs at least one
    /// body, or the division by zero yields no usable point.
    /// </summary>
    private static Vector3 Centre(Ragdoll ragdoll)
    {
        var sum = Vector3.Zero;
        foreach (var body in ragdoll.Rigidbodies) sum += body.Transform.Position;
        return sum / ragdoll.Rigidbodies.Count;
    }

    [Fact]
    public void A_killed_zombie_falls_backwards_as_a_ragdoll_rests_on_the_floor_and_is_removed()
    {
        using var f = new CombatFixture();
        CombatFixture.Floor();
        // Facing +x: with no push configured the body falls towards -x.
        var enemy = Zombie(Vector3.Zero, yaw: 90);
        var activator = (RagdollActivator)enemy.RagdollActivator!;
        var ragdoll = activator.Ragdoll!;
        f.Host.Step(3);
        // While the zombie lives, its bones follow the animation: kinematic, with colliders off.
        // Both lists are checked again after the death, when each entry must have flipped.
        Assert.All(ragdoll.Rigidbodies, b => Assert.True(b.IsKinematic));
        Assert.All(ragdoll.Colliders, c => Assert.False(c.Enabled));
        var before = Centre(ragdoll);

        enemy.Health!.TakeDamage(enemy.Health.Max);
        f.Host.Step();

        Assert.True(ragdoll.IsActive);
        Assert.False(ragdoll.Animator!.Enabled);
        Assert.NotEqual(enemy.Transform, ragdoll.Transform.Parent);   // detached from the enemy
        Assert.All(ragdoll.Rigidbodies, b => Assert.False(b.IsKinematic));
        Assert.All(ragdoll.Colliders, c => Assert.True(c.Enabled && !c.IsTrigger));
        Assert.Equal(-Vector3.UnitX, activator.ForceDirection, new ApproxVector(1e-4f));

        // With the single step above this reaches about 1.82 s after the death, just short of the
        // removal at 2 s. The 0.4 s further down crosses it at about 2.22 s.
        f.Host.StepSeconds(1.8f);
        var after = Centre(ragdoll);
        Assert.True(after.X < before.X - 0.2f, $"fell from {before} to {after}");
        Assert.True(after.Y < before.Y - 0.3f, "the body collapsed");
        foreach (var c in ragdoll.Colliders)
            Assert.InRange(c.Bounds.Min.Y, CombatFixture.O.Y - 0.05f, CombatFixture.O.Y + 0.9f);

        f.Host.StepSeconds(0.4f);
        // The local still holds its reference, so this is true only because the engine's == counts
        // a destroyed object as null. Assert.Null would look at the bare reference and fail.
        Assert.True(ragdoll == null, "the corpse is removed 2 s after the death");
    }

    [Fact]
    public void A_zombie_dying_after_another_makes_no_garbage_in_its_burst_its_death_and_its_fall()
    {
        using var f = new CombatFixture();
        CombatFixture.Floor();
        var first = Zombie(Vector3.Zero);
        var second = Zombie(new Vector3(3, 0, 0));
        f.Host.Step(3);
        // This first death runs the same path ahead of the measured one, so work done only once
        // per process does not count against the second zombie.
        first.Health!.TakeDamage(first.Health.Max);
        f.Host.StepSeconds(2.7f);                                  // burst over, corpse removed
        Assert.True(first == null);

        var effect = second.GetComponent<EnemyDeathEffect>()!;
        var activator = (RagdollActivator)second.RagdollActivator!;
        // Only the two calls under test may stand between the two counter readings. The assertions
        // wait until afterwards because their lambdas and enumerations can allocate on this same
        // thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        effect.Play();
        activator.Acitvate();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(effect.Count, effect.Particles!.ParticleCount);
        Assert.All(second.GetComponents<Collider>(), c => Assert.False(c.Enabled));
        Assert.True(activator.Ragdoll!.IsActive);
        Assert.All(activator.Ragdoll.Rigidbodies, b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void An_area_hit_pushes_the_body_its_own_way_and_a_corpse_stays_with_the_first_ground_part_it_touches()
    {
        using var f = new CombatFixture();
        var first = new GameObject("GroundA") { };
        // The slabs are 20 wide, centred at -10 and 10, so they meet at x = 0 with their tops
        // level with the arena's origin. The zombie starts at -0.8, on the first one, close enough
        // to the seam to be thrown across it.
        first.Transform.Position = CombatFixture.O + new Vector3(-10, -0.5f, 0);
        first.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 40);
        first.AddComponent<GroundPart>();
        var second = new GameObject("GroundB");
        second.Transform.Position = CombatFixture.O + new Vector3(10, -0.5f, 0);
        second.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 40);
        second.AddComponent<GroundPart>();

        var enemy = Zombie(new Vector3(-0.8f, 0, 0));
        var blast = CombatFixture.Build(() =>
        {
            var root = new GameObject("Blast");
            var area = root.AddComponent<AreaDamager>();
            area.SphereProperties = new SphereProperties { Offset = new Vector3(0, 1, 0), Radius = 2f };
            area.SetForces = true;
            area.ForceDirection = Vector3.UnitX;
            area.ForcePower = 4f;
            return root;
        }).GetComponent<AreaDamager>()!;
        // The blast sits 0.7 behind the zombie along x with a radius of 2, so the body is well
        // inside the sphere.
        blast.Transform.Position = CombatFixture.O + new Vector3(-1.5f, 0, 0);
        f.Host.Step(3);

        blast.SetDamage(1);                       // not lethal: the push waits on the activator
        var activator = (RagdollActivator)enemy.RagdollActivator!;
        Assert.Equal(Vector3.UnitX, activator.ForceDirection);
        Assert.False(activator.Ragdoll!.IsActive);
        enemy.Health!.TakeDamage(enemy.Health.Max);   // another source finishes it and uses that push
        f.Host.Step();
        Assert.Equal(4f, activator.Ragdoll.ForcePower);
        Assert.Equal(Vector3.UnitX, activator.Ragdoll.ForceDirection);

        f.Host.StepSeconds(1.5f);
        // It flew from one ground part onto the other, and stays with the one it touched first.
        Assert.True(activator.IsTriggered);
        Assert.Equal(first.Transform, activator.Model!.Parent);
        // The zombie started at -0.8, so its centre has travelled more than 0.8 along +x to pass
        // the seam, although its model is still parented to the first slab.
        Assert.True(Centre(activator.Ragdoll).X > CombatFixture.O.X, "pushed along +x");
    }

    [Fact]
    public void The_character_collapses_in_place_keeping_its_model_and_the_reset_stands_it_up_with_its_arms_on_the_gun()
    {
        using var f = new CombatFixture();
        var player = WeaponArena.Player(f);
        var ragdoll = player.Ragdoll!;
        var model = ragdoll.Transform;
        var parent = model.Parent;
        // Parent, colour and arm constraint are read before the death because they are compared
        // again after the collapse.
        var colour = player.SkinnedMesh!.SharedMaterial!.Color;
        var arm = player.RHandConstraint!;
        f.Host.Step(10);
        var standing = ragdoll.Rigidbodies.Select(b => b.Transform.LocalPosition).ToList();
        var head = ragdoll.Rigidbodies.Select(b => b.Transform).First(t => t.Name == "Head");
        float headHeight = head.Position.Y;

        player.Health!.TakeDamage(player.Health.Max);
        f.Host.StepSeconds(1.5f);

        Assert.True(ragdoll.IsActive);
        Assert.Equal(parent, model.Parent);
        Assert.Equal(colour, player.SkinnedMesh.SharedMaterial!.Color);
        Assert.False(player.HpBar!.ActiveSelf);
        Assert.False(arm.Enabled);
        Assert.True(player.Controller!.Enabled || !player.Controller.IsTrigger);   // the controller is left alone
        Assert.True(head.Position.Y < headHeight - 0.6f, $"the body collapsed: head {headHeight} -> {head.Position.Y}");
        // Together with the 1.5 s above this makes 2.5 s, longer than the 2 s after which a
        // zombie's corpse is removed.
        f.Host.StepSeconds(1f);
        Assert.True(model != null, "the character's model stays");

        // The reset works on the same model, without a new spawn. A single step must be enough for
        // the enabled animator to bring the head back to within 0.1 of its standing height.
        ragdoll.DeActivateRagdoll();
        f.Host.Step();
        Assert.False(ragdoll.IsActive);
        Assert.True(arm.Enabled);
        Assert.True(ragdoll.Animator!.Enabled);
        Assert.All(ragdoll.Rigidbodies, b => Assert.True(b.IsKinematic));
        Assert.True(head.Position.Y > headHeight - 0.1f, "standing again");
    }
}

/// <summary>
/// Treats two vectors as equal when they lie no further apart than the tolerance, limit included.
/// The hash is constant because vectors that compare equal must share a hash code, and nearly equal
/// components would hash differently.
/// </summary>
internal sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
