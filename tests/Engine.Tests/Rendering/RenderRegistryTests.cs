using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Rendering;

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
}
