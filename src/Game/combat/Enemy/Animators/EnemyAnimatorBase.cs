/*
 * Holds the animation state shared by enemy animators and writes it to the Animator through hashed
 * parameter names. IsIdle mirrors the idle flag so that it can be sent again after the object was
 * switched off. Move, jump, run and attack calls pass through LeaveIdle first, while the
 * WithoutChangeToIdle variants leave IsIdle alone. Without an Animator the setters skip the write
 * and the move speed reads as 0.
 */
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// The three boolean modes of an enemy animator. An enemy that was idle when it was switched off is idle again
/// when switched back on.
/// </summary>
public abstract class EnemyAnimatorBase : Component
{
    public Animator? Animator;
    public bool IsIdle;
    private bool _disabled;

    private readonly int _idle = Animator.StringToHash("Idle");
    private readonly int _run = Animator.StringToHash("Run");
    private readonly int _attack = Animator.StringToHash("Attack");
    protected readonly int ZombieBreakHash = Animator.StringToHash("ZombieBreak");
    protected readonly int JumpHash = Animator.StringToHash("Jump");
    protected readonly int MoveHash = Animator.StringToHash("Move");
    private readonly int _moveSpeed = Animator.StringToHash("MoveSpeed");
    private readonly int _rotate90 = Animator.StringToHash("Rotate90");

    protected override void OnEnable()
    {
        // The first enable stops here, since only OnDisable sets the flag.
        if (!_disabled) return;
        _disabled = false;
        if (IsIdle) SetIdleAnimMode(true);
    }

    protected override void OnDisable() => _disabled = true;

    public virtual void SetIdleAnimMode(bool mode)
    {
        // IsIdle is updated even when there is no Animator to write to.
        Animator?.SetBool(_idle, mode);
        IsIdle = mode;
    }

    public virtual void MoveAnimationPlay() => LeaveIdle();

    public virtual void JumpAnimationPlay() => LeaveIdle();

    public virtual void SetRunAnimMode(bool mode)
    {
        LeaveIdle();
        Animator?.SetBool(_run, mode);
    }

    public virtual void SetAttackAnimMode(bool mode)
    {
        LeaveIdle();
        Animator?.SetBool(_attack, mode);
    }

    /// <summary>
    /// Does not touch IsIdle, so an enemy that was idle still returns to idle after being switched
    /// off and on.
    /// </summary>
    public virtual void SetRunAnimModeWithoutChangeToIdle(bool mode) => Animator?.SetBool(_run, mode);

    public virtual void SetAttackAnimModeWithoutChangeToIdle(bool mode) => Animator?.SetBool(_attack, mode);

    public void ActivateRootMotion()
    {
        if (Animator != null) Animator.ApplyRootMotion = true;
    }

    public void SetMoveSpeed(float speed) => Animator?.SetFloat(_moveSpeed, speed);

    public float GetMoveSpeed() => Animator?.GetFloat(_moveSpeed) ?? 0f;

    public void RotateTo90() => Animator?.SetTrigger(_rotate90);

    protected void LeaveIdle()
    {
        IsIdle = false;
        SetIdleAnimMode(false);
    }
}
