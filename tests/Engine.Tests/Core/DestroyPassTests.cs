using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Core;

[Collection(AllocationCounts.Name)]
public class DestroyPassTests
{
    // A burst of kills with their effects and coins: the first frame destroying that many at once grows nothing.
    [Fact]
    public void A_frame_destroying_a_burst_of_objects_makes_nothing()
    {
        using var host = new HeadlessHost();
        var objects = Enumerable.Range(0, 48).Select(i => new GameObject($"Corpse{i}")).ToList();
        // One destroyed alone first, so what the pass makes on its first use in a process is not counted.
        EngineObject.Destroy(new GameObject("First"));
        host.Step();
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var go in objects) EngineObject.Destroy(go);
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(objects, go => Assert.False(EngineObject.IsAlive(go)));
    }
}
