using Quelvar.Engine;

namespace Quelvar.Engine.Tests.UI;

public class UiLifetimeTests
{
    /// <summary>
    /// Templates add the rect transform before the canvas, so it is torn down first; the canvas must still leave the
    /// UI system, or every health bar of every dead zombie stays reachable with its whole hierarchy.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_canvas_destroyed_with_its_object_leaves_the_ui_system(bool worldSpace, bool rectFirst)
    {
        using var host = new HeadlessHost();
        var ui = UiSystem.For(host.Runtime);
        int before = ui.Canvases.Count;
        var go = new GameObject("Bar");
        if (rectFirst) go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        if (worldSpace) canvas.RenderMode = RenderMode.WorldSpace;
        UiFixture.Image(canvas, "Fill", new System.Numerics.Vector2(10, 10));
        host.Step();
        Assert.Equal(before + 1, ui.Canvases.Count);

        EngineObject.Destroy(go);
        host.Step();

        Assert.Equal(before, ui.Canvases.Count);
    }
}
