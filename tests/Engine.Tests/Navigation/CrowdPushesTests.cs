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

    /// <summary>
    /// The order the pushes have always been added up in: agent by agent, each pair from its lower index, its
    /// neighbours' cells row by row and column by column, highest index first within a cell; then each agent's sum
    /// over the square root of its pairs.
    /// </summary>
    private static Vector3[] PushesInTheKeptOrder(Crowd c, float cell)
    {
        int n = c.Count;
        var push = new Vector3[n];
        var touching = new int[n];
        var cx = new int[n];
        var cz = new int[n];
        for (int i = 0; i < n; i++)
        {
            cx[i] = (int)MathF.Floor(c.Position[i].X / cell);
            cz[i] = (int)MathF.Floor(c.Position[i].Z / cell);
        }
        for (int i = 0; i < n; i++)
        {
            if (c.Slot[i] < 0) continue;
            var pa = c.Position[i];
            var pushI = push[i];
            for (int oz = -1; oz <= 1; oz++)
                for (int ox = -1; ox <= 1; ox++)
                    for (int j = n - 1; j > i; j--)
                    {
                        if (c.Slot[j] < 0 || cx[j] != cx[i] + ox || cz[j] != cz[i] + oz) continue;
                        var pb = c.Position[j];
                        float minD = c.Radius[i] + c.Radius[j];
                        float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
                        float d2 = dx * dx + dz * dz;
                        if (d2 >= minD * minD) continue;
                        if (MathF.Abs(pa.Y - pb.Y) > Math.Min(c.Height[i], c.Height[j]) * 0.5f) continue;
                        float d = MathF.Sqrt(d2);
                        float angle = (i * 92821 + j * 68917) % 360 * MathUtil.Deg2Rad;
                        var normal = d > 1e-4f ? new Vector3(dx / d, 0, dz / d) : new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                        var half = normal * ((minD - d) * 0.5f);
                        pushI -= half;
                        push[j] += half;
                        touching[i]++;
                        touching[j]++;
                    }
            push[i] = pushI;
        }
        for (int i = 0; i < n; i++)
            if (touching[i] > 1) push[i] /= MathF.Sqrt(touching[i]);
        return push;
    }

    private static void AssertSamePushes(CrowdPushes pushes, Crowd c, float cell, string when)
    {
        var expected = PushesInTheKeptOrder(c, cell);
        var actual = new Vector3[c.Count];
        pushes.Compute(c.Count, cell, c.Slot.ToArray(), c.Position.ToArray(), c.Radius.ToArray(), c.Height.ToArray(), actual);
        for (int i = 0; i < c.Count; i++)
            Assert.True(expected[i] == actual[i], $"{when}, agent {i}: {actual[i]}, in the kept order {expected[i]}");
    }

    // A crowd pressed together over cell borders and both signs of x and z, with agents on one spot, on an upper
    // floor, wider than others, off the grid; then moved a little, moved far (the sort starts over), thinned and
    // grown again. The pushes must be the very same numbers the kept order gives, bit for bit.
    [Theory]
    [InlineData(1f, 300, 7)]
    [InlineData(1f, 40, 11)]
    [InlineData(1.8f, 200, 3)]
    public void Pushes_are_added_up_in_the_kept_order_as_the_crowd_moves_shrinks_and_grows(float cell, int count, int seed)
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
        AssertSamePushes(pushes, c, cell, "first");
        Assert.True(pushes.PairCount > c.Count / 2, "the crowd is pressed together");

        for (int frame = 0; frame < 3; frame++)
        {
            for (int i = 0; i < c.Count; i++)
                c.Position[i] += new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f) * 0.3f;
            AssertSamePushes(pushes, c, cell, $"moved a little, frame {frame}");
        }
        for (int i = 0; i < c.Count; i++) c.Position[i] = new Vector3(-c.Position[i].Z * 1.1f, c.Position[i].Y, c.Position[i].X + 40);
        AssertSamePushes(pushes, c, cell, "turned and moved far");
        for (int k = 0; k < count / 3; k++) c.RemoveBySwap(random.Next(c.Count));
        AssertSamePushes(pushes, c, cell, "thinned");
        for (int k = 0; k < count / 2; k++) c.Add(c.Position[random.Next(c.Count)] + new Vector3(0.1f, 0, 0.05f));
        AssertSamePushes(pushes, c, cell, "grown");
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
        pushes.Compute(3, 1f, c.Slot.ToArray(), c.Position.ToArray(), c.Radius.ToArray(), c.Height.ToArray(), push);
        Assert.All(push, p => Assert.Equal(Vector3.Zero, p));
        Assert.Equal(0, pushes.PairCount);
    }
}
