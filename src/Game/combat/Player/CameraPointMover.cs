/*
 * Slides the player's camera point in local space as walking starts and stops. Awake subscribes to
 * the movement component's start and stop events, each handler picks a destination and a duration,
 * and MoveTo swaps the running tween for a new linear one. OnDestroy removes the same two
 * handlers.
 */
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Slides the camera's look-ahead point between its walking and standing places.</summary>
public class CameraPointMover : Component
{
    public float MoveDuartionToStayPoint = 1.5f;
    public float MoveDuartionToMovePoint = 0.5f;

    private Player? _player;
    private PlayerMovement? _movement;
    private Tween? _moveTween;

    protected override void Awake()
    {
        _player = GetComponentInParent<Player>(includeInactive: true);
        // The player's own PlayerMovement wins; the parent search is the fallback when there is no
        // player or its reference is unset. With neither, nothing is subscribed.
        _movement = _player?.PlayerMovement ?? GetComponentInParent<PlayerMovement>(includeInactive: true);
        if (_movement == null) return;
        _movement.OnStartMove += ToMovePoint;
        _movement.OnStopMove += ToStayPoint;
    }

    protected override void OnDestroy()
    {
        if (_movement == null) return;
        _movement.OnStartMove -= ToMovePoint;
        _movement.OnStopMove -= ToStayPoint;
    }

    public void ReturnCameraPoint()
    {
        if (_player?.CameraPoint == null || _player.CameraTargetpointMove == null) return;
        // Jumps at once and in world space, without asking CameraPointCanMove as MoveTo does.
        _player.CameraPoint.Position = _player.CameraTargetpointMove.Position;
    }

    private void ToMovePoint() => MoveTo(_player?.CameraTargetpointMove, MoveDuartionToMovePoint);
    private void ToStayPoint() => MoveTo(_player?.CameraTargetpointStay, MoveDuartionToStayPoint);

    private void MoveTo(Transform? destination, float duration)
    {
        if (_player == null || !_player.CameraPointCanMove || _player.CameraPoint == null || destination == null) return;
        // Kill the earlier tween first, or two tweens would write the same local position when
        // walking starts and stops in quick succession.
        _moveTween.KillMe();
        _moveTween = _player.CameraPoint.TweenLocalMove(destination.LocalPosition, duration).SetEase(Ease.Linear);
    }
}
