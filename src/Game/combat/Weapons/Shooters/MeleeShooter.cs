using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Takes over when a <see cref="MeleeWeapon"/> is assigned: the blade goes to the katana pivot, the finder's radius
/// shrinks to <see cref="AttackRange"/>, the arms leave the IK and the head aims, and the swing plays while the
/// <see cref="Shooter"/> reports firing. Any other weapon puts everything back.
/// </summary>
public class MeleeShooter : BaseShooter
{
    public const string KatanaLayer = "KatanaLayer";
    public static readonly int MeleeAttack = Animator.StringToHash("MeleeAttack");
    public static readonly int MeleeAttackSpeed = Animator.StringToHash("MeleeAttackSpeed");

    public float AttackRange = 2.5f;
    public Shooter? Shooter;
    public Animator? Animator;
    public Rig? Rig;
    public TwoBoneIK? Rhand;
    public TwoBoneIK? LHand;
    public AimConstraint? Head;
    public Transform? _katanaPivot;

    private MeleeWeapon? _meleeWeapon;
    private float _prevAttackRange;
    private bool _subscribed;
    private Weapon? _upgradeSource;
    private Shooter? _assignSource;

    public MeleeWeapon? Weapon => _meleeWeapon;

    protected override void Awake()
    {
        base.Awake();
        _assignSource = Shooter;
        if (_assignSource != null) _assignSource.OnWeaponAssigned += OnWeaponAssigned;
    }

    protected override void OnDestroy()
    {
        if (_assignSource != null) _assignSource.OnWeaponAssigned -= OnWeaponAssigned;
        Unsubscribe();
        _assignSource = null;
    }

    private void OnWeaponAssigned(Weapon weapon)
    {
        var finder = Shooter?.EnemyFinder;
        if (weapon is MeleeWeapon blade)
        {
            BlockOthers();
            UseStatsOf(weapon.WeaponType);
            _meleeWeapon = blade;
            blade.RootParentTransform = Transform.Parent;
            if (_katanaPivot != null)
            {
                blade.Transform.SetParent(_katanaPivot.Parent, true);
                blade.Transform.SetPositionAndRotation(_katanaPivot.Position, _katanaPivot.Rotation);
            }
            if (finder != null)
            {
                // Between two blades the melee range stays and the gun range is remembered once.
                if (_prevAttackRange <= 0 || finder.Radius != AttackRange) _prevAttackRange = finder.Radius;
                finder.Radius = AttackRange;
            }
            SetWeights(rig: 1, arms: 0, head: 1);
            Subscribe(blade);
            SetLayer(1);
        }
        else
        {
            if (_prevAttackRange > 0 && finder != null) finder.Radius = _prevAttackRange;
            _prevAttackRange = 0;
            SetWeights(rig: 1, arms: 1, head: 0);
            _meleeWeapon = null;
            Unsubscribe();
            SetLayer(0);
        }
    }

    private void Subscribe(Weapon weapon)
    {
        Unsubscribe();
        if (Shooter != null)
        {
            Shooter.OnFire += StartAttack;
            Shooter.OnStopFire += StopAttack;
            _subscribed = true;
        }
        _upgradeSource = weapon;
        weapon.OnUpgrade += UpdateAnimationSpeed;
    }

    private void Unsubscribe()
    {
        if (_subscribed && Shooter != null)
        {
            Shooter.OnFire -= StartAttack;
            Shooter.OnStopFire -= StopAttack;
        }
        _subscribed = false;
        if (_upgradeSource != null) _upgradeSource.OnUpgrade -= UpdateAnimationSpeed;
        _upgradeSource = null;
        if (Animator != null && Animator.HasParameter("MeleeAttack")) Animator.SetBool(MeleeAttack, false);
    }

    private void StartAttack()
    {
        if (Animator == null) return;
        Animator.SetFloat(MeleeAttackSpeed, _animationSpeed);
        Animator.SetBool(MeleeAttack, true);
    }

    // A swing cut short never reaches its closing event: the window closes with the attack.
    private void StopAttack()
    {
        if (Animator != null) Animator.SetBool(MeleeAttack, false);
        if (_meleeWeapon == null || !_meleeWeapon.IsWindowOpen) return;
        if (_meleeWeapon.SplashTrail != null) _meleeWeapon.SplashTrail.SetActive(false);
        _meleeWeapon.CloseDamageWindow();
    }

    protected override void Update()
    {
        if (_blocking) return;
        if (_meleeWeapon != null)
        {
            SetLayer(1);
            // Each combat phase resets the finder to the gun range; a blade keeps its own.
            var finder = Shooter?.EnemyFinder;
            if (finder != null && finder.Radius != AttackRange)
            {
                _prevAttackRange = finder.Radius;
                finder.Radius = AttackRange;
            }
        }
        if (Rig != null) Rig.Weight = 1;
    }

    private void SetWeights(float rig, float arms, float head)
    {
        if (Rig != null) Rig.Weight = rig;
        if (Rhand != null) Rhand.Weight = arms;
        if (LHand != null) LHand.Weight = arms;
        if (Head != null) Head.Weight = head;
    }

    private void SetLayer(float weight)
    {
        if (Animator == null) return;
        int layer = Animator.GetLayerIndex(KatanaLayer);
        if (layer >= 0) Animator.SetLayerWeight(layer, weight);
    }
}
