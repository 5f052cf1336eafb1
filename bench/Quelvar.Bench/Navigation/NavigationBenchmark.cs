/*
 * Bakes separate walkable surfaces for ground, station and train, times the bakes while no agents
 * exist, then fills the train with agents and times whole frames. Run does this in order inside
 * one HeadlessHost: Carriage assembles each carriage from Box slabs and a tilted stair slab, and
 * the surface on the train root is built once they are all in place. The local Frame function then
 * moves the target, hands it to the agents and steps the host, and FrameMeter calls it for warm-up
 * and measurement alike.
 */
using System.Diagnostics;
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Bench.Navigation;

/// <summary>
/// A 10-carriage train with upper floors and stairs, a 60 x 120 m ground and a station floor; 300 agents chase
/// a target that walks up and down the train. Reports the frame time and allocation with the agents, and the
/// time to re-bake the train.
/// </summary>
public sealed class NavigationBenchmark : IFrameBenchmark
{
    internal const float FloorTop = 1.2f;
    private const float UpperTop = FloorTop + 2.5f;
    private const int Carriages = 10;
    /// <summary>
    /// Distance between carriage centres. A carriage floor is 9 m long, so 1 m stays open between
    /// neighbours for the coupling slab to bridge.
    /// </summary>
    internal const float Pitch = 10f;

    public string Name => "Navigation";

    public void Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        var ground = new GameObject("Ground");
        Box(ground.Transform, new Vector3(0, -0.5f, 45), new Vector3(60, 1, 120));
        ground.AddComponent<NavMeshSurface>().BuildNavMesh();
        var station = new GameObject("Station");
        Box(station.Transform, new Vector3(9, FloorTop / 2, 45), new Vector3(10, FloorTop, 60));
        station.AddComponent<NavMeshSurface>().BuildNavMesh();
        var train = new GameObject("Train");
        for (int i = 0; i < Carriages; i++) Carriage(train.Transform, i, i < Carriages - 1);
        var surface = train.AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
        var system = NavigationSystem.Current;

        var times = new double[50];
        for (int i = 0; i < times.Length; i++)
        {
            var watch = Stopwatch.StartNew();
            surface.BuildNavMesh();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        // The ten full bakes overwrite the lowest ten of the sorted re-bake times, and just those
        // ten are sorted again. Indices 25 and 49, read below for the train, still hold its
        // re-bake figures; more than 25 full bakes would overwrite that median.
        for (int i = 0; i < 10; i++)
        {
            var full = Stopwatch.StartNew();
            system.World.RebuildAll();
            times[i] = full.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times, 0, 10);
        output.WriteLine($"full bake of {system.World.Grid.ColumnCount} columns: median {times[5]:F3} ms, max {times[9]:F3} ms");
        output.WriteLine($"train re-bake (ground, station and train grid): median {times[times.Length / 2]:F3} ms, max {times[^1]:F3} ms");

        var rng = new Random(7);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("Agent");
            // Thirty agents go to each carriage, within 3 m of its centre along the train.
            int c = i % Carriages;
            go.Transform.Position = new Vector3((float)rng.NextDouble() * 1.6f - 0.8f, FloorTop, c * Pitch + (float)rng.NextDouble() * 6 - 3);
            var agent = go.AddComponent<NavMeshAgent>();
            agent.Speed = 2.5f + (float)rng.NextDouble() * 1.5f;
            agents.Add(agent);
        }
        float t = 0;
        void Frame()
        {
            // A fixed step instead of a clock gives the target the same path in every run. It
            // swings between z 0 and 90, the centres of the first and last carriages, starting
            // from 45.
            t += HeadlessHost.DefaultFrameTime;
            // The chased point walks the train's length and back; every agent re-targets it each frame.
            float z = (MathF.Sin(t * 0.2f) * 0.5f + 0.5f) * (Carriages - 1) * Pitch;
            var target = new Vector3(-0.8f, FloorTop, z);
            for (int i = 0; i < agents.Count; i++)
                if (agents[i].IsOnNavMesh) agents[i].SetDestination(target);
            host.Step();
        }
        // One full sweep of the chased point first, so every buffer has reached its working size.
        var result = FrameMeter.Measure(Frame, warmup: 2000, frames: 1200, name: "NavigationChase");
        int onMesh = agents.Count(a => a.IsOnNavMesh);
        output.WriteLine($"300 agents chasing on the train: {result}");
        output.WriteLine($"agents on the grid: {onMesh}, pending path searches: {system.PendingPathCount}");
    }

    internal static void Box(Transform parent, Vector3 center, Vector3 size)
    {
        var go = new GameObject("Walkable", parent);
        go.Transform.Position = center;
        go.AddComponent<NavWalkable>().Size = size;
    }

    internal static void Carriage(Transform train, int index, bool coupling)
    {
        var root = new GameObject($"Carriage{index}", train);
        float z = index * Pitch;
        Box(root.Transform, new Vector3(0, FloorTop / 2, z), new Vector3(3, FloorTop, 9));
        Box(root.Transform, new Vector3(0, UpperTop - 0.1f, z + 2.5f), new Vector3(3, 0.2f, 4f));
        var bottom = new Vector3(0.75f, FloorTop, z - 3.5f);
        var top = new Vector3(0.75f, UpperTop, z + 0.5f);
        var along = top - bottom;
        var stairs = new GameObject("Stairs", root.Transform);
        stairs.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(along));
        // The slab is centred on its transform, so it is lowered by half its 0.2 m thickness along
        // its own up axis. Its upper face then runs through bottom and top, meeting both floors.
        stairs.Transform.Position = (bottom + top) * 0.5f - stairs.Transform.Up * 0.1f;
        stairs.AddComponent<NavWalkable>().Size = new Vector3(1.5f, 0.2f, along.Length() + 0.2f);
        // The 1.4 m slab overlaps each carriage floor by 0.2 m across the 1 m gap, and its top is
        // level with FloorTop.
        if (coupling) Box(root.Transform, new Vector3(0, FloorTop - 0.1f, z + Pitch / 2), new Vector3(1.8f, 0.2f, 1.4f));
    }
}
