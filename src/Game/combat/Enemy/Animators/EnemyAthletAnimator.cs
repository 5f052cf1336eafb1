/*
 * Plays the animations of athletic zombies on top of the shared idle, run and attack flags of the
 * base class. It differs from the ordinary animator in its arm rigs, a separate idle trigger and
 * an attack flag that AttackAnimationPlay and AttackAnimationStop really switch.
 */
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Animator of the athletic special zombies: arm rigs, a jump blend and an attack flag.</summary>
public class EnemyAthletAnimator : EnemyAnimatorBase, IEnemyAnimator
{
    public TwoBoneIK[] ArmRigs = Array.Empty<TwoBoneIK>();

    private readonly int _flystand = Animator.StringToHash("Flystand");
    private readonly int _idleTrigger = Animator.StringToHash("IdleTrigger");
    private readonly int _roar = Animator.StringToHash("Roar");
    /// <summary>
    /// Spelled with a space, unlike the "RoarTrigger" of EnemyAnimator, so the two are different
    /// parameters.
    /// </summary>
    private readonly int _roarTrigger = Animator.StringToHash("Roar Trigger");
    /// <summary>
    /// The same "Attack" parameter that the base class's SetAttackAnimMode writes, so the last call
    /// wins.
    /// </summary>
    private readonly int Attack = Animator.StringToHash("Attack");
    // Never written: reading the jump blend always gives 0, setting it only moves the "Flystand" blend.
    private readonly float _setJumpBlendParameter = 0f;

    /// <summary>
    /// Registered by name, so renaming the method means checking whoever looks up this string.
    /// </summary>
    static EnemyAthletAnimator() => MethodRegistry.Register<EnemyAthletAnimator>("SetIdleAnimTrigger", a => a.SetIdleAnimTrigger());

    public float SetJumpBlendParameter
    {
        get => _setJumpBlendParameter;
        set => Animator?.SetFloat(_flystand, value);
    }

    public void DamageBarricadeAnimationPlay()
    {
        SetArmRigs(0);
        Animator?.SetTrigger(ZombieBreakHash);
    }

    public override void JumpAnimationPlay()
    {
        LeaveIdle();
        Animator?.SetTrigger(JumpHash);
    }

    public override void MoveAnimationPlay()
    {
        LeaveIdle();
        SetArmRigs(0);
        Animator?.SetTrigger(MoveHash);
        // The trigger fires once, while this flag stays set until run mode is switched off.
        SetRunAnimMode(true);
    }

    public void AttackAnimationPlay() => Animator?.SetBool(Attack, true);

    public void AttackAnimationStop() => Animator?.SetBool(Attack, false);

    public void SetRoarAnimBool(bool value)
    {
        Animator?.SetBool(_roar, value);
        Animator?.SetTrigger(_roarTrigger);
    }

    /// <summary>Called by animation events.</summary>
    public void SetIdleAnimTrigger() => Animator?.SetTrigger(_idleTrigger);

    private void SetArmRigs(float weight)
    {
        foreach (var rig in ArmRigs)
            if (rig != null) rig.Weight = weight;
    }
}
