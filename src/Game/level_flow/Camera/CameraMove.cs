/*
 * Each LateUpdate moves the rig part of the way to its target, whose position is clamped into the
 * box once Init has supplied one.
 */
using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Logic;

/// <summary>The camera rig: follows its target with exponential smoothing, optionally kept inside a box.</summary>
public class CameraMove : Component
{
    public float Speed = 10f;
    public Transform? Target;
    private BoxCollider? _cameraBounds;
    private Vector3 _minCameraPos;
    private Vector3 _maxCameraPos;

    public void Init(BoxCollider bounds)
    {
        _cameraBounds = bounds;
        ReadBounds();
    }

    protected override void LateUpdate()
    {
        if (Target == null) return;
        var goal = Target.Position;
        if (_cameraBounds != null)
        {
            // Read again each time, so a box that moves or changes size is respected.
            ReadBounds();
            goal = Vector3.Clamp(goal, _minCameraPos, _maxCameraPos);
        }
        // Speed 10 and a 0.02 s frame cover 0.2 of the gap; the upper limit of 1 stops a long
        // frame from overshooting.
        float t = Math.Clamp(Speed * Time.DeltaTime, 0f, 1f);
        var position = Transform.Position;
        Transform.Position = position + (goal - position) * t;
    }

    private void ReadBounds()
    {
        var bounds = _cameraBounds!.Bounds;
        _minCameraPos = bounds.Min;
        _maxCameraPos = bounds.Max;
    }
}
