/*
 * Plays the animations of ordinary zombies by setting Animator parameters, and blends three
 * inverse-kinematics rigs along with them. Breaking the barricade raises the rigs to weight 1, and
 * moving or jumping drops them to 0, after the base class has cleared the idle state.
 */
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Animator of ordinary zombies: feet and head inverse-kinematics rigs that are on only at the barricade.</summary>
public class EnemyAnimator : EnemyAnimatorBase, IEnemyAnimator
{
    public TwoBoneIK? LeftFootRig;
    public TwoBoneIK? RightFootRig;
    public TwoBoneIK? HeadRig;

    private readonly int _roar = Animator.StringToHash("Roar");
    private readonly int _roarTrigger = Animator.StringToHash("RoarTrigger");

    /// <summary>
    /// Only stored here; the value does not reach the Animator.
    /// </summary>
    public float SetJumpBlendParameter { get; set; }

    public void DamageBarricadeAnimationPlay()
    {
        SetRigs(1);
        Animator?.SetTrigger(ZombieBreakHash);
    }

    public override void JumpAnimationPlay()
    {
        LeaveIdle();
        SetRigs(0);
        Animator?.SetTrigger(JumpHash);
    }

    public override void MoveAnimationPlay()
    {
        LeaveIdle();
        SetRigs(0);
        Animator?.SetTrigger(MoveHash);
    }

    /// <summary>
    /// Empty because the interface requires it; the attack flag is set through the base class's
    /// SetAttackAnimMode methods.
    /// </summary>
    public void AttackAnimationPlay() { }

    public void AttackAnimationStop() { }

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
