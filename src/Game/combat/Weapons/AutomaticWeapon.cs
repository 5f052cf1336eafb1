using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// A gun that emits a salvo of pooled projectiles at most once per <see cref="Weapon.ShootRate"/> while the shooter
/// keeps calling <see cref="Fire"/>, with optional recoil, muzzle effect, scatter and shell casings.
/// </summary>
/// <remarks>
/// The salvo and the recoil run as small timed state in <see cref="Update"/> rather than as routines and tween
/// sequences, so firing allocates nothing.
/// </remarks>
public class AutomaticWeapon : Weapon
{
    public BulletsPool? BulletsPool;
    public ParticleSystem? Effect;
    public Template? SleeveTemplate;
    public Transform? SleeveSpawnPoint;
    public int CountSleevesPerShoot = 1;
    public float BulletSpeed = 10;
    public float BulletFlyDuration = 5;
    public int BullectsSpawnCount = 1;
    public float DelayPerSpawnBullet = 0.1f;

    public event Action? OnStartFire;
    public event Action? OnStopFire;
    public event Action<BulletBase, int>? OnBulletStartFly;

    public bool Recoil;
    public bool RecoliEveryShoot;
    public float RecoilZ = 0.1f;
    public bool UseScatter;
    public float ScatterRadius;
    public Transform? ScatterPosition;
    public bool UseRandomShootPoints;
    public Transform[] ShootPoints = Array.Empty<Transform>();
    public bool PlaySfxEveryBullet = true;
    public bool PlaySfxEveryShoot;

    private Vector3 _startPos;
    private bool _posInited;
    private float _timer;
    private int _sleevesCount;
    private Transform? _levelRoot;

    // Salvo in progress: the next projectile index, how many are left and when the next one is due.
    private int _salvoIndex;
    private int _salvoLeft;
    private float _salvoNext;

    // Recoil in progress: start time and length of the kick (out and back), 0 when at rest.
    private float _recoilStart;
    private float _recoilLength;

    public bool IsFiringSalvo => _salvoLeft > 0;

    public override void Init(Transform newParent)
    {
        base.Init(newParent);
        _levelRoot = newParent;
        if (BulletsPool == null) return;
        BulletsPool.CreatePool();
        BulletsPool.Transform.SetParent(newParent, true);
        // A weapon handed over while its holder is still growing in (a guard) would leave the pool, and every
        // projectile placed under it, at the holder's shrunken scale.
        BulletsPool.Transform.LocalScale = Vector3.One;
    }

    public override void Fire()
    {
        float now = Time.TimeSinceStart;
        if (now < _timer) return;
        _timer = now + ShootRate;

        OnStartFire?.Invoke();
        _isStoped = false;
        if (Recoil) Kick();

        if (!GameObject.ActiveInHierarchy) return;
        _sleevesCount = CountSleevesPerShoot;
        if (PlaySfxEveryShoot) AudioService?.PlaySfx(SoundType, AudioSource);
        _salvoIndex = 0;
        _salvoLeft = BullectsSpawnCount;
        _salvoNext = now;
        RunSalvo(now);
    }

    public override void Stop()
    {
        if (_isStoped) return;
        _isStoped = true;
        OnStopFire?.Invoke();
        _salvoLeft = 0;
    }

    public override void Destroy()
    {
        if (BulletsPool != null) EngineObject.Destroy(BulletsPool.GameObject);
    }

    protected override void Update()
    {
        if (_salvoLeft > 0) RunSalvo(Time.TimeSinceStart);
        if (_recoilLength > 0) StepRecoil(Time.TimeSinceStart);
    }

    private void RunSalvo(float now)
    {
        while (_salvoLeft > 0 && now >= _salvoNext)
        {
            if (RecoliEveryShoot) Kick();
            CreateBullet(_salvoIndex);
            _salvoIndex++;
            _salvoLeft--;
            _salvoNext += DelayPerSpawnBullet;
            if (DelayPerSpawnBullet > 0 && _salvoNext > now) break;
        }
    }

    private void CreateBullet(int index)
    {
        var bullet = BulletsPool?.Get();
        if (bullet == null) return;
        bullet.FlyTime = BulletFlyDuration;
        bullet.FlySpeed = BulletSpeed;
        bullet.Damage = CurrentDamage;
        bullet.Target = Target;

        var indexed = PointAt(index);
        var from = UseRandomShootPoints && ShootPoints.Length > 0 ? ShootPoints[Rng.Range(0, ShootPoints.Length)] : indexed;
        var bt = bullet.Transform;
        bullet.ShootPosition = from.Position;
        bt.Position = from.Position;
        if (UseScatter && ScatterPosition != null)
        {
            var aim = ScatterPosition.Position + Rng.OnUnitSphere * ScatterRadius;
            var dir = aim - bt.Position;
            if (dir.LengthSquared() > 1e-10f) bt.Rotation = MathUtil.LookRotation(dir);
        }
        else bt.Rotation = indexed.Rotation;

        bullet.GameObject.SetActive(true);
        if (Effect != null) Effect.Play(true);
        bullet.Fly();
        if (PlaySfxEveryBullet) AudioService?.PlaySfx(SoundType, AudioSource);
        OnBulletStartFly?.Invoke(bullet, index);

        if (_sleevesCount > 0)
        {
            EjectSleeve();
            _sleevesCount--;
        }
    }

    private Transform PointAt(int index)
    {
        if (index < ShootPoints.Length && ShootPoints[index] != null) return ShootPoints[index];
        return ShootPoint ?? Transform;
    }

    private void EjectSleeve()
    {
        if (!SleeveSpawn || SleeveTemplate == null || SleeveSpawnPoint == null) return;
        var go = EngineObject.Instantiate(SleeveTemplate, _levelRoot);
        go.SetActive(true);
        go.Transform.SetPositionAndRotation(SleeveSpawnPoint.Position, SleeveSpawnPoint.Rotation);
        var body = go.GetComponent<SleeveRefs>()?.Rigidbody;
        if (body != null)
        {
            body.IsKinematic = false;
            body.AddForce(SleeveSpawnPoint.Forward * Rng.Range(1, 7), ForceMode.Impulse);
        }
        EngineObject.Destroy(go, 3f);
    }

    private void Kick()
    {
        if (!_posInited)
        {
            _startPos = Transform.LocalPosition;
            _posInited = true;
        }
        Transform.LocalPosition = _startPos;
        _recoilStart = Time.TimeSinceStart;
        _recoilLength = MathF.Max(ShootRate, 1e-4f);
    }

    private void StepRecoil(float now)
    {
        float t = (now - _recoilStart) / _recoilLength;
        if (t >= 1f)
        {
            Transform.LocalPosition = _startPos;
            _recoilLength = 0;
            return;
        }
        float k = t < 0.5f ? t * 2f : (1f - t) * 2f;
        Transform.LocalPosition = _startPos - new Vector3(0, 0, RecoilZ * k);
    }
}
