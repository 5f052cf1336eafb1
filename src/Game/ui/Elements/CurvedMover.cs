/*
 * Moves a rectangle along the line between two points, with a sine wave added to its height.
 * StartMove places and shows it and records the time and distance; Update then computes the
 * position afresh from the elapsed time. Arrival raises OnStopMove and hides the rectangle, while
 * Stop raises the event and leaves it showing where it is.
 */
using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>Drifts a rectangle from one point to another along a sine wave, then hides it.</summary>
public class CurvedMover : Component
{
    private const float ArriveDistance = 0.1f;

    public RectTransform? RectTransform;
    public RectTransform? StartPoint;
    public RectTransform? EndPoint;
    public float Speed = 200;
    public float YSpeed = 3;
    public float YAmplitude = 40;
    public float YAmplitudeOffset;

    public event Action? OnStopMove;

    private bool _canmove;
    private float _startTime;
    private float _journeyLength;

    public bool IsMoving => _canmove;

    public void StartMove()
    {
        var moved = Moved;
        if (moved == null || StartPoint == null || EndPoint == null) return;
        moved.Transform.LocalScale = Vector3.One;
        moved.GameObject.SetActive(true);
        moved.Transform.Position = StartPoint.Transform.Position;
        _startTime = Time.TimeSinceStart;
        _journeyLength = Vector3.Distance(StartPoint.Transform.Position, EndPoint.Transform.Position);
        _canmove = true;
    }

    public void Stop()
    {
        _canmove = false;
        OnStopMove?.Invoke();
    }

    protected override void Update()
    {
        if (!_canmove || StartPoint == null || EndPoint == null) return;
        var moved = Moved!;
        float now = Time.TimeSinceStart;
        var start = StartPoint.Transform.Position;
        var end = EndPoint.Transform.Position;
        // At speed 200 over a distance of 400, one second gives t = 0.5. A zero distance gives 1,
        // which avoids the division and arrives on the first update.
        float t = _journeyLength > 0 ? Math.Clamp((now - _startTime) * Speed / _journeyLength, 0f, 1f) : 1f;
        float wave = YAmplitudeOffset + YAmplitude * MathF.Sin(now * YSpeed);
        moved.Transform.Position = new Vector3(start.X + t * (end.X - start.X), start.Y + t * (end.Y - start.Y) + wave, 0);
        // Only X is compared, because the wave can still hold Y away from the end point when t is
        // 1.
        if (MathF.Abs(moved.Transform.Position.X - end.X) >= ArriveDistance) return;
        _canmove = false;
        OnStopMove?.Invoke();
        moved.GameObject.SetActive(false);
    }

    private RectTransform? Moved => RectTransform ?? GetComponent<RectTransform>();
}
