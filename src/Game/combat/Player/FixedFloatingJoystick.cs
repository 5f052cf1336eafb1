/*
 * Shows the joystick only while it is pressed and moves its background to the press point. Start
 * records the resting position and hides both images, OnPointerDown places the background and then
 * lets the base class read the input, and OnPointerUp restores the resting position and clears the
 * input.
 */
using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>The game's floating joystick: hidden until a touch, its background then sits under the finger.</summary>
public class FixedFloatingJoystick : Joystick
{
    public Vector2 InitPos = new(-100, -100);

    protected override void Start()
    {
        if (background != null)
        {
            // Anchoring at the lower-left corner makes AnchoredPosition an offset from that
            // corner, the same space OnPointerDown writes in, so InitPos has to be read after this
            // call.
            RectTransformUtility.SetAnchorsKeepingPosition(background, Vector2.Zero, Vector2.Zero);
            InitPos = background.AnchoredPosition;
        }
        SetVisibleState(false);
        base.Start();
    }

    public void ResetPos()
    {
        if (background != null) background.AnchoredPosition = InitPos;
    }

    public void SetVisibleState(bool visible)
    {
        if (BackgroundImage != null) BackgroundImage.Enabled = visible;
        if (HandleImage != null) HandleImage.Enabled = visible;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (background != null && baseRect != null &&
            baseRect.ScreenPointToLocalPointInRectangle(eventData.Position, null, out var local))
        {
            // The background is anchored at the lower-left corner of the joystick area.
            var r = baseRect.Rect;
            // Subtracting the rectangle's corner makes the point corner-based: with r.X at -200, a
            // local X of 50 becomes 250.
            background.AnchoredPosition = local - new Vector2(r.X, r.Y);
        }
        // Has to follow the move, because the base measures the touch from the background's
        // centre; after a successful move the input starts near zero.
        base.OnPointerDown(eventData);
        SetVisibleState(true);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        ResetPos();
        base.OnPointerUp(eventData);
        SetVisibleState(false);
    }
}
