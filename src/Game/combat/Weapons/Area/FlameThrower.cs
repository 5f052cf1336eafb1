using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Burns everything in a box in front of the muzzle, once per <see cref="Weapon.ShootRate"/> while the shooter keeps
/// firing; a wall on <see cref="BlockLayers"/> cuts the box short so enemies behind it are spared.
/// </summary>
public class FlameThrower : Weapon
{
    public ParticleSystem? FlameEffect;
    public AreaDamager? AreaDamager;
    public int BlockLayers;

    private float _startLengh;
    private Vector3 _startPosition;
    private bool _isFire;
    private float _timer;

    public bool IsBurning => _isFire;

    protected override void OnCreated()
    {
        if (AreaDamager == null) return;
        _startLengh = AreaDamager.BoxProperties.HalfSize.Z;
        _startPosition = AreaDamager.Transform.LocalPosition;
    }

    public override void Init(Transform newParent) => base.Init(newParent);

    public override void Fire()
    {
        AimMuzzle();
        if (!_isFire && (FlameEffect == null || !FlameEffect.IsPlaying))
        {
            FlameEffect?.Play(true);
            AudioService?.PlaySfx(SoundType, AudioSource);
            _isFire = true;
        }
        float now = Time.TimeSinceStart;
        if (_timer > now) return;
        _timer = now + ShootRate;
        AdjustLength();
        AreaDamager?.SetDamage(CurrentDamage);
    }

    public override void Stop()
    {
        _timer = 0;
        if (!_isFire) return;
        if (FlameEffect != null && FlameEffect.IsPlaying) FlameEffect.Stop(true);
        AudioService?.Stop(SoundType, AudioSource);
        _isFire = false;
    }

    // The box keeps its near end and reaches only as far as the first obstacle.
    private void AdjustLength()
    {
        if (AreaDamager == null) return;
        var zone = AreaDamager.Transform;
        var from = ShootPoint ?? Transform;
        var size = AreaDamager.BoxProperties.HalfSize;
        if (Physics.Raycast(from.Position, from.Forward, out var hit, _startLengh * 2f, BlockLayers, QueryTriggerInteraction.Ignore))
        {
            float half = hit.Distance / 2f;
            AreaDamager.BoxProperties.HalfSize = new Vector3(size.X, size.Y, half);
            var local = zone.LocalPosition;
            zone.LocalPosition = new Vector3(local.X, local.Y, _startPosition.Z - (_startLengh - half));
        }
        else
        {
            AreaDamager.BoxProperties.HalfSize = new Vector3(size.X, size.Y, _startLengh);
            zone.LocalPosition = _startPosition;
        }
    }

    // The weapon's own turn is clamped to a few degrees; the muzzle (and the zone and effect under it) takes the
    // rest, so a zombie climbing up below the carriage's edge is still inside the zone.
    private void AimMuzzle()
    {
        if (ShootPoint != null && Target.IsAlive()) ShootPoint.LookAt(Target!.Position);
    }
}
