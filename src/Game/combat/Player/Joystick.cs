/*
 * Turns presses and drags on a background rectangle into a direction vector. A press is handled as
 * a drag: OnDrag converts the screen point to the background's local space, divides it by half the
 * size, applies the axis choice, dead zone and length limit, then stores the input and places the
 * handle from it. Release goes through Initialize, which zeroes both. Snapping is applied only
 * when Direction is read, so the handle still shows the unsnapped value.
 */
using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Combat;

public enum AxisOptions { Both = 0, Horizontal = 1, Vertical = 2 }

/// <summary>
/// A virtual joystick on a screen area: the handle follows a drag around the background's centre and
/// <see cref="Direction"/> gives the input, each axis in [-1, 1] and at most 1 long.
/// </summary>
public class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public GameObject? homeWindow;
    public Image? BackgroundImage;
    public Image? HandleImage;
    public int IgnoreMask;
    public float handleRange = 1;
    public float deadZone;
    public AxisOptions axisOptions = AxisOptions.Both;
    public bool snapX;
    public bool snapY;
    public RectTransform? background;
    public RectTransform? handle;

    protected RectTransform? baseRect;
    protected Canvas? canvas;
    protected Camera? cam;
    protected Vector2 input;

    /// <summary>
    /// Each axis snaps on its own, so with both on, an input of (0.3, -0.2) reads as (1, -1).
    /// </summary>
    public Vector2 Direction => new(snapX ? Snap(input.X) : input.X, snapY ? Snap(input.Y) : input.Y);
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    protected override void Start()
    {
        handleRange = MathF.Abs(handleRange);
        deadZone = MathF.Abs(deadZone);
        baseRect = GetComponent<RectTransform>();
        canvas = GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) Log.Error("The Joystick is not placed inside a canvas");
        // A centred pivot puts local zero in the middle of the background, which OnDrag relies on
        // when it divides by half the size.
        if (background != null) background.Pivot = new Vector2(0.5f, 0.5f);
        if (handle != null)
        {
            handle.AnchorMin = handle.AnchorMax = handle.Pivot = new Vector2(0.5f, 0.5f);
            handle.AnchoredPosition = Vector2.Zero;
        }
    }

    public void Initialize()
    {
        input = Vector2.Zero;
        if (handle != null) handle.AnchoredPosition = Vector2.Zero;
    }

    public void GameStart() { }

    public virtual void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (background == null) return;
        if (!background.ScreenPointToLocalPointInRectangle(eventData.Position, null, out var local)) return;
        var rect = background.Rect;
        var radius = new Vector2(rect.Width, rect.Height) / 2;
        // A background without width or height would cause a division by zero below; the earlier
        // input is kept.
        if (radius.X <= 0 || radius.Y <= 0) return;
        var raw = new Vector2(local.X / radius.X, local.Y / radius.Y);
        if (axisOptions == AxisOptions.Horizontal) raw.Y = 0;
        else if (axisOptions == AxisOptions.Vertical) raw.X = 0;
        float length = raw.Length();
        // A length up to deadZone gives zero, and one above 1 is cut to 1 with its angle kept. On
        // a 200 by 200 background a touch at (150, 0) gives raw (1.5, 0) and input (1, 0), so with
        // handleRange 1 the handle stands 100 from the centre.
        input = length <= deadZone ? Vector2.Zero : length > 1 ? raw / length : raw;
        if (handle != null) handle.AnchoredPosition = input * radius * handleRange;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => Initialize();

    private static float Snap(float value) => value > 0 ? 1 : value < 0 ? -1 : 0;
}
