namespace Quelvar.Engine;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a screen-space canvas so a layout made for the reference resolution fits other screens.</summary>
public sealed class CanvasScaler : Component
{
    private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private System.Numerics.Vector2 _referenceResolution = new(1080, 1920);
    private float _matchWidthOrHeight, _scaleFactor = 1f;

    public CanvasScaleMode ScaleMode { get => _scaleMode; set { _scaleMode = value; Changed(); } }
    /// <summary>The portrait phone the layouts are made for.</summary>
    public System.Numerics.Vector2 ReferenceResolution { get => _referenceResolution; set { _referenceResolution = value; Changed(); } }
    /// <summary>0 keeps the width matched, 1 the height; between blends the two in log space.</summary>
    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set { _matchWidthOrHeight = value; Changed(); } }
    /// <summary>Scale used by <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => _scaleFactor; set { _scaleFactor = value; Changed(); } }

    private void Changed() => LayoutRecord.MarkAbove(this);
    protected internal override void OnEnable() => Changed();
    protected internal override void OnDisable() => Changed();

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return Math.Max(1e-4f, ScaleFactor);
        if (screenWidth <= 0 || screenHeight <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float weighted = logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, weighted);
    }
}
