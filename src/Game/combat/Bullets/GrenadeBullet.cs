using System.Numerics;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// A projectile that flies straight (turning to its target when <see cref="BulletBase.LookAtTarget"/> is set, or
/// along the live forward of <see cref="BulletBase.ForwardTransform"/>) and bursts into one area hit on its first
/// contact with the grenade-contact layers. Its flight ends by deactivation, which hands it back to its pool.
/// </summary>
public class GrenadeBullet : BulletBase
{
    public AreaDamager? AreaDamager;
    public EffectVisualiser? EffectVisualiser;
    public SoundType SoundType = SoundType.GrenadeBazuka;
    public bool CanFly;

    public event Action? OnTriggered;

    protected float _timer;
    private Vector3 _direction;
    private int _contactMask;

    /// <summary>The forward stored at launch.</summary>
    public Vector3 LaunchDirection => _direction;

    protected override void Awake()
    {
        base.Awake();
        _contactMask = StaticData?.ForLayers().GrenadeBulletContact ?? 0;
    }

    public override void Fly()
    {
        if (ForwardTransform != null) _direction = ForwardTransform.Forward;
        CanFly = true;
        _timer = Time.TimeSinceStart + FlyTime;
    }

    /// <summary>Back to how a newly made one starts, for a grenade put back to sleep and thrown again later.</summary>
    public void ReadyForReuse()
    {
        CanFly = false;
        _timer = 0;
        _direction = Vector3.Zero;
        Target = null;
        ForwardTransform = null;
        EffectVisualiser?.LetGoOfShown();
    }

    protected override void Update()
    {
        if (CanFly) Move();
    }

    public virtual void Move()
    {
        MoveStraight();
        if (Time.TimeSinceStart >= _timer) Stop();
    }

    protected void MoveStraight()
    {
        var direction = ForwardTransform != null ? ForwardTransform.Forward : Transform.Forward;
        if (LookAtTarget && Target.IsAlive()) Transform.LookAt(Target!.Position);
        Transform.Position += direction * (FlySpeed * Time.DeltaTime);
    }

    public virtual void Stop()
    {
        CanFly = false;
        GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CanFly || !LayerMask.Contains(_contactMask, other.GameObject.Layer)) return;
        Explode();
    }

    /// <summary>The blast: the effect, the sound, one area hit of <see cref="BulletBase.Damage"/>, the end of the flight.</summary>
    public void Explode()
    {
        EffectVisualiser?.ShowEffect(Transform.Position);
        if (SoundType != SoundType.None) AudioService?.PlaySfx(SoundType);
        AreaDamager?.SetDamage(Damage);
        Stop();
        OnTriggered?.Invoke();
    }
}
