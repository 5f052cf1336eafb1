/*
 * Runs one camera shot at a time as a chain of tweens. Raise notes the camera's local pose, starts
 * the glide to the target and schedules Lower, which glides back and ends in HandBack. The _raised
 * flag says that a noted pose still has to be restored, so a new Raise can cut a running shot
 * short and begin cleanly.
 */
using System.Numerics;
using CodeBase.Logic;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// The tutorial's short look at a target: the tutorial camera takes over from the rig's view, glides to frame the
/// target from its follow offset, holds, then glides back to the rig's view and hands the camera back to the rig.
/// </summary>
public sealed class TutorialCameraShot
{
    public const float GlideSeconds = 0.6f;

    private readonly CameraSystem? _cameraSystem;
    private Tween? _glide;
    private Tween? _lower;
    private Vector3 _cameraLocalPosition;
    private Quaternion _cameraLocalRotation = Quaternion.Identity;
    private bool _raised;

    public TutorialCameraShot(CameraSystem? cameraSystem) => _cameraSystem = cameraSystem;

    public void Raise(Transform? target, int priority, float holdSeconds)
    {
        var virtualCamera = _cameraSystem?.TutorialCamera;
        var camera = _cameraSystem?.Camera;
        if (virtualCamera == null) return;
        // Must come before the pose is noted below: it puts the camera back in its rig pose,
        // otherwise a mid-shot pose would be kept as the resting one.
        Stop();

        var t = virtualCamera.Transform;
        if (camera != null)
        {
            _cameraLocalPosition = camera.Transform.LocalPosition;
            _cameraLocalRotation = camera.Transform.LocalRotation;
            t.SetPositionAndRotation(camera.Transform.Position, camera.Transform.Rotation);
        }
        // Without a follow or look-at target, the glide alone decides the tutorial camera's pose.
        virtualCamera.Follow = null;
        virtualCamera.LookAt = null;
        virtualCamera.Priority = priority;
        virtualCamera.GameObject.SetActive(true);
        _raised = true;

        if (target != null)
        {
            var goal = target.Position + virtualCamera.FollowOffset;
            _glide = Glide(t, goal, MathUtil.LookRotation(target.Position - goal, Vector3.UnitY), null);
        }
        // The hold counts from here and includes the glide: 2 s means 0.6 s of gliding and 1.4 s
        // of stillness. A hold under 0.6 s cuts the glide short.
        _lower = Tween.DelayedCall(holdSeconds, Lower);
    }

    private void Lower()
    {
        var virtualCamera = _cameraSystem?.TutorialCamera;
        if (virtualCamera == null) return;
        virtualCamera.Priority = 0;
        var parent = _cameraSystem?.Camera?.Transform.Parent;
        // With no parent there is no rig pose to glide to, so the view is handed back at once.
        if (parent == null)
        {
            HandBack();
            return;
        }
        _glide.KillMe();
        // The noted local pose is applied to the parent's present position and rotation, so a rig
        // that moved during the shot is met where it stands now.
        _glide = Glide(virtualCamera.Transform, parent.TransformPoint(_cameraLocalPosition), parent.Rotation * _cameraLocalRotation, HandBack);
    }

    private void HandBack()
    {
        var virtualCamera = _cameraSystem?.TutorialCamera;
        if (virtualCamera != null) virtualCamera.GameObject.SetActive(false);
        var camera = _cameraSystem?.Camera;
        // The brain left the camera where the tutorial camera was; the rig's own view is its local pose.
        if (camera != null && _raised)
        {
            camera.Transform.LocalPosition = _cameraLocalPosition;
            camera.Transform.LocalRotation = _cameraLocalRotation;
        }
        _raised = false;
    }

    private void Stop()
    {
        _glide.KillMe();
        _lower.KillMe();
        // The killed tweens can no longer bring about HandBack, so an unfinished shot is closed
        // here.
        if (_raised) HandBack();
    }

    private static Tween Glide(Transform t, Vector3 position, Quaternion rotation, Action? done)
    {
        var fromPosition = t.Position;
        var fromRotation = t.Rotation;
        float k = 0f;
        var tween = Tween.To(() => k, v =>
        {
            k = v;
            if (t != null) t.SetPositionAndRotation(Vector3.Lerp(fromPosition, position, v), Quaternion.Slerp(fromRotation, rotation, v));
        }, 1f, GlideSeconds).SetEase(Ease.InOutSine);
        if (done != null) tween.OnComplete(done);
        return tween;
    }
}
