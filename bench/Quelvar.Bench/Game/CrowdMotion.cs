using System.Numerics;
using CodeBase.Combat;
using Quelvar.Engine;

namespace Quelvar.Bench.Game;

/// <summary>
/// QUELVAR_BENCH_CROWD=1: how calm a fight's pile is, over frames played after the timed ones: how far its zombies
/// move a frame on average (all, and the tenth nearest the player), how often a zombie's step reverses the one before
/// it, how many move at all, and how deep touching zombies stand in each other (as a share of their two radii).
/// </summary>
internal static class CrowdMotion
{
    public static bool Wanted => Environment.GetEnvironmentVariable("QUELVAR_BENCH_CROWD") == "1";

    public static string Measure(HeadlessHost host, IReadOnlyList<Enemy> enemies, Transform player, int frames = 120)
    {
        var agents = new List<NavMeshAgent>();
        foreach (var e in enemies)
            if (e?.EnemyMove?.Agent is { IsOnNavMesh: true } a) agents.Add(a);
        int n = agents.Count;
        if (n == 0) return "crowd: no agents";
        var at = player.Position;
        var order = Enumerable.Range(0, n).OrderBy(i => Flat(agents[i].Transform.Position - at)).ToArray();
        var front = new HashSet<int>(order.Take(Math.Max(1, n / 10)));
        var last = agents.Select(a => a.Transform.Position).ToArray();
        var step = new Vector3[n];
        double moved = 0, movedFront = 0;
        long reversals = 0, turns = 0, moving = 0;
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            for (int i = 0; i < n; i++)
            {
                var now = agents[i].Transform.Position;
                var d = now - last[i];
                d.Y = 0;
                float len = d.Length();
                moved += len;
                if (front.Contains(i)) movedFront += len;
                if (len > 0) moving++;
                if (len > 1e-3f && step[i].LengthSquared() > 1e-6f)
                {
                    turns++;
                    if (Vector3.Dot(d, step[i]) < 0) reversals++;
                }
                step[i] = d;
                last[i] = now;
            }
        }
        double overlap = 0;
        int touching = 0;
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
            {
                float minD = agents[i].Radius + agents[j].Radius;
                float d = MathF.Sqrt(Flat(last[i] - last[j]));
                if (d >= minD || MathF.Abs(last[i].Y - last[j].Y) > 0.5f) continue;
                overlap += (minD - d) / minD;
                touching++;
            }
        return $"crowd: {n} agents, moved {1000 * moved / (n * frames):F1} mm a frame (front tenth {1000 * movedFront / (front.Count * frames):F1}), " +
               $"reversed on {100.0 * reversals / Math.Max(1, turns):F0}% of steps over 1 mm, {moving / (double)frames:F0} moving a frame, " +
               $"{touching} touching pairs at {100 * overlap / Math.Max(1, touching):F0}% overlap";
    }

    private static float Flat(Vector3 v) => v.X * v.X + v.Z * v.Z;
}
