using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Rendering;

public class RenderFrameTests
{
    private static Camera MakeCamera(string name, Vector3 position, RenderTexture? target = null)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.TargetTexture = target;
        return cam;
    }

    [Fact]
    public void Frame_culls_what_the_camera_cannot_see_and_fills_render_texture_views()
    {
        using var host = new HeadlessHost(buildFrames: true);
        MakeCamera("main", new Vector3(0, 0, -10));
        MakeCamera("preview", new Vector3(100, 0, -10), new RenderTexture(128, 128));
        GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Red, "seen");
        GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Blue, "behind").Transform.Position = new Vector3(0, 0, -30);
        GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Green, "previewed").Transform.Position = new Vector3(100, 0, 0);

        host.Step();
        var frame = host.Runtime.LastFrame;
        Assert.True(frame.HasCamera);
        Assert.Single(frame.Opaque);
        Assert.Equal(Color.Red, frame.Opaque[0].Material.Color);
        var (camera, items) = Assert.Single(frame.Offscreen);
        Assert.NotNull(camera.Target);
        Assert.Equal(Color.Green, Assert.Single(items).Material.Color);
    }
}
