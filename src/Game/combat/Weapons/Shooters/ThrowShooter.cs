using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Takes over when a thrown weapon (<see cref="IThrower"/>) is assigned: the arms leave the IK, the throw layer
/// plays while the <see cref="Shooter"/> reports firing, and the throw animation's events reach the weapon through
/// <see cref="Reload"/> and <see cref="Throw"/>.
/// </summary>
public class ThrowShooter : BaseShooter
{
    public const string ThrowLayer = "ThrowLayer";
    public static readonly int ThrowParam = Animator.StringToHash("Throw");
    public static readonly int ThrowSpeed = Animator.StringToHash("ThrowSpeed");

    public Rig? Rig;

    private IThrower? _thrower;

    public IThrower? Thrower => _thrower;

    protected override string LayerName => ThrowLayer;
    protected override string AttackParameterName => "Throw";
    protected override int AttackParameter => ThrowParam;
    protected override int AttackSpeedParameter => ThrowSpeed;

    protected override void OnWeaponAssigned(Weapon weapon)
    {
        if (weapon is IThrower thrower)
        {
            BlockOthers();
            UseStatsOf(weapon.WeaponType);
            Listen(weapon);
            _thrower = thrower;
            if (Rig != null) Rig.Weight = 0;
            SetLayer(1);
        }
        else
        {
            _thrower = null;
            StopListening();
            if (Rig != null) Rig.Weight = 1;
            SetLayer(0);
        }
    }

    public void Reload() => _thrower?.Reload();
    public void Throw() => _thrower?.Throw();

    protected override void Update()
    {
        if (_blocking) return;
        SetLayer(_thrower != null ? 1 : 0);
    }
}
