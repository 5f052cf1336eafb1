using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// The scrolling ground: the train stands still while a chain of tiles slides past it and each tile that leaves the
/// visible stretch is put back at the other end of the chain. Speeds are along each tile's own forward axis; the
/// sign of <see cref="Speed"/> sets the direction. <see cref="InfiniteMover"/> moves with the ground and carries what
/// must travel with it.
/// </summary>
public class Escalator : Component
{
    public List<GroundPart> Parts = new();
    public Transform? InfiniteMover;
    public float Speed;
    public float StationSpeed;
    public float AccelerationSpeed = 3;
    public float DeccelerationSpeed = 3;
    public bool StartMove;
    public bool StartStopMove;
    public bool Slowdown;

    private bool _isCanMove;
    private bool _overclocking;
    private Vector3 _positionToTeleport;
    private float _currentSpeed;

    public bool IsCanMove { get => _isCanMove; set => _isCanMove = value; }
    public float CurrentSpeed => _currentSpeed;
    public bool IsAccelerating => _overclocking;

    protected override void Awake()
    {
        _currentSpeed = Speed;
        FixThreshold();
    }

    /// <summary>Starts accelerating from rest (a combat phase begins).</summary>
    public void Move()
    {
        StartMove = true;
        StartStopMove = false;
        Slowdown = false;
        IsCanMove = true;
    }

    /// <summary>Asks for a slow-down to rest, taking effect in the next moving frame.</summary>
    public void StopEnvMove() => StartStopMove = true;

    public void SetStationSpeed() => _currentSpeed = StationSpeed;

    public void SetDefaultValues() => _currentSpeed = Speed;

    public void ResetInFiniteMover()
    {
        if (InfiniteMover != null) InfiniteMover.Position = Vector3.Zero;
    }

    // The threshold is the world position of the chain's far end in the direction of travel.
    private void FixThreshold()
    {
        if (Parts.Count == 0) return;
        if (_currentSpeed > 0)
        {
            var first = Parts[0];
            if (first == null) return;
            var p = first.Transform.Position;
            _positionToTeleport = new Vector3(p.X, p.Y, p.Z * 1.5f);
        }
        else
        {
            var last = Parts[^1];
            if (last != null) _positionToTeleport = last.Transform.Position;
        }
    }

    protected override void Update()
    {
        if (!_isCanMove) return;
        float dt = Time.DeltaTime;
        float direction = Speed >= 0 ? 1f : -1f;

        if (StartMove)
        {
            _currentSpeed = 0;
            StartMove = false;
            _overclocking = true;
        }

        if (StartStopMove)
        {
            StartStopMove = false;
            Slowdown = true;
            // A stop asked for while still speeding up wins: otherwise the two rates cancel and the ground never rests.
            _overclocking = false;
        }
        if (Slowdown)
        {
            _currentSpeed -= dt * DeccelerationSpeed * direction;
            if (_currentSpeed * direction <= 0)
            {
                _currentSpeed = 0;
                Slowdown = false;
                _isCanMove = false;
            }
        }

        if (_overclocking)
        {
            _currentSpeed += dt * AccelerationSpeed * direction;
            if (MathF.Abs(_currentSpeed) >= MathF.Abs(Speed)) _overclocking = false;
        }

        float step = _currentSpeed * dt;
        for (int i = 0; i < Parts.Count; i++)
        {
            var part = Parts[i];
            if (part == null) continue;
            var t = part.Transform;
            t.Position += t.Forward * step;
        }
        if (InfiniteMover != null) InfiniteMover.Position += InfiniteMover.Forward * step;
    }

    protected override void LateUpdate()
    {
        if (!_isCanMove) return;
        float threshold = _positionToTeleport.Z;
        int count = Parts.Count;
        for (int i = 0; i < count; i++)
        {
            var part = Parts[i];
            if (part == null || !part.GameObject.ActiveSelf) continue;
            float z = part.Transform.LocalPosition.Z;
            if (_currentSpeed > 0 && z >= threshold) PlaceAfter(part, Parts[i == 0 ? count - 1 : i - 1]);
            else if (_currentSpeed <= 0 && z <= threshold) PlaceBefore(part, Parts[i == count - 1 ? 0 : i + 1]);
        }
    }

    // Puts the tile's start joint on the neighbour's end joint.
    private static void PlaceAfter(GroundPart part, GroundPart? previous)
    {
        if (previous?.EndPos == null || part.StartPos == null) return;
        var t = part.Transform;
        var joint = previous.EndPos.Position;
        t.Position = new Vector3(joint.X, joint.Y, joint.Z + (t.Position.Z - part.StartPos.Position.Z));
    }

    // Puts the tile's end joint on the neighbour's start joint.
    private static void PlaceBefore(GroundPart part, GroundPart? next)
    {
        if (next?.StartPos == null || part.EndPos == null) return;
        var t = part.Transform;
        var joint = next.StartPos.Position;
        t.Position = new Vector3(joint.X, joint.Y, joint.Z + (t.Position.Z - part.EndPos.Position.Z));
    }
}
