using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>The player character's root: the one place that reaches its parts.</summary>
public class Player : Component
{
    public CharacterController? Controller;
    public PlayerMovement? PlayerMovement;
    public Shooter? Shooter;
    public Health? Health;
    public Damager? Damager;
    public Death? Death;
    public PlayerAnimator? PlayerAnimator;
    public EnemyFinder? EnemyFinder;
    public Ragdoll? Ragdoll;
    public Animator? Animator;
    public GameObject? HpBar;
    public FeedbackPlayer? DeathFeedbacks;
    /// <summary>The point the station camera frames.</summary>
    public Transform? CameraPoint;
}
