using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// A thrown weapon: the throw animation lets the hammer in the right hand fly at the target as a grenade and then
/// puts a new one in hand; every <see cref="ShowFlashEveryBullet"/>-th hammer calls down a lightning flash where it lands.
/// </summary>
public class ThorsHammer : Weapon, IThrower
{
    /// <summary>How long a thrown hammer lingers after its flight could have ended.</summary>
    public const float LandedLifetime = 3f;

    public GameObject? Bullet;
    public Template? Hammer;
    public BulletsPool? BulletsPool;
    public float BulletSpeed = 14f;
    public float BulletFlyDuration = 1.5f;
    public event Action? OnSetBullet;
    public int ShowFlashEveryBullet = 3;

    private int _flashCounter;
    private Transform? _bulletPoint;
    private Transform? _handPoint;
    private GameObject? _currentBullet;

    public GameObject? CurrentBullet => _currentBullet;
    public int FlashCounter => _flashCounter;

    public override void Init(Transform newParent)
    {
        base.Init(newParent);
        // The character holding it; a weapon set up outside a character falls back to the level's one.
        var player = GetComponentInParent<Player>() ?? CombatLevel.Current(AllServices.Container.Single<IGameFactory>())?.Player;
        _bulletPoint = player?.ThorHammerPoint;
        _handPoint = player?.RHandPoint;
        if (Bullet != null) SetBullet(Bullet);
    }

    private void SetBullet(GameObject hammer)
    {
        _currentBullet = hammer;
        if (_handPoint != null) hammer.Transform.SetParent(_handPoint, false);
        if (_bulletPoint != null)
            hammer.Transform.SetLocalPositionAndRotation(_bulletPoint.LocalPosition, _bulletPoint.LocalRotation);
        if (_bulletPoint != null) hammer.Transform.LocalScale = _bulletPoint.LocalScale;
        OnSetBullet?.Invoke();
    }

    public void Reload()
    {
        if (_currentBullet != null || Hammer == null) return;
        var hammer = EngineObject.Instantiate(Hammer);
        SetBullet(hammer);
        hammer.SetActive(true);
    }

    public void Throw()
    {
        var hammer = _currentBullet;
        if (hammer == null) return;
        hammer.Transform.SetParent(LevelTransform, true);
        var flight = hammer.GetComponent<GrenadeBullet>();
        if (flight != null)
        {
            flight.FlyTime = BulletFlyDuration;
            flight.FlySpeed = BulletSpeed;
            flight.Damage = CurrentDamage;
            flight.Target = Target;
            flight.ForwardTransform = Transform;
            flight.LookAtTarget = true;
            flight.Fly();
        }
        AudioService?.PlaySfx(SoundType);

        _flashCounter++;
        if (_flashCounter >= ShowFlashEveryBullet)
        {
            _flashCounter = 0;
            var flash = hammer.GetComponent<ThorsHammerBullet>();
            if (flash != null) flash.CanFlash = true;
        }
        _currentBullet = null;
        // A landed hammer is never picked up again.
        EngineObject.Destroy(hammer, BulletFlyDuration + LandedLifetime);
    }

    public override void Destroy()
    {
        if (_currentBullet != null) EngineObject.Destroy(_currentBullet);
        _currentBullet = null;
        if (_handPoint == null) return;
        for (int i = _handPoint.ChildCount - 1; i >= 0; i--)
        {
            var child = _handPoint.GetChild(i);
            if (child.GameObject.GetComponent<BulletBase>() != null) EngineObject.Destroy(child.GameObject);
        }
    }
}
