/*
 * Builds small canvases on a headless host and asks UiFixture.HitName which object lies under a
 * screen point, with null meaning nothing was hit. The queries follow straight after each change
 * to the tree, with no Step in between, so hit testing has to reflect the current hierarchy and
 * flags. Only the mask test steps the host, because it also reads the draw commands of a built
 * frame.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.UI;

public class HitTestTests
{
    // 540x960 screen with a 1080x1920 reference: one canvas unit is half a pixel; the centre is (270, 480).
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void Later_sibling_is_on_top_and_sibling_index_changes_it()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var back = UiFixture.Image(canvas, "Back", new Vector2(400, 400));
        UiFixture.Image(canvas, "Front", new Vector2(200, 200));

        Assert.Equal("Front", UiFixture.HitName(Centre));
        // Back reaches 100 px from the centre (400 units, halved twice) and Front 50 px, so 80 px
        // to the right is on Back alone and 150 px is off both.
        Assert.Equal("Back", UiFixture.HitName(Centre + new Vector2(80, 0)));
        back.Transform.SetAsLastSibling();
        Assert.Equal("Back", UiFixture.HitName(Centre));
        Assert.Null(UiFixture.HitName(Centre + new Vector2(150, 0)));
    }

    [Fact]
    public void Canvas_groups_and_raycast_flags_decide_what_is_hit()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        UiFixture.Image(canvas, "Back", new Vector2(400, 400));
        // The panel is a bare rectangle with no image, so it is never the hit itself; it exists to
        // carry the group above Front.
        var panel = UiFixture.Rect(canvas, "Panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(300, 300), Vector2.Zero);
        var front = UiFixture.Image(panel, "Front", new Vector2(200, 200));
        var group = panel.GameObject.AddComponent<CanvasGroup>();

        Assert.Equal("Front", UiFixture.HitName(Centre));
        group.BlocksRaycasts = false;
        Assert.Equal("Back", UiFixture.HitName(Centre));

        // A nested group that ignores its parents blocks again.
        var inner = front.GameObject.AddComponent<CanvasGroup>();
        inner.IgnoreParentGroups = true;
        Assert.Equal("Front", UiFixture.HitName(Centre));

        // Both group settings are put back first, so the miss on Front can come from its own
        // RaycastTarget flag alone.
        group.BlocksRaycasts = true;
        inner.IgnoreParentGroups = false;
        front.RaycastTarget = false;
        Assert.Equal("Back", UiFixture.HitName(Centre));

        // Alpha does not stop hits; an inactive object does.
        front.RaycastTarget = true;
        group.Alpha = 0;
        Assert.Equal("Front", UiFixture.HitName(Centre));
        panel.GameObject.SetActive(false);
        Assert.Equal("Back", UiFixture.HitName(Centre));
    }

    [Fact]
    public void Mask_clips_hits_and_drawing_of_its_children()
    {
        using var host = new HeadlessHost(buildFrames: true);
        var canvas = UiFixture.Canvas();
        var viewport = UiFixture.Image(canvas, "Viewport", new Vector2(200, 200));
        viewport.GameObject.AddComponent<Mask>();
        UiFixture.Image(viewport, "Wide", new Vector2(800, 100));

        Assert.Equal("Wide", UiFixture.HitName(Centre));
        // 300 units right of centre is inside the child but outside the mask (100 units = 50 px).
        Assert.Null(UiFixture.HitName(Centre + new Vector2(150, 0)));

        host.Step();
        var cmds = host.Runtime.LastFrame.Ui.Commands;
        // The indices start at -1 so that a missing command fails the check below.
        int push = -1, pop = -1;
        for (int i = 0; i < cmds.Count; i++)
        {
            if (cmds[i].Kind == UiCommandKind.PushClip) push = i;
            if (cmds[i].Kind == UiCommandKind.PopClip) pop = i;
        }
        // A gap of more than one between push and pop means at least one command is drawn inside
        // the clip.
        Assert.True(push >= 0 && pop > push + 1);
        // The mask is 200 units, or 100 px, square around (270, 480), so its corner is at 270 - 50
        // = 220 and 480 - 50 = 430.
        Assert.Equal(new Rect(220, 430, 100, 100), cmds[push].Rect);
    }

    [Fact]
    public void Higher_sorting_order_canvas_is_hit_first_whatever_the_creation_order()
    {
        using var host = new HeadlessHost();
        var top = UiFixture.Canvas(sortingOrder: 10);
        UiFixture.Image(top, "Top", new Vector2(100, 100));
        // The larger canvas is created last, so creation order would favour it; order 10 against 0
        // must win until it is raised to 20.
        var bottom = UiFixture.Canvas(sortingOrder: 0);
        UiFixture.Image(bottom, "Bottom", new Vector2(400, 400));

        Assert.Equal("Top", UiFixture.HitName(Centre));
        bottom.SortingOrder = 20;
        Assert.Equal("Bottom", UiFixture.HitName(Centre));
        Assert.True(host.Runtime.GetSystem<UiSystem>() != null);
    }
}
