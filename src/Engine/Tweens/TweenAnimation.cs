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
    // Made with an object built asleep ahead of its use, and renewed as new by the first play.
    private Tween? _ahead;

    public Tween? Tween => _tween;
    public bool IsPlaying => _tween != null && _tween.IsPlaying();

    protected internal override void Start()
    {
        if (AutoPlay && _tween == null) Play();
    }

    protected internal override void OnDestroy() => Kill();

    /// <summary>
    /// Makes the tween of a move, scale or rotation now for an animation that first plays later (an object built
    /// asleep), so that play makes none; it plays exactly as one made then, with the settings it has then.
    /// </summary>
    public void MakeTweenAhead()
    {
        if (_tween != null || _ahead != null) return;
        var t = Target ?? Transform;
        var system = TweenSystem.Current;
        _ahead = Type switch
        {
            TweenAnimationType.Move or TweenAnimationType.LocalMove or TweenAnimationType.Scale => system.MakeTransformTweenAhead(t),
            TweenAnimationType.Rotate or TweenAnimationType.LocalRotate => system.MakeRotationAhead(t),
            _ => null,
        };
    }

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
        var ahead = _ahead;
        _ahead = null;
        Tween? tween = Type switch
        {
            TweenAnimationType.Move => Relative(Move(ahead, t, TransformChannel.Position)),
            TweenAnimationType.LocalMove => Relative(Move(ahead, t, TransformChannel.LocalPosition)),
            TweenAnimationType.Scale => Relative(Move(ahead, t, TransformChannel.Scale)),
            TweenAnimationType.Rotate => IsRelative ? Turn(ahead, t, true, RotateMode.FastBeyond360, true) : Turn(ahead, t, false, RotateMode, false),
            TweenAnimationType.LocalRotate => IsRelative ? Turn(ahead, t, true, RotateMode.FastBeyond360, true) : Turn(ahead, t, true, RotateMode, false),
            TweenAnimationType.PunchScale => t.TweenPunchScale(EndValue, Duration, Vibrato, Elasticity),
            TweenAnimationType.Fade => MaterialOrWarn()?.TweenFade(EndAlpha, Duration),
            TweenAnimationType.Color => MaterialOrWarn()?.TweenColor(EndColor, Duration),
            _ => null,
        };
        if (tween == null) return null;
        return tween.SetEase(Ease).SetLoops(Loops, LoopType).SetDelay(Delay).SetUpdate(IgnoreTimeScale)
            .SetAutoKill(false).SetLink(GameObject);
    }

    // The tween made ahead renewed as new, or a new one: both as TweenMove, TweenLocalMove, TweenScale would make it.
    private TransformTween Move(Tween? ahead, Transform t, TransformChannel channel)
    {
        if (ahead is not TransformTween made) return new TransformTween(t, channel, EndValue, Duration);
        made.Renew(t, channel, EndValue, Duration, -1);
        return made;
    }

    // As TweenRotateBy, TweenRotate and TweenLocalRotate would make it.
    private RotationTween Turn(Tween? ahead, Transform t, bool local, RotateMode mode, bool delta)
    {
        if (ahead is not RotationTween made) return new RotationTween(t, EndValue, Duration, local, mode, delta);
        made.Renew(t, EndValue, Duration, local, mode, delta);
        return made;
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
