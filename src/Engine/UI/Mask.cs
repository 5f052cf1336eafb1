namespace Quelvar.Engine;

/// <summary>Clips the drawing and the pointer hits of everything below it to its rectangle.</summary>
public class Mask : UiBehaviour
{
    /// <summary>Draw the graphic on the mask's own object (off: it only clips).</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    private protected override void Attach(RectTransform rect) => rect.MaskSlot = this;
    private protected override void Detach(RectTransform rect) { if (rect.MaskSlot == this) rect.MaskSlot = null; }
}

/// <summary>A rectangular clip that always draws the graphic on its own object.</summary>
public sealed class RectMask2D : Mask
{
    public RectMask2D() => ShowMaskGraphic = true;
}
