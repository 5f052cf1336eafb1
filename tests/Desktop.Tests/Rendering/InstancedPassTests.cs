using Quelvar.Engine.RaylibHost;

namespace Quelvar.Desktop.Tests.Rendering;

public class InstancedPassTests
{
    [Theory]
    // A group that fits in what is left of the part is drawn whole, as before.
    [InlineData(0, 12, 100, 100)]
    [InlineData(9_000, 500, 2, 2)]
    // A crowd's boxes are cut where the part fills: 10,000 triangles of 12-triangle boxes is 834 boxes.
    [InlineData(0, 12, 3_600, 834)]
    [InlineData(9_990, 12, 3_600, 1)]
    // Past the part already (a big mesh drawn last), still one at a time, never none.
    [InlineData(12_000, 600, 5, 1)]
    [InlineData(0, 0, 7, 7)]
    public void A_group_is_handed_over_once_its_triangles_reach_the_next_part(int sinceFlush, int trianglesEach, int left, int expected)
    {
        Assert.Equal(expected, InstancedPass.InstancesBeforeFlush(sinceFlush, trianglesEach, left));
    }

    [Fact]
    public void Cutting_a_group_into_runs_draws_every_instance_once_in_order()
    {
        int since = 4_000, done = 0, calls = 0;
        while (done < 3_600)
        {
            int run = InstancedPass.InstancesBeforeFlush(since, 12, 3_600 - done);
            done += run;
            calls++;
            since += run * 12;
            Assert.True(since - run * 12 < InstancedPass.TrianglesPerFlush, "a run starts only while the part has room");
            if (since >= InstancedPass.TrianglesPerFlush) since = 0;
        }
        Assert.Equal(3_600, done);
        Assert.Equal(5, calls);
    }
}
