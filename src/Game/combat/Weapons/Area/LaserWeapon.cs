using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Drives a beam and hurts everything in a zone kept at the beam's end point, once per <see cref="Weapon.ShootRate"/>
/// while the shooter keeps firing.
/// </summary>
public class LaserWeapon : Weapon
{
    public Orvex_Laser? Orvex_Laser;
    public AreaDamager? AreaDamager;

    private bool _isFire;
    private float _timer;

    public bool IsFiring => _isFire;

    public override void Fire()
    {
        var beam = Orvex_Laser;
        AimMuzzle();
        if (!_isFire)
        {
            AudioService?.PlaySfx(SoundType, AudioSource);
            _isFire = true;
            if (beam != null)
            {
                if (beam.Laser != null) beam.Laser.Enabled = true;
                beam.CanFire = true;
                // The beam measures itself in its own update; do it now so the first hit lands where it points.
                beam.Trace();
            }
        }
        if (AreaDamager != null && beam?.Laser != null && beam.Laser.PositionCount > 1)
            AreaDamager.Transform.Position = beam.Laser.GetPosition(1);

        float now = Time.TimeSinceStart;
        if (_timer > now) return;
        _timer = now + ShootRate;
        AreaDamager?.SetDamage(CurrentDamage);
    }

    public override void Stop()
    {
        Orvex_Laser?.DisablePrepare();
        _timer = 0;
        if (!_isFire) return;
        AudioService?.Stop(SoundType, AudioSource);
        _isFire = false;
    }

    // The weapon's own turn is clamped to a few degrees; the muzzle (and the zone and effect under it) takes the
    // rest, so a zombie climbing up below the carriage's edge is still inside the zone.
    private void AimMuzzle()
    {
        if (ShootPoint != null && Target.IsAlive()) ShootPoint.LookAt(Target!.Position);
    }
}
