/*
 * Turns a 2D input into one weight per clip, based on where the clips sit around the origin. The
 * input's angle picks the nearest clip on either side, and the angular gaps split the weight
 * between them. The input's length then decides how much goes to a clip at the centre, if there is
 * one.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>Weights of a 2D directional blend (see <see cref="BlendTree2D"/>).</summary>
internal static class DirectionalBlend
{
    private const float CentreRadius = 1e-3f;

    /// <summary>
    /// Needs a span at least as long as positions and already zeroed, because entries are added to
    /// or left untouched. With no positions nothing is written.
    /// </summary>
    public static void Weights(Vector2[] positions, Vector2 input, Span<float> weights)
    {
        int n = positions.Length;
        if (n == 0) return;
        int centre = -1;
        for (int i = 0; i < n; i++)
            if (positions[i].LengthSquared() < CentreRadius * CentreRadius) { centre = i; break; }

        float magnitude = input.Length();
        if (magnitude < CentreRadius)
        {
            // An input this short has no usable direction, so one clip takes the full weight.
            weights[centre >= 0 ? centre : Nearest(positions, input)] = 1;
            return;
        }

        // The directional clips nearest the input's angle on either side, going round the circle if need be.
        float angle = MathF.Atan2(input.Y, input.X);
        int before = -1, after = -1, most = -1, least = -1;
        float dBefore = float.NegativeInfinity, dAfter = float.PositiveInfinity, dMost = float.NegativeInfinity, dLeast = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            if (i == centre) continue;
            float d = Wrap(MathF.Atan2(positions[i].Y, positions[i].X) - angle);   // (-pi, pi]
            // A clip exactly at the input's angle has d = 0 and becomes both before and after,
            // which later gives it the whole share.
            if (d <= 0 && d > dBefore) { dBefore = d; before = i; }
            if (d >= 0 && d < dAfter) { dAfter = d; after = i; }
            if (d > dMost) { dMost = d; most = i; }
            if (d < dLeast) { dLeast = d; least = i; }
        }
        if (most < 0) { weights[centre] = 1; return; }
        // With no clip on one side, the farthest on the other side is the nearest going round.
        // Clips at +90 and +170 degrees give gaps of 190 before and 90 after.
        float gapBefore = before >= 0 ? -dBefore : 2 * MathF.PI - dMost;
        float gapAfter = after >= 0 ? dAfter : 2 * MathF.PI + dLeast;
        if (before < 0) before = most;
        if (after < 0) after = least;

        float wBefore = 1, wAfter = 0;
        if (before != after && gapBefore + gapAfter > 1e-6f)
        {
            // Each clip's share grows as the other's gap does: gaps of 30 and 60 degrees give
            // after 1/3 and before 2/3.
            wAfter = gapBefore / (gapBefore + gapAfter);
            wBefore = 1 - wAfter;
        }

        if (centre < 0)
        {
            // Added, not assigned, because before and after may be the same clip.
            weights[before] += wBefore;
            weights[after] += wAfter;
            return;
        }
        float radius = positions[before].Length() * wBefore + positions[after].Length() * wAfter;
        // Capped at 1, so input beyond the blended radius leaves the centre at 0. At radius 1, a
        // magnitude of 0.25 gives the centre 0.75.
        float outward = radius <= 0 ? 1 : MathF.Min(magnitude / radius, 1);
        weights[centre] = 1 - outward;
        weights[before] += wBefore * outward;
        weights[after] += wAfter * outward;
    }

    private static float Wrap(float radians)
    {
        while (radians <= -MathF.PI) radians += 2 * MathF.PI;
        while (radians > MathF.PI) radians -= 2 * MathF.PI;
        return radians;
    }

    private static int Nearest(Vector2[] positions, Vector2 p)
    {
        int best = 0;
        for (int i = 1; i < positions.Length; i++)
            if (Vector2.DistanceSquared(positions[i], p) < Vector2.DistanceSquared(positions[best], p)) best = i;
        return best;
    }
}
