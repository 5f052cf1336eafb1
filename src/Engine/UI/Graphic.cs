namespace Quelvar.Engine;

/// <summary>A UI element that draws something and can be hit by the pointer.</summary>
public abstract class Graphic : UiBehaviour
{
    public Color Color { get; set; } = Color.White;
    /// <summary>When true the pointer hits this graphic (and through it the handlers above it).</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Named properties for effects drawn with this graphic; what a property means is up to the effect.</summary>
    public Material? Material { get; set; }

    /// <summary>Multiplied with <see cref="Color"/> when drawing; set by selectables for their state tint.</summary>
    internal Color Tint = Color.White;

    /// <summary>Alpha helper for fades.</summary>
    public float Alpha { get => Color.A; set => Color = Color with { A = value }; }

    private protected override void Attach(RectTransform rect) => rect.GraphicSlot = this;
    private protected override void Detach(RectTransform rect) { if (rect.GraphicSlot == this) rect.GraphicSlot = null; }

    /// <summary>Emits this graphic's draw commands; the element's screen corners are already computed.</summary>
    internal abstract void Draw(UiRenderer renderer, RectTransform rect, Color color);

    internal Color DrawColor(float alpha)
    {
        var c = Color * Tint;
        return c with { A = c.A * alpha };
    }
}
