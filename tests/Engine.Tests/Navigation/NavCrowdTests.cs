using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Navigation;

public class NavCrowdTests
{
    /// <summary>Every pair tried: what the crowd's spatial hash must find, pass after pass.</summary>
    private static void SeparatePlainly(List<(int Slot, Vector3 Position, float Radius, float Height)> agents, NavGrid grid, int passes)
    {
        for (int pass = 0; pass < passes; pass++)
        {
            var (push, _) = CrowdReference.Pushes(agents.Select(a => a.Slot).ToList(), agents.Select(a => a.Position).ToList(),
                agents.Select(a => a.Radius).ToList(), agents.Select(a => a.Height).ToList(), NavCrowd.Pushers);
            for (int i = 0; i < agents.Count; i++)
            {
                var (slot, position, radius, height) = agents[i];
                if (slot < 0 || push[i].LengthSquared() < 1e-10f) continue;
                grid.Walk(ref slot, ref position, position + MathUtil.ClampMagnitude(push[i], 0.5f), NavMesh.AllAreas, true);
                agents[i] = (slot, position, radius, height);
            }
        }
    }

    // Big agents: pairs wider apart than the smallest hash cell (1 m), which the cells must still bring together.
    [Theory]
    [InlineData(0.55f, 0.4f)]
    [InlineData(0.8f, 0.4f)]
    [InlineData(1.3f, 0.9f)]
    public void Crowd_passes_over_the_spatial_hash_push_the_same_agents_as_every_pair_tried(float bigRadius, float secondRadius)
    {
        using var host = new HeadlessHost();
        var ground = new GameObject("Ground");
        NavFixture.Box(ground.Transform, "Floor", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12));
        NavFixture.Box(ground.Transform, "Shelf", new Vector3(40, 2.5f, 0), new Vector3(4, 1, 4));
        ground.AddComponent<NavMeshSurface>().BuildNavMesh();
        var random = new Random(7);
        var agents = new List<NavMeshAgent>();
        // A packed crowd across cell borders and both signs of x and z, two on one spot, one off the grid.
        for (int i = 0; i < 60; i++)
            agents.Add(NavFixture.Agent(new Vector3(random.NextSingle() * 5 - 2.5f, 0, random.NextSingle() * 5 - 2.5f)));
        agents.Add(NavFixture.Agent(agents[3].Transform.Position));
        agents.Add(NavFixture.Agent(new Vector3(40, 3, 0)));
        agents.Add(NavFixture.Agent(new Vector3(80, 0, 0)));
        agents[10].Radius = bigRadius;
        agents[20].Radius = secondRadius;
        host.Step();
        var world = NavigationSystem.Current.World;
        Assert.True(agents[^1].CrowdSlot < 0);

        var before = agents.Select(a => a.CrowdPosition).ToList();
        var expected = agents.Select(a => (a.CrowdSlot, a.CrowdPosition, a.Radius, a.Height)).ToList();
        SeparatePlainly(expected, world.Grid, passes: 3);
        new NavCrowd().Separate(agents, world, passes: 3, dt: 1 / 60f);

        for (int i = 0; i < agents.Count; i++)
        {
            Assert.Equal(expected[i].Item1, agents[i].CrowdSlot);
            Assert.True(Vector3.Distance(expected[i].Item2, agents[i].CrowdPosition) < 1e-4f, $"agent {i}: {agents[i].CrowdPosition}, plainly {expected[i].Item2}");
        }
        Assert.True(agents.Where((a, i) => a.CrowdPosition != before[i]).Count() > 30, "the crowd was packed");
    }

    // One crowd over several frames keeps what it learnt of the spans the agents stand on: those frames, and a frame
    // after the floor was baked again higher up, must still walk the agents as the grid itself does.
    [Fact]
    public void A_crowd_kept_over_frames_and_a_rebake_pushes_as_every_pair_tried()
    {
        using var host = new HeadlessHost();
        var ground = new GameObject("Ground");
        var floor = NavFixture.Box(ground.Transform, "Floor", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12));
        var surface = ground.AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
        var random = new Random(11);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 40; i++)
            agents.Add(NavFixture.Agent(new Vector3(random.NextSingle() * 4 - 2f, 0, random.NextSingle() * 4 - 2f)));
        host.Step();
        var world = NavigationSystem.Current.World;
        var crowd = new NavCrowd();

        void SeparateAndCompare(string when)
        {
            var expected = agents.Select(a => (a.CrowdSlot, a.CrowdPosition, a.Radius, a.Height)).ToList();
            SeparatePlainly(expected, world.Grid, passes: 2);
            crowd.Separate(agents, world, passes: 2, dt: 1 / 60f);
            for (int i = 0; i < agents.Count; i++)
            {
                Assert.Equal(expected[i].Item1, agents[i].CrowdSlot);
                Assert.True(Vector3.Distance(expected[i].Item2, agents[i].CrowdPosition) < 1e-4f,
                    $"{when}, agent {i}: {agents[i].CrowdPosition}, plainly {expected[i].Item2}");
            }
        }

        for (int frame = 0; frame < 4; frame++) SeparateAndCompare($"frame {frame}");
        floor.Transform.Position += new Vector3(0, 0.3f, 0);
        surface.BuildNavMesh();
        host.Step();
        Assert.True(agents.All(a => a.CrowdSlot >= 0 && a.CrowdPosition.Y > 0.2f), "the agents stand on the raised floor");
        SeparateAndCompare("after the rebake");
    }
    // A wave pressed on the end of a narrow corridor, as zombies pile up on a barricade: once there the pile must come
    // to rest (pushes summed in full threw agents tenths of a metre back and forth every frame, and agents kept walking
    // into the pile at full speed). Where the corridor has room for the wave no agent may stand inside another; where
    // it has not (a pile packed to three times what fits) the pile must still settle.
    [Theory]
    [InlineData(24f, true)]
    [InlineData(5f, false)]
    public void A_pile_pressed_on_the_end_of_a_corridor_comes_to_rest(float length, bool roomForAll)
    {
        using var host = new HeadlessHost();
        var ground = new GameObject("Ground");
        NavFixture.Box(ground.Transform, "Corridor", new Vector3(0, -0.5f, 0), new Vector3(2.5f, 1, length));
        ground.AddComponent<NavMeshSurface>().BuildNavMesh();
        var random = new Random(5);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 90; i++)
        {
            var agent = NavFixture.Agent(new Vector3(random.NextSingle() * 2 - 1, 0, (random.NextSingle() - 0.5f) * (length - 1)));
            agent.Radius = 0.3f;
            agents.Add(agent);
        }
        host.Step();
        foreach (var agent in agents) agent.SetDestination(new Vector3(0, 0, length / 2 - 0.5f));
        host.StepSeconds(8f);

        var before = agents.Select(a => a.Transform.Position).ToArray();
        double moved = 0;
        const int frames = 60;
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            for (int i = 0; i < agents.Count; i++)
            {
                var now = agents[i].Transform.Position;
                moved += NavFixture.Flat(now, before[i]);
                before[i] = now;
            }
        }
        double perFrame = moved / (frames * agents.Count);
        Assert.True(perFrame < 0.01, $"the pile still moves {perFrame * 1000:F1} mm a frame on average");
        if (!roomForAll) return;
        Assert.True(agents.All(a => a.Transform.Position.Z > 2), "the whole wave reached the pile");
        float closest = float.MaxValue;
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                closest = MathF.Min(closest, NavFixture.Flat(agents[i].Transform.Position, agents[j].Transform.Position));
        Assert.True(closest > 0.3f, $"two agents stand {closest:F2} m apart, inside each other");
    }

    // Walking into others ahead holds an agent up only in a pile: met by one or two (a file, a pair closing on the
    // same point) it walks on at its speed, as it always has; pressed on by three it loses speed.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void An_agent_walking_into_others_is_held_up_only_by_a_pile(int ahead, bool heldUp)
    {
        using var host = new HeadlessHost();
        var ground = new GameObject("Ground");
        NavFixture.Box(ground.Transform, "Floor", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12));
        ground.AddComponent<NavMeshSurface>().BuildNavMesh();
        var walker = NavFixture.Agent(Vector3.Zero);
        walker.Acceleration = 0;  // at full speed from its first step
        float[] angles = { 0f, -50f, 50f };
        for (int i = 0; i < ahead; i++)
        {
            float a = angles[i] * MathUtil.Deg2Rad;
            NavFixture.Agent(new Vector3(0.5f * MathF.Sin(a), 0, 0.5f * MathF.Cos(a)));
        }
        Assert.True(walker.SetDestination(new Vector3(0, 0, 5)));
        host.Step();

        float speed = walker.Velocity.Length();
        if (heldUp) Assert.True(speed < walker.Speed - 0.5f, $"the walker kept {speed:F2} of {walker.Speed} m/s");
        else Assert.Equal(walker.Speed, speed, 3);
    }
}
