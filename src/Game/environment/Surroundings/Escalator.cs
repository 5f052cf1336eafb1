/*
 * Holds the ground's speed and movement flags for other code: StationMover reads Slowdown and
 * CurrentSpeed to carry the station along. The speed is 0 until SetStationSpeed copies
 * StationSpeed into it.
 */
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>The scrolling ground; <see cref="InfiniteMover"/> is the moving part things ride on.</summary>
public class Escalator : Component
{
    public Transform? InfiniteMover;
    public float StationSpeed;
    public float DeccelerationSpeed = 3;
    public bool StartMove;
    public bool StartStopMove;
    public bool Slowdown;
    public bool CanMove;
    private float _currentSpeed;

    public bool IsCanMove { get => CanMove; set => CanMove = value; }
    public float CurrentSpeed => _currentSpeed;

    public void SetStationSpeed() => _currentSpeed = StationSpeed;

    public void ResetInFiniteMover() { }
}
