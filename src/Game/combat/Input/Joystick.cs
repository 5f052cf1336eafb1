/*
 * Turns pointer events into a stick vector. A press is handled as a drag: the finger's offset from
 * the background's centre is scaled, filtered by axis, checked against the dead zone and limited
 * in length, and the handle is moved to match. The result stays in input, which the public
 * properties read and snap on request. Start finds the canvas whose scale and camera the measuring
 * uses, so it belongs before the first drag.
 */
using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// A virtual stick on a canvas: pointer down and drag set <see cref="Direction"/> from the finger's offset to the
/// background's centre (each axis in [-1, 1], length at most 1); release clears it.
/// </summary>
public class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public GameObject? homeWindow;
    public Image? BackgroundImage;
    public Image? HandleImage;
    /// <summary>The layers the world-button ray hits.</summary>
    public int IgnoreMask;

    public float handleRange = 1;
    /// <summary>
    /// Shares the unit of input, where 1 is the background's half size; a length equal to it still
    /// reads as zero.
    /// </summary>
    public float deadZone;
    public AxisOptions axisOptions = AxisOptions.Both;
    public bool snapX;
    public bool snapY;

    public RectTransform? background;
    public RectTransform? handle;
    protected RectTransform? baseRect;
    protected Canvas? canvas;
    protected Camera? cam;

    protected Vector2 input = Vector2.Zero;

    public float Horizontal => snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : input.X;
    public float Vertical => snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : input.Y;
    public Vector2 Direction => new(Horizontal, Vertical);

    protected override void Start()
    {
        handleRange = MathF.Abs(handleRange);
        deadZone = MathF.Abs(deadZone);
        baseRect = GetComponent<RectTransform>();
        canvas = GetComponentInParent<Canvas>(includeInactive: true);
        if (canvas == null) Log.Error("The Joystick is not placed inside a canvas");

        // With a centred pivot, placing the background at the finger puts its middle there.
        if (background != null) background.Pivot = new Vector2(0.5f, 0.5f);
        if (handle != null)
        {
            var center = new Vector2(0.5f, 0.5f);
            handle.AnchorMin = center;
            handle.AnchorMax = center;
            handle.Pivot = center;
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
        // Set before CenterOnScreen, which reads it. It is null unless the canvas is in world
        // space.
        cam = canvas != null && canvas.IsWorldSpace ? canvas.EventCamera : null;
        var center = CenterOnScreen(background);
        var radius = background.SizeDelta / 2f;
        float scale = canvas?.ScaleFactor ?? 1f;
        var offset = eventData.Position - center;
        offset.Y = -offset.Y; // screen y runs down, the stick's up is positive
        // For a background 200 wide at scale 2, a finger 100 pixels to the right gives 100 / (100
        // * 2) = 0.5. A side without size gives 0 in place of a division by zero.
        input = new Vector2(radius.X > 0 ? offset.X / (radius.X * scale) : 0, radius.Y > 0 ? offset.Y / (radius.Y * scale) : 0);
        // Filtering comes before the length check, so movement on a dropped axis can neither pass
        // the dead zone nor shrink the kept one.
        FormatInput();
        HandleInput(input.Length());
        if (handle != null) handle.AnchoredPosition = input * radius * handleRange;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        input = Vector2.Zero;
        if (handle != null) handle.AnchoredPosition = Vector2.Zero;
    }

    private void HandleInput(float magnitude)
    {
        if (magnitude > deadZone)
        {
            // Beyond the edge only the direction counts: (3, 4) becomes (0.6, 0.8). Shorter input
            // keeps its length.
            if (magnitude > 1) input = Vector2.Normalize(input);
        }
        else input = Vector2.Zero;
    }

    private void FormatInput()
    {
        if (axisOptions == AxisOptions.Horizontal) input = new Vector2(input.X, 0f);
        else if (axisOptions == AxisOptions.Vertical) input = new Vector2(0f, input.Y);
    }

    private float SnapFloat(float value, AxisOptions snapAxis)
    {
        // Zero must leave here, because the snapping below would turn it into -1.
        if (value == 0) return value;
        if (axisOptions == AxisOptions.Both)
        {
            // Degrees away from straight up. Input (0.6, 0.8) lies about 37 degrees off, outside
            // both zero bands, so with both snaps on it reads as (1, 1).
            float angle = MathUtil.Angle(new Vector3(input, 0), Vector3.UnitY);
            if (snapAxis == AxisOptions.Horizontal)
                return angle < 22.5f || angle > 157.5f ? 0 : value > 0 ? 1 : -1;
            if (snapAxis == AxisOptions.Vertical)
                return angle > 67.5f && angle < 112.5f ? 0 : value > 0 ? 1 : -1;
            return value;
        }
        return value > 0 ? 1 : value < 0 ? -1 : 0;
    }

    protected Vector2 CenterOnScreen(RectTransform rect)
    {
        rect.ForceUpdate();
        var r = rect.Rect;
        var world = rect.LocalToWorldPoint(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        return RectTransformUtility.WorldToScreenPoint(cam, world);
    }

    /// <summary>A screen point as an anchored position of <see cref="background"/> inside the joystick's rectangle.</summary>
    protected Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition)
    {
        if (baseRect == null || background == null) return Vector2.Zero;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(baseRect, screenPosition, cam, out var localPoint)) return Vector2.Zero;
        var size = SizeOf(baseRect);
        var pivotOffset = baseRect.Pivot * size;
        // Adding the pivot offset measures the point from the rectangle's corner; subtracting the
        // anchor's place then measures it from the anchor. In an 800 by 600 rectangle with a
        // centred pivot and the anchor at 0, local (0, 0) becomes (400, 300).
        return localPoint - background.AnchorMax * size + pivotOffset;
    }

    private static Vector2 SizeOf(RectTransform rect)
    {
        var r = rect.Rect;
        return new Vector2(r.Width, r.Height);
    }
}
