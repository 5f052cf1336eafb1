/*
 * Drives simulated pointer input through HeadlessHost and checks which handlers react, in what
 * order and with what visible state. Input queued between two steps is handled by the next Step,
 * and Tap covers a whole press and release. Recorder logs the events that bubble up to it, while
 * counters and lists collect clicks and slider values. Positions are screen pixels; on the default
 * 540x960 screen one pixel is two canvas units.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.UI;

public class PointerEventTests
{
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void Tap_clicks_the_button_once_and_only_while_interactable()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Button(canvas, "Play", new Vector2(300, 120));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        host.Tap(Centre);
        Assert.Equal(1, clicks);
        // The tint is back to white after the tap, so the pressed colour does not linger.
        Assert.Equal(Color.White, ((Graphic)button.Image!).Tint);

        // The button is 150 px wide and so ends 75 px from the centre; 200 px is well outside.
        host.Tap(Centre + new Vector2(200, 0)); // outside
        Assert.Equal(1, clicks);

        button.Interactable = false;
        host.Tap(Centre);
        Assert.Equal(1, clicks);
        Assert.Equal(ColorBlock.Default.DisabledColor, button.Image!.Tint);

        button.Interactable = true;
        // The group sits on the canvas, an ancestor of the button, so a parent can block clicks
        // while the button's own Interactable is true.
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        host.Tap(Centre);
        Assert.Equal(1, clicks);

        // Input is enabled again before the listeners go, so the unchanged count is owed to their
        // removal and not to the group.
        group.Interactable = true;
        button.OnClick.RemoveAllListeners();
        host.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Presses_and_releases_within_one_frame_all_reach_the_buttons_in_order()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        // At half a pixel per unit the buttons are centred 150 px either side of the middle and
        // are 200 px wide, so they do not overlap.
        var left = UiFixture.Button(canvas, "Left", new Vector2(400, 240), new Vector2(-300, 0));
        var right = UiFixture.Button(canvas, "Right", new Vector2(400, 240), new Vector2(300, 0));
        var clicks = new List<string>();
        left.OnClick.AddListener(() => clicks.Add("left"));
        right.OnClick.AddListener(() => clicks.Add("right"));
        host.Step();

        host.Input.Click(Centre + new Vector2(-150, 0));
        host.Step();
        Assert.Equal(new[] { "left" }, clicks);
        // Press and release were handled in the same step, so the button is already back to normal
        // when the frame ends.
        Assert.Equal(SelectionState.Normal, left.CurrentState);

        // Two quick taps on different buttons between the same two frames: each clicks its own button.
        host.Input.Click(Centre + new Vector2(150, 0));
        host.Input.Click(Centre + new Vector2(-150, 0));
        host.Step();
        Assert.Equal(new[] { "left", "right", "left" }, clicks);

        // A press that began last frame and a release and a new press in this one: one click, the button still held.
        host.Input.PointerDown(Centre + new Vector2(150, 0));
        host.Step();
        host.Input.PointerUp(Centre + new Vector2(150, 0));
        host.Input.PointerDown(Centre + new Vector2(150, 0));
        host.Step();
        Assert.Equal(4, clicks.Count);
        Assert.Equal(SelectionState.Pressed, right.CurrentState);
        // All three hold in one frame: the button went up, went down again and is still held. Code
        // that treats them as exclusive would lose one of the taps.
        Assert.True(Input.GetMouseButton(0) && Input.GetMouseButtonDown(0) && Input.GetMouseButtonUp(0));
        // With no position given, the release happens where the pointer already is, on the right
        // button, and completes the second press as the fifth click.
        host.Input.PointerUp();
        host.Step();
        Assert.Equal(5, clicks.Count);
    }

    [Fact]
    public void Press_tints_and_releasing_elsewhere_is_no_click()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Button(canvas, "Play", new Vector2(300, 120));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        host.Input.PointerDown(Centre);
        host.Step(2);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(ColorBlock.Default.PressedColor, button.Image!.Tint);
        // The button is 60 px high, so a release 300 px away is far outside it, and the press ends
        // without a click.
        host.Input.PointerUp(Centre + new Vector2(0, 300));
        host.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
    }

    /// <summary>
    /// Logs the order of the events that reach its object and keeps the delta of the latest drag.
    /// It handles both presses and drags, so the test can tell a press taken by the button from a
    /// drag that passes it by.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
    {
        public readonly List<string> Events = new();
        public Vector2 LastDelta;
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) { Events.Add("drag"); LastDelta = e.Delta; }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_a_drag_cancels_a_child_button_click()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var area = UiFixture.Image(canvas, "Area", new Vector2(1000, 1000));
        var recorder = area.GameObject.AddComponent<Recorder>();
        // The button is a child of the recorder's object and 100 px wide, so the 30 px drag below
        // ends while still over it.
        var button = UiFixture.Button(area, "Inner", new Vector2(200, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var label = UiFixture.Image(button, "Label", new Vector2(100, 50));
        label.RaycastTarget = true;

        // Down on the label goes to the button (nearest down handler); the drag handler above takes the drag.
        host.Input.PointerDown(Centre);
        host.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Empty(recorder.Events);
        host.Input.MovePointer(Centre + new Vector2(4, 0));
        host.Step();
        Assert.Empty(recorder.Events); // below the drag threshold
        host.Input.MovePointer(Centre + new Vector2(30, 0));
        host.Step();
        Assert.Equal(new[] { "begin", "drag" }, recorder.Events);
        // The delta is the movement since the previous frame, 30 - 4 = 26, and not the 30 px since
        // the press.
        Assert.Equal(new Vector2(26, 0), recorder.LastDelta);
        // Starting the drag releases the button's pressed state even though the pointer is still
        // over it.
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        host.Input.PointerUp(Centre + new Vector2(30, 0));
        host.Step();
        // There is no "up" in the list, because the press went to the button and not to the
        // recorder.
        Assert.Equal(new[] { "begin", "drag", "end" }, recorder.Events);
        // The release was over the button, so it is the drag, not the position, that prevented the
        // click.
        Assert.Equal(0, clicks);
        Assert.True(EventSystem.IsPointerOverUi);

        // Down on the area itself reaches the recorder.
        host.Tap(Centre + new Vector2(200, 0));
        // The area reaches 250 px from the centre and the button 50 px, so this tap lands on the
        // area. It never moves, so it adds no drag events.
        Assert.Equal(new[] { "begin", "drag", "end", "down", "up" }, recorder.Events);
    }

    [Fact]
    public void Slider_follows_the_pointer_along_its_track_and_moves_its_fill()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiFixture.Canvas();
        var track = UiFixture.Image(canvas, "Track", new Vector2(400, 40));
        // A plain container between the track and the fill is looked through.
        var holder = new GameObject("Holder", track.Transform);
        var fill = UiFixture.Rect(track, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Passing false keeps the local values, and since the holder has no rectangle, the fill's
        // anchors still refer to the track.
        fill.Transform.SetParent(holder.Transform, false);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The track runs from x = 340 to 740, so 440 is 100 / 400 = 0.25 along it, which is 2.5 on
        // the scale of 0 to 10.
        host.Input.PointerDown(new Vector2(540 - 100, 960)); // a quarter along
        host.Step();
        Assert.Equal(2f, slider.Value); // 2.5 rounds to even
        host.Input.MovePointer(new Vector2(540 + 200, 960));
        host.Step();
        host.Input.PointerUp();
        host.Step();
        Assert.Equal(10f, slider.Value);
        // One entry for each value reached: the release did not change the value, so it raised no
        // further event.
        Assert.Equal(new[] { 2f, 10f }, values);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        slider.SetValueWithoutNotify(5);
        Assert.Equal(0.5f, fill.AnchorMax.X);
        // No step follows the silent change, so layout is run by hand before the screen bounds are
        // read. Half of the 400 px track gives a fill of 200 px from x = 340.
        UiSystem.Current.Layout();
        Assert.Equal(new Rect(340, 940, 200, 40), RectTransformUtility.ScreenBounds(fill));
        // SetValueWithoutNotify moved the fill but left the listener's list as it was.
        Assert.Equal(2, values.Count);
    }
}
