using System.Numerics;

namespace CodeBase.Logic;

/// <summary>One framing of the camera inside its rig.</summary>
[Serializable]
public class CameraSettings
{
    public Vector3 LocalPosition;
    public Vector3 LocalRotation;
    public float DurationPosition = 1f;
    public float DurationRotation = 1f;
    public float DelayPosition;
    public float DelayRotation;
}
