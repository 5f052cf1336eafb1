using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Audio;
using CodeBase.Services.StaticData;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Base of every projectile. A projectile does no damage itself: the target's <see cref="Damager"/> reads
/// <see cref="Damage"/> on contact and deactivates it, which hands it back to its pool.
/// </summary>
public class BulletBase : Component
{
    public float FlyTime;
    public float FlySpeed;
    public float Damage;
    public Transform? Target;
    public Vector3 ShootPosition;
    public bool LookAtTarget;
    public Transform? ForwardTransform;

    protected IStaticDataService? StaticData;
    protected IAudioService? AudioService;

    protected override void Awake()
    {
        StaticData = AllServices.Container.Single<IStaticDataService>();
        AudioService = AllServices.Container.Single<IAudioService>();
    }

    public virtual void Fly() { }
    public virtual void Fly(Vector3 targetPos) { }
    public virtual void Init() { }
    public virtual void SpawnAttackZone(Vector3 targetPos) { }
    /// <summary>The marked landing will not come: the zone goes out of sight (<paramref name="forGood"/>: for good).</summary>
    public virtual void TakeBackAttackZone(bool forGood) { }
}
