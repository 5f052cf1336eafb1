/*
 * Checks what a built frame holds while a registered cover claims the whole screen. One scene
 * builder sets up a camera, a cube, a ball and three UI panels; the test steps a headless host and
 * reduces its last frame to mesh items and panel widths, which are easy to compare. The scene is
 * changed while covered, and the first uncovered frame must equal the frame of a second host that
 * had no cover. Two covers at once, and their removal, come last.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Rendering;

public class ScreenCoverTests
{
    private sealed class Cover : IScreenCover
    {
        public bool CoversScreen { get; set; }
        public int UiOrder { get; set; } = 10;
    }

    // A canvas of its own order drawing one rectangle the colour of its order.
    private sealed class Panel(int order) : IUiCollector
    {
        public int UiOrder => order;
        /// <summary>
        /// The rectangle is as wide as the order, so a width of 10 read back from the frame means
        /// that the panel of order 10 was drawn.
        /// </summary>
        public void CollectUi(UiDrawList ui, int screenWidth, int screenHeight) => ui.Rect(new Rect(0, 0, order, order), Color.White);
    }

    private static (Mesh Mesh, Matrix4x4 World, Color Color)[] Items(RenderFrame frame) =>
        frame.Opaque.Concat(frame.Transparent).Select(i => (i.Mesh, i.World, i.Material.Color)).ToArray();

    private static float[] Panels(RenderFrame frame) => frame.Ui.Commands.Select(c => c.Rect.Width).ToArray();

    /// <summary>
    /// Used for the covered host and the control host alike, so that their frames can be compared
    /// item by item.
    /// </summary>
    private static (GameObject Cube, GameObject Ball) Scene(EngineRuntime runtime)
    {
        new GameObject("main").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        foreach (int order in new[] { 5, 10, 20 }) runtime.AddUiCollector(new Panel(order));
        return (GameObject.CreatePrimitive(PrimitiveType.Cube, Color.Red, "seen"), GameObject.CreatePrimitive(PrimitiveType.Sphere, Color.Blue, "moved"));
    }

    [Fact]
    public void A_covered_screen_leaves_out_the_world_and_the_ui_beneath_and_the_first_frame_it_shows_is_built_whole()
    {
        using var host = new HeadlessHost(buildFrames: true);
        var (cube, ball) = Scene(host.Runtime);
        var covers = ScreenCovers.Of(host.Runtime);
        var cover = new Cover();
        covers.Add(cover);
        host.Step();
        Assert.Equal(2, Items(host.Runtime.LastFrame).Length);
        Assert.Equal(new[] { 5f, 10f, 20f }, Panels(host.Runtime.LastFrame));

        // Covered, the world goes on changing: a frame built while it is hidden leaves it out, and the panel drawn
        // before the cover; the cover's own order and what is drawn over it stay.
        cover.CoversScreen = true;
        // Both changes happen while the world is hidden, so items kept from before the cover would
        // show up later as a ball at the old place or a cube still drawn.
        ball.Transform.Position = new Vector3(1, 0, 0);
        cube.GetComponent<MeshRenderer>()!.Enabled = false;
        host.Step(3);
        Assert.False(host.Runtime.LastFrame.HasCamera);
        Assert.Empty(Items(host.Runtime.LastFrame));
        Assert.Equal(new[] { 10f, 20f }, Panels(host.Runtime.LastFrame));

        cover.CoversScreen = false;
        host.Step();
        var shown = (Items(host.Runtime.LastFrame), Panels(host.Runtime.LastFrame));
        using (var control = new HeadlessHost(buildFrames: true))
        {
            var (controlCube, controlBall) = Scene(control.Runtime);
            controlCube.GetComponent<MeshRenderer>()!.Enabled = false;
            controlBall.Transform.Position = new Vector3(1, 0, 0);
            control.Step();
            Assert.True(control.Runtime.LastFrame.HasCamera);
            Assert.Equal(Items(control.Runtime.LastFrame), shown.Item1);
            Assert.Equal(Panels(control.Runtime.LastFrame), shown.Item2);
        }

        // Of two covers the higher one hides the lower; a cover taken away hides nothing.
        cover.CoversScreen = true;
        // At order 20 this cover drops panels 5 and 10 and keeps 20, which shares its order.
        var over = new Cover { CoversScreen = true, UiOrder = 20 };
        covers.Add(over);
        host.Step();
        Assert.Equal(new[] { 20f }, Panels(host.Runtime.LastFrame));
        covers.Remove(over);
        covers.Remove(cover);
        host.Step();
        Assert.True(host.Runtime.LastFrame.HasCamera);
        Assert.Equal(3, Panels(host.Runtime.LastFrame).Length);
    }
}
