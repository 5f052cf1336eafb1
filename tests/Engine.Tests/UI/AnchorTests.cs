/*
 * Checks where anchored rectangles land on screen and how their values change when they are moved,
 * re-anchored or reparented. Rectangles are built under a canvas from UiFixture and laid out by an
 * explicit UiSystem.Current.Layout call, and their screen bounds are then compared with sums done
 * by hand. Canvas units have y pointing up while screen bounds have y pointing down, so the
 * expected values flip y.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.UI;

public class AnchorTests
{
    /// <summary>
    /// The scale is the screen width over 1080: 540 gives 0.5 and 1920 gives 1.7778. The height
    /// plays no part.
    /// </summary>
    public static TheoryData<int, int, float> Screens => new()
    {
        { 540, 960, 0.5f },
        { 1080, 1920, 1f },
        { 1920, 1080, 1.7777778f }, // landscape, width matched
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchored_rectangles_land_where_the_anchors_say(int width, int height, float scale)
    {
        using var host = new HeadlessHost(width, height);
        var canvas = UiFixture.Canvas();
        host.Step();
        Assert.Equal(scale, canvas.ScaleFactor, 4);

        // A 100x50 box in the lower-left corner, 10 units in from both edges (pivot at its lower-left).
        var corner = UiFixture.Rect(canvas, "Corner", Vector2.Zero, Vector2.Zero, new Vector2(100, 50), Vector2.Zero);
        corner.Pivot = Vector2.Zero;
        corner.AnchoredPosition = new Vector2(10, 10);
        // A bar stretched across the top, 80 units tall, inset 20 on each side.
        var bar = UiFixture.Rect(canvas, "Bar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-40, 80), new Vector2(0, -40));
        UiSystem.Current.Layout();

        var c = RectTransformUtility.ScreenBounds(corner);
        // The box reaches 10 + 50 units up from the bottom, so its top edge is 60 units above the
        // screen's lower edge. At 540x960 that is y = 960 - 30 = 930.
        AssertRect(new Rect(10 * scale, height - 60 * scale, 100 * scale, 50 * scale), c);
        var b = RectTransformUtility.ScreenBounds(bar);
        AssertRect(new Rect(20 * scale, 0, width - 40 * scale, 80 * scale), b);
        // In its own units the bar is 1080 - 40 = 1040 wide on all three screens.
        Assert.Equal(width / scale - 40, bar.Rect.Width, 3);

        // Screen points convert back into the rectangle's local units (pivot-relative, y up).
        Assert.True(bar.ScreenPointToLocalPointInRectangle(new Vector2(width / 2f, 40 * scale), null, out var local));
        // The point tested is the middle of the bar, where its pivot lies, so both local
        // coordinates are 0.
        Assert.Equal(0, local.X, 2);
        Assert.Equal(0, local.Y, 2);
        // The box starts 10 units in from the left: 15 is inside it and 5 is outside.
        Assert.True(corner.RectangleContainsScreenPoint(new Vector2(15 * scale, height - 15 * scale)));
        Assert.False(corner.RectangleContainsScreenPoint(new Vector2(5 * scale, height - 15 * scale)));
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_anchor_changes_keep_the_place()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiFixture.Canvas();
        var parent = UiFixture.Rect(canvas, "Parent", new Vector2(0.5f), new Vector2(0.5f), new Vector2(400, 200), Vector2.Zero);
        var child = UiFixture.Rect(parent, "Child", new Vector2(0.5f), new Vector2(0.5f), new Vector2(50, 50), new Vector2(10, 0));

        child.Transform.LocalPosition += new Vector3(5, 7, 0);
        Assert.Equal(new Vector2(15, 7), child.AnchoredPosition);

        UiSystem.Current.Layout();
        // Taken after a layout, so both measurements describe a finished arrangement.
        var before = RectTransformUtility.ScreenBounds(child);
        RectTransformUtility.SetAnchorsKeepingPosition(child, Vector2.Zero, Vector2.Zero);
        RectTransformUtility.SetPivotKeepingPosition(child, Vector2.Zero);
        UiSystem.Current.Layout();
        AssertRect(before, RectTransformUtility.ScreenBounds(child));
        // Measured from the parent's lower-left corner: half the parent (200, 100), plus the
        // offset (15, 7), less half the child (25, 25), gives (190, 82).
        Assert.Equal(new Vector2(200 + 15 - 25, 100 + 7 - 25), child.AnchoredPosition);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Compares to two decimals, because scaling by 1.7777778 leaves rounding errors that exact
        // equality would reject.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Fact]
    public void Reparenting_keeps_the_anchored_values_or_the_screen_place_as_asked()
    {
        using var host = new HeadlessHost(1080, 1920);
        host.Step(); // the screen size arrives with the first frame's input
        var canvas = UiFixture.Canvas();
        var left = UiFixture.Rect(canvas, "Left", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(200, 200), new Vector2(100, 0));
        var right = UiFixture.Rect(canvas, "Right", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(200, 200), new Vector2(-100, 0));
        var item = UiFixture.Rect(left, "Item", new Vector2(0, 0), new Vector2(0, 0), new Vector2(20, 20), new Vector2(30, 40));

        item.Transform.SetParent(right.Transform, false);
        // Passing false keeps the anchored values, so the item jumps to the same spot inside the
        // other panel.
        Assert.Equal(new Vector2(30, 40), item.AnchoredPosition);
        UiSystem.Current.Layout();
        // The right panel's lower-left corner is at x = 880 and 860 up from the bottom, so the
        // item sits at x = 910 and, with y flipped, 1920 - 900 = 1020.
        Assert.Equal(new Vector2(880 + 30, 1920 - 860 - 40), RectTransformUtility.ScreenBounds(item).Center);

        item.Transform.SetParent(left.Transform, true);
        UiSystem.Current.Layout();
        Assert.Equal(new Vector2(880 + 30, 1920 - 860 - 40), RectTransformUtility.ScreenBounds(item).Center);
        // Passing true keeps the screen place instead. The left panel starts at x = 0, so the same
        // spot is now 910 units from its corner; both panels are equally high, so y stays 40.
        Assert.Equal(new Vector2(30 + 880, 40), item.AnchoredPosition);
    }
}
