using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// Moves the station with the scrolling ground: in while the ground slows to rest (reporting once when it is in
/// place), and out again from <see cref="SetToMoveAway"/> on.
/// </summary>
public class StationMover : Component
{
    private Escalator? _escalator;
    private bool _isStationOnPlace;
    private bool _isStationMoveAway;
    public Action? OnStationOnPlaceAction;

    public bool IsStationOnPlace => _isStationOnPlace;
    public bool IsStationMoveAway => _isStationMoveAway;

    public void Init(Escalator? escalator)
    {
        _escalator = escalator;
        _isStationOnPlace = false;
        _isStationMoveAway = false;
    }

    public void SetToMoveAway() => _isStationMoveAway = true;

    protected override void Update()
    {
        if (!_isStationOnPlace)
        {
            if (_escalator != null && _escalator.Slowdown)
            {
                MoveWithGround();
            }
            else
            {
                _isStationOnPlace = true;
                var handlers = OnStationOnPlaceAction;
                OnStationOnPlaceAction = null;
                handlers?.Invoke();
            }
        }
        if (_isStationMoveAway) MoveWithGround();
    }

    // The ground's tiles move along their own forward axis; the station follows the same world direction whichever
    // way it is turned.
    private void MoveWithGround()
    {
        if (_escalator == null) return;
        Transform.Position += GroundDirection(_escalator) * (_escalator.CurrentSpeed * Time.DeltaTime);
    }

    public static System.Numerics.Vector3 GroundDirection(Escalator escalator) =>
        escalator.InfiniteMover != null ? escalator.InfiniteMover.Forward : escalator.Transform.Forward;
}
