/*
 * Builds the templates for weapons that burn, cut, throw or launch, and for the projectiles they
 * use. Register binds each address to a builder. A weapon builder starts from a model or an empty
 * object, has Hold fill the fields common to the weapons, then wires up damage zones, colliders
 * and effects. Throwers and launchers fetch their projectile by address. The player's projectiles
 * all start from Grenade, whose result the hammer and shuriken builders adjust, while the enemy's
 * lob is put together on its own.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Content.Models;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Combat;

/// <summary>
/// The weapons that are not plain guns: the area weapons (flamethrower, laser), the blade, the thrown weapons
/// (hammer, shuriken) and the grenade launchers (bazooka, patriot, revolving launcher), with their projectiles.
/// </summary>
public static class NonGunWeaponTemplates
{
    public const string RocketAddress = "Bullets/Rocket";
    public const string CurvedGrenadeAddress = "Bullets/CurvedGrenade";
    public const string HammerAddress = "Bullets/ThorsHammer";
    public const string ShurikenAddress = "Bullets/Shuriken";
    /// <summary>The grenadier's lob (<see cref="GrenadeEnemyBullet"/>) and the ground marker it shows where it will land.</summary>
    public const string EnemyGrenadeAddress = "Bullets/EnemyGrenade";
    public const string EnemyGrenadeMarkerAddress = "Effects/EnemyGrenadeZone";

    /// <summary>
    /// Keep projectiles above the weapons that fetch them, and the ground marker above the enemy
    /// grenade: their builders call Templates.Get, which needs the address to be known by then. In
    /// this order the lookups work even for a builder that runs during registration.
    /// </summary>
    public static void Register()
    {
        var t = EngineRuntime.Templates;
        t.Register(RocketAddress, () => Grenade<GrenadeBullet>("Rocket", "Rocket", radius: 1.8f, homing: true, SoundType.GrenadeBazuka));
        t.Register(CurvedGrenadeAddress, () => Grenade<GrenadeBulletMoveByTrajectory>("CurvedGrenade", "Grenade", radius: 1.5f, homing: true, SoundType.RevolvingGrenadeGunExplosion));
        t.Register(HammerAddress, BuildHammer);
        t.Register(ShurikenAddress, BuildShuriken);
        t.Register(EnemyGrenadeMarkerAddress, BuildZoneMarker);
        t.Register(EnemyGrenadeAddress, BuildEnemyGrenade);

        t.Register(WeaponTemplates.AddressOf(WeaponType.Flamethrower), BuildFlamethrower);
        t.Register(WeaponTemplates.AddressOf(WeaponType.Laser), BuildLaser);
        t.Register(WeaponTemplates.AddressOf(WeaponType.Katana), BuildKatana);
        t.Register(WeaponTemplates.AddressOf(WeaponType.ThorsHammer), () => BuildThrower(WeaponType.ThorsHammer, SoundType.ThorsHammer, BuildHammer, HammerAddress, speed: 14f, flash: 3));
        // The shuriken carries no ThorsHammerBullet and so has no flash to show; int.MaxValue sets
        // the flash interval beyond any realistic number of throws, where the hammer uses 3.
        t.Register(WeaponTemplates.AddressOf(WeaponType.Shuriken), () => BuildThrower(WeaponType.Shuriken, SoundType.Crossbow, BuildShuriken, ShurikenAddress, speed: 18f, flash: int.MaxValue));
        t.Register(WeaponTemplates.AddressOf(WeaponType.Bazuka), () => BuildLauncher(WeaponType.Bazuka, SoundType.Bazuka, RocketAddress, salvo: 1, speed: 16f, spread: 0));
        t.Register(WeaponTemplates.AddressOf(WeaponType.RocketLauncherPatriot), () => BuildLauncher(WeaponType.RocketLauncherPatriot, SoundType.RocketLauncherPatriot, RocketAddress, salvo: 2, speed: 15f, spread: 0.12f));
        t.Register(WeaponTemplates.AddressOf(WeaponType.RevolvingGrenadeGun), BuildRevolver);
    }

    // ---- projectiles ----

    /// <summary>A grenade-like projectile: a trigger on the player-weapon layer, a blast zone that throws the dead up and out, and an explosion.</summary>
    public static GameObject Grenade<T>(string name, string model, float radius, bool homing, SoundType sound, float push = 5f) where T : GrenadeBullet, new()
    {
        var go = WeaponModels.Projectile(model);
        go.Name = name;
        go.Layer = CombatLayers.PlayerWeapon;
        var trigger = go.AddComponent<SphereCollider>();
        // Contact size only; the reach of the blast comes from the radius argument. BuildHammer
        // looks this collider up afterwards and widens it to 0.3.
        trigger.Radius = 0.15f;
        trigger.IsTrigger = true;
        var bullet = go.AddComponent<T>();
        bullet.LookAtTarget = homing;
        bullet.SoundType = sound;
        var area = go.AddComponent<AreaDamager>();
        area.AreaType = AreaType.Sphere;
        area.SphereProperties = new SphereProperties { Radius = radius };
        // A push of zero leaves the bodies where they fall. The direction is normalised to about
        // (0, 0.93, 0.37), so its own length adds nothing to push.
        area.SetForces = push > 0;
        area.ForceDirection = Vector3.Normalize(new Vector3(0, 1f, 0.4f));
        area.ForcePower = push;
        bullet.AreaDamager = area;
        var boom = go.AddComponent<EffectVisualiser>();
        boom.EffectType = EffectType.GrenadeExplosion;
        // The explosion is scaled against a blast of 1.5: the rocket's 1.8 gives 1.2, the curved
        // grenade's 1.5 gives 1, so the picture grows with the damage radius.
        boom.ScaleTo = new Vector3(radius / 1.5f);
        bullet.EffectVisualiser = boom;
        return go;
    }

    private static GameObject BuildHammer()
    {
        var go = Grenade<GrenadeBullet>("ThorsHammerBullet", "Hammer", radius: 1.4f, homing: true, SoundType.None, push: 4f);
        go.GetComponent<SphereCollider>()!.Radius = 0.3f;
        // This finds the visualiser that Grenade put on the root, already linked to the bullet, so
        // changing its type swaps the explosion without rewiring. The flash gets a visualiser of
        // its own on a child object, which keeps the two effects apart.
        go.GetComponent<EffectVisualiser>()!.EffectType = EffectType.ElectricExplosion;
        var flashEffect = new GameObject("Flash", go.Transform).AddComponent<EffectVisualiser>();
        flashEffect.EffectType = EffectType.ThorsFlash;
        flashEffect.ScaleTo = new Vector3(2f);
        var flash = go.AddComponent<ThorsHammerBullet>();
        flash.EffectVisualiser = flashEffect;
        // ThorsHammerBullet sits beside the grenade bullet on the same object and needs this link
        // to it; the lookup works because Grenade has already added the component.
        flash.GrenadeBullet = go.GetComponent<GrenadeBullet>();
        flash.FlashPoint = go.Transform;
        flash.AreaRadius = 1f;
        return go;
    }

    private static GameObject BuildShuriken()
    {
        var go = Grenade<GrenadeBullet>("ShurikenBullet", "Shuriken", radius: 0.7f, homing: true, SoundType.None, push: 2f);
        go.GetComponent<EffectVisualiser>()!.EffectType = EffectType.MachineGunSparks;
        var spin = go.AddComponent<TweenAnimation>();
        spin.Type = TweenAnimationType.LocalRotate;
        // Only the child model spins, so the root's rotation stays free for the flight. A relative
        // 360 degrees in 0.2 s is five turns a second, and linear easing keeps the joins between
        // loops from showing.
        spin.Target = go.Transform.Find("Model");
        spin.EndValue = new Vector3(0, 360, 0);
        spin.IsRelative = true;
        spin.Duration = 0.2f;
        spin.Ease = Ease.Linear;
        spin.Loops = -1;
        spin.AutoPlay = true;
        return go;
    }

    private static GameObject BuildEnemyGrenade()
    {
        var go = WeaponModels.Projectile("Grenade");
        go.Name = "EnemyGrenade";
        var lob = go.AddComponent<GrenadeEnemyBullet>();
        lob.Damage = 10;
        lob.JumpPower = 2.5f;
        lob.JumpTime = 1f;
        lob.JumpEase = Ease.Linear;
        // Has to stay equal to the 1.6 of the disc in BuildZoneMarker, or the marker would show
        // the player a different area from the one that is hit.
        lob.ExplosionRange = 1.6f;
        lob.ExplosionDelay = 0.6f;
        lob.SoundType = SoundType.GrenadeBazuka;
        // Resolved while the grenade is being built, so the marker's address must already be
        // registered.
        lob.AttackTargetZoneEffect = EngineRuntime.Templates.Get(EnemyGrenadeMarkerAddress);
        lob.AttackTargetZoneEffectYOffest = 0.03f;
        var boom = go.AddComponent<EffectVisualiser>();
        boom.EffectType = EffectType.GrenadeExplosion;
        lob.EffectVisualiser = boom;
        var trailGo = new GameObject("Trail", go.Transform);
        var trail = trailGo.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.StartWidth = 0.1f;
        trail.ColorGradient = ColorGradient.Fade(new Color(0.5f, 0.5f, 0.45f, 0.7f));
        lob.TrailEffect = trailGo;
        return go;
    }

    // A flat red disc the size of the blast, pulsing while the lob is in the air.
    private static GameObject BuildZoneMarker()
    {
        var go = new GameObject("EnemyGrenadeZone");
        Level.Shapes.Cylinder(go.Transform, "Disc", 1.6f, 0.01f, Vector3.Zero, new Color(0.95f, 0.2f, 0.15f, 0.55f));
        var pulse = go.AddComponent<TweenAnimation>();
        pulse.Type = TweenAnimationType.Scale;
        pulse.Target = go.Transform;
        // Shrinks x and z to 0.8 and, through the yoyo, back to full size, 0.6 s for the whole
        // cycle. The height stays at 1, so the disc remains flat.
        pulse.EndValue = new Vector3(0.8f, 1f, 0.8f);
        pulse.Duration = 0.3f;
        pulse.Ease = Ease.InOutSine;
        pulse.Loops = -1;
        pulse.LoopType = LoopType.Yoyo;
        pulse.AutoPlay = true;
        return go;
    }

    // ---- area weapons ----

    private static GameObject BuildFlamethrower()
    {
        var go = WeaponModels.Build("Flamethrower");
        var muzzle = go.Transform.Find("Muzzle")!;
        var weapon = go.AddComponent<FlameThrower>();
        Hold(weapon, go, muzzle, WeaponType.Flamethrower, SoundType.Flame);
        weapon.BlockLayers = 1 << GameLayers.ShootBlock;

        const float halfLength = 3.2f;
        var zone = new GameObject("FlameZone", muzzle);
        // The box is centred half its length ahead of the muzzle, so it runs from the muzzle
        // itself to 6.4 in front, 1.4 wide and 1.8 high. Shift and half size share the constant so
        // that the near end stays at the muzzle.
        zone.Transform.LocalPosition = new Vector3(0, 0, halfLength);
        var area = zone.AddComponent<AreaDamager>();
        area.AreaType = AreaType.Box;
        area.BoxProperties = new BoxProperties { HalfSize = new Vector3(0.7f, 0.9f, halfLength) };
        weapon.AreaDamager = area;

        var flame = new GameObject("Flame", muzzle).AddComponent<ParticleSystem>();
        flame.PlayOnAwake = false;
        flame.Looping = true;
        flame.Duration = 1f;
        flame.EmissionRate = 70;
        flame.StartLifetime = new ParticleRange(0.35f, 0.55f);
        flame.StartSpeed = new ParticleRange(9f, 12f);
        flame.StartSize = new ParticleRange(0.2f, 0.45f);
        flame.StartColor = new Color(1f, 0.62f, 0.15f);
        flame.ColorOverLifetime = ColorGradient.Fade(new Color(1f, 0.35f, 0.08f));
        flame.SizeOverLifetime = FloatCurve.Linear(0.6f, 2.2f);
        flame.Shape.Kind = ParticleShapeKind.Cone;
        flame.Shape.Angle = 9;
        flame.Shape.Radius = 0.05f;
        flame.Drag = 1.5f;
        flame.SimulationSpace = ParticleSimulationSpace.World;
        // At 70 particles a second living at most 0.55 s, about 39 are alive at once, so the cap
        // does not thin the flame.
        flame.MaxParticles = 64;
        weapon.FlameEffect = flame;
        return go;
    }

    private static GameObject BuildLaser()
    {
        var go = WeaponModels.Build("Laser");
        var muzzle = go.Transform.Find("Muzzle")!;
        var weapon = go.AddComponent<LaserWeapon>();
        Hold(weapon, go, muzzle, WeaponType.Laser, SoundType.Laser);

        var beamGo = new GameObject("Beam", muzzle);
        var line = beamGo.AddComponent<LineRenderer>();
        // The two points must be given in world coordinates, even though the beam object is a
        // child of the muzzle.
        line.UseWorldSpace = true;
        line.PositionCount = 2;
        line.Color = new Color(0.35f, 0.95f, 1f, 0.9f);
        line.Enabled = false;
        var beam = beamGo.AddComponent<Orvex_Laser>();
        beam.Laser = line;
        beam.MaxLength = 14f;
        // The beam stops at enemies' solid bodies, at shoot blockers and at layer 0, which is the
        // final 1. It uses EnemyBody rather than the Enemy layer, where the hit triggers are.
        beam.HitLayer = (1 << CombatLayers.EnemyBody) | (1 << GameLayers.ShootBlock) | 1;
        beam.WidthMin = 0.05f;
        beam.WidthMax = 0.16f;
        beam.WidthSpeed = 0.4f;
        beam.HitOffset = 0.05f;

        var hit = new GameObject("HitEffect", go.Transform);
        var glow = hit.AddComponent<ParticleSystem>();
        glow.PlayOnAwake = false;
        glow.Looping = true;
        glow.EmissionRate = 30;
        glow.StartLifetime = new ParticleRange(0.15f, 0.3f);
        glow.StartSpeed = new ParticleRange(1f, 3f);
        glow.StartSize = new ParticleRange(0.08f, 0.16f);
        glow.StartColor = new Color(0.6f, 1f, 1f);
        glow.Shape.Kind = ParticleShapeKind.Sphere;
        glow.Shape.Radius = 0.05f;
        glow.SimulationSpace = ParticleSimulationSpace.World;
        // Thirty a second for at most 0.3 s keeps about nine alive, well under the cap.
        glow.MaxParticles = 24;
        beam.HitEffect = hit;
        beam.Hit = new[] { glow };
        weapon.Orvex_Laser = beam;

        var zone = new GameObject("LaserZone", go.Transform);
        var area = zone.AddComponent<AreaDamager>();
        area.AreaType = AreaType.Sphere;
        area.SphereProperties = new SphereProperties { Radius = 0.8f };
        weapon.AreaDamager = area;
        return go;
    }

    // ---- blade and thrown ----

    private static GameObject BuildKatana()
    {
        var go = WeaponModels.Build("Katana");
        // On this model the Muzzle anchor marks the tip of the blade. It should lie straight ahead
        // on z: the length below is its distance from the root, but the capsule is laid along z.
        var tip = go.Transform.Find("Muzzle")!;
        go.Layer = CombatLayers.PlayerWeapon;
        var weapon = go.AddComponent<MeleeWeapon>();
        Hold(weapon, go, tip, WeaponType.Katana, SoundType.None);
        weapon.LookAtTarget = false;
        // No swing sound of its own: the crossbow's short twang stands in for the whoosh.
        if (Sounds.SoundLibrary.TryGet(nameof(SoundType.Crossbow), out var swing)) weapon.AudioClipList.Add(swing);

        // The blade from the guard to the tip, a little thicker than drawn so a swing does not slip between frames.
        float length = MathF.Max(0.5f, tip.LocalPosition.Length());
        var blade = go.AddComponent<CapsuleCollider>();
        blade.IsTrigger = true;
        blade.Direction = 2;
        blade.Radius = 0.22f;
        // The extra 0.4 reaches 0.2 past each end. With the tip at 1.0 the height is 1.4 and the
        // centre 0.5, so the capsule covers -0.2 to 1.2 along z.
        blade.Height = length + 0.4f;
        blade.Center = new Vector3(0, 0, length / 2);
        // Starts disabled so that a blade merely being carried hits nothing; it has to be enabled
        // through the weapon's _collider for a swing to land.
        blade.Enabled = false;
        weapon._collider = blade;

        var trailGo = new GameObject("SplashTrail", tip);
        var trail = trailGo.AddComponent<TrailRenderer>();
        trail.Time = 0.18f;
        trail.StartWidth = 0.12f;
        trail.ColorGradient = ColorGradient.Fade(new Color(0.85f, 0.95f, 1f, 0.8f));
        trailGo.SetActive(false);
        weapon.SplashTrail = trailGo;
        return go;
    }

    /// <summary>
    /// Serves both thrown weapons through the ThorsHammer component. The projectile builder and the
    /// address must stand for the same projectile: the first makes the copy seen in the hand, the
    /// second supplies the template for the throws.
    /// </summary>
    private static GameObject BuildThrower(WeaponType type, SoundType sound, Func<GameObject> projectile, string address, float speed, int flash)
    {
        var go = new GameObject(type.ToString());
        var aim = new GameObject("Muzzle", go.Transform).Transform;
        aim.LocalPosition = new Vector3(0, 0, 0.3f);
        var weapon = go.AddComponent<ThorsHammer>();
        Hold(weapon, go, aim, type, sound);
        var first = projectile();
        // Passing false keeps the projectile's local placement, so it sits at the weapon's origin
        // wherever the weapon is.
        first.Transform.SetParent(go.Transform, false);
        weapon.Bullet = first;
        weapon.Hammer = EngineRuntime.Templates.Get(address);
        weapon.BulletSpeed = speed;
        weapon.BulletFlyDuration = 1.6f;
        weapon.ShowFlashEveryBullet = flash;
        return go;
    }

    // ---- launchers ----

    private static GameObject BuildLauncher(WeaponType type, SoundType sound, string bullet, int salvo, float speed, float spread)
    {
        // The enum member's name doubles as the model's name, so renaming a WeaponType member also
        // changes which model is asked for.
        var go = WeaponModels.Build(type.ToString());
        var muzzle = go.Transform.Find("Muzzle")!;
        // Ten pooled rockets cover ten single shots, or five salvos of the two-rocket launcher.
        var weapon = Launcher(go, muzzle, type, sound, bullet, poolSize: 10);
        weapon.BulletSpeed = speed;
        weapon.BulletFlyDuration = 2f;
        weapon.BullectsSpawnCount = salvo;
        weapon.DelayPerSpawnBullet = 0.12f;
        // The ring holds as many points as the salvo has rockets. For the salvo of two with spread
        // 0.12 they lie at x 0.12 and -0.12, side by side.
        weapon.ShootPoints = Muzzles(muzzle, salvo, spread, 0);
        return go;
    }

    private static GameObject BuildRevolver()
    {
        const int count = 6;
        var go = WeaponModels.Build("RevolvingGrenadeGun");
        var muzzle = go.Transform.Find("Muzzle")!;
        var weapon = Launcher(go, muzzle, WeaponType.RevolvingGrenadeGun, SoundType.RevolvingGrenadeGun, CurvedGrenadeAddress, poolSize: 12);
        weapon.BulletSpeed = 11f;
        weapon.BulletFlyDuration = 3f;
        weapon.BullectsSpawnCount = count;
        weapon.DelayPerSpawnBullet = 0.08f;
        // Must be set before the trajectory creator is filled in: it shares this array, and each
        // path is parented to the shoot point with the same index.
        weapon.ShootPoints = Muzzles(muzzle, count, 0.06f, 0);

        // Each muzzle's curve leaves it sideways and up, then comes down on the target the ray finds.
        var creator = go.AddComponent<TrajectoryCreator>();
        creator.AutomaticWeapon = weapon;
        creator.ShootPoints = weapon.ShootPoints;
        creator.FindLayer = CombatLayers.TargetMask;
        creator.Distance = 15f;
        creator.Paths = new Spline[count];
        for (int i = 0; i < count; i++)
        {
            float side = MathF.Cos(i * MathF.Tau / count);
            // Uses the same angle as Muzzles, so a muzzle on the right curves to the right. The
            // height runs from about 0.87 to 1.73 over the six paths and never drops below zero,
            // so each curve rises first.
            float up = 0.8f + 0.5f * MathF.Sin(i * MathF.Tau / count) + 0.5f;
            var path = new GameObject("Path" + i, weapon.ShootPoints[i]).AddComponent<Spline>();
            // Points are local to the shoot point. Path 0, with side 1 and up 1.3, goes through
            // (1.4, 1.3, 2.5) and (0.8, 1.04, 5.5) and ends level with its muzzle, 8 ahead.
            path.SetPoints(new[] { Vector3.Zero, new Vector3(side * 1.4f, up, 2.5f), new Vector3(side * 0.8f, up * 0.8f, 5.5f), new Vector3(0, 0, 8f) });
            creator.Paths[i] = path;
        }
        return go;
    }

    /// <summary>
    /// Common part of the launchers: a pool fed from the bullet's template, recoil and a flash on
    /// the main muzzle. Speed, flight time, salvo and shoot points are left to the caller, who must
    /// set them on the returned weapon.
    /// </summary>
    private static AutomaticWeapon Launcher(GameObject go, Transform muzzle, WeaponType type, SoundType sound, string bullet, int poolSize)
    {
        var poolGo = new GameObject("BulletsPool", go.Transform);
        var pool = poolGo.AddComponent<BulletsPool>();
        pool.PoolSize = poolSize;
        pool.BulletTemplate = EngineRuntime.Templates.Get(bullet);
        var weapon = go.AddComponent<AutomaticWeapon>();
        Hold(weapon, go, muzzle, type, sound);
        weapon.BulletsPool = pool;
        weapon.Recoil = true;
        weapon.RecoilZ = 0.12f;
        weapon.PlaySfxEveryBullet = true;
        weapon.Effect = CombatEffects.AddMuzzleFlash(muzzle, new Color(1f, 0.7f, 0.3f));
        return weapon;
    }

    // Muzzles in a small ring around the main one (the first on it when there is one only).
    private static Transform[] Muzzles(Transform muzzle, int count, float radius, float forward)
    {
        // A count of zero also yields the main muzzle, so the array is never empty; radius and
        // forward are ignored here.
        if (count <= 1) return new[] { muzzle };
        var points = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var p = new GameObject("ShootPoint" + i, muzzle);
            // The points are children of the muzzle, so the ring turns with the weapon's aim.
            p.Transform.LocalPosition = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, forward);
            points[i] = p.Transform;
        }
        return points;
    }

    /// <summary>
    /// Call once per weapon, since each call adds another Grip object and AudioSource. The right
    /// hand is placed at the weapon's own origin, which makes that origin the point the weapon is
    /// held by.
    /// </summary>
    private static void Hold(Weapon weapon, GameObject go, Transform muzzle, WeaponType type, SoundType sound)
    {
        weapon.WeaponType = type;
        weapon.SoundType = sound;
        weapon.ShootPoint = muzzle;
        weapon.RHandPoint = new GameObject("Grip", go.Transform).Transform;
        // A model may bring its own OffHand anchor; otherwise one is made at the origin. The
        // throwers start from an empty object and always take the second way, so both hands meet
        // at one point.
        weapon.LHandPoint = go.Transform.Find("OffHand") ?? new GameObject("OffHand", go.Transform).Transform;
        weapon.AudioSource = go.AddComponent<AudioSource>();
    }
}
