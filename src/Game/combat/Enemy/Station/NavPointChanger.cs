/*
 * Advances an index through the patrol points whenever the enemy's mover reports an arrival.
 * Construct subscribes to that report, and SetPoints keeps the caller's list itself.
 */
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Walks a patrol loop: each arrival sends the enemy on to the next point, wrapping at the end.</summary>
public class NavPointChanger : Component, IDeactivatable
{
    public event Action? OnChangePoint;
    private EnemyMove? _enemyMove;
    private List<Transform> _points = new();
    /// <summary>
    /// With three points the first change goes to index 2, and the next wraps to 0.
    /// </summary>
    private int _index = 1;

    public int Index => _index;

    public void Construct(EnemyMove enemyMove)
    {
        _enemyMove = enemyMove;
        _enemyMove.OnAgentReached += ChangePoint;
    }

    public void SetPoints(List<Transform> points) => _points = points;

    public void ChangePoint()
    {
        if (_points.Count == 0 || _enemyMove == null) return;
        _index = (_index + 1) % _points.Count;
        // Listeners such as MoveSlower run before the new target is set.
        OnChangePoint?.Invoke();
        _enemyMove.SetTarget(_points[_index]);
    }

    public void Deactivate()
    {
        if (_enemyMove != null) _enemyMove.OnAgentReached -= ChangePoint;
    }

    protected override void OnDestroy() => Deactivate();
}
