/*
 * Checks where layout groups place their children and what size they report, by running
 * UiSystem.Current.Layout directly instead of stepping frames. The 1080x1920 screen matches the
 * canvas reference, and expected rectangles are in the group's local units, where y grows upwards
 * and the origin is the group's centre.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.UI;

public class LayoutGroupTests
{
    private static RectTransform Group(Canvas canvas, Vector2 size) =>
        UiFixture.Rect(canvas, "Group", new Vector2(0.5f), new Vector2(0.5f), size, Vector2.Zero);

    /// <summary>
    /// LocalPosition places the child's pivot in the parent and Rect is measured from that pivot,
    /// so their sum is comparable between siblings whatever their pivots.
    /// </summary>
    private static Rect Local(RectTransform child)
    {
        // The child's rectangle in its parent's local units.
        var p = child.Transform.LocalPosition;
        var r = child.Rect;
        return new Rect(p.X + r.X, p.Y + r.Y, r.Width, r.Height);
    }

    [Fact]
    public void Vertical_group_stacks_active_children_from_the_top_and_the_fitter_grows_it()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiFixture.Canvas();
        var group = Group(canvas, new Vector2(300, 100));
        var layout = group.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(10, 10, 20, 5);
        layout.Spacing = 8;
        layout.ChildControlCrossSize = true;
        group.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var a = UiFixture.Rect(group, "A", new Vector2(0.5f), new Vector2(0.5f), new Vector2(50, 40), Vector2.Zero);
        // The height of 999 would show up at once in the group's height if inactive children were
        // counted.
        var hidden = UiFixture.Rect(group, "Hidden", new Vector2(0.5f), new Vector2(0.5f), new Vector2(50, 999), Vector2.Zero);
        hidden.GameObject.SetActive(false);
        var b = UiFixture.Rect(group, "B", new Vector2(0.5f), new Vector2(0.5f), new Vector2(50, 60), Vector2.Zero);

        UiSystem.Current.Layout();
        UiSystem.Current.Layout(); // the fitter sees the sizes the group gave
        // Top padding, A, one gap, B and bottom padding add up to 133; the hidden child adds
        // neither height nor spacing.
        Assert.Equal(20 + 40 + 8 + 60 + 5, group.Rect.Height, 3);
        float top = group.Rect.YMax;
        // The group spans -150 to 150, so side paddings of 10 leave x = -140 and a width of 280,
        // replacing the child's own width of 50. With the top at 66.5, A starts at y = 6.5.
        Assert.Equal(new Rect(-140, top - 20 - 40, 280, 40), Local(a));
        Assert.Equal(new Rect(-140, top - 20 - 40 - 8 - 60, 280, 60), Local(b));
    }

    [Fact]
    public void Grid_fills_rows_of_fixed_columns()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiFixture.Canvas();
        var group = Group(canvas, new Vector2(400, 400));
        var grid = group.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        // These cells are anchored to fill the whole group, so the grid has to override their
        // anchors as well as their sizes.
        var cells = Enumerable.Range(0, 5).Select(i => UiFixture.Rect(group, "C" + i, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)).ToList();

        UiSystem.Current.Layout();
        Assert.Equal(new Rect(-200, 150, 100, 50), Local(cells[0]));
        Assert.Equal(new Rect(20, 150, 100, 50), Local(cells[2]));
        // Index 4 is column 1 of row 1: x = -200 + 110 = -90 and y = 200 - 50 - 70 = 80.
        Assert.Equal(new Rect(-90, 80, 100, 50), Local(cells[4]));
        // Three columns with two gaps give 320, and five cells need two rows with one gap, which
        // gives 120.
        Assert.Equal(new Vector2(320, 120), grid.PreferredSize);
    }
}
