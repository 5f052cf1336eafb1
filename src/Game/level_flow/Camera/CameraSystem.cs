/*
 * Points the follow rig at a target and animates the camera inside it to a framing. CameraMove
 * moves the rig, while the tweens here change only the camera's local position and rotation, so
 * both can run at once. The station variant first moves the camera to YCameraPos and then runs the
 * same framing step.
 */
using System.Numerics;
using CodeBase.Infrastructure.Services;
using Quelvar.Engine;

namespace CodeBase.Logic;

/// <summary>
/// The play scene's camera rig: the rig that follows a target, the camera inside it animated between framings,
/// the main light and the virtual cameras the brain blends by priority.
/// </summary>
public class CameraSystem : SystemBase, IService
{
    public Camera? Camera;
    public Light? DirectionalLight;
    public CameraMove? CameraMove;
    public CameraBrain? CinemachineBrain;
    public CameraSettings MainSettings = new();
    public CameraSettings StationSettings = new();
    public CameraSettings StationRightSettings = new();
    public VirtualCamera? StraightCamera;
    public VirtualCamera? RotatedCamera;
    public VirtualCamera? TutorialCamera;
    public VirtualCamera? StationCamera;
    public Vector3 YCameraPos;
    public float YCameraMoveTime = 0.5f;
    public float YCameraMoveDelay = 0.3f;

    public void MoveCameraRigToPoint(CameraSettings settings, Transform target, Action? onComplete = null)
    {
        if (CameraMove != null) CameraMove.Target = target;
        MoveAndRotateCamera(settings, onComplete);
    }

    public Sequence? MoveAndRotateCamera(CameraSettings settings, Action? onComplete = null)
    {
        // Without a camera nothing is animated and onComplete is not called.
        if (Camera == null) return null;
        var camera = Camera.Transform;
        var sequence = Tween.Sequence();
        // Each tween starts at its own delay, so the two may overlap: delays 0 and 0.5 with
        // durations of 1 end at 1.5 s.
        sequence.Insert(settings.DelayPosition, camera.TweenLocalMove(settings.LocalPosition, settings.DurationPosition));
        sequence.Insert(settings.DelayRotation, camera.TweenLocalRotate(settings.LocalRotation, settings.DurationRotation));
        sequence.OnComplete(() => onComplete?.Invoke());
        return sequence;
    }

    public void MoveAndRotateCameraOnStation(CameraSettings settings, Transform target, Action? onComplete, bool withDelay)
    {
        if (CameraMove != null) CameraMove.Target = target;
        if (Camera == null) return;
        // With the default values and withDelay set, the framing starts after 0.5 + 0.3 = 0.8 s.
        Camera.Transform.TweenLocalMove(YCameraPos, YCameraMoveTime).OnComplete(() =>
            Tween.DelayedCall(withDelay ? YCameraMoveDelay : 0f, () => MoveAndRotateCamera(settings, onComplete), ignoreTimeScale: true));
    }
}
