using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// The tweens a busy scene starts over and over (a zombie's run and leap, a piece shrinking away), taken from the
/// tween system's spares instead of made: each is handed out as new and behaves exactly as the tween of the same
/// call in <see cref="TweenExtensions"/> would. Once killed (completed, stopped, or by its link) it goes back to the
/// spares and is handed out again, so its owner keeps it only through a <see cref="TweenHandle"/>, never as the
/// object itself.
/// </summary>
public static class ReusedTweens
{
    public static TransformTween TweenMoveReused(this Transform t, Vector3 to, float duration) =>
        TweenSystem.Current.RentTransformTween(t, TransformChannel.Position, to, duration, -1);

    public static TransformTween TweenScaleReused(this Transform t, Vector3 to, float duration) =>
        TweenSystem.Current.RentTransformTween(t, TransformChannel.Scale, to, duration, -1);

    public static RotationTween TweenLocalRotateReused(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        TweenSystem.Current.RentRotation(t, euler, duration, local: true, mode, delta: false);

    public static JumpTween TweenJumpReused(this Transform t, Vector3 to, float power, int hops, float duration) =>
        TweenSystem.Current.RentJump(t, to, power, hops, duration, local: false);

    /// <summary>As <see cref="Tween.To(Func{float}, Action{float}, float, float)"/>.</summary>
    public static FloatTween ToReused(Func<float> getter, Action<float> setter, float to, float duration) =>
        TweenSystem.Current.RentFloat(getter, setter, to, duration);

    /// <summary>As <see cref="Tween.DelayedCall"/> in game time.</summary>
    public static DelayedCall DelayedCallReused(float seconds, Action action) => TweenSystem.Current.RentDelayedCall(seconds, action);

    /// <summary>As <see cref="TweenExtensions.TweenFade(Material, float, float)"/>.</summary>
    public static MaterialColorTween TweenFadeReused(this Material m, float alpha, float duration) =>
        TweenSystem.Current.RentMaterialTween(m, Material.BaseColor, new Color(0, 0, 0, alpha), duration, alphaOnly: true);

    /// <summary>
    /// An empty sequence, as <see cref="Tween.Sequence"/>; the reused tweens placed in it go back to the spares with it.
    /// </summary>
    public static Sequence Sequence() => TweenSystem.Current.RentSequence();
}
