using System.Numerics;

namespace Quelvar.Engine;

/// <summary>Draws an outline behind the label or image on the same object: copies in the effect colour, offset by the distance.</summary>
public sealed class Outline : UiBehaviour
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>Offset in canvas units (y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(1, -1);

    private protected override void Attach(RectTransform rect) => rect.OutlineSlot = this;
    private protected override void Detach(RectTransform rect) { if (rect.OutlineSlot == this) rect.OutlineSlot = null; }
}
