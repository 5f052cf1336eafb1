using System.Numerics;
using CodeBase.Env;
using CodeBase.Infrastructure;
using CodeBase.Services.Pause;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// A wave zombie's way onto the train: a straight run to its jump point, a leap onto the carriage at its damage
/// point, a wait at the barricade until it breaks, then the chase of the player through <see cref="EnemyMove"/>.
/// </summary>
public class EnemyMoveToBarricade : Component, IPauseHandler
{
    private const float JumpPointSpeedFactor = 3f;

    public Enemy? Enemy;
    public event Action? OnStartMoveToPlayer;
    private Barricade? _barricadeTarget;
    // The run and the leap are reused tweens, handed out again once done: held by handle, so a finished one that
    // already belongs to another zombie is never paused or stopped from here.
    private TweenHandle _moveTween;
    private TweenHandle _jumpTweem;
    private bool _isPaused;
    private PauseService? _pauseService;
    // The tweens' calls are made with the zombie, so its run onto the train makes no delegate.
    private Transform? _pointToDamage;
    private readonly Action _jumpToPointToDamage;
    private readonly Action _atBarricade;
    private readonly Action _moveToPlayer;

    public EnemyMoveToBarricade()
    {
        _jumpToPointToDamage = () => JumpTo(_pointToDamage!);
        _atBarricade = AtBarricade;
        _moveToPlayer = MoveToPlayer;
    }

    public Barricade? BarricadeTarget => _barricadeTarget;

    protected override void Awake()
    {
        Enemy ??= GetComponent<Enemy>();
        _pauseService = ProjectContext.Instance?.PauseService;
        _pauseService?.Register(this);
    }

    protected override void OnDestroy()
    {
        _jumpTweem.Kill();
        _moveTween.Kill();
        _pauseService?.UnRegister(this);
    }

    public void MoveToBarricade(Transform pointToJump, Transform pointToDamage, Barricade? barricadeTarget)
    {
        var enemy = Enemy!;
        _barricadeTarget = barricadeTarget;
        _pointToDamage = pointToDamage;

        var move = enemy.EnemyMove;
        var agent = move?.Agent;
        if (agent != null) agent.Speed *= JumpPointSpeedFactor;
        move?.SetTarget(pointToJump);
        if (agent != null) agent.Enabled = false;

        var jumpAt = pointToJump.Position;
        enemy.Transform.LookAt(new Vector3(jumpAt.X, enemy.Transform.Position.Y, jumpAt.Z));
        var run = enemy.Transform.TweenMoveReused(jumpAt, enemy.SpeedMoveToJumpPoint)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetLink(enemy.GameObject)
            .OnComplete(_jumpToPointToDamage);
        _moveTween = new TweenHandle(run);
        if (_isPaused) run.Pause();
    }

    private void JumpTo(Transform pointToDamage)
    {
        var enemy = Enemy!;
        var move = enemy.EnemyMove;
        move?.SetTarget(enemy.PlayerTransform);
        enemy.EnemyAnimator?.JumpAnimationPlay();

        // A point under something scaled to nothing cannot keep the enemy's world placement; it stays where it is.
        var scale = pointToDamage.LossyScale;
        if (MathF.Abs(scale.X * scale.Y * scale.Z) > 1e-9f) enemy.Transform.SetParent(pointToDamage, worldPositionStays: true);
        bool noBarricade = _barricadeTarget == null;
        float yaw = pointToDamage.Position.X < enemy.Transform.Position.X && noBarricade ? -90f : 90f;

        var leap = ReusedTweens.Sequence();
        leap.Join(enemy.Transform.TweenJumpReused(pointToDamage.Position, enemy.JumpPower, enemy.JumpCount, enemy.JumpDuration).SetEase(Ease.Linear))
            .Join(enemy.Transform.TweenLocalRotateReused(new Vector3(0, yaw, 0), enemy.JumpDuration).SetEase(Ease.Linear))
            .SetEase(Ease.Linear)
            .SetLink(enemy.GameObject)
            .OnComplete(_atBarricade);
        _jumpTweem = new TweenHandle(leap);
        if (_isPaused) leap.Pause();
    }

    private void AtBarricade()
    {
        var barricade = _barricadeTarget;
        if (barricade == null || !barricade.IsAlive)
        {
            MoveToPlayer();
            return;
        }
        Enemy?.EnemyAnimator?.DamageBarricadeAnimationPlay();
        // Kept after it fires: a barricade that is repaired and broken again sends every enemy that waited on it
        // after the player again.
        barricade.AddWaiting(_moveToPlayer);
    }

    /// <summary>Ends the run or the jump where the enemy is (it was killed on the way).</summary>
    public void StopRoute()
    {
        _jumpTweem.Kill();
        _moveTween.Kill();
    }

    public void MoveToPlayer()
    {
        var enemy = Enemy;
        if (this == null || enemy == null) return;
        // A dead enemy still waiting on a barricade stays where it fell.
        if (enemy.Death != null && enemy.Death.IsDead) return;

        enemy.EnemyAnimator?.MoveAnimationPlay();
        var move = enemy.EnemyMove;
        var agent = move != null ? move.Agent : null;
        if (move != null && agent != null)
        {
            agent.Speed = Rng.Range(enemy.MinSpeedMoveToPlayer, enemy.MaxSpeedMoveToPlayer);
            enemy.EnemyAnimator?.SetMoveSpeed(agent.Speed * 0.5f);
            agent.Enabled = true;
        }
        enemy.IsOnTheTrain = true;
        OnStartMoveToPlayer?.Invoke();
    }

    public void SetPause(bool isPaused)
    {
        _isPaused = isPaused;
        if (isPaused)
        {
            _jumpTweem.Pause();
            _moveTween.Pause();
        }
        else
        {
            _jumpTweem.Play();
            _moveTween.Play();
        }
    }
}
