/*
 * Produces repeatable random numbers, points and orientations from a seed, plus a smooth noise
 * field. The instance class draws everything from one generator, so each draw shifts what later
 * callers receive, and the order of calls is part of the result. The static Rng facade forwards to
 * the generator of the current runtime, so it needs one to be set. The noise is separate: its
 * table comes from its own fixed seed, so reseeding a run doesn't change it.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>Deterministic randomness for a run: the same seed gives the same sequence.</summary>
public sealed class SeededRandom(int seed)
{
    private Random _random = new(seed);

    /// <summary>
    /// Restarts the sequence in place, so holders of this object follow the new seed.
    /// </summary>
    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>An int in [min, max); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends inclusive.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends inclusive.</summary>
    public float Value => (float)(_random.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    /// <summary>
    /// Draws points in the enclosing cube until one falls in the sphere, which keeps the density
    /// even. About 52% are accepted, so the number of draws used varies.
    /// </summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float sq = v.LengthSquared();
                // Rejects points too near the centre, where dividing by the length would be
                // unreliable.
                if (sq > 1e-6f) return v / MathF.Sqrt(sq);
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    /// <summary>A uniformly distributed orientation.</summary>
    public Quaternion Rotation
    {
        get
        {
            double u1 = _random.NextDouble(), u2 = _random.NextDouble(), u3 = _random.NextDouble();
            // The squares of a and b sum to 1, so the quaternion built from them has unit length
            // without normalizing.
            double a = Math.Sqrt(1 - u1), b = Math.Sqrt(u1);
            return new Quaternion((float)(a * Math.Sin(2 * Math.PI * u2)), (float)(a * Math.Cos(2 * Math.PI * u2)),
                (float)(b * Math.Sin(2 * Math.PI * u3)), (float)(b * Math.Cos(2 * Math.PI * u3)));
        }
    }
}

/// <summary>Process-wide access to the current runtime's seeded randomness.</summary>
public static class Rng
{
    private static SeededRandom R => EngineRuntime.Current.Random;
    public static int Range(int minInclusive, int maxExclusive) => R.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => R.Range(min, max);
    public static float Value => R.Value;
    public static Vector3 InsideUnitSphere => R.InsideUnitSphere;
    public static Vector3 OnUnitSphere => R.OnUnitSphere;
    public static Vector2 InsideUnitCircle => R.InsideUnitCircle;
    public static Quaternion Rotation => R.Rotation;
}

/// <summary>Classic 2D gradient noise in [0, 1].</summary>
public static class PerlinNoise
{
    private static readonly int[] P = BuildPermutation();

    private static int[] BuildPermutation()
    {
        var rnd = new Random(1337);
        var perm = Enumerable.Range(0, 256).ToArray();
        // Fisher-Yates shuffle: each value from 0 to 255 stays in the table exactly once.
        for (int i = 255; i > 0; i--) { int j = rnd.Next(i + 1); (perm[i], perm[j]) = (perm[j], perm[i]); }
        var p = new int[512];
        // The table is repeated because the nested lookups in Sample reach index 255 + 255 + 1 =
        // 511.
        for (int i = 0; i < 512; i++) p[i] = perm[i & 255];
        return p;
    }

    public static float Sample(float x, float y)
    {
        // Masking repeats the pattern every 256 units and handles negative cells: -1 becomes 255.
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        // Hashes the four corners of the cell; neighbouring cells hash a shared corner alike, so
        // the noise joins without seams.
        int aa = P[P[xi] + yi], ab = P[P[xi] + yi + 1], ba = P[P[xi + 1] + yi], bb = P[P[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // Shifts noise centred on 0 to be centred on 0.5. At whole-number coordinates the corner
        // offset is zero, so the result is exactly 0.5.
        return Math.Clamp((Lerp(x1, x2, v) + 1f) * 0.5f, 0f, 1f);
    }

    /// <summary>
    /// Runs from 0 to 1 with zero slope and curvature at both ends, which hides the cell borders.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + t * (b - a);
    /// <summary>
    /// The low two hash bits pick one of four diagonal gradients, and the result is its dot product
    /// with the offset.
    /// </summary>
    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };
}
