using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// Moves the station with the scrolling ground: in while the ground slows to rest (reporting once when it is in
/// place), and out again from <see cref="SetToMoveAway"/> on. A station on the left side travels along its own
/// forward axis; one on the right side stands turned about, so it travels the opposite way along its axis.
/// </summary>
public class StationMover : Component
{
    private Escalator? _escalator;
    private bool _isStationOnPlace;
    private bool _isStationMoveAway;
    public Action? OnStationOnPlaceAction;
    private IGameFactory? _gameFactory;

    public bool IsStationOnPlace => _isStationOnPlace;
    public bool IsStationMoveAway => _isStationMoveAway;

    public void Init(Escalator? escalator)
    {
        _escalator = escalator;
        _isStationOnPlace = false;
        _isStationMoveAway = false;
    }

    public void SetToMoveAway() => _isStationMoveAway = true;

    protected override void Awake() => _gameFactory = AllServices.Container.Single<IGameFactory>();

    /// <summary>The world direction in which a positive ground speed carries the station.</summary>
    public System.Numerics.Vector3 TravelDirection =>
        (_gameFactory?.Level?.Envinronment?.StationOnTheLeft ?? true) ? Transform.Forward : -Transform.Forward;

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

    private void MoveWithGround()
    {
        if (_escalator == null) return;
        Transform.Position += TravelDirection * (_escalator.CurrentSpeed * Time.DeltaTime);
    }
}
