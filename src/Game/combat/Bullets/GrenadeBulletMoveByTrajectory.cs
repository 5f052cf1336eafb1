using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// A grenade that first follows the curve a <see cref="TrajectoryCreator"/> built for this flight, then goes on
/// straight; without a curve it flies straight from the start. The curve copy goes when the flight ends.
/// </summary>
public class GrenadeBulletMoveByTrajectory : GrenadeBullet
{
    public Spline? Path;
    public float Distance;
    private bool _isPathComplete;

    public bool IsPathComplete => _isPathComplete;

    /// <summary>Follow <paramref name="path"/> from its start on this flight.</summary>
    public void SetPath(Spline path)
    {
        Path = path;
        Distance = 0;
        _isPathComplete = false;
    }

    public override void Move()
    {
        if (Path == null || _isPathComplete)
        {
            base.Move();
            return;
        }
        Distance += FlySpeed * Time.DeltaTime;
        var position = Path.EvaluatePosition(Distance);
        var tangent = Path.EvaluateTangent(Distance);
        Transform.Position = position;
        if (tangent.LengthSquared() > 1e-10f) Transform.Rotation = MathUtil.LookRotation(tangent);
        if (Path.PointCount > 0 && (position - Path.GetPointWorld(Path.PointCount - 1)).LengthSquared() < 1e-10f)
            _isPathComplete = true;
        if (Time.TimeSinceStart >= _timer) Stop();
    }

    public override void Stop()
    {
        if (Path != null) EngineObject.Destroy(Path.GameObject);
        Path = null;
        base.Stop();
    }
}
