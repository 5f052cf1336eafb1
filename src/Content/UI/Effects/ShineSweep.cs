using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Content.UI.Effects;

/// <summary>
/// Draws a shine material on a UI band: the material's "_TimeValue" (seconds into the sweep) over its
/// "_ShineDuration" moves the band from just outside the left edge of its clip to just outside the right edge.
/// </summary>
internal sealed class ShineSweep : Component
{
    public const string TimeValue = "_TimeValue";
    public const string Duration = "_ShineDuration";

    public Image Band = null!;
    public RectTransform Clip = null!;
    /// <summary>How far outside the clip the band's centre starts and ends, so it is wholly hidden there.</summary>
    public float Margin;

    protected override void LateUpdate()
    {
        var material = Band.Material;
        if (material == null) return;
        float duration = material.GetFloat(Duration);
        float t = duration > 0 ? Math.Clamp(material.GetFloat(TimeValue) / duration, 0f, 1f) : 1f;
        float width = Clip.Rect.Width;
        var position = new Vector2(-width / 2 - Margin + (width + Margin * 2) * t, 0);
        if (Band.RectTransform.AnchoredPosition != position) Band.RectTransform.AnchoredPosition = position;
    }
}
