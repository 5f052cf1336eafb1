using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Drives the character's animator parameters.</summary>
public class PlayerAnimator : Component
{
    public static readonly int Moving = Animator.StringToHash("Moving");
    public static readonly int DirectionZ = Animator.StringToHash("Direction Z");
    public static readonly int DirectionX = Animator.StringToHash("Direction X");
    public static readonly int Dead = Animator.StringToHash("IsDead");

    public Animator? Animator { get; private set; }

    protected override void Awake() => Animator = GetComponentInChildren<Animator>(includeInactive: true);

    public void ToMoveAnimation() => Animator?.SetBool(Moving, true);
    public void FromMoveToIdleAnimation() => Animator?.SetBool(Moving, false);

    public void SetDirectionMove(float forward, float right)
    {
        if (Animator == null) return;
        Animator.SetFloat(DirectionZ, forward);
        Animator.SetFloat(DirectionX, right);
    }

    public void SetIsDead(bool value) => Animator?.SetBool(Dead, value);
}
