/*
 * Checks the draw commands that images, labels and canvases turn into: their order, rectangles,
 * colours and texture sources. Each test creates a HeadlessHost with buildFrames set to true,
 * builds a small UI and calls Frame, which steps once and returns the commands of that frame.
 * Expected rectangles are in screen pixels with y pointing down, worked out from the screen size
 * and the offset from its centre. The camera test also checks that raycasts pick elements in
 * keeping with what is drawn on top.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// Changes to the UI show up only after another call, since the step is what builds a new
    /// frame. ToList gives the caller a list of its own to index and count.
    /// </summary>
    private static List<UiCommand> Frame(HeadlessHost host)
    {
        host.Step();
        return host.Runtime.LastFrame.Ui.Commands.ToList();
    }

    [Fact]
    public void Images_draw_in_sibling_order_with_group_alpha_fills_and_slices()
    {
        using var host = new HeadlessHost(1080, 1920, buildFrames: true);
        var canvas = UiFixture.Canvas();
        var texture = new Texture2D(64, 32);
        var sprite = new Sprite(texture, new Rect(0, 0, 64, 32), "bar") { Border = new Vector4(8, 8, 8, 8) };

        var plain = UiFixture.Image(canvas, "Plain", new Vector2(100, 100));
        // The group's alpha multiplies the image's own: 0.8 * 0.5 gives the 0.4 checked below.
        plain.Color = new Color(1, 0, 0, 0.8f);
        var fill = UiFixture.Image(canvas, "Fill", new Vector2(200, 50), new Vector2(0, 300));
        fill.Sprite = sprite;
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.25f;
        var sliced = UiFixture.Image(canvas, "Sliced", new Vector2(300, 60), new Vector2(0, -300));
        sliced.Sprite = sprite;
        sliced.Type = ImageType.Sliced;
        canvas.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        var cmds = Frame(host);
        Assert.Equal(1 + 1 + 9, cmds.Count);
        Assert.Equal(UiCommandKind.Rect, cmds[0].Kind);
        // The screen centre is (540, 960), so a centred 100-pixel square starts at (490, 910).
        Assert.Equal(new Rect(490, 910, 100, 100), cmds[0].Rect);
        Assert.Equal(0.4f, cmds[0].Color.A, 4);

        // A quarter of the bar from the left, with the matching quarter of the sprite.
        Assert.Equal(new Rect(440, 635, 50, 50), cmds[1].Rect);
        // A fill of 0.25 cuts both sides alike: 50 of 200 pixels on screen and 16 of 64 in the
        // texture, so the picture is cropped and not squeezed.
        Assert.Equal(new Rect(0, 0, 16, 32), cmds[1].Source);

        // Nine slices: corners keep their 8 pixels, the middle stretches; bottom row first.
        var slices = cmds.Skip(2).ToList();
        Assert.All(slices, c => Assert.Same(texture, c.Texture));
        // The image is 300x60 around (540, 1260), so its bottom edge is at 1290 and the lower-left
        // corner piece starts 8 pixels above that, at 1282.
        Assert.Equal(new Rect(390, 1230 + 52, 8, 8), slices[0].Rect);
        // Source rectangles count y from the top too, so the bottom row begins at 32 - 8 = 24.
        Assert.Equal(new Rect(0, 24, 8, 8), slices[0].Source);
        // The fifth piece is the middle: 300 - 16 = 284 wide and 60 - 16 = 44 high.
        Assert.Equal(new Rect(398, 1238, 284, 44), slices[4].Rect);
        // The three pieces of the bottom row, 8 + 284 + 8, must fill the whole width without gap
        // or overlap.
        Assert.Equal(300f, slices.Where(s => s.Rect.Y == slices[0].Rect.Y).Sum(s => s.Rect.Width), 3);

        // Hidden by a zero alpha group: nothing drawn.
        canvas.GetComponent<CanvasGroup>()!.Alpha = 0;
        Assert.Empty(Frame(host));
    }

    [Theory]
    [InlineData(FillOrigin.Bottom, true, -1)]  // clockwise from the bottom: the left half
    [InlineData(FillOrigin.Bottom, false, 1)]  // anticlockwise from the bottom: the right half
    [InlineData(FillOrigin.Top, true, 1)]
    public void Radial_fill_of_a_half_covers_the_side_it_turns_to(FillOrigin origin, bool clockwise, int side)
    {
        using var host = new HeadlessHost(1080, 1920, buildFrames: true);
        var canvas = UiFixture.Canvas();
        var dial = UiFixture.Image(canvas, "Dial", new Vector2(200, 200));
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = origin;
        dial.FillClockwise = clockwise;
        dial.FillAmount = 0.5f;

        var cmds = Frame(host);
        // The half may be drawn in several pieces, so their areas are added up and compared with
        // half of 200 * 200.
        float area = cmds.Sum(c => c.Rect.Width * c.Rect.Height);
        Assert.Equal(200 * 200 / 2f, area, 0);
        // The dial is centred on x = 540, so each piece must stay on its side of that line, with a
        // hundredth of a pixel allowed for rounding.
        Assert.All(cmds, c => Assert.True(side < 0 ? c.Rect.XMax <= 540.01f : c.Rect.X >= 539.99f));
    }

    [Fact]
    public void Labels_wrap_and_auto_size_to_fit_their_rectangle()
    {
        using var host = new HeadlessHost(1080, 1920, buildFrames: true);
        var canvas = UiFixture.Canvas();
        var label = UiFixture.Rect(canvas, "Label", new Vector2(0.5f), new Vector2(0.5f), new Vector2(330, 200), Vector2.Zero)
            .GameObject.AddComponent<TextLabel>();
        label.FontSize = 20; // the headless measurer: 11 units a glyph at this size
        label.Text = "one two three four five";
        // 23 glyphs at 11 units take 253 of the 330 available, so nothing wraps.
        Assert.Equal(new[] { "one two three four five" }, label.Lines);

        label.FontSize = 40; // 22 a glyph: 15 glyphs a line
        // "one two three" is 13 glyphs; adding " four" would make 18, over the limit of 15.
        Assert.Equal(new[] { "one two three", "four five" }, label.Lines);

        label.AutoSize = true;
        label.MinFontSize = 10;
        label.MaxFontSize = 100;
        label.Wrap = false;
        // One line of 23 glyphs within 330 units: 23 * 0.55 * size <= 330.
        Assert.Equal(26, label.ResolvedFontSize);
        label.Wrap = true;
        // Size 40 was just seen to wrap into two lines, so with wrapping allowed the label can
        // grow well beyond 26.
        Assert.InRange(label.ResolvedFontSize, 40, 100);
        foreach (var line in label.Lines) Assert.True(line.Length * 0.55f * label.ResolvedFontSize <= 330.01f);

        label.Alignment = TextAnchor.UpperLeft;
        var cmds = Frame(host);
        Assert.All(cmds, c => Assert.Equal(UiCommandKind.Text, c.Kind));
        Assert.Equal(TextAlign.Left, cmds[0].Align);
        // The rectangle is 200 high around y = 960, so upper-left text starts at its top edge,
        // 860.
        Assert.Equal(1920 / 2f - 100, cmds[0].Rect.Y, 2);
    }

    [Fact]
    public void World_space_canvases_project_through_the_camera_and_draw_far_to_near_below_screen_canvases()
    {
        using var host = new HeadlessHost(800, 600, buildFrames: true);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.FieldOfView = 90;

        // A size of 100x20 at a scale of 0.01 makes a panel 1 by 0.2 world units.
        Canvas World(string name, float z)
        {
            var go = new GameObject(name);
            var c = go.AddComponent<Canvas>();
            c.RenderMode = RenderMode.WorldSpace;
            c.RectTransform.SizeDelta = new Vector2(100, 20);
            go.Transform.Position = new Vector3(0, 0, z);
            go.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            go.AddComponent<Image>().Color = Color.Red;
            return c;
        }

        // The near canvas is created first, so drawing in order of creation would put the far one
        // on top and fail the checks below.
        var near = World("Near", 5);
        World("Far", 10);
        var overlay = UiFixture.Canvas(scaler: false);
        UiFixture.Image(overlay, "Hud", new Vector2(10, 10));

        var cmds = Frame(host);
        Assert.Equal(3, cmds.Count);
        // Far first (smaller on screen), then near, then the screen canvas on top.
        Assert.True(cmds[0].Rect.Width < cmds[1].Rect.Width);
        // Without a scaler one unit is one pixel, so the 10-pixel image sits around the centre of
        // the 800x600 screen.
        Assert.Equal(new Rect(395, 295, 10, 10), cmds[2].Rect);
        // 1 unit wide at distance 5 with a 90 degree view across 600 px of height: 60 px.
        Assert.Equal(60f, cmds[1].Rect.Width, 1);
        Assert.Equal(400f, cmds[1].Rect.Center.X, 1);

        // Hits: the screen canvas wins over the world ones, near wins over far.
        UiSystem.Current.Raycast(new Vector2(400, 300), out var hit);
        Assert.Equal("Hud", hit.GameObject!.Name);
        UiSystem.Current.Raycast(new Vector2(420, 300), out hit);
        // x = 420 is outside Hud, which spans 395 to 405, but inside the near panel, which spans
        // 370 to 430.
        Assert.Equal("Near", hit.GameObject!.Name);
        // The test assigns no camera to the canvas, so the only one in the scene has to be picked
        // up.
        Assert.Same(cam, hit.Canvas!.EventCamera);

        // Behind the camera: not drawn.
        near.Transform.Position = new Vector3(0, 0, -5);
        // The far panel and Hud remain.
        Assert.Equal(2, Frame(host).Count);
    }
}
