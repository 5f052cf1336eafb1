/*
 * Once past its null and pause checks, LateUpdate takes one of three paths for CurrentWeapon: held
 * fire, Aim when the finder's target is alive, or Release when it is not. The BaseShooter
 * subclasses tie their attack animations to the events raised here. Code that changes
 * CurrentWeapon must then call AssignWeapon, which poses the weapon and announces it, because
 * LateUpdate does not detect the change.
 */
using System.Numerics;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// After all updates, points the current weapon at the finder's target and fires it while the shot line is clear;
/// with no target it calls <see cref="Weapon.Stop"/>. Both happen every frame the state lasts.
/// </summary>
public class Shooter : Component
{
    public Transform? RHandTarget;
    public Transform? LHandTarget;
    public EnemyFinder? EnemyFinder;
    public bool CanShoot = true;
    public bool UpdatePoints = true;
    public float ClampXAngle = 20;
    public float ClampYAngle = 6;

    public event Action? OnFire;
    public event Action? OnStopFire;
    public event Action<Weapon>? OnWeaponAssigned;

    public Transform? LookTarget;
    public Weapon? CurrentWeapon;

    private bool _isShooting;
    private IStaticDataService? _staticData;
    private int _shootBlockLayer;

    public bool IsShooting => _isShooting;

    protected override void Awake()
    {
        _staticData = AllServices.Container.Single<IStaticDataService>();
        _shootBlockLayer = _staticData?.ForLayers().ShootBlockLayer ?? 0;
    }

    protected override void LateUpdate()
    {
        var weapon = CurrentWeapon;
        if (weapon == null) return;
        if (ProjectContext.Instance?.PauseService?.IsPaused ?? false) return;

        if (!CanShoot)
        {
            // Held fire: stop once and aim at nothing until it is allowed again (death and resets rely on it).
            if (!_isShooting) return;
            _isShooting = false;
            weapon.Stop();
            OnStopFire?.Invoke();
            return;
        }

        LookTarget = EnemyFinder != null ? EnemyFinder.LookTarget : null;
        if (UpdatePoints)
        {
            // Copied before Aim or Release turns the weapon, so the hands follow the pose it had
            // at the start of this call; only positions are copied, not rotations.
            if (RHandTarget != null && weapon.RHandPoint != null) RHandTarget.Position = weapon.RHandPoint.Position;
            if (LHandTarget != null && weapon.LHandPoint != null) LHandTarget.Position = weapon.LHandPoint.Position;
        }

        if (LookTarget.IsAlive()) Aim(weapon, LookTarget!);
        else Release(weapon);
    }

    private void Aim(Weapon weapon, Transform target)
    {
        weapon.Target = target;
        var wt = weapon.Transform;
        if (weapon.LookAtTarget)
        {
            wt.LookAt(target.Position);
            // LookAt works in world space, but the limits apply to local angles, so they are
            // measured from the weapon's parent.
            var euler = wt.LocalEulerAngles;
            euler.X = ClampAngle(euler.X, -ClampXAngle, ClampXAngle);
            euler.Y = ClampAngle(euler.Y, -ClampYAngle, ClampYAngle);
            wt.LocalEulerAngles = euler;
        }
        // A blocked line skips Fire, Stop and both events, so the weapon still turns while
        // _isShooting keeps its last value.
        if (Physics.Linecast(wt.Position, target.Position, _shootBlockLayer, QueryTriggerInteraction.Ignore)) return;
        weapon.Fire();
        _isShooting = true;
        OnFire?.Invoke();
    }

    private void Release(Weapon weapon)
    {
        if (weapon.LookAtTarget)
        {
            var wt = weapon.Transform;
            // Covers a share of the remaining turn each frame, a tenth at 0.02 s, so the return
            // slows as it nears the rest pose.
            wt.LocalRotation = Quaternion.Slerp(wt.LocalRotation, Quaternion.Identity, Time.DeltaTime * 5f);
        }
        weapon.Stop();
        _isShooting = false;
        OnStopFire?.Invoke();
    }

    /// <summary>Limits an angle read in [0, 360) to [min, max] around the nearest turn.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        // k is the number of full turns that brings the range nearest the angle. For -20 to 20,
        // 350 gives k = 1 and stays 350 within [340, 380], 330 also gives 1 and becomes 340, and
        // 30 gives 0 and becomes 20.
        int k = (int)MathF.Floor((angle - ((min + max) / 2f - 180f)) / 360f);
        return Math.Clamp(angle, min + 360f * k, max + 360f * k);
    }

    public void AssignWeapon()
    {
        var weapon = CurrentWeapon;
        if (weapon == null) return;
        var data = _staticData?.WeaponStaticData(weapon.WeaponType);
        if (data != null)
        {
            UpdatePoints = data.UpdateHandPoints;
            weapon.Transform.LocalPosition = data.WeaponLocalPosition.AsVector3();
            if (RHandTarget != null)
            {
                RHandTarget.LocalPosition = data.RHandTargetLocalPosition.AsVector3();
                RHandTarget.LocalEulerAngles = data.RHandTargetLocalRotation.AsVector3();
            }
            if (LHandTarget != null)
            {
                LHandTarget.LocalPosition = data.LHandTargetLocalPosition.AsVector3();
                LHandTarget.LocalEulerAngles = data.LHandTargetLocalRotation.AsVector3();
            }
            // The reverse of the copy in LateUpdate: the weapon's points move to the hand targets,
            // which must already be placed above.
            if (data.UpdateRhandPoint && weapon.RHandPoint != null && RHandTarget != null)
                weapon.RHandPoint.SetPositionAndRotation(RHandTarget.Position, RHandTarget.Rotation);
            if (data.UpdateLhandPoint && weapon.LHandPoint != null && LHandTarget != null)
                weapon.LHandPoint.SetPositionAndRotation(LHandTarget.Position, LHandTarget.Rotation);
        }
        if (EnemyFinder != null) EnemyFinder.PointFromCast = weapon.ShootPoint;
        // Raised last because MeleeShooter moves a blade to its pivot in this event, and setting
        // the local position afterwards would undo that.
        OnWeaponAssigned?.Invoke(weapon);
    }
}
