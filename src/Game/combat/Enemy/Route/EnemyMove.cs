/*
 * Each frame Update measures the distance to the current target, raises events for the outcome and
 * sends the agent on while the target is out of reach. The target is handed in through Construct
 * or SetTarget, and nothing is steered without one. SetPause only stops or releases the agent, and
 * the component stays registered with the pause service from Awake to OnDestroy.
 */
using CodeBase.Infrastructure;
using CodeBase.Services.Pause;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Steers the enemy's navigation agent towards a target transform and reports, every frame, whether the target is
/// within reach. Runs while paused too; a paused agent is stopped instead.
/// </summary>
public class EnemyMove : Component, IPauseHandler
{
    public NavMeshAgent? Agent;
    public event Action? OnAgentReached;
    public event Action? OnAgentNotReached;
    /// <summary>
    /// Compared with a squared distance: at 4, the target counts as reached from 2 units away.
    /// </summary>
    [SerializeField] private float _minimalDistance = 1;
    private bool _canContinueMove = true;
    private Transform? _targetTransform;
    private PauseService? _pauseService;

    public Transform? TargetTransform => _targetTransform;
    public bool IsReached => Reached();
    public bool IsPaused => ProjectContext.Instance?.PauseService?.IsPaused ?? false;
    public float MinimalDistance => _minimalDistance;

    protected override void Awake()
    {
        Agent ??= GetComponent<NavMeshAgent>();
        _pauseService = ProjectContext.Instance?.PauseService;
        _pauseService?.Register(this);
    }

    protected override void OnDestroy()
    {
        _pauseService?.UnRegister(this);
        _pauseService = null;
    }

    public void Construct(Transform heroTransform) => _targetTransform = heroTransform;

    public void SetTarget(Transform? target) => _targetTransform = target;

    /// <summary>Ignores thresholds of 0.1 and below.</summary>
    public void SetMinDistance(float distance)
    {
        if (distance > 0.1f) _minimalDistance = distance;
    }

    /// <summary>
    /// Takes any value, unlike SetMinDistance: at zero the target is reached only at the very same
    /// point, below zero not at all.
    /// </summary>
    public void SetMionimalDistance(float distance) => _minimalDistance = distance;

    public bool Reached() => SquaredDistanceToTarget() <= _minimalDistance;

    public bool IsTargetNotReached() => SquaredDistanceToTarget() >= _minimalDistance;

    protected override void Update()
    {
        if (_targetTransform is null) return;
        if (Reached()) OnAgentReached?.Invoke();
        // A handler of the event above may have changed the target, so it is tested again. At
        // exactly the threshold both distance tests hold, and both events can come in one frame.
        if (_targetTransform != null && IsTargetNotReached() && Agent != null && Agent.IsOnNavMesh)
        {
            Agent.SetDestination(_targetTransform.Position);
            OnAgentNotReached?.Invoke();
        }
    }

    public void SetPause(bool isPaused)
    {
        if (Agent == null || !Agent.IsOnNavMesh) return;
        if (isPaused && !Agent.IsStopped)
        {
            Agent.IsStopped = true;
            _canContinueMove = true;
        }
        else if (!isPaused && _canContinueMove && Agent.IsStopped)
        {
            Agent.IsStopped = false;
        }
    }

    private float SquaredDistanceToTarget()
    {
        // Without a target the distance is infinite, so Reached is false and IsTargetNotReached
        // true.
        if (_targetTransform == null) return float.PositiveInfinity;
        var from = Agent != null ? Agent.Transform.Position : Transform.Position;
        return System.Numerics.Vector3.DistanceSquared(from, _targetTransform.Position);
    }
}
