using Quelvar.Engine;
using Color = Quelvar.Engine.Color;

namespace CodeBase.UI.Windows;

/// <summary>
/// The inverted mask of the iris: it darkens everything outside its rectangle's round hole. The UI draws no stencil,
/// so the hole is a sprite that is dark outside an inscribed circle, and four panels anchored to its edges cover
/// the rest of the screen whatever its size.
/// </summary>
public class CatroonMaskUI : Component
{
    public Image? Hole;
    public Image[] Surround = Array.Empty<Image>();
    public Color Color = new(0.04f, 0.04f, 0.07f, 1f);

    protected override void Awake() => Apply();

    /// <summary>Tints the hole and the surround alike.</summary>
    public void Apply()
    {
        if (Hole != null) Hole.Color = Color;
        foreach (var panel in Surround)
            if (panel != null) panel.Color = Color;
    }
}
