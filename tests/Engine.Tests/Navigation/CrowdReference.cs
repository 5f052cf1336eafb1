using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Navigation;

/// <summary>Crowd pushes worked out plainly, every pair tried: what the crowd's spatial hash must come to.</summary>
internal static class CrowdReference
{
    /// <summary>
    /// Each agent's push: half of each overlap on the same level, its <paramref name="nearest"/> deepest only (the
    /// lower index first of two as deep), summed and divided by the square root of their number. Also each agent's
    /// count of overlapping pairs, kept or not.
    /// </summary>
    public static (Vector3[] Push, int[] Touching) Pushes(IReadOnlyList<int> slot, IReadOnlyList<Vector3> position,
        IReadOnlyList<float> radius, IReadOnlyList<float> height, int nearest)
    {
        int n = slot.Count;
        var push = new Vector3[n];
        var touching = new int[n];
        for (int i = 0; i < n; i++)
        {
            if (slot[i] < 0) continue;
            var overlaps = new List<(float Depth, int Other, Vector3 Push)>();
            for (int j = 0; j < n; j++)
            {
                if (j == i || slot[j] < 0) continue;
                if (MathF.Abs(position[i].Y - position[j].Y) > Math.Min(height[i], height[j]) * 0.5f) continue;
                float minD = radius[i] + radius[j];
                float dx = position[j].X - position[i].X, dz = position[j].Z - position[i].Z;
                float d = MathF.Sqrt(dx * dx + dz * dz);
                if (d >= minD) continue;
                var normal = new Vector3(dx / d, 0, dz / d);
                if (d <= 1e-4f)
                {
                    float angle = (Math.Min(i, j) * 92821 + Math.Max(i, j) * 68917) % 360 * MathUtil.Deg2Rad;
                    normal = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (i < j ? 1 : -1);
                }
                float depth = (minD - d) * 0.5f;
                overlaps.Add((depth, j, normal * depth));
            }
            touching[i] = overlaps.Count;
            var kept = overlaps.OrderByDescending(o => o.Depth).ThenBy(o => o.Other).Take(nearest).ToList();
            foreach (var o in kept) push[i] -= o.Push;
            if (kept.Count > 1) push[i] /= MathF.Sqrt(kept.Count);
        }
        return (push, touching);
    }
}
