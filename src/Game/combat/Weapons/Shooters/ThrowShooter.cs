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

    public Shooter? Shooter;
    public Animator? Animator;
    public Rig? Rig;

    private IThrower? _thrower;
    private bool _subscribed;
    private Weapon? _upgradeSource;
    private Shooter? _assignSource;

    public IThrower? Thrower => _thrower;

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
        if (weapon is IThrower thrower)
        {
            BlockOthers();
            UseStatsOf(weapon.WeaponType);
            Unsubscribe();
            if (Shooter != null)
            {
                Shooter.OnFire += StartThrow;
                Shooter.OnStopFire += StopThrow;
                _subscribed = true;
            }
            _upgradeSource = weapon;
            weapon.OnUpgrade += UpdateAnimationSpeed;
            _thrower = thrower;
            if (Rig != null) Rig.Weight = 0;
            SetLayer(1);
        }
        else
        {
            _thrower = null;
            Unsubscribe();
            if (Rig != null) Rig.Weight = 1;
            SetLayer(0);
        }
    }

    public void Reload() => _thrower?.Reload();
    public void Throw() => _thrower?.Throw();

    private void Unsubscribe()
    {
        if (_subscribed && Shooter != null)
        {
            Shooter.OnFire -= StartThrow;
            Shooter.OnStopFire -= StopThrow;
        }
        _subscribed = false;
        if (_upgradeSource != null) _upgradeSource.OnUpgrade -= UpdateAnimationSpeed;
        _upgradeSource = null;
        if (Animator != null && Animator.HasParameter("Throw")) Animator.SetBool(ThrowParam, false);
    }

    private void StartThrow()
    {
        if (Animator == null) return;
        Animator.SetFloat(ThrowSpeed, _animationSpeed);
        Animator.SetBool(ThrowParam, true);
    }

    private void StopThrow()
    {
        if (Animator != null) Animator.SetBool(ThrowParam, false);
    }

    protected override void Update()
    {
        if (_blocking) return;
        SetLayer(_thrower != null ? 1 : 0);
    }

    private void SetLayer(float weight)
    {
        if (Animator == null) return;
        int layer = Animator.GetLayerIndex(ThrowLayer);
        if (layer >= 0) Animator.SetLayerWeight(layer, weight);
    }
}
