using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Animator of ordinary zombies: feet and head inverse-kinematics rigs that are on only at the barricade.</summary>
public class EnemyAnimator : EnemyAnimatorBase, IEnemyAnimator
{
    public TwoBoneIK? LeftFootRig;
    public TwoBoneIK? RightFootRig;
    public TwoBoneIK? HeadRig;

    private readonly int _zombieBreak = Animator.StringToHash("ZombieBreak");
    private readonly int _jump = Animator.StringToHash("Jump");
    private readonly int _move = Animator.StringToHash("Move");
    private readonly int _moveSpeed = Animator.StringToHash("MoveSpeed");
    private readonly int _rotate90 = Animator.StringToHash("Rotate90");
    private readonly int _roar = Animator.StringToHash("Roar");
    private readonly int _roarTrigger = Animator.StringToHash("RoarTrigger");

    public float SetJumpBlendParameter { get; set; }

    public void ActivateRootMotion()
    {
        if (Animator != null) Animator.ApplyRootMotion = true;
    }

    public void DamageBarricadeAnimationPlay()
    {
        SetRigs(1);
        Animator?.SetTrigger(_zombieBreak);
    }

    public override void JumpAnimationPlay()
    {
        LeaveIdle();
        SetRigs(0);
        Animator?.SetTrigger(_jump);
    }

    public override void MoveAnimationPlay()
    {
        LeaveIdle();
        SetRigs(0);
        Animator?.SetTrigger(_move);
    }

    public void AttackAnimationPlay() { }

    public void AttackAnimationStop() { }

    public void SetMoveSpeed(float speed) => Animator?.SetFloat(_moveSpeed, speed);

    public float GetMoveSpeed() => Animator?.GetFloat(_moveSpeed) ?? 0f;

    public void RotateTo90() => Animator?.SetTrigger(_rotate90);

    public void SetRoarAnimBool(bool value)
    {
        Animator?.SetBool(_roar, value);
        Animator?.SetTrigger(_roarTrigger);
    }

    private void SetRigs(float weight)
    {
        if (LeftFootRig != null) LeftFootRig.Weight = weight;
        if (RightFootRig != null) RightFootRig.Weight = weight;
        if (HeadRig != null) HeadRig.Weight = weight;
    }
}
