/*
 * Throws a physics-driven projectile and turns a contact on an accepted layer into area damage, an
 * effect and a sound. Both Fly overloads end in Launch, which sets the rigidbody's velocity once;
 * physics then carries the arc, while Update only turns the object. OnTriggerEnter ends the flight
 * by deactivating it.
 */
using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// A ballistic projectile: launched on an arc that reaches its target (or the character's grenade point) in a time
/// scaled by the distance, it bursts into one area hit on the first contact with <see cref="ContactLayer"/>.
/// </summary>
public class PoppingBullet : BulletBase
{
    public AreaDamager? AreaDamager;
    public EffectVisualiser? EffectVisualiser;
    public Rigidbody? Rigidbody;
    public int ContactLayer;
    public SoundType SoundType = SoundType.GrenadeBazuka;

    public event Action? OnTriggered;

    private Transform? _basePoint;
    private float _speedBase;

    protected override void Awake()
    {
        base.Awake();
        _basePoint = CombatLevel.Current(AllServices.Container.Single<IGameFactory>())?.Player?.GrenadePoint;
    }

    public override void Fly()
    {
        var position = Transform.Position;
        var basePoint = _basePoint != null ? _basePoint.Position : ShootPosition;
        float baseDistance = Vector3.Distance(position, basePoint);
        // FlyTime comes in as the time to the base point and is overwritten with the time to the
        // target at the same speed: 10 units in 2 s gives speed 5, so a target 5 units away gets 1
        // s.
        _speedBase = FlyTime > 0 ? baseDistance / FlyTime : 0;
        if (!Target.IsAlive()) Target = _basePoint;
        var target = Target.IsAlive() ? Target!.Position : basePoint;
        if (_speedBase > 0) FlyTime = Vector3.Distance(position, target) / _speedBase;
        Launch(target, FlyTime);
    }

    public override void Fly(Vector3 targetPos) => Launch(targetPos, FlyTime);

    private void Launch(Vector3 target, float time)
    {
        // LaunchVelocity divides by time, so a zero or negative one launches nothing.
        if (Rigidbody == null || time <= 0) return;
        Rigidbody.IsKinematic = false;
        Rigidbody.Velocity = LaunchVelocity(ShootPosition, target, time, Physics.Gravity.Y);
    }

    /// <summary>The velocity that carries a body from <paramref name="origin"/> to <paramref name="target"/> in <paramref name="time"/> seconds.</summary>
    public static Vector3 LaunchVelocity(Vector3 origin, Vector3 target, float time, float gravityY)
    {
        var flat = new Vector3(target.X - origin.X, 0, target.Z - origin.Z);
        float distance = flat.Length();
        var horizontal = distance > 0.00001f ? flat / distance * (distance / time) : Vector3.Zero;
        // Half of gravity times time offsets the fall: with gravity -10, time 2 and equal heights
        // this is 10 upward, and 10 * 2 - 5 * 4 = 0.
        float vertical = (target.Y - origin.Y) / time + MathF.Abs(gravityY) * 0.5f * time;
        return horizontal + new Vector3(0, vertical, 0);
    }

    protected override void Update()
    {
        if (LookAtTarget && Target.IsAlive()) Transform.LookAt(Target!.Position);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LayerMask.Contains(ContactLayer, other.GameObject.Layer)) return;
        EffectVisualiser?.ShowEffect(Transform.Position);
        if (SoundType != SoundType.None) AudioService?.PlaySfx(SoundType);
        AreaDamager?.SetDamage(Damage);
        // Deactivated before the event, so handlers find the object already inactive.
        Stop();
        OnTriggered?.Invoke();
    }

    public void Stop() => GameObject.SetActive(false);
}
