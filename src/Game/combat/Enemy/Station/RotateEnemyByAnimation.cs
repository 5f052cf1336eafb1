/*
 * StartRotate draws one interval between 1 and 5 seconds and arms a deadline; Update turns the
 * body at each deadline. A negative deadline means stopped.
 */
using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>A standing station enemy looks around: a quarter turn to the left every few seconds.</summary>
public class RotateEnemyByAnimation : Component, IDeactivatable
{
    private const float FirstDelay = 1f;
    private const float TurnTime = 0.5f;
    private IEnemyAnimator? _animator;
    private float _interval;
    private float _nextTurn = -1f;

    public bool IsRotating => _nextTurn >= 0;
    public float Interval => _interval;

    public void Construct(IEnemyAnimator? animator) => _animator = animator;

    public void StartRotate()
    {
        Stop();
        _interval = Rng.Range(1f, 5f);
        _nextTurn = Time.TimeSinceStart + FirstDelay;
    }

    public void Stop() => _nextTurn = -1f;

    public void Deactivate() => Stop();

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (_nextTurn < 0 || Time.TimeSinceStart < _nextTurn) return;
        // Counts on from the planned time, so a late frame does not shift the rhythm: a turn due
        // at 11 with interval 2 leads to 13, even if it ran at 11.1.
        _nextTurn += _interval;
        _animator?.RotateTo90();
        Transform.TweenRotateBy(new Vector3(0, -90f, 0), TurnTime).SetLink(GameObject);
    }
}
