using System.Numerics;

namespace Quelvar.Engine;

public enum FollowSpace
{
    /// <summary>The offset is in world axes (the camera keeps its heading when the target turns).</summary>
    World,
    /// <summary>The offset turns with the target.</summary>
    Target,
}

/// <summary>
/// A camera pose the <see cref="CameraBrain"/> may put the real camera at. The live one is the enabled virtual camera
/// with the highest <see cref="Priority"/> (the latest enabled wins a tie). With <see cref="Follow"/> it keeps
/// <see cref="FollowOffset"/> from the target; with <see cref="LookAt"/> it faces the target; otherwise its own
/// transform is the pose.
/// </summary>
public sealed class VirtualCamera : Component
{
    private Vector3 _velocity;
    private bool _placed;
    private int _priority = 10;

    public int Priority { get => _priority; set => _priority = value; }
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    public Vector3 FollowOffset { get; set; } = new(0, 5, -8);
    public FollowSpace FollowSpace { get; set; } = FollowSpace.World;
    /// <summary>Seconds to close most of the gap to the follow point; 0 follows rigidly.</summary>
    public float Damping { get; set; }
    /// <summary>Seconds to turn most of the way to the look-at target; 0 turns at once.</summary>
    public float LookAtDamping { get; set; }
    public float FieldOfView { get; set; } = 60f;

    internal int EnableStamp { get; private set; }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>Moves this camera's transform to the follow and look-at goals; the brain calls it for live cameras each frame.</summary>
    internal void UpdatePose(float deltaTime)
    {
        if (Follow != null)
        {
            var offset = FollowSpace == FollowSpace.Target ? Vector3.Transform(FollowOffset, Follow.Rotation) : FollowOffset;
            var goal = Follow.Position + offset;
            if (Damping <= 0 || !_placed || deltaTime <= 0) Transform.Position = goal;
            else Transform.Position = MathUtil.SmoothDamp(Transform.Position, goal, ref _velocity, Damping, deltaTime);
        }
        if (LookAt != null)
        {
            var dir = LookAt.Position - Transform.Position;
            if (dir.LengthSquared() > 1e-10f)
            {
                var goal = MathUtil.LookRotation(dir, Vector3.UnitY);
                if (LookAtDamping <= 0 || !_placed || deltaTime <= 0) Transform.Rotation = goal;
                else Transform.Rotation = Quaternion.Slerp(Transform.Rotation, goal, 1 - MathF.Exp(-deltaTime * 3f / LookAtDamping));
            }
        }
        _placed = true;
    }

    /// <summary>Snaps to the goals on the next update (after a teleport of the target).</summary>
    public void Warp()
    {
        _placed = false;
        _velocity = Vector3.Zero;
    }

    protected internal override void OnEnable()
    {
        EnableStamp = ++GameObject.Runtime.VirtualCameraEnables;
        _placed = false;
        CameraRegistry.Add(this);
    }

    protected internal override void OnDisable() => CameraRegistry.Remove(this);
    protected internal override void OnDestroy() => CameraRegistry.Remove(this);
}

/// <summary>The enabled virtual cameras of the current runtime.</summary>
internal static class CameraRegistry
{
    public static List<VirtualCamera> Enabled => EngineRuntime.Current.VirtualCameras;

    public static void Add(VirtualCamera c)
    {
        var cameras = c.GameObject.Runtime.VirtualCameras;
        foreach (var x in cameras) if (ReferenceEquals(x, c)) return;
        cameras.Add(c);
    }

    public static void Remove(VirtualCamera c)
    {
        var cameras = c.GameObject.Runtime.VirtualCameras;
        for (int i = 0; i < cameras.Count; i++)
            if (ReferenceEquals(cameras[i], c)) { cameras.RemoveAt(i); return; }
    }
}
