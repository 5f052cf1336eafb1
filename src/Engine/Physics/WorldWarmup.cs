using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quelvar.Engine;

/// <summary>
/// The physics library grows its tables as a fight first reaches new highs: its pool of contacts and the map of
/// them, its lists of contacts and joints in solve order, its islands and the ranges they solve in, the contacts
/// made and broken in one step. A fight reaches them mid-fight (the first pile of corpses, the first shower of coins),
/// and the library has no setting for their size. A new world, before any body of the game is in it, is run through
/// more than a fight's worth of that work on bodies of its own, which then leave it: the tables keep their room and
/// the pools their contacts and islands. Nothing of the game is stepped, and what the library hands out later (fresh
/// contacts, zeroed joints and bodies) is the same either way.
/// </summary>
internal static class WorldWarmup
{
    /// <summary>Groups of bodies touching one another, each solved as one island (a ragdoll, a pile of them).</summary>
    public const int Groups = 32;
    /// <summary>Bodies in a group: a ragdoll's limbs and what lies on it (islands get room for more, see <see cref="BodyContactCapacity"/>).</summary>
    public const int GroupSize = 12;
    /// <summary>Groups whose links are jointed too, as a falling ragdoll's limbs are (three constraints a joint).</summary>
    public const int JointedGroups = 8;

    /// <summary>
    /// Contacts the map of contacts and the pool of them get room for. The map is split in shards by a hash of the
    /// shapes' ids: each must have room for its share of a busy fight's contacts whatever ids the shapes got.
    /// </summary>
    public const int PooledContacts = 512;

    /// <summary>Moving shapes in the library's tree, in clusters lying across one another (falling limbs, thrown coins).</summary>
    public const int MovingShapes = 256;
    public const int ClusterSize = 8;

    // The library's default step length for boxes in its tree: stepped with it, the world is left as it was made.
    private const float StepLength = 0.1f;

    public static void Run(World world)
    {
        int substeps = world.SubstepCount;
        var iterations = world.SolverIterations;
        // Only the tables matter, not what the solver makes of these bodies: one pass of it.
        world.SubstepCount = 1;
        world.SolverIterations = (1, 0);
        var bodies = new List<JBody>(Groups * GroupSize);
        for (int i = 0; i < Groups * GroupSize; i++)
        {
            var b = world.CreateRigidBody();
            BodyContactCapacity.Reserve(b);
            BodyContactCapacity.ReserveIsland(b);
            b.AffectedByGravity = false;
            // Still bodies fall asleep at once: their islands all go to sleep in one step, as a settled pile does.
            b.DeactivationTime = TimeSpan.Zero;
            b.Position = new JVector(i * 10f, -1000f, 0);
            bodies.Add(b);
        }
        // More contacts on the first link, taken out with the rest: the map's shards and the pool keep the room.
        var (pooledId, _) = World.RequestId(2 * PooledContacts);
        for (int c = 0; c < PooledContacts; c++)
            world.GetOrCreateArbiter(pooledId + 2 * (ulong)c, pooledId + 2 * (ulong)c + 1, bodies[0], bodies[1], out _);
        // Each group a chain of contacts, made middle link first and then the middles of the halves: they break in
        // that order, so each break splits a long chain into two, the way bodies parting from a pile split its island.
        var order = new List<int>(GroupSize - 1);
        Bisect(0, GroupSize - 1, order);
        var (id, _) = World.RequestId(2 * Groups * (GroupSize - 1));
        foreach (int k in order)
        {
            for (int group = 0; group < Groups; group++)
            {
                world.GetOrCreateArbiter(id, id + 1, bodies[group * GroupSize + k], bodies[group * GroupSize + k + 1], out _);
                id += 2;
            }
        }
        for (int group = 0; group < JointedGroups; group++)
        {
            for (int k = 0; k < GroupSize - 1; k++)
            {
                var a = bodies[group * GroupSize + k];
                var b = bodies[group * GroupSize + k + 1];
                var axis = JVector.UnitY;
                world.CreateConstraint<BallSocket>(a, b).Initialize(a.Position);
                world.CreateConstraint<ConeLimit>(a, b).Initialize(axis, AngularLimit.FromDegree(0, 45));
                world.CreateConstraint<TwistAngle>(a, b).Initialize(axis, axis, AngularLimit.FromDegree(-30, 30));
            }
        }
        // Kinematic shapes moving through one another: the tree's nodes, its moved proxies and its potential pairs get
        // room for a fight's falling limbs and coins, and no contact comes of it (kinematic pairs are not collided).
        for (int i = 0; i < MovingShapes; i++)
        {
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Kinematic;
            b.Position = new JVector(i / ClusterSize * 10f, 1000f, 0.1f * (i % ClusterSize));
            b.AddShape(new SphereShape(0.3f));
            b.Velocity = new JVector(1f, 0, 0);
            bodies.Add(b);
        }
        // The first step takes the new contacts in and sorts everything for solving; the contacts, holding no
        // points, break at its end. The second puts the still islands to sleep and takes the contacts out again.
        world.Step(StepLength, false);
        world.Step(StepLength, false);
        for (int i = bodies.Count - 1; i >= 0; i--) world.Remove(bodies[i]);
        world.SubstepCount = substeps;
        world.SolverIterations = iterations;
    }

    /// <summary>The links from <paramref name="from"/> (inclusive) to <paramref name="to"/> (exclusive), middle first.</summary>
    private static void Bisect(int from, int to, List<int> order)
    {
        if (from >= to) return;
        int mid = (from + to) / 2;
        order.Add(mid);
        Bisect(from, mid, order);
        Bisect(mid + 1, to, order);
    }
}
