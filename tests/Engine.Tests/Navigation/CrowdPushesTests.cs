using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Navigation;

public class CrowdPushesTests
{
    private sealed class Crowd
    {
        public readonly List<int> Slot = new();
        public readonly List<Vector3> Position = new();
        public readonly List<float> Radius = new();
        public readonly List<float> Height = new();
        public int Count => Slot.Count;

        public void Add(Vector3 position, float radius = 0.4f, float height = 1.8f, int slot = 0)
        {
            Slot.Add(slot); Position.Add(position); Radius.Add(radius); Height.Add(height);
        }

        public void RemoveBySwap(int i)
        {
            int last = Count - 1;
            Slot[i] = Slot[last]; Position[i] = Position[last]; Radius[i] = Radius[last]; Height[i] = Height[last];
            Slot.RemoveAt(last); Position.RemoveAt(last); Radius.RemoveAt(last); Height.RemoveAt(last);
        }
    }

    // Against every pair tried, to rounding (the hash adds the pushes up in another order); and bit for bit what a
    // crowd met for the first time gives, so the results do not hang on the calls before.
    private static void AssertSamePushes(CrowdPushes pushes, Crowd c, float cell, int nearest, string when)
    {
        var (expected, touching) = CrowdReference.Pushes(c.Slot, c.Position, c.Radius, c.Height, nearest);
        var actual = new Vector3[c.Count];
        pushes.Compute(c.Count, cell, nearest, c.Slot.ToArray(), c.Position.ToArray(), c.Radius.ToArray(), c.Height.ToArray(), actual);
        var fresh = new Vector3[c.Count];
        new CrowdPushes().Compute(c.Count, cell, nearest, c.Slot.ToArray(), c.Position.ToArray(), c.Radius.ToArray(), c.Height.ToArray(), fresh);
        for (int i = 0; i < c.Count; i++)
        {
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-5f, $"{when}, agent {i}: {actual[i]}, every pair tried {expected[i]}");
            Assert.True(fresh[i] == actual[i], $"{when}, agent {i}: {actual[i]}, met for the first time {fresh[i]}");
            Assert.Equal(touching[i], pushes.Touching(i));
        }
        Assert.Equal(touching.Sum() / 2, pushes.PairCount);
    }

    // A crowd pressed together over cell borders and both signs of x and z, with agents on one spot, on an upper
    // floor, wider than others, off the grid; then moved a little, moved far (the sort starts over), thinned and
    // grown again. Pushed by all their overlaps or by fewer than they have (a few or most agents).
    [Theory]
    [InlineData(1f, 300, 7, 12)]
    [InlineData(1f, 300, 9, 3)]
    [InlineData(1f, 40, 11, 12)]
    [InlineData(1.8f, 200, 3, 4)]
    public void Pushes_are_those_of_every_pair_tried_as_the_crowd_moves_shrinks_and_grows(float cell, int count, int seed, int nearest)
    {
        var random = new Random(seed);
        var c = new Crowd();
        float side = MathF.Sqrt(count) * 0.45f;
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(random.NextSingle() * side - side / 2, 0, random.NextSingle() * side - side / 2);
            int kind = random.Next(12);
            if (kind == 0) p.Y = 3f;                                 // the floor above
            else if (kind == 1) p.Y = 0.8f;                          // on a ramp, half way between
            c.Add(p, radius: kind == 2 ? cell * 0.5f : 0.4f, height: kind == 3 ? 0.6f : 1.8f, slot: kind == 4 ? -1 : i);
        }
        c.Add(c.Position[5]);
        c.Add(c.Position[5]);
        c.Add(new Vector3(cell * 3, 0, -cell * 2));                  // exactly on cell corners
        c.Add(new Vector3(cell * 3 - 0.3f, 0, -cell * 2 + 0.3f));
        var pushes = new CrowdPushes();
        AssertSamePushes(pushes, c, cell, nearest, "first");
        Assert.True(pushes.PairCount > c.Count / 2, "the crowd is pressed together");
        if (nearest < NavCrowd.Pushers)
            Assert.True(Enumerable.Range(0, c.Count).Any(i => pushes.Touching(i) > nearest), "some agents are in more pairs than they are pushed by");

        for (int frame = 0; frame < 3; frame++)
        {
            for (int i = 0; i < c.Count; i++)
                c.Position[i] += new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f) * 0.3f;
            AssertSamePushes(pushes, c, cell, nearest, $"moved a little, frame {frame}");
        }
        for (int i = 0; i < c.Count; i++) c.Position[i] = new Vector3(-c.Position[i].Z * 1.1f, c.Position[i].Y, c.Position[i].X + 40);
        AssertSamePushes(pushes, c, cell, nearest, "turned and moved far");
        for (int k = 0; k < count / 3; k++) c.RemoveBySwap(random.Next(c.Count));
        AssertSamePushes(pushes, c, cell, nearest, "thinned");
        for (int k = 0; k < count / 2; k++) c.Add(c.Position[random.Next(c.Count)] + new Vector3(0.1f, 0, 0.05f));
        AssertSamePushes(pushes, c, cell, nearest, "grown");
    }

    [Fact]
    public void Agents_off_the_grid_or_alone_are_not_pushed()
    {
        var c = new Crowd();
        c.Add(Vector3.Zero);
        c.Add(new Vector3(0.1f, 0, 0), slot: -1);
        c.Add(new Vector3(5, 0, 5));
        var pushes = new CrowdPushes();
        var push = new Vector3[3];
        pushes.Compute(3, 1f, 12, c.Slot.ToArray(), c.Position.ToArray(), c.Radius.ToArray(), c.Height.ToArray(), push);
        Assert.All(push, p => Assert.Equal(Vector3.Zero, p));
        Assert.Equal(0, pushes.PairCount);
    }
}
