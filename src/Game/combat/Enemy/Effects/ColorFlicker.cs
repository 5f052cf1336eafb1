using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Pulses a renderer's colour between two colours, back and forth, for as long as the object exists.</summary>
public class ColorFlicker : Component
{
    private const float HalfPulseSeconds = 0.3f;

    public MeshRenderer? Renderer;
    public Color ColorOne = Color.White;
    public Color ColorTwo = Color.Red;

    protected override void Start()
    {
        var material = Renderer?.Material;
        if (material == null) return;
        Tween.Sequence()
            .Append(material.TweenColor(ColorTwo, "_BaseColor", HalfPulseSeconds).SetEase(Ease.Linear))
            .Append(material.TweenColor(ColorOne, "_BaseColor", HalfPulseSeconds).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Yoyo)
            .SetLink(GameObject);
    }
}
