using System.Numerics;
using CodeBase.Services.StaticData;
using Quelvar.Engine;

namespace CodeBase.Combat;

public enum ActionOnShieldType { None = 0, StopMove = 1, Destroy = 2 }

/// <summary>
/// What a straight projectile needs from a shield it runs into: the hit itself and the height its sparks fly at.
/// </summary>
public interface IProjectileShield
{
    void SetDamage(float damage);
    Transform? SparklePoint { get; }
}

/// <summary>
/// A straight-flying projectile: along its own forward (turned to the target first when <see cref="BulletBase.LookAtTarget"/>
/// is set) or along the fixed forward of <see cref="BulletBase.ForwardTransform"/>, until its time is up or its target is gone.
/// </summary>
public class MachineBullet : BulletBase
{
    public ActionOnShieldType ActionOnShield = ActionOnShieldType.Destroy;
    public EffectVisualiser? EffectVisualiser;
    public bool CanFly;

    private float _timer;
    private Vector3 _direction;
    private int _shieldMask;

    protected override void Awake()
    {
        base.Awake();
        _shieldMask = StaticData?.ForLayers().Shield ?? 0;
    }

    public override void Fly()
    {
        if (ForwardTransform != null) _direction = ForwardTransform.Forward;
        CanFly = true;
        _timer = Time.TimeSinceStart + FlyTime;
    }

    public void Stop() => GameObject.SetActive(false);

    protected override void Update()
    {
        if (!CanFly) return;
        var direction = ForwardTransform != null ? _direction : Transform.Forward;
        if (Target.IsAlive())
        {
            if (LookAtTarget) Transform.LookAt(Target!.Position);
            Transform.Position += direction * (FlySpeed * Time.DeltaTime);
        }
        else
        {
            Stop();
            return;
        }
        if (Time.TimeSinceStart >= _timer) Stop();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LayerMask.Contains(_shieldMask, other.GameObject.Layer)) return;
        var shield = other.GameObject.GetComponent<IProjectileShield>();
        if (shield != null)
        {
            shield.SetDamage(Damage);
            EffectVisualiser?.ShowEffect(SparkPosition(other.Transform, shield.SparklePoint));
        }
        switch (ActionOnShield)
        {
            case ActionOnShieldType.Destroy:
                CanFly = false;
                Stop();
                break;
            case ActionOnShieldType.StopMove:
                CanFly = false;
                Transform.SetParent(other.Transform, true);
                break;
        }
    }

    // The projectile's position with its height in the shield's space replaced by the spark point's.
    private Vector3 SparkPosition(Transform shield, Transform? sparkle)
    {
        if (sparkle == null) return Transform.Position;
        var local = shield.InverseTransformPoint(Transform.Position);
        local.Y = shield.InverseTransformPoint(sparkle.Position).Y;
        return shield.TransformPoint(local);
    }
}
