using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>One free walker beside the track and its walking state.</summary>
public sealed class MoveData
{
    public MoveData(Transform transform, Vector3 startTarget)
    {
        Transform = transform;
        StartTarget = startTarget;
    }

    /// <summary>Game time before which the walker takes no turn.</summary>
    public float Time;
    public Transform Transform { get; }
    public Vector3 StartTarget { get; private set; }
    public bool CanRotate = true;
    public bool CanMove = true;

    /// <summary>The walker taken from the idle ones to walk again from a new spawn point.</summary>
    public void Restart(Vector3 startTarget)
    {
        StartTarget = startTarget;
        Time = 0;
        CanRotate = true;
        CanMove = true;
    }
}
