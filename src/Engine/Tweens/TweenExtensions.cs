/*
 * Turns a one-line call on a transform or material into a running tween by picking the tween
 * class, the channel or property, and the flags that its constructor needs. The base Tween
 * constructor clamps a negative duration to 0 and registers the tween with the current
 * TweenSystem, which then steps it each frame, so no separate start call is needed. Start values
 * are read only once any delay has passed, which leaves room to chain the TweenSettings methods on
 * the returned object first. No state is kept here; the kill methods find running tweens again
 * through their Target.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>Tweens started from the thing they change: transforms and materials.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// TweenAnimation.Move builds this tween directly so that it can renew one made ahead, so a
    /// change to the arguments here has to be repeated there.
    /// </summary>
    public static TransformTween TweenMove(this Transform t, Vector3 to, float duration) => new(t, TransformChannel.Position, to, duration);
    /// <summary>
    /// The end value sits in the component that the last argument indexes (0 for X, 1 for Y, 2 for
    /// Z), so the two must agree: moving to 5 passes (5, 0, 0) with 0.
    /// </summary>
    public static TransformTween TweenMoveX(this Transform t, float to, float duration) => new(t, TransformChannel.Position, new Vector3(to, 0, 0), duration, 0);
    public static TransformTween TweenMoveY(this Transform t, float to, float duration) => new(t, TransformChannel.Position, new Vector3(0, to, 0), duration, 1);
    public static TransformTween TweenMoveZ(this Transform t, float to, float duration) => new(t, TransformChannel.Position, new Vector3(0, 0, to), duration, 2);

    public static TransformTween TweenLocalMove(this Transform t, Vector3 to, float duration) => new(t, TransformChannel.LocalPosition, to, duration);
    public static TransformTween TweenLocalMoveX(this Transform t, float to, float duration) => new(t, TransformChannel.LocalPosition, new Vector3(to, 0, 0), duration, 0);
    public static TransformTween TweenLocalMoveY(this Transform t, float to, float duration) => new(t, TransformChannel.LocalPosition, new Vector3(0, to, 0), duration, 1);
    public static TransformTween TweenLocalMoveZ(this Transform t, float to, float duration) => new(t, TransformChannel.LocalPosition, new Vector3(0, 0, to), duration, 2);

    public static TransformTween TweenScale(this Transform t, Vector3 to, float duration) => new(t, TransformChannel.Scale, to, duration);
    /// <summary>
    /// One number scales uniformly: 2 becomes (2, 2, 2), with no axis index because every component
    /// takes part.
    /// </summary>
    public static TransformTween TweenScale(this Transform t, float to, float duration) => new(t, TransformChannel.Scale, new Vector3(to), duration);
    public static TransformTween TweenScaleX(this Transform t, float to, float duration) => new(t, TransformChannel.Scale, new Vector3(to, 0, 0), duration, 0);
    public static TransformTween TweenScaleY(this Transform t, float to, float duration) => new(t, TransformChannel.Scale, new Vector3(0, to, 0), duration, 1);
    public static TransformTween TweenScaleZ(this Transform t, float to, float duration) => new(t, TransformChannel.Scale, new Vector3(0, 0, to), duration, 2);

    /// <summary>Turns to world Euler angles.</summary>
    public static RotationTween TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        new(t, euler, duration, local: false, mode, delta: false);

    /// <summary>
    /// Differs from TweenRotate only in local: true, which makes the angles relative to the parent.
    /// TweenAnimation.Turn passes the same flags by hand and must stay in step.
    /// </summary>
    public static RotationTween TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        new(t, euler, duration, local: true, mode, delta: false);

    /// <summary>Turns by Euler angles in the transform's own axes (360 is a full turn).</summary>
    public static RotationTween TweenRotateBy(this Transform t, Vector3 deltaEuler, float duration) =>
        new(t, deltaEuler, duration, local: true, RotateMode.FastBeyond360, delta: true);

    /// <summary>Scale overshoots by <paramref name="punch"/> and swings back to where it was.</summary>
    public static PunchTween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(t, new VectorChannel(t, scale: true), punch, duration, vibrato, elasticity);

    /// <summary>
    /// The transform goes in twice, as the tween's target and inside the channel that reads and
    /// writes the value; scale: false selects position.
    /// </summary>
    public static PunchTween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(t, new VectorChannel(t, scale: false), punch, duration, vibrato, elasticity);

    public static ShakeTween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new(t, new VectorChannel(t, scale: false), duration, strength, vibrato, randomness, fadeOut);

    /// <summary>
    /// A call with only a duration binds here, because the other overload requires its strength. A
    /// strength of 0.5 becomes (0.5, 0.5, 0.5).
    /// </summary>
    public static ShakeTween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        new(t, new VectorChannel(t, scale: false), duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Jumps to a world point with arcs of height <paramref name="power"/>.</summary>
    public static JumpTween TweenJump(this Transform t, Vector3 to, float power, int hops, float duration) => new(t, to, power, hops, duration, local: false);
    public static JumpTween TweenLocalJump(this Transform t, Vector3 to, float power, int hops, float duration) => new(t, to, power, hops, duration, local: true);

    /// <summary>Walks local way-points (the current local position is the first point).</summary>
    public static PathTween TweenLocalPath(this Transform t, IReadOnlyList<Vector3> points, float duration, PathType type = PathType.Linear, int resolution = 10) =>
        new(t, points, duration, type, resolution, local: true);

    /// <summary>
    /// Takes the points as world positions; the list is handed on without being copied here.
    /// </summary>
    public static PathTween TweenPath(this Transform t, IReadOnlyList<Vector3> points, float duration, PathType type = PathType.Linear, int resolution = 10) =>
        new(t, points, duration, type, resolution, local: false);

    /// <summary>
    /// With alphaOnly false the alpha of the given colour is part of the end value too.
    /// </summary>
    public static MaterialColorTween TweenColor(this Material m, Color to, float duration) => new(m, Material.BaseColor, to, duration, alphaOnly: false);
    public static MaterialColorTween TweenColor(this Material m, Color to, string property, float duration) => new(m, property, to, duration, alphaOnly: false);
    /// <summary>Tweens the alpha of the base colour.</summary>
    public static MaterialColorTween TweenFade(this Material m, float alpha, float duration) => new(m, Material.BaseColor, new Color(0, 0, 0, alpha), duration, alphaOnly: true);
    /// <summary>
    /// The alpha travels in a colour whose zeros are only filler: 0.5 becomes (0, 0, 0, 0.5). It
    /// relies on alphaOnly: true, without which the fade would also head for black.
    /// </summary>
    public static MaterialColorTween TweenFade(this Material m, float alpha, string property, float duration) => new(m, property, new Color(0, 0, 0, alpha), duration, alphaOnly: true);

    /// <summary>Kills the tweens started on this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.KillTweensOf(t, complete);
    /// <summary>
    /// Matches on the material itself, so tweens of its base colour and of named properties are
    /// killed together; the result is how many.
    /// </summary>
    public static int KillTweens(this Material m, bool complete = false) => Tween.KillTweensOf(m, complete);
}
