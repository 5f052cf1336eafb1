/*
 * Walks NavMeshAgents through whole journeys in a headless engine and checks where they stop, what
 * path status they report and how they take a change of the ground or of their own state. Each
 * test lays out boxes, bakes them through a NavMeshSurface, adds agents and steps the host once
 * before the destinations that must succeed are asked for. Expected positions follow from the box
 * sizes here and in NavFixture, so resizing a box shifts the numbers asserted.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Navigation;

/// <summary>
/// Step counts lean on the fixture's default speed of 3.5 m/s: a slower default or a longer route
/// needs more time, or agents are judged while still under way.
/// </summary>
public class NavMeshAgentTests
{
    /// <summary>
    /// The goal lies on the upper floor at x -0.8, z 23.5, but the third carriage's stairs cover x
    /// 0 to 1.5 from z 16.5 to 20.5, so the agent has to cross to the right, climb, and come back
    /// to the left.
    /// </summary>
    [Fact]
    public void Agent_walks_from_the_first_carriage_up_the_stairs_of_the_third()
    {
        using var host = new HeadlessHost();
        NavFixture.Train(3, out _);
        var agent = NavFixture.Agent(new Vector3(-0.8f, NavFixture.FloorTop, NavFixture.CarriageZ(0) - 3.5f));
        host.Step();
        Assert.True(agent.IsOnNavMesh);
        var goal = new Vector3(-0.8f, NavFixture.UpperTop, NavFixture.CarriageZ(2) + 3.5f);
        Assert.True(agent.SetDestination(goal));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        // From z -3.5 to 23.5 is 27 m in a straight line; the upper bound leaves room for the
        // detour over the stairs.
        Assert.InRange(agent.RemainingDistance, 24f, 40f);

        float lowest = float.MaxValue;
        bool arrived = host.StepUntil(() =>
        {
            // Never leaves the grid on the way.
            Assert.True(NavMesh.SamplePosition(agent.Transform.Position, out _, 0.05f, NavMesh.AllAreas));
            // Recorded in the polled condition, as a look at the end position alone would miss a
            // dip on the way; carriage floors and couplings share the top height of 1.2.
            lowest = Math.Min(lowest, agent.Transform.Position.Y);
            return Vector3.Distance(agent.Transform.Position, goal) < 0.1f;
        }, maxFrames: 60 * 15);
        Assert.True(arrived, $"stopped at {agent.Transform.Position}");
        Assert.True(lowest > NavFixture.FloorTop - 0.01f);
        // The wait ends within 0.1 m of the goal, perhaps still in motion, so a few more frames
        // let the agent come to rest before the tighter checks.
        host.Step(10);
        Assert.Equal(0f, agent.RemainingDistance, 2);
        Assert.True(agent.Velocity.Length() < 0.01f);
    }

    public static TheoryData<string> Unreachable => new() { "wall", "island" };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void Agent_with_an_unreachable_target_stops_at_the_closest_reachable_point(string kind)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("World");
        NavFixture.Box(root.Transform, "Strip", new Vector3(0, -0.5f, 0), new Vector3(3, 1, 20));
        Vector3 goal;
        float expectedZ;
        if (kind == "wall")
        {
            // At 3.2 m the wall is wider than the 3 m strip, which leaves no way round it.
            var wall = new GameObject("Wall", root.Transform);
            wall.Transform.Position = new Vector3(0, 1, 4);
            wall.AddComponent<NavObstacle>().Size = new Vector3(3.2f, 2, 0.5f);
            goal = new Vector3(0, 0, 8);
            // The wall's near face is at 4 - 0.25 = 3.75, and the agent's centre is expected 0.35
            // m short of it, at 3.4.
            expectedZ = 4 - 0.25f - 0.35f;
        }
        else
        {
            // The island's top is 2 m up and its near edge at z 12.5, 2.5 m past the end of the
            // strip at z 10.
            NavFixture.Box(root.Transform, "Island", new Vector3(0, 1.5f, 14), new Vector3(3, 1, 3));
            goal = new Vector3(0, 2, 14);
            expectedZ = 10 - 0.35f;
        }
        root.AddComponent<NavMeshSurface>().BuildNavMesh();
        var agent = NavFixture.Agent(new Vector3(0, 0, -8));
        host.Step();
        // An unreachable goal is still accepted, since there is ground at it; only the path status
        // tells that the way ends early.
        Assert.True(agent.SetDestination(goal));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);

        host.StepSeconds(8);
        var p = agent.Transform.Position;
        Assert.True(MathF.Abs(p.Z - expectedZ) < 0.3f, $"stopped at {p}");
        Assert.True(MathF.Abs(p.X) < 0.3f, $"stopped at {p}");
        Assert.True(agent.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void Fifty_agents_converging_on_one_point_stay_apart_and_on_the_grid()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Ground");
        NavFixture.Box(root.Transform, "Floor", new Vector3(0, -0.5f, 0), new Vector3(24, 1, 24));
        root.AddComponent<NavMeshSurface>().BuildNavMesh();
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 50; i++)
        {
            // Neighbours on the 9 m ring start about 1.13 m apart, so any crowding comes from the
            // walk itself.
            float angle = i * MathF.Tau / 50;
            agents.Add(NavFixture.Agent(new Vector3(MathF.Cos(angle) * 9, 0, MathF.Sin(angle) * 9)));
        }
        host.Step();
        foreach (var a in agents) Assert.True(a.SetDestination(new Vector3(2, 0, 1)));

        host.StepSeconds(10);
        float closest = float.MaxValue;
        for (int i = 0; i < agents.Count; i++)
        {
            Assert.True(NavMesh.SamplePosition(agents[i].Transform.Position, out _, 0.01f, NavMesh.AllAreas));
            for (int j = i + 1; j < agents.Count; j++)
                closest = Math.Min(closest, NavFixture.Flat(agents[i].Transform.Position, agents[j].Transform.Position));
        }
        // Agents touch at two radii between centres; the check lets them overlap down to one
        // radius, as a pressed crowd does.
        Assert.True(closest >= agents[0].Radius, $"closest pair {closest}");
        // Without this, a crowd that never converged would pass the spacing check.
        float nearest = agents.Min(a => NavFixture.Flat(a.Transform.Position, new Vector3(2, 0, 1)));
        Assert.True(nearest < 0.5f, "someone reached the point");
    }

    [Fact]
    public void Rebuilt_train_becomes_walkable_and_agents_re_path()
    {
        using var host = new HeadlessHost();
        var surface = NavFixture.Train(3, out var train);
        var coupling = train.Transform.Find("Carriage1/Coupling")!.GameObject;
        // This coupling joins carriages 1 and 2; the bake after it leaves it out, which cuts the
        // goal off.
        coupling.SetActive(false);
        surface.BuildNavMesh();

        var agent = NavFixture.Agent(new Vector3(-0.8f, NavFixture.FloorTop, NavFixture.CarriageZ(0)));
        host.Step();
        var goal = new Vector3(-0.8f, NavFixture.FloorTop, NavFixture.CarriageZ(2) - 2);
        Assert.True(agent.SetDestination(goal));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        host.StepSeconds(6);
        // Carriage 1 ends at z 14.5, so the agent must be waiting within its last metre.
        Assert.InRange(agent.Transform.Position.Z, NavFixture.CarriageZ(1) + 3.5f, NavFixture.CarriageZ(1) + 4.5f);

        var newCarriage = new Vector3(0, NavFixture.FloorTop, NavFixture.CarriageZ(3));
        Assert.False(NavMesh.SamplePosition(newCarriage, out _, 0.5f, NavMesh.AllAreas));
        coupling.SetActive(true);
        NavFixture.Carriage(train.Transform, 3, coupling: false);
        surface.BuildNavMesh();
        Assert.True(NavMesh.SamplePosition(newCarriage, out _, 0.05f, NavMesh.AllAreas));

        // No destination is set again: the agent has to take up the new path to its old goal by
        // itself.
        Assert.True(host.StepUntil(() => Vector3.Distance(agent.Transform.Position, goal) < 0.1f, maxFrames: 60 * 5),
            $"stopped at {agent.Transform.Position}");
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
    }

    [Fact]
    public void Disabled_agents_stay_put_and_warp_places_them_on_the_grid()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Ground");
        NavFixture.Box(root.Transform, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        root.AddComponent<NavMeshSurface>().BuildNavMesh();
        var agent = NavFixture.Agent(new Vector3(-3, 0, 0));
        host.Step();
        agent.SetDestination(new Vector3(3, 0, 0));

        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(3, 0, 3)));
        // Warp works on a disabled agent too, and drops the point from y 1 to the floor at y 0
        // while x and z stay exact.
        Assert.True(agent.Warp(new Vector3(0.1f, 1, -3.1f)));
        Assert.Equal(new Vector3(0.1f, 0, -3.1f), agent.Transform.Position);
        // The floor ends at z 5, so this warp is refused, and the next position check shows that
        // it moved nothing.
        Assert.False(agent.Warp(new Vector3(0, 0, 20)));
        host.StepSeconds(1);
        Assert.Equal(new Vector3(0.1f, 0, -3.1f), agent.Transform.Position);

        // Now the component is enabled but its object inactive, which must hold the agent still
        // just the same.
        agent.GameObject.SetActive(false);
        agent.Enabled = true;
        host.StepSeconds(1);
        Assert.Equal(new Vector3(0.1f, 0, -3.1f), agent.Transform.Position);

        agent.GameObject.SetActive(true);
        // Checked before any step: activation alone puts the agent back on the grid.
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 3)));
        host.StepSeconds(3);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 3)) < 0.1f);
    }

    [Fact]
    public void The_same_destination_asked_again_follows_a_rebuilt_grid_and_a_changed_area_mask()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Ground");
        NavFixture.Box(root.Transform, "Plain", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6));
        NavFixture.Box(root.Transform, "Special", new Vector3(0, -0.5f, 6), new Vector3(6, 1, 6), area: 3);
        var surface = root.AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
        var agent = NavFixture.Agent(new Vector3(0, 0, -2));
        host.Step();
        var special = new Vector3(0, 0, 7);     // over 2.5 m from the plain ground
        var beyond = new Vector3(0, 0, 14);     // no ground there yet

        // The mask has one bit per area index, so the ground baked with area 3 is closed to the
        // agent.
        agent.AreaMask = 1 << NavAreas.Walkable;
        Assert.False(agent.SetDestination(special));
        agent.AreaMask = NavMesh.AllAreas;
        // Same point, same grid, only the mask differs: an answer remembered by destination alone
        // would still be the refusal.
        Assert.True(agent.SetDestination(special));
        Assert.Equal(7f, agent.Destination.Z, 3);

        Assert.False(agent.SetDestination(beyond));
        Assert.False(NavMesh.SamplePosition(beyond, out _, 1f, NavMesh.AllAreas));
        NavFixture.Box(root.Transform, "Extension", new Vector3(0, -0.5f, 13), new Vector3(6, 1, 8));
        surface.BuildNavMesh();
        Assert.True(NavMesh.SamplePosition(beyond, out _, 1f, NavMesh.AllAreas));
        // Asked again after the bake alone, with no step between, so the earlier refusal must not
        // outlive the old grid.
        Assert.True(agent.SetDestination(beyond));
        Assert.True(host.StepUntil(() => NavFixture.Flat(agent.Transform.Position, beyond) < 0.2f, maxFrames: 60 * 8),
            $"stopped at {agent.Transform.Position}");
    }
}
