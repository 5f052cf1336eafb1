using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>The player character's root: the one place other subsystems reach its parts through.</summary>
public class Player : Component
{
    public Transform? RHandTarget;
    public Transform? LHandTarget;
    public Transform? GrenadePoint;
    public Transform? CameraPoint;
    public Animator? Animator;
    public PlayerAnimator? PlayerAnimator;
    public CharacterController? Controller;
    public PlayerMovement? PlayerMovement;
    public EnemyFinder? EnemyFinder;
    public Shooter? Shooter;
    public Damager? Damager;
    public Health? Health;
    public Death? Death;
    public GameObject? HpBar;
    public FeedbackPlayer? DeathFeedbacks;
    public CoinCollector? CoinCollector;
    public Ragdoll? Ragdoll;
    public Transform[] Targets = Array.Empty<Transform>();
    public ParticleSystem? ReviveEffect;
    public Rig? Rig;
    public MeshRenderer? SkinnedMesh;
    public BonusComponent? BonusComponent;
    public NavMeshAgent? Agent;
    public CameraPointMover? CameraPointMover;
    public Transform? CameraTargetpointMove;
    public Transform? CameraTargetpointStay;
    public Transform? RHandPoint;
    public Transform? ThorHammerPoint;
    public Transform? LookTarget;
    public TwoBoneIK? RHandConstraint;
    public TwoBoneIK? LHandConstraint;
    public bool CameraPointCanMove;

    protected override void Update() => LookTarget = EnemyFinder != null ? EnemyFinder.LookTarget : null;

    public void PrepareToSetupWeapon()
    {
        if (Shooter == null) return;
        Shooter.Enabled = false;
        if (Shooter.RHandTarget != null && RHandConstraint?.Tip != null) Shooter.RHandTarget.Position = RHandConstraint.Tip.Position;
        if (Shooter.LHandTarget != null && LHandConstraint?.Tip != null) Shooter.LHandTarget.Position = LHandConstraint.Tip.Position;
    }
}
