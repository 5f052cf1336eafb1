/*
 * Splits the amount over the rings by whole division and yields ring after ring as offsets in the
 * XZ plane; 10 points over 3 rings give 9. The points are computed lazily from the current
 * settings each time the sequence is enumerated.
 */
using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Rings of evenly turned points, optionally spiralling outwards and jittered by noise.</summary>
public class RadialFormation : FormationBase
{
    [SerializeField] private int _amount = 10;
    [SerializeField] private float _radius = 1;
    [SerializeField] private float _radiusGrowthMultiplier;
    [SerializeField] private float _rotations = 1;
    [SerializeField] private int _rings = 1;
    [SerializeField] private float _ringOffset = 1;
    [SerializeField] private float _nthOffset;

    public void Configure(int amount, float radius, int rings = 1, float ringOffset = 1, float rotations = 1,
        float radiusGrowth = 0, float nthOffset = 0, float noise = 0, float spread = 1)
    {
        _amount = amount;
        _radius = radius;
        _rings = rings;
        _ringOffset = ringOffset;
        _rotations = rotations;
        _radiusGrowthMultiplier = radiusGrowth;
        _nthOffset = nthOffset;
        _noise = noise;
        Spread = spread;
    }

    public override IEnumerable<Vector3> EvaluatePoints()
    {
        // No rings means no points (and no division by zero).
        int perRing = _rings > 0 ? _amount / _rings : 0;
        float ringOffset = 0;
        for (int i = 0; i < _rings; i++)
        {
            for (int j = 0; j < perRing; j++)
            {
                // Four points and one rotation give 0, π/2, π and 3π/2. Two rotations give 0, π,
                // 2π and 3π, so directions repeat and only radius growth separates those points.
                float angle = j * MathF.PI * (2 * _rotations) / perRing;
                if (i % 2 == 1) angle += _nthOffset;
                float radius = _radius + ringOffset + j * _radiusGrowthMultiplier;
                float x = MathF.Cos(angle) * radius;
                float z = MathF.Sin(angle) * radius;
                // One sample shifts both x and z. With zero noise scale every point samples (0,
                // 0), so the whole formation shares one shift.
                float n = PerlinNoise.Sample(x * _noise, z * _noise);
                yield return new Vector3(Spread * (x + n), 0, Spread * (z + n));
            }
            ringOffset += _ringOffset;
        }
    }
}
