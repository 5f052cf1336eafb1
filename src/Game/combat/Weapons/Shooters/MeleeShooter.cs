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
    public Rig? Rig;
    public TwoBoneIK? Rhand;
    public TwoBoneIK? LHand;
    public AimConstraint? Head;
    public Transform? _katanaPivot;

    private MeleeWeapon? _meleeWeapon;
    private float _prevAttackRange;

    public MeleeWeapon? Weapon => _meleeWeapon;

    protected override string LayerName => KatanaLayer;
    protected override string AttackParameterName => "MeleeAttack";
    protected override int AttackParameter => MeleeAttack;
    protected override int AttackSpeedParameter => MeleeAttackSpeed;

    protected override void OnWeaponAssigned(Weapon weapon)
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
            Listen(blade);
            SetLayer(1);
        }
        else
        {
            if (_prevAttackRange > 0 && finder != null) finder.Radius = _prevAttackRange;
            _prevAttackRange = 0;
            SetWeights(rig: 1, arms: 1, head: 0);
            _meleeWeapon = null;
            StopListening();
            SetLayer(0);
        }
    }

    // A swing cut short never reaches its closing event: the window closes with the attack.
    protected override void StopAttack()
    {
        base.StopAttack();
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
}
