using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Rendering;

public class ScreenCoverTests
{
    private sealed class Cover : IScreenCover
    {
        public bool CoversScreen { get; set; }
    }

    private static (Mesh Mesh, Matrix4x4 World, Color Color)[] Items(RenderFrame frame) =>
        frame.Opaque.Concat(frame.Transparent).Select(i => (i.Mesh, i.World, i.Material.Color)).ToArray();

    [Fact]
    public void A_covered_screen_leaves_out_the_worlds_pass_and_the_first_frame_it_shows_is_built_whole()
    {
        using var host = new HeadlessHost(buildFrames: true);
        var camera = new GameObject("main").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Red, "seen");
        var spin = GameObject.CreatePrimitive(PrimitiveType.Sphere, Color.Blue, "moved");
        var covers = ScreenCovers.Of(host.Runtime);
        var cover = new Cover();
        covers.Add(cover);
        host.Step();
        var uncovered = Items(host.Runtime.LastFrame);
        Assert.Equal(2, uncovered.Length);

        // Covered, the world goes on changing: a frame built while it is hidden leaves it out.
        cover.CoversScreen = true;
        spin.Transform.Position = new Vector3(1, 0, 0);
        cube.GetComponent<MeshRenderer>()!.Enabled = false;
        host.Step(3);
        Assert.False(host.Runtime.LastFrame.HasCamera);
        Assert.Empty(Items(host.Runtime.LastFrame));

        cover.CoversScreen = false;
        host.Step();
        var shown = Items(host.Runtime.LastFrame);
        using (var control = new HeadlessHost(buildFrames: true))
        {
            new GameObject("main").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
            GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Red, "seen").GetComponent<MeshRenderer>()!.Enabled = false;
            GameObject.CreatePrimitive(PrimitiveType.Sphere, Color.Blue, "moved").Transform.Position = new Vector3(1, 0, 0);
            control.Step();
            Assert.True(control.Runtime.LastFrame.HasCamera);
            Assert.Equal(Items(control.Runtime.LastFrame), shown);
        }

        // A cover taken away covers nothing.
        cover.CoversScreen = true;
        covers.Remove(cover);
        host.Step();
        Assert.True(host.Runtime.LastFrame.HasCamera);
    }
}
