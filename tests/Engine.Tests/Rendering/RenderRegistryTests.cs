using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Rendering;

[Collection(AllocationCounts.Name)]
public class RenderRegistryTests
{
    /// <summary>Without a window no frame is built, so the holes left by destroyed renderers must close another way.</summary>
    [Fact]
    public void Renderers_made_and_destroyed_round_after_round_without_a_window_keep_the_registry_small()
    {
        using var host = new HeadlessHost();
        int capacity = 0;
        for (int round = 0; round < 40; round++)
        {
            var made = new List<GameObject>();
            for (int i = 0; i < 300; i++) made.Add(GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Red, "cube"));
            host.Step();
            foreach (var go in made) EngineObject.Destroy(go);
            host.Step();
            if (round == 1) capacity = host.Runtime.Rendering.Capacity;
        }

        Assert.Equal(0, host.Runtime.RendererCount);
        Assert.Equal(capacity, host.Runtime.Rendering.Capacity);
    }
    /// <summary>A crowd coming into view must not grow the frame's draw list in the middle of that frame.</summary>
    [Fact]
    public void A_frame_that_first_sees_a_crowd_registered_earlier_does_not_grow_its_draw_list()
    {
        using var host = new HeadlessHost(540, 960, buildFrames: true);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI);
        for (int i = 0; i < 5000; i++)
        {
            var cube = GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Red, "cube");
            cube.Transform.Position = new System.Numerics.Vector3((i % 50 - 25) * 0.4f, i / 50 % 10 - 5, 40 + i / 500);
            cube.Transform.LocalScale = new System.Numerics.Vector3(0.2f);
        }
        host.Step();
        Assert.True(host.Runtime.Rendering.Build(540, 960).Opaque.Count < 100, "the camera was meant to look away first");

        cam.Transform.Rotation = System.Numerics.Quaternion.Identity;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var frame = host.Runtime.Rendering.Build(540, 960);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(frame.Opaque.Count > 4096, $"only {frame.Opaque.Count} cubes in view");
        // Growing the list past 4,096 items here would cost hundreds of kilobytes; a few kilobytes of one-off set-up
        // (seen now and then when tests run side by side) are not what this is about.
        long grownList = (long)frame.Opaque.Count * System.Runtime.CompilerServices.Unsafe.SizeOf<DrawItem>();
        Assert.True(allocated < grownList / 16, $"{allocated} B allocated by the frame (a grown list is about {grownList} B)");
    }
}
