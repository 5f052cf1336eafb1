using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Physics;

/// <summary>
/// A capsule or sphere against a box is decided from the segment's ends where they settle it; the answer must be the
/// one the full closest-distance search gives, above all where the two just touch.
/// </summary>
public class CapsuleBoxOverlapTests
{
    private static ShapeData RandomBox(Random random, bool turned) => ShapeData.Box(
        new Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * 4, random.NextSingle() * 40 - 20),
        new Vector3(0.02f + random.NextSingle() * 3, 0.02f + random.NextSingle() * 2, 0.02f + random.NextSingle() * 3),
        turned ? Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() + 0.1f)) : Quaternion.Identity);

    private static Vector3 Near(Random random, in ShapeData box, float spread) =>
        box.Center + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * spread;

    [Theory]
    [InlineData(false, 0.0f)]   // upright zombies and walls: the ends often settle it
    [InlineData(true, 0.0f)]
    [InlineData(true, 0.3f)]    // now and then a sphere (a segment of no length)
    public void Gives_what_the_closest_distance_search_gives_even_at_a_touch(bool turned, float spheres)
    {
        var random = new Random(turned ? 17 : 4);
        int touching = 0, clear = 0;
        for (int i = 0; i < 40_000; i++)
        {
            var box = RandomBox(random, turned);
            var p0 = Near(random, box, 10f);
            var p1 = random.NextSingle() < spheres ? p0
                : random.Next(2) == 0 ? p0 + new Vector3(0, 0.2f + random.NextSingle() * 2, 0)   // standing up
                : Near(random, box, 10f);
            float d2 = ShapeTests.SegmentBoxDistanceSquared(p0, p1, box, out _, out _);
            // Radii right at the distance the search finds, a hair either side of it, and anywhere.
            float radius = (i % 4) switch
            {
                0 => MathF.Sqrt(d2),
                1 => MathF.Sqrt(d2) * (1 + 1e-6f),
                2 => MathF.Sqrt(d2) * (1 - 1e-6f),
                _ => random.NextSingle() * 3,
            };
            var capsule = p0 == p1 ? ShapeData.Sphere(p0, radius) : ShapeData.Capsule(p0, p1, radius);
            bool expected = d2 <= radius * radius;
            Assert.Equal(expected, ShapeTests.Overlap(capsule, box));
            Assert.Equal(expected, ShapeTests.Overlap(box, capsule));
            if (expected) touching++; else clear++;
        }
        Assert.True(touching > 10_000 && clear > 10_000, $"{touching} touching, {clear} clear");
    }
}
