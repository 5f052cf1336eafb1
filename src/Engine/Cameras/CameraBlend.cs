namespace Quelvar.Engine;

public enum CameraBlendStyle { Cut, Linear, EaseInOut, EaseIn, EaseOut }

/// <summary>How the brain moves from one virtual camera to the next: a shape and a time in seconds.</summary>
public readonly record struct CameraBlendDefinition(CameraBlendStyle Style, float Time)
{
    public static readonly CameraBlendDefinition Cut = new(CameraBlendStyle.Cut, 0);
    public static readonly CameraBlendDefinition Default = new(CameraBlendStyle.EaseInOut, 1f);

    public bool IsCut => Style == CameraBlendStyle.Cut || Time <= 0;

    /// <summary>Eased progress for linear progress <paramref name="t"/> in [0, 1].</summary>
    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1 - (1 - t) * (1 - t),
            _ => t * t * (3 - 2 * t),
        };
    }
}
