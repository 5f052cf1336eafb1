/*
 * Compares two ways for an explosive zombie to burst: with a blast made along with it by the game
 * factory, and with one instantiated at the moment of bursting. BurstOnce plays either way in a
 * fresh game and returns what it saw as a Burst; the test then requires equal records apart from
 * the memory used and the flag for a blast made ahead.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Enemies;

[Collection(AllocationCounts.Name)]
public class SpawnedBlastTests
{
    /// <summary>
    /// Being a record, it is compared field by field in a single Assert.Equal.
    /// </summary>
    private record Burst(Vector3 Position, Vector3 Scale, bool LastChildOfLevel, bool Active, bool Playing, int Particles, long Bytes, bool MadeAhead);

    // An explosive zombie made mid-fight as the spawners make them (through the game factory), or instantiated from
    // its template alone (its blast instantiated when it bursts), then burst where it stands.
    private static Burst BurstOnce(bool spawned)
    {
        using var game = LevelGame.Boot();
        game.Step(5);   // the level's effects load while it is prepared
        var level = game.Level();
        GameObject zombie;
        if (spawned)
        {
            var making = game.Factory().CreateMonster(MonsterTypeId.ZombieExplosive, level.Transform);
            // The factory finishes its work over several frames, so the host has to be stepped
            // before Result is read.
            Assert.True(game.Host.StepUntil(() => making.IsCompleted, 60));
            zombie = making.Result;
        }
        else zombie = EngineObject.Instantiate(EngineRuntime.Templates.Get("Enemies/" + MonsterTypeId.ZombieExplosive)!, level.Transform);
        zombie.Transform.Position = new Vector3(2, 0, 3);
        var visualiser = zombie.GetComponent<EffectVisualiser>()!;
        bool madeAhead = visualiser.HasMadeAhead;
        int effectsInScene = EngineObject.FindObjectsOfType<ParticleSystem>(includeInactive: true).Count;
        game.Step();

        // Nothing but Explode, with its component lookup, lies between the two readings, and the
        // counter covers this thread alone. The step before it keeps the zombie's first frame out
        // of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        zombie.GetComponent<ExplosiveBlast>()!.Explode();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var blast = visualiser.Instance!;
        var root = blast.Transform;
        Assert.Equal(EffectType.RedExplosion.ToString(), blast.GameObject.Name);
        Assert.Equal(effectsInScene + 1, EngineObject.FindObjectsOfType<ParticleSystem>(includeInactive: true).Count);
        var burst = new Burst(blast.Transform.Position, root.LocalScale, level.Transform.GetChild(level.Transform.ChildCount - 1) == root,
            blast.GameObject.ActiveInHierarchy, blast.IsPlaying, 0, bytes, madeAhead);
        // Particles are counted a few frames later, once the blast has had time to emit; the copy
        // replaces the 0 put in above.
        game.Step(3);
        return burst with { Particles = blast.ParticleCount };
    }

    [Fact]
    public void A_zombie_spawned_mid_fight_bursts_from_a_blast_made_with_it_as_a_new_one_would_and_allocates_nothing()
    {
        var instantiated = BurstOnce(spawned: false);
        var spawned = BurstOnce(spawned: true);

        Assert.False(instantiated.MadeAhead);
        Assert.True(spawned.MadeAhead);
        Assert.True(instantiated.Bytes > 0, "the blast instantiated when it burst allocated nothing: the comparison shows nothing");
        Assert.Equal(0, spawned.Bytes);
        Assert.True(spawned.Playing && spawned.Active && spawned.LastChildOfLevel && spawned.Particles > 0, spawned.ToString());
        // Bytes and MadeAhead are the fields meant to differ, so they are levelled first;
        // position, scale, parenting, activity and particle count must match exactly.
        Assert.Equal(instantiated with { Bytes = 0, MadeAhead = true }, spawned);
    }
}
