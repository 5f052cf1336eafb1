/*
 * Turns raw pointer input into calls on handler components found by walking up from the object
 * under the pointer. Process replays the queued press and release events of button 0 in order,
 * then polls the current position for hover, drag and scroll. Begin must run before Press,
 * MoveWhilePressed or Release, because it raycasts and refreshes the position and delta they read
 * from the shared _data. Those three keep the press and drag state in _data and _pressed, and
 * reach components through FindHandler, which picks the object, and Execute, which calls it.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Routes the primary pointer to UI handlers once per frame, each of the frame's presses and releases in turn at
/// the point where it happened (a tap shorter than a frame still clicks): down goes to the nearest handler above the topmost
/// raycast target, drags begin after <see cref="DragThreshold"/> pixels (a drag taken by another object cancels the
/// press), and a release over the same click handler that got the press is a click.
/// </summary>
public sealed class EventSystem
{
    private enum Ev { Down, Up, Click, InitDrag, BeginDrag, Drag, EndDrag, Scroll }

    private readonly UiSystem _ui;
    /// <summary>
    /// One instance is reused for all events, so a handler that keeps the reference will see later
    /// values in it.
    /// </summary>
    private readonly PointerEventData _data = new();
    private Vector2 _lastPosition;
    private bool _hasLast;
    /// <summary>
    /// Set by a press even when nothing was hit, so it can be true while PointerPress is null.
    /// </summary>
    private bool _pressed;
    private float _lastClickTime = -10f;

    internal EventSystem(UiSystem ui) => _ui = ui;

    public static EventSystem Current => UiSystem.Current.Events;

    /// <summary>True while the pointer is over a UI raycast target (as of this frame's event pass).</summary>
    public static bool IsPointerOverUi => Current.PointerOverUi;

    public bool PointerOverUi { get; private set; }
    public bool Enabled { get; set; } = true;
    public float DragThreshold { get; set; } = 10f;
    public PointerEventData PointerData => _data;
    public GameObject? CurrentPressed => _data.PointerPress;

    public bool Raycast(Vector2 screenPoint, out RaycastResult result) => _ui.Raycast(screenPoint, out result);

    internal void Process()
    {
        if (!Enabled) { PointerOverUi = false; return; }
        var events = Input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Button != 0) continue;
            var hit = Begin(e.Position);
            if (e.Pressed) Press(hit, e.Position);
            else if (_pressed)
            {
                // Begin has just moved the pointer to the release point, so the drag catches up
                // before it ends. A swipe pressed and released between two calls can therefore
                // still begin a drag.
                MoveWhilePressed(_data.Delta);
                Release(hit);
            }
        }

        var pos = Input.MousePosition;
        // Covers the movement left after the last event. With the pointer last at x 100, a release
        // at 130 and the mouse now at 150, the deltas are 30 and then 20.
        var current = Begin(pos);
        PointerOverUi = current.GameObject != null;
        if (_pressed && _data.Delta != Vector2.Zero) MoveWhilePressed(_data.Delta);

        float scroll = Input.ScrollDelta;
        if (scroll != 0 && current.GameObject != null)
        {
            // Holds the scroll amount only while the scroll handlers run.
            _data.ScrollDelta = scroll;
            ExecuteHierarchy(current.GameObject, Ev.Scroll);
            _data.ScrollDelta = 0;
        }
    }

    /// <summary>Moves the pointer to <paramref name="pos"/> and finds what lies under it there.</summary>
    private RaycastResult Begin(Vector2 pos)
    {
        // The first call has no earlier position, so it reports no movement instead of a jump from
        // the origin.
        var delta = _hasLast ? pos - _lastPosition : Vector2.Zero;
        _lastPosition = pos;
        _hasLast = true;
        _ui.Raycast(pos, out var hit);
        hit.ScreenPosition = pos;
        var d = _data;
        d.Reset();
        d.Position = pos;
        d.Delta = delta;
        d.Button = PointerButton.Left;
        d.PointerCurrentRaycast = hit;
        return hit;
    }

    private void Press(in RaycastResult hit, Vector2 pos)
    {
        var d = _data;
        _pressed = true;
        d.PressPosition = pos;
        d.PointerPressRaycast = hit;
        d.EligibleForClick = true;
        d.Dragging = false;
        d.UseDragThreshold = true;
        // Movement that led up to the press is not part of it, so down handlers see a zero delta.
        d.Delta = Vector2.Zero;
        var go = hit.GameObject;
        var pressed = ExecuteHierarchy(go, Ev.Down);
        // An object with only a click handler, such as a Button, still becomes the pressed object,
        // which Release needs in order to click it.
        pressed ??= FindHandler(go, Ev.Click);
        float now = Time.UnscaledTime;
        d.ClickCount = pressed != null && pressed == d.PointerPress && now - _lastClickTime < 0.3f ? d.ClickCount + 1 : 1;
        d.PointerPress = pressed;
        d.RawPointerPress = go;
        d.ClickTime = now;
        d.PointerDrag = FindHandler(go, Ev.Drag);
        // Runs after UseDragThreshold is set to true above, so a change made to it by this handler
        // lasts into the drag check.
        if (d.PointerDrag != null) Execute(d.PointerDrag, Ev.InitDrag);
    }

    private void MoveWhilePressed(Vector2 delta)
    {
        var d = _data;
        var drag = d.PointerDrag;
        if (drag == null) return;
        if (!d.Dragging)
        {
            // Compares squared lengths, and the limit itself counts: at a threshold of 10, a move
            // of (6, 8) gives 100 and begins the drag, while (6, 7) gives 85 and does not.
            bool beyond = !d.UseDragThreshold || (d.Position - d.PressPosition).LengthSquared() >= DragThreshold * DragThreshold;
            // With the threshold off, a release without movement still passes here, so the handler
            // gets BeginDrag and then EndDrag with no Drag between.
            if (!beyond || delta == Vector2.Zero && d.UseDragThreshold) return;
            Execute(drag, Ev.BeginDrag);
            d.Dragging = true;
            // Clearing PointerPress keeps Release from sending a second Up. When the pressed
            // object is itself the drag target it stays eligible, so a release over it still
            // clicks after the drag.
            if (d.PointerPress != null && d.PointerPress != drag)
            {
                Execute(d.PointerPress, Ev.Up);
                d.EligibleForClick = false;
                d.PointerPress = null;
                d.RawPointerPress = null;
            }
        }
        if (d.Dragging && delta != Vector2.Zero && d.PointerDrag != null) Execute(d.PointerDrag, Ev.Drag);
    }

    private void Release(in RaycastResult hit)
    {
        var d = _data;
        _pressed = false;
        var press = d.PointerPress;
        if (press != null)
        {
            Execute(press, Ev.Up);
            var clickHandler = FindHandler(hit.GameObject, Ev.Click);
            if (d.EligibleForClick && clickHandler != null && clickHandler == press)
            {
                Execute(press, Ev.Click);
                _lastClickTime = Time.UnscaledTime;
            }
        }
        // EndDrag comes after Up and Click, and the state is cleared only afterwards, so these
        // handlers can still read what was pressed and dragged.
        if (d.Dragging && d.PointerDrag != null) Execute(d.PointerDrag, Ev.EndDrag);
        d.Dragging = false;
        d.PointerDrag = null;
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.EligibleForClick = false;
    }

    /// <summary>
    /// The default arm stands for Scroll. A new Ev value needs its own arm here and a case in
    /// Execute, or it would match scroll handlers and call nothing.
    /// </summary>
    private static bool Handles(Component c, Ev e) => e switch
    {
        Ev.Down => c is IPointerDownHandler,
        Ev.Up => c is IPointerUpHandler,
        Ev.Click => c is IPointerClickHandler,
        Ev.InitDrag => c is IInitializePotentialDragHandler,
        Ev.BeginDrag => c is IBeginDragHandler,
        Ev.Drag => c is IDragHandler,
        Ev.EndDrag => c is IEndDragHandler,
        _ => c is IScrollHandler,
    };

    /// <summary>The object itself or its nearest ancestor with an enabled handler of the event.</summary>
    private static GameObject? FindHandler(GameObject? go, Ev e)
    {
        if (go == null) return null;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (Handles(list[i], e) && list[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>
    /// Returns the target even if its handler threw, since Execute catches that, so Press still
    /// records it.
    /// </summary>
    private GameObject? ExecuteHierarchy(GameObject? go, Ev e)
    {
        var target = FindHandler(go, e);
        if (target != null) Execute(target, e);
        return target;
    }

    /// <summary>
    /// Calls the matching enabled components on this object only, without going on to its parents.
    /// The try sits inside the loop, so one failing handler is logged and neither stops the others
    /// nor interrupts the caller's state changes.
    /// </summary>
    private void Execute(GameObject go, Ev e)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Handles(c, e) || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (e)
                {
                    case Ev.Down: ((IPointerDownHandler)c).OnPointerDown(_data); break;
                    case Ev.Up: ((IPointerUpHandler)c).OnPointerUp(_data); break;
                    case Ev.Click: ((IPointerClickHandler)c).OnPointerClick(_data); break;
                    case Ev.InitDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(_data); break;
                    case Ev.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(_data); break;
                    case Ev.Drag: ((IDragHandler)c).OnDrag(_data); break;
                    case Ev.EndDrag: ((IEndDragHandler)c).OnEndDrag(_data); break;
                    case Ev.Scroll: ((IScrollHandler)c).OnScroll(_data); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.{e} on '{go.Name}'"); }
        }
    }
}
