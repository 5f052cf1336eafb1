/*
 * Animates a material's colour property by giving the value tween base its colour operations:
 * reading, writing, blending and adding. Instances can be reused as spares, emptied by
 * ReleaseReferences and filled again by Renew.
 */
namespace Quelvar.Engine;

/// <summary>Tweens a colour property of a material, or only its alpha (a fade).</summary>
public sealed class MaterialColorTween : ValueTween<Color>
{
    private Material _material;
    private string _property;
    private bool _alphaOnly;

    internal MaterialColorTween(Material material, string property, Color end, float duration, bool alphaOnly)
        : base(material, end, duration)
    {
        _material = material;
        _property = property;
        _alphaOnly = alphaOnly;
    }

    /// <summary>A spare made as new: the same as the constructor with these arguments.</summary>
    internal void Renew(Material material, string property, Color end, float duration, bool alphaOnly)
    {
        RenewValue(material, end, duration);
        _material = material;
        _property = property;
        _alphaOnly = alphaOnly;
    }

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        _material = null!;
    }

    protected override Color Read() => _material.GetColor(_property);

    protected override void Write(Color value)
    {
        // A fade reads red, green and blue back at each write, so changes other code makes to them
        // while it runs are kept.
        if (_alphaOnly) value = _material.GetColor(_property) with { A = value.A };
        _material.SetColor(_property, value);
    }

    /// <summary>
    /// A fade uses just the end's alpha: start (1, 0, 0, 1) with end alpha 0.2 gives (1, 0, 0,
    /// 0.2).
    /// </summary>
    protected override Color AdjustEnd(Color start, Color end) => _alphaOnly ? start with { A = end.A } : end;
    protected override Color Lerp(Color a, Color b, float t) => ColorMath.LerpUnclamped(a, b, t);
    protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}
