using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Physics;

/// <summary>
/// A new rigid-body world is run through a fight's worth of contacts, islands and joints on bodies of its own before
/// the game's bodies arrive, so that the library's tables have room for a fight's highs. These check that this
/// changes nothing a body does, and that a first pile of corpses and coins then makes no garbage in the step.
/// </summary>
[Collection(AllocationCounts.Name)]
public class WorldWarmupTests
{
    private const int Rigs = 6;

    /// <summary>Rigs falling onto one another at staggered frames, coins thrown onto the pile, for the given frames.</summary>
    private sealed class Pile
    {
        public readonly HeadlessHost Host = new();
        public readonly List<RagdollRig> Rigs = new();
        public readonly List<Rigidbody> Coins = new();
        private int _frame;

        public Pile(bool warm)
        {
            PhysicsSystem.Current.WarmsDynamics = warm;
            for (int i = 0; i < WorldWarmupTests.Rigs; i++)
            {
                var root = RagdollTests.Figure();
                root.Position = new Vector3(0.3f * (i % 2), 1.2f + 0.9f * i, 0.2f * (i % 3));
                Rigs.Add(RagdollBuilder.Build(root));
            }
            // Pickups held up, thrown in turn onto the pile.
            for (int i = 0; i < 8; i++)
            {
                var coin = new GameObject("coin");
                coin.Transform.Position = new Vector3(0.1f * i, 8f, 0.3f * i);
                coin.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.05f);
                var body = coin.AddComponent<Rigidbody>();
                body.Mass = 0.1f;
                body.IsKinematic = true;
                Coins.Add(body);
            }
            Host.Step(3);
        }

        /// <summary>One frame: a rig goes limp every 20 frames, a coin is thrown every 15 after that.</summary>
        public void Step()
        {
            if (_frame % 20 == 0 && _frame / 20 < Rigs.Count) Rigs[_frame / 20].Activate(new Vector3(0.5f, 0, 0));
            int coin = (_frame - 120) / 15;
            if (_frame >= 120 && (_frame - 120) % 15 == 0 && coin < Coins.Count)
            {
                Coins[coin].IsKinematic = false;
                Coins[coin].AddForce(new Vector3(0.3f, 1f, 0), ForceMode.VelocityChange);
            }
            Host.Step();
            _frame++;
        }

        public void Poses(List<(Vector3, Quaternion)> into)
        {
            foreach (var rig in Rigs)
                for (int i = 0; i < rig.Parts.Count; i++) into.Add((rig.Parts[i].Transform.Position, rig.Parts[i].Transform.Rotation));
            for (int i = 0; i < Coins.Count; i++) into.Add((Coins[i].Transform.Position, Coins[i].Transform.Rotation));
        }
    }

    [Fact]
    public void A_warmed_world_moves_every_body_exactly_as_a_fresh_one_over_a_long_fall()
    {
        const int Frames = 1500;
        var poses = new List<(Vector3, Quaternion)>[2];
        for (int run = 0; run < 2; run++)
        {
            var pile = new Pile(warm: run == 1);
            using var host = pile.Host;
            poses[run] = new List<(Vector3, Quaternion)>(Frames * 60);
            for (int f = 0; f < Frames; f++)
            {
                pile.Step();
                pile.Poses(poses[run]);
            }
            Assert.True(pile.Rigs[^1].Parts[0].Transform.Position.Y < 1.5f, "the top rig did not come down");
        }
        Assert.Equal(poses[0].Count, poses[1].Count);
        int perFrame = poses[0].Count / Frames;
        for (int i = 0; i < poses[0].Count; i++)
            Assert.True(poses[0][i] == poses[1][i], $"frame {i / perFrame}, body {i % perFrame}: {poses[0][i]} vs {poses[1][i]}");
    }

    [Fact]
    public void A_first_pile_of_rigs_and_coins_in_a_warmed_world_makes_no_garbage_while_one_unwarmed_does()
    {
        var bytes = new long[2];
        for (int run = 0; run < 2; run++)
        {
            var pile = new Pile(warm: run == 1);
            using var host = pile.Host;
            // Inside the library's step only: bodies turning solid and the frame around the step are not its affair.
            var world = PhysicsSystem.Current.Dynamics.World;
            long start = 0;
            world.PreStep += _ => start = GC.GetAllocatedBytesForCurrentThread();
            world.PostStep += _ => bytes[run] += GC.GetAllocatedBytesForCurrentThread() - start;
            for (int f = 0; f < 300; f++) pile.Step();
        }
        Assert.True(bytes[0] > 0, "the unwarmed world grew nothing: the pile no longer shows what the warm-up is for");
        Assert.Equal(0, bytes[1]);
    }
}
