/*
 * Lets enemy code drive any rig through one set of calls; the run and attack setters end the
 * remembered idle state, while their WithoutChangeToIdle versions keep it for the next time the
 * enemy is enabled.
 */
namespace CodeBase.Combat;

/// <summary>The animation operations every enemy behaviour calls, whatever rig the enemy has.</summary>
public interface IEnemyAnimator
{
    void ActivateRootMotion();
    void DamageBarricadeAnimationPlay();
    void JumpAnimationPlay();
    void MoveAnimationPlay();
    void AttackAnimationPlay();
    void AttackAnimationStop();
    void SetMoveSpeed(float speed);
    float GetMoveSpeed();
    float SetJumpBlendParameter { get; set; }
    void SetIdleAnimMode(bool mode);
    void SetRunAnimMode(bool mode);
    void SetAttackAnimMode(bool mode);
    void SetRunAnimModeWithoutChangeToIdle(bool mode);
    void SetAttackAnimModeWithoutChangeToIdle(bool mode);
    void RotateTo90();
    void SetRoarAnimBool(bool value);
}
