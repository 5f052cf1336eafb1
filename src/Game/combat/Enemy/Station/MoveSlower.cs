/*
 * Drops the agent and animator to one slow speed at each patrol point change, then lets Update
 * bring back the speeds captured in Construct once a deadline passes. Construct must therefore run
 * after the agent has its walking speed. Disabling or deactivating ends the subscription, and only
 * Construct makes it again.
 */
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Slows a patrolling enemy for a moment at each patrol point, then restores its walking speed.</summary>
public class MoveSlower : Component, IDeactivatable
{
    public float SlowedSpeed = 0.4f;
    public float DelayToReturnSpeed = 0.45f;
    private IEnemyAnimator? _enemyAnimator;
    private NavMeshAgent? _navMeshAgent;
    private NavPointChanger? _pointChanger;
    private float _prevAnimSpeed;
    private float _prevMoveSpeed;
    /// <summary>
    /// Engine time at which the saved speeds come back; negative means no slowdown is pending.
    /// </summary>
    private float _restoreAt = -1f;

    public bool IsSlowed => _restoreAt >= 0;

    public void Construct(NavMeshAgent agent, NavPointChanger pointChanger, IEnemyAnimator? animator)
    {
        _navMeshAgent = agent;
        _pointChanger = pointChanger;
        _enemyAnimator = animator;
        _prevAnimSpeed = animator?.GetMoveSpeed() ?? 1f;
        _prevMoveSpeed = agent.Speed;
        _pointChanger.OnChangePoint += SlowDown;
    }

    private void SlowDown()
    {
        _enemyAnimator?.SetMoveSpeed(SlowedSpeed);
        if (_navMeshAgent != null) _navMeshAgent.Speed = SlowedSpeed;
        // Another point change during a slowdown only moves this deadline on. The saved speeds are
        // not read again here, so the slowed value cannot replace them.
        _restoreAt = Time.TimeSinceStart + DelayToReturnSpeed;
    }

    protected override void Update()
    {
        if (_restoreAt < 0 || Time.TimeSinceStart < _restoreAt) return;
        _restoreAt = -1f;
        _enemyAnimator?.SetMoveSpeed(_prevAnimSpeed);
        if (_navMeshAgent != null) _navMeshAgent.Speed = _prevMoveSpeed;
    }

    public void Deactivate()
    {
        Unsubscribe();
        Enabled = false;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_pointChanger != null) _pointChanger.OnChangePoint -= SlowDown;
        _restoreAt = -1f;
    }
}
