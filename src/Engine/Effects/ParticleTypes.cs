/*
 * Holds the settings a ParticleSystem reads and the maths behind them. At birth, a particle's
 * speed, size, lifetime and spin come from ranges fed by EffectRandom, which also picks the point
 * and direction inside the ParticleShape. While it lives, gradient and curve are evaluated at age
 * divided by lifetime and multiply the birth colour and size. Each random draw advances the
 * generator's state, so a seed repeats an effect only if the draws keep their order.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>A constant or a random value between two constants, chosen per particle.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public ParticleRange(float value) : this(value, value) { }
    public static implicit operator ParticleRange(float value) => new(value);
    public float Evaluate(float random01) => Min + (Max - Min) * random01;
}

/// <summary>Colour keys over [0, 1] (particle age, trail age, line length), blended linearly.</summary>
public sealed class ColorGradient
{
    private (float Time, Color Color)[] _keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        // Evaluate indexes the first and last key, so there must be at least one. The sort is
        // stable: keys sharing a time keep the order given.
        _keys = keys.Length == 0 ? new[] { (0f, Color.White) } : keys.OrderBy(k => k.Time).ToArray();
    }

    public static ColorGradient Fade(Color color) => new((0f, color), (1f, color.WithAlpha(0)));
    public static ColorGradient Between(Color start, Color end) => new((0f, start), (1f, end));

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    public Color Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            float span = k[i].Time - k[i - 1].Time;
            // With keys at 0, 0.5, 0.5 and 1, t = 0.5 gives the first of the twin keys and
            // anything just above blends from the second, making a hard step.
            return Color.Lerp(k[i - 1].Color, k[i].Color, span <= 0 ? 1 : (t - k[i - 1].Time) / span);
        }
        return k[^1].Color;
    }
}

/// <summary>Value keys over [0, 1] blended linearly (size over a particle's life).</summary>
public sealed class FloatCurve
{
    private readonly (float Time, float Value)[] _keys;

    public FloatCurve(params (float Time, float Value)[] keys)
    {
        // Without keys the curve is a constant 1, which leaves a multiplied size unchanged.
        _keys = keys.Length == 0 ? new[] { (0f, 1f) } : keys.OrderBy(k => k.Time).ToArray();
    }

    public static FloatCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            float span = k[i].Time - k[i - 1].Time;
            float f = span <= 0 ? 1 : (t - k[i - 1].Time) / span;
            // Linear(1, 0) at t = 0.25 gives 1 + (0 - 1) * 0.25 = 0.75.
            return k[i - 1].Value + (k[i].Value - k[i - 1].Value) * f;
        }
        return k[^1].Value;
    }
}

public enum ParticleShapeKind { Sphere, Hemisphere, Cone, Box }

/// <summary>Where particles start and which way they fly (the cone and box emit along the system's +z).</summary>
public sealed class ParticleShape
{
    public ParticleShapeKind Kind { get; set; } = ParticleShapeKind.Cone;
    public float Radius { get; set; } = 1f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    /// <summary>Sphere: start on the surface instead of anywhere inside.</summary>
    public bool FromSurface { get; set; }
}

/// <summary>
/// Time is in seconds into the cycle; a burst set later than the system's duration does not fire.
/// </summary>
public readonly record struct ParticleBurst(float Time, int Count);

public enum ParticleSimulationSpace { Local, World }

public enum ParticleMeshKind { Quad, Cube }

/// <summary>Small fast random numbers for effects (no shared state, no allocation).</summary>
internal struct EffectRandom(uint seed)
{
    /// <summary>
    /// Zero is replaced because shifts and xors would keep it at zero forever. Copying the struct
    /// copies this state, and both copies then yield the same numbers.
    /// </summary>
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        // The low 24 bits fit a float exactly, so the result lies in [0, 1) and never rounds up to
        // 1.
        return (_state & 0xFFFFFF) / (float)0x1000000;
    }

    public float Range(float min, float max) => min + (max - min) * Next();

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1, 1), Range(-1, 1), Range(-1, 1));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            float l = v.LengthSquared();
            // Points within 0.01 of the centre are redrawn, as dividing by a length near zero
            // gives no dependable direction.
            if (l > 1e-4f) return v / MathF.Sqrt(l);
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1, 1), Range(-1, 1));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
