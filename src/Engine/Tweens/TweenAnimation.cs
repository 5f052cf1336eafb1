using System.Numerics;

namespace Quelvar.Engine;

public enum TweenAnimationType { Move, LocalMove, Scale, Rotate, LocalRotate, Fade, Color, PunchScale }

/// <summary>
/// A tween prepared in data on an object: what to change, to which value, how long, how eased and looped.
/// Plays by itself at start unless <see cref="AutoPlay"/> is off; it is linked to the object's lifetime.
/// </summary>
public sealed class TweenAnimation : Component
{
    public TweenAnimationType Type;
    /// <summary>Position, scale, Euler angles or punch, by <see cref="Type"/>.</summary>
    public Vector3 EndValue = Vector3.One;
    /// <summary>Alpha for <see cref="TweenAnimationType.Fade"/>.</summary>
    public float EndAlpha;
    public Color EndColor = Color.White;
    public float Duration = 1f;
    public Ease Ease = Ease.OutQuad;
    /// <summary>-1 loops for ever.</summary>
    public int Loops = 1;
    public LoopType LoopType;
    public float Delay;
    public bool AutoPlay = true;
    /// <summary>The end value is an offset from the start (for rotations: a turn by that much in local axes).</summary>
    public bool IsRelative;
    public bool IgnoreTimeScale;
    public RotateMode RotateMode = RotateMode.FastBeyond360;
    public int Vibrato = 10;
    public float Elasticity = 1f;
    /// <summary>The transform to animate; this object's own when unset.</summary>
    public Transform? Target;
    /// <summary>The renderer whose material is faded or tinted; this object's own when unset.</summary>
    public MeshRenderer? Renderer;

    private Tween? _tween;

    public Tween? Tween => _tween;
    public bool IsPlaying => _tween != null && _tween.IsPlaying();

    protected internal override void Start()
    {
        if (AutoPlay && _tween == null) Play();
    }

    protected internal override void OnDestroy() => Kill();

    /// <summary>Starts the animation, resumes it when paused, or plays it again from the start when it has ended.</summary>
    public void Play()
    {
        if (_tween == null || !_tween.IsActive()) { _tween = Create(); return; }
        if (_tween.IsComplete()) _tween.Restart(); else _tween.Play();
    }

    public void Pause() => _tween?.Pause();

    public void Restart()
    {
        if (_tween == null || !_tween.IsActive()) { _tween = Create(); return; }
        _tween.Restart();
    }

    public void Complete() => _tween?.Complete();

    public void Kill()
    {
        Tween.KillIfActive(_tween);
        _tween = null;
    }

    private Tween? Create()
    {
        var t = Target ?? Transform;
        Tween? tween = Type switch
        {
            TweenAnimationType.Move => Relative(t.TweenMove(EndValue, Duration)),
            TweenAnimationType.LocalMove => Relative(t.TweenLocalMove(EndValue, Duration)),
            TweenAnimationType.Scale => Relative(t.TweenScale(EndValue, Duration)),
            TweenAnimationType.Rotate => IsRelative ? t.TweenRotateBy(EndValue, Duration) : t.TweenRotate(EndValue, Duration, RotateMode),
            TweenAnimationType.LocalRotate => IsRelative ? t.TweenRotateBy(EndValue, Duration) : t.TweenLocalRotate(EndValue, Duration, RotateMode),
            TweenAnimationType.PunchScale => t.TweenPunchScale(EndValue, Duration, Vibrato, Elasticity),
            TweenAnimationType.Fade => MaterialOrWarn()?.TweenFade(EndAlpha, Duration),
            TweenAnimationType.Color => MaterialOrWarn()?.TweenColor(EndColor, Duration),
            _ => null,
        };
        if (tween == null) return null;
        return tween.SetEase(Ease).SetLoops(Loops, LoopType).SetDelay(Delay).SetUpdate(IgnoreTimeScale)
            .SetAutoKill(false).SetLink(GameObject);
    }

    private ValueTween<Vector3> Relative(ValueTween<Vector3> tween) => IsRelative ? tween.SetRelative() : tween;

    private Material? MaterialOrWarn()
    {
        var renderer = Renderer ?? GetComponent<MeshRenderer>();
        var material = renderer?.Material;
        if (material == null) Log.Warning($"Tween animation on '{Name}' has no renderer material to {Type}.");
        return material;
    }
}
