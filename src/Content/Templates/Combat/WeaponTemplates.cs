/*
 * Registers factories for bullets and automatic guns under string addresses and builds the objects
 * from code. Each row of Guns becomes, through BuildGun, a model with a muzzle, grip, bullet pool
 * and AutomaticWeapon, while scatter and barrel spin are added only where the row asks for them. A
 * gun names its bullet by address and BuildGun resolves it through the registry, so that address
 * must be registered by the time the gun is built. Register ends by handing over to
 * NonGunWeaponTemplates.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Content.Models;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Combat;

/// <summary>The automatic guns and their projectiles, at the addresses the weapons' static data names.</summary>
public static class WeaponTemplates
{
    public const string BulletAddress = "Bullets/MachineBullet";
    public const string PelletAddress = "Bullets/ShotgunPellet";
    public const string BoltAddress = "Bullets/Bolt";

    /// <summary>
    /// The defaults describe a plain gun: one recoiling bullet per shot with its own sound, no
    /// scatter and no spin. ScatterRadius is read only when Scatter is true.
    /// </summary>
    public sealed record GunSetup(
        WeaponType Type, SoundType Sound, float BulletSpeed, float FlyDuration, int PoolSize,
        bool Recoil = true, float RecoilZ = 0.05f, int Salvo = 1, float SalvoDelay = 0.1f, bool Scatter = false,
        float ScatterRadius = 0, string Bullet = BulletAddress, bool SfxEveryBullet = true, bool Spin = false);

    /// <summary>
    /// Speed times fly duration gives the reach: 28 * 1.5 = 42 for the pistol, but 26 * 0.55 = 14.3
    /// for the shotgun. Its pool of 40 holds six full salvos of 6, with 4 pellets over.
    /// </summary>
    public static readonly GunSetup[] Guns =
    {
        new(WeaponType.Pistol, SoundType.Pistol, BulletSpeed: 28, FlyDuration: 1.5f, PoolSize: 30, RecoilZ: 0.06f),
        new(WeaponType.Machine, SoundType.MachineGun, BulletSpeed: 32, FlyDuration: 1.5f, PoolSize: 40, RecoilZ: 0.04f),
        new(WeaponType.MachineGun, SoundType.MachineGun, BulletSpeed: 36, FlyDuration: 1.5f, PoolSize: 50, RecoilZ: 0.05f),
        new(WeaponType.Minigun, SoundType.Minigun, BulletSpeed: 38, FlyDuration: 1.5f, PoolSize: 60, Recoil: false, Spin: true),
        new(WeaponType.Shotgun, SoundType.ShotGun, BulletSpeed: 26, FlyDuration: 0.55f, PoolSize: 40, RecoilZ: 0.1f, Salvo: 6, SalvoDelay: 0f, Scatter: true,
            ScatterRadius: 0.45f, Bullet: PelletAddress, SfxEveryBullet: false),
        new(WeaponType.Arbalest, SoundType.Crossbow, BulletSpeed: 30, FlyDuration: 1.5f, PoolSize: 10, RecoilZ: 0.08f, Bullet: BoltAddress),
    };

    /// <summary>
    /// Built from the enum member's name, so Pistol gives "Weapons/Pistol". Renaming a member
    /// changes this address and also the model name BuildGun asks for.
    /// </summary>
    public static string AddressOf(WeaponType type) => "Weapons/" + type;

    public static void Register()
    {
        EngineRuntime.Templates.Register(BulletAddress, () => BuildBullet("MachineBullet", lookAtTarget: true));
        EngineRuntime.Templates.Register(PelletAddress, () => BuildBullet("ShotgunPellet", lookAtTarget: false));
        EngineRuntime.Templates.Register(BoltAddress, () => BuildBullet("Bolt", lookAtTarget: true, model: "Bolt"));
        foreach (var gun in Guns)
        {
            var setup = gun;
            // Each factory closes over its own row, so one that runs after the loop still builds
            // the gun its address names.
            EngineRuntime.Templates.Register(AddressOf(setup.Type), () => BuildGun(setup));
        }
        NonGunWeaponTemplates.Register();
    }

    public static GameObject BuildBullet(string name, bool lookAtTarget, string model = "Bullet")
    {
        var go = WeaponModels.Projectile(model);
        go.Name = name;
        go.Layer = CombatLayers.PlayerBullet;
        // Passing false also flattens the visible model into a pellet. Only the "Model" child is
        // scaled, so the collider on the parent keeps its radius; a model without that child would
        // fail here.
        if (lookAtTarget == false) go.Transform.Find("Model")!.LocalScale = new Vector3(1.4f, 1.4f, 0.4f);
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = 0.08f;
        collider.IsTrigger = true;
        var bullet = go.AddComponent<MachineBullet>();
        bullet.LookAtTarget = lookAtTarget;
        bullet.ActionOnShield = ActionOnShieldType.Destroy;
        var sparks = go.AddComponent<EffectVisualiser>();
        sparks.EffectType = EffectType.MachineGunSparks;
        bullet.EffectVisualiser = sparks;
        return go;
    }

    public static GameObject BuildGun(GunSetup gun)
    {
        var go = WeaponModels.Build(gun.Type.ToString());
        var muzzle = go.Transform.Find("Muzzle")!;
        // Given no offset, so the right hand holds the gun at the model's own origin.
        var grip = new GameObject("Grip", go.Transform).Transform;

        var poolGo = new GameObject("BulletsPool", go.Transform);
        var pool = poolGo.AddComponent<BulletsPool>();
        pool.PoolSize = gun.PoolSize;
        pool.BulletTemplate = EngineRuntime.Templates.Get(gun.Bullet);

        var weapon = go.AddComponent<AutomaticWeapon>();
        weapon.WeaponType = gun.Type;
        weapon.SoundType = gun.Sound;
        weapon.ShootPoint = muzzle;
        weapon.ShootPoints = new[] { muzzle };
        weapon.RHandPoint = grip;
        // May be null when the model has no such child, and is passed on as it is, whereas the
        // muzzle is required.
        weapon.LHandPoint = go.Transform.Find("OffHand");
        weapon.BulletsPool = pool;
        weapon.BulletSpeed = gun.BulletSpeed;
        weapon.BulletFlyDuration = gun.FlyDuration;
        weapon.BullectsSpawnCount = gun.Salvo;
        weapon.DelayPerSpawnBullet = gun.SalvoDelay;
        weapon.Recoil = gun.Recoil;
        weapon.RecoilZ = gun.RecoilZ;
        // Exactly one of the two sound flags is on. The shotgun turns this one off, so six pellets
        // count as one shot's sound and not six.
        weapon.PlaySfxEveryBullet = gun.SfxEveryBullet;
        weapon.PlaySfxEveryShoot = !gun.SfxEveryBullet;
        weapon.Effect = CombatEffects.AddMuzzleFlash(muzzle, new Color(1f, 0.8f, 0.3f));
        weapon.AudioSource = go.AddComponent<AudioSource>();

        if (gun.Scatter)
        {
            var aim = new GameObject("ScatterPoint", muzzle);
            // Two units ahead along the muzzle's Z axis, and parented to it so that the point
            // turns with the barrel.
            aim.Transform.LocalPosition = new Vector3(0, 0, 2f);
            weapon.UseScatter = true;
            weapon.ScatterRadius = gun.ScatterRadius;
            weapon.ScatterPosition = aim.Transform;
        }

        if (gun.Spin)
        {
            // The whole "Model" child turns; the grip and the bullet pool are its siblings and
            // stay still.
            var barrels = go.Transform.Find("Model");
            var spin = go.AddComponent<TweenAnimation>();
            spin.Type = TweenAnimationType.LocalRotate;
            spin.Target = barrels;
            spin.EndValue = new Vector3(0, 0, 360);
            spin.IsRelative = true;
            // A full relative turn every 0.25 seconds makes four turns a second, and linear easing
            // keeps the speed even from one loop into the next.
            spin.Duration = 0.25f;
            spin.Ease = Ease.Linear;
            spin.Loops = -1;
            // The spin waits to be started; Minigun receives the tween for that below.
            spin.AutoPlay = false;
            var minigun = go.AddComponent<Minigun>();
            minigun.AutomaticWeapon = weapon;
            minigun.RotateAnimation = spin;
        }
        return go;
    }
}
