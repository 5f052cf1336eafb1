using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// A thrown weapon: the throw animation lets the hammer in the right hand fly at the target as a grenade and then
/// puts a new one in hand; every <see cref="ShowFlashEveryBullet"/>-th hammer calls down a lightning flash where it lands.
/// A thrown hammer goes <see cref="LandedLifetime"/> after its flight could have ended; one that was put in hand by a
/// reload goes back to sleep then (see <see cref="ThrownHammers"/>), and a later reload wakes it as a new one.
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
    /// <summary>Off: every reload instantiates a new hammer and every thrown one is destroyed (to compare against).</summary>
    public bool ReuseHammers = true;

    private int _flashCounter;
    private Transform? _bulletPoint;
    private Transform? _handPoint;
    private GameObject? _currentBullet;
    private DormantObject? _currentMade;   // the current hammer's tree, when a reload put it in hand
    private ThrownHammers? _thrown;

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

    /// <summary>Thrown hammers made by reloads, and those back asleep for the next reloads; made with the first reload.</summary>
    public ThrownHammers? Thrown => _thrown;

    public void Reload()
    {
        if (_currentBullet != null || Hammer == null) return;
        if (!ReuseHammers)
        {
            var made = EngineObject.Instantiate(Hammer);
            SetBullet(made);
            made.SetActive(true);
            return;
        }
        _thrown ??= new ThrownHammers(Hammer);
        _currentMade = _thrown.Take();
        var hammer = _currentMade.Wake();
        SetBullet(hammer);
        hammer.SetActive(true);
    }

    // At the moment a destroyed hammer would leave the scene, a reused one goes back to sleep.
    protected override void LateUpdate() => _thrown?.PutBackLanded();

    // Not looked after while switched off: what is out goes at its time, as a destroyed one would.
    protected override void OnDisable() => _thrown?.LetGoOfThrown();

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
        if (_currentMade != null && _thrown != null) _thrown.Thrown(_currentMade, BulletFlyDuration + LandedLifetime);
        else EngineObject.Destroy(hammer, BulletFlyDuration + LandedLifetime);
        _currentMade = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _thrown?.Clear();
    }

    public override void Destroy()
    {
        if (_currentBullet != null) EngineObject.Destroy(_currentBullet);
        _currentBullet = null;
        _currentMade = null;
        if (_handPoint == null) return;
        for (int i = _handPoint.ChildCount - 1; i >= 0; i--)
        {
            var child = _handPoint.GetChild(i);
            if (child.GameObject.GetComponent<BulletBase>() != null) EngineObject.Destroy(child.GameObject);
        }
    }
}
