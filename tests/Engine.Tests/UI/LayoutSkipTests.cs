/*
 * Compares a canvas that may skip layout with a twin that may not, then counts passes and checks
 * that button input still works on a skipping canvas. Tree builds the shared hierarchy, and
 * Changes lists edits that run in order on both copies, with one host step after each. The edits
 * accumulate, so an entry may depend on those before it. LayoutRecord on the canvas supplies both
 * the switch that forces layout and the pass counter.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.UI;

/// <summary>
/// The layout pass skips a root canvas nothing changed on. Two copies of one tree go through the same changes, frame
/// by frame: one laid out every time (forced, as the pass always used to), the other left to skip; every rectangle,
/// screen corner and position must match after every frame.
/// </summary>
public class LayoutSkipTests
{
    /// <summary>
    /// One copy of the test hierarchy, with direct references to the parts that the changes touch.
    /// Build assigns the references, while All stays empty until Collect is called.
    /// </summary>
    private sealed class Tree
    {
        public Canvas Canvas = null!;
        public RectTransform Panel = null!, Group = null!, Picture = null!, Loose = null!, Spare = null!;
        public TextLabel Label = null!;
        public VerticalLayoutGroup Layout = null!;
        public Button Button = null!;
        public readonly List<RectTransform> All = new();

        public static Tree Build(float x)
        {
            var t = new Tree { Canvas = UiFixture.Canvas() };
            // The panel takes its size from its anchors, 10% to 90% of the canvas, so a screen
            // resize or an anchor change has to carry through to what is inside it.
            t.Panel = UiFixture.Rect(t.Canvas, "Panel", new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f), Vector2.Zero, new Vector2(x, 0));
            t.Group = UiFixture.Rect(t.Panel, "Group", new Vector2(0, 1), new Vector2(0, 1), new Vector2(400, 100), new Vector2(200, -50));
            t.Layout = t.Group.GameObject.AddComponent<VerticalLayoutGroup>();
            t.Layout.Spacing = 6;
            t.Layout.Padding = new RectOffset(4, 4, 8, 8);
            // This fitter sizes the group from its children while the label below has a fitter of
            // its own, so a text change can need more than one pass to travel upwards.
            t.Group.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            var labelRect = UiFixture.Rect(t.Group, "Label", new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 40), Vector2.Zero);
            t.Label = labelRect.GameObject.AddComponent<TextLabel>();
            t.Label.Text = "12";
            t.Label.FontSize = 30;
            labelRect.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
            t.Picture = UiFixture.Image(t.Group, "Picture", new Vector2(80, 60)).RectTransform;
            // A plain object between rectangles is looked through.
            var plain = new GameObject("Plain", t.Panel.Transform);
            t.Loose = new GameObject("Loose", plain.Transform).AddComponent<RectTransform>();
            t.Loose.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(0.5f), new Vector2(50, 50), new Vector2(-40, 40));
            t.Button = UiFixture.Button(t.Panel, "Button", new Vector2(120, 60), new Vector2(0, -200));
            t.Spare = UiFixture.Rect(t.Canvas, "Spare", new Vector2(0.5f), new Vector2(0.5f), new Vector2(30, 30), Vector2.Zero);
            // Spare starts inactive so that later entries can re-parent it while hidden and
            // activate it in a separate frame.
            t.Spare.GameObject.SetActive(false);
            return t;
        }

        /// <summary>
        /// The list is rebuilt after each change because entries add, move and reorder rectangles.
        /// Passing true keeps inactive ones in, so hidden objects are compared too.
        /// </summary>
        public void Collect()
        {
            All.Clear();
            foreach (var rt in Canvas.GameObject.GetComponentsInChildren<RectTransform>(true)) All.Add(rt);
        }
    }

    /// <summary>
    /// Order matters here: the picture is deactivated before it is activated, and Spare joins the
    /// group before it is switched on. An entry that edits the tree must touch only the tree it is
    /// given, since it runs once for each copy. The resize goes to the shared host instead and
    /// merely sets the same screen size twice. The entries that change nothing check that an idle
    /// frame leaves the results alone.
    /// </summary>
    private static readonly (string Name, Action<Tree, HeadlessHost> Change)[] Changes =
    {
        ("nothing", (_, _) => { }),
        ("text", (t, _) => t.Label.Text = "12345"),
        ("font size", (t, _) => t.Label.FontSize = 44),
        ("size", (t, _) => t.Picture.SizeDelta = new Vector2(90, 120)),
        ("anchor", (t, _) => t.Panel.AnchorMin = new Vector2(0.2f, 0.05f)),
        ("position", (t, _) => t.Button.RectTransform.AnchoredPosition = new Vector2(30, -180)),
        ("transform moved directly", (t, _) => t.Loose.Transform.LocalPosition += new Vector3(7, -3, 0)),
        ("transform scaled directly", (t, _) => t.Button.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1)),
        ("deactivated", (t, _) => t.Picture.GameObject.SetActive(false)),
        ("activated", (t, _) => t.Picture.GameObject.SetActive(true)),
        ("spacing", (t, _) => t.Layout.Spacing = 12),
        ("screen resized", (_, h) => h.Input.SetScreen(720, 1280)),
        ("group child added", (t, _) => UiFixture.Rect(t.Group, "Added", new Vector2(0.5f), new Vector2(0.5f), new Vector2(70, 30), Vector2.Zero)),
        ("re-parented into the group", (t, _) => t.Spare.Transform.SetParent(t.Group.Transform, false)),
        ("re-parented one activated", (t, _) => t.Spare.GameObject.SetActive(true)),
        ("sibling order", (t, _) => t.Picture.Transform.SetAsFirstSibling()),
        ("ignored by the group", (t, _) => t.Picture.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true),
        ("stretched", (t, _) => t.Group.Stretch(10)),
        ("nothing again", (_, _) => { }),
    };

    [Fact]
    public void Skipping_unchanged_canvases_gives_the_rectangles_of_laying_out_every_time()
    {
        using var host = new HeadlessHost(540, 960);
        var always = Tree.Build(0);
        // Set before the first step, so this copy is forced from its very first layout and serves
        // as the reference.
        always.Canvas.LayoutRecord.AlwaysLayOut = true;
        var skipping = Tree.Build(0);

        host.Step();
        foreach (var (name, change) in Changes)
        {
            // Both trees change before the one shared step, so they are compared at the same frame
            // and the same stage of settling, not just in their final state.
            change(always, host);
            change(skipping, host);
            host.Step();
            always.Collect();
            skipping.Collect();
            Assert.Equal(always.All.Count, skipping.All.Count);
            // Pairing by index works because both trees receive the same edits and therefore list
            // their rectangles in the same order.
            for (int i = 0; i < always.All.Count; i++)
            {
                RectTransform a = always.All[i], b = skipping.All[i];
                var where = $"{name}: {a.GameObject.Name}";
                // The comparisons are exact, with no tolerance: skipping has to keep the very
                // values that a full layout would compute.
                Assert.True(a.CachedRect == b.CachedRect, $"{where} rect {a.CachedRect} != {b.CachedRect}");
                Assert.True(a.S0 == b.S0 && a.S1 == b.S1 && a.S2 == b.S2 && a.S3 == b.S3, $"{where} corners");
                Assert.True(a.OnScreen == b.OnScreen, $"{where} on screen");
                Assert.True(a.Transform.LocalPosition == b.Transform.LocalPosition, $"{where} position");
            }
        }
    }

    [Fact]
    public void An_unchanged_canvas_takes_no_pass_and_a_change_takes_passes_only_until_it_settles()
    {
        using var host = new HeadlessHost(540, 960);
        var tree = Tree.Build(0);
        // A few frames let the nested fitters settle, so that passes counted later belong to the
        // change under test.
        host.Step(3);
        var record = tree.Canvas.LayoutRecord;

        int before = record.Passes;
        host.Step(10);
        Assert.Equal(before, record.Passes);

        tree.Label.Text = "123456"; // the fitted label grows; the group's fitter follows a pass later
        host.Step();
        int afterChange = record.Passes - before;
        // At least one pass proves the change was noticed; the upper limit of two keeps it from
        // being laid out without end within the frame.
        Assert.InRange(afterChange, 1, 2);
        host.Step(5);
        // Later frames may add a pass while the group's fitter catches up, but the total for this
        // one change stays within three.
        Assert.InRange(record.Passes - before, afterChange, 3);
        // Five more idle frames must leave the counter exactly here, which shows that the canvas
        // has gone back to skipping.
        int settled = record.Passes;
        host.Step(5);
        Assert.Equal(settled, record.Passes);
    }

    [Fact]
    public void A_press_still_tints_the_button_and_hits_land_where_they_did()
    {
        using var host = new HeadlessHost(540, 960);
        var tree = Tree.Build(0);
        host.Step(3);
        // S0 and S2 are opposite screen corners, so their midpoint is the button's centre. It is
        // derived from the laid-out corners, so the hit test also checks that those are usable
        // after idle frames.
        var centre = (tree.Button.RectTransform.S0 + tree.Button.RectTransform.S2) * 0.5f;
        Assert.Equal("Button", UiFixture.HitName(centre));

        // The handler is called directly, without the event system, so what follows depends on the
        // button's own state and the next step.
        tree.Button.OnPointerDown(new PointerEventData { Button = PointerButton.Left });
        host.Step();
        Assert.Equal(tree.Button.Colors.PressedColor, tree.Button.Image!.Tint);
        tree.Button.OnPointerUp(new PointerEventData { Button = PointerButton.Left });
        host.Step();
        Assert.Equal(tree.Button.Colors.NormalColor, tree.Button.Image!.Tint);
        tree.Button.Interactable = false;
        host.Step();
        Assert.Equal(tree.Button.Colors.DisabledColor, tree.Button.Image!.Tint);
    }
}
