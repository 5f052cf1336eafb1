using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Content.Templates.Combat;
using Quelvar.Engine;
using P = Quelvar.Engine.HumanoidParts;
using Shapes = Quelvar.Content.Templates.Level.Shapes;

namespace Quelvar.Content.Templates.Enemies;

/// <summary>
/// The grenadier (a bandolier of grenades, one in hand at each throw) and the shield zombie (a riveted plank shield
/// of four boards held up in the right hand).
/// </summary>
public static class ArmedZombieParts
{
    public const float GrenadierReach = 7f;
    public const float ShieldHealthFactor = 1.5f;

    private static readonly Color Olive = new(0.3f, 0.35f, 0.15f);
    private static readonly Color GrenadeGreen = new(0.25f, 0.4f, 0.15f);
    private static readonly Color Wood = new(0.86f, 0.6f, 0.3f);
    private static readonly Color DarkWood = new(0.7f, 0.46f, 0.22f);
    private static readonly Color Iron = new(0.82f, 0.84f, 0.88f);

    /// <summary>
    /// The throw: the grenade is taken in hand, its landing zone marked, then it leaves the hand at the swing's
    /// peak; the rest of the clip is the pause before the next.
    /// </summary>
    public static AnimationClip ThrowClip()
    {
        var clip = new AnimationClip("GrenadierThrow", 2.2f) { Loop = true };
        clip.AddEuler(P.UpperArmR, 0, 0, 0, 5).AddEuler(P.UpperArmR, 0.5f, -150, 0, 30).AddEuler(P.UpperArmR, 0.75f, -60, 0, 10).AddEuler(P.UpperArmR, 1.2f, 0, 0, 5).AddEuler(P.UpperArmR, 2.2f, 0, 0, 5);
        clip.AddEuler(P.LowerArmR, 0, 0, 0, 0).AddEuler(P.LowerArmR, 0.5f, -90, 0, 0).AddEuler(P.LowerArmR, 0.75f, -10, 0, 0).AddEuler(P.LowerArmR, 1.2f, -5, 0, 0).AddEuler(P.LowerArmR, 2.2f, -5, 0, 0);
        clip.AddEuler(P.UpperArmL, 0, 0, 0, -5).AddEuler(P.UpperArmL, 0.5f, -70, 0, -10).AddEuler(P.UpperArmL, 0.75f, 20, 0, -10).AddEuler(P.UpperArmL, 1.2f, 0, 0, -5).AddEuler(P.UpperArmL, 2.2f, 0, 0, -5);
        clip.AddEuler(P.Chest, 0, 0, 0, 0).AddEuler(P.Chest, 0.5f, -8, 30, 0).AddEuler(P.Chest, 0.75f, 12, -25, 0).AddEuler(P.Chest, 1.2f, 0, 0, 0).AddEuler(P.Chest, 2.2f, 0, 0, 0);
        clip.AddEvent(0.1f, "SpawnMissile").AddEvent(0.35f, "SpawnAttackZone").AddEvent(0.72f, "Attack");
        return clip;
    }

    public static void AddGrenadier(GameObject root, HumanoidRig rig, Enemy enemy, ZombieKind kind)
    {
        float s = rig.Style.Height / 1.8f;
        AddGrenadierProps(rig);
        enemy.EnemyMove!.SetMionimalDistance(GrenadierReach * GrenadierReach);
        var hand = Shapes.Empty(rig.Part(P.HandR).Transform, "GrenadePoint", new Vector3(0, -0.08f * s, 0));
        var attack = root.AddComponent<EnemyRangeAttack>();
        attack.Enemy = enemy;
        attack.BulletPrefab = EngineRuntime.Templates.Get(NonGunWeaponTemplates.EnemyGrenadeAddress);
        attack.BulletSpawnPoint = hand.Transform;
        attack.BulletSpawnOffset = Vector3.Zero;
        attack.Damage = 8f * kind.Tier;
        attack.RotateToTargetSpeed = 240f;
        rig.GameObject.AddComponent<AttackAnimationEventsHandler>();
    }

    /// <summary>A bandolier across the chest with three grenades on it.</summary>
    public static void AddGrenadierProps(HumanoidRig rig)
    {
        float s = rig.Style.Height / 1.8f;
        var chest = rig.Part(P.Chest).Transform;
        var strap = Shapes.Box(chest, "Bandolier", new Vector3(0.08f, 0.62f, 0.36f) * s, new Vector3(0, 0.05f, 0) * s, Olive);
        strap.Transform.LocalRotation = MathUtil.FromEuler(0, 90, 35);
        for (int i = 0; i < 3; i++)
            Shapes.Box(chest, "BeltGrenade", new Vector3(0.09f, 0.12f, 0.09f) * s, new Vector3((-0.1f + 0.1f * i) * s, (-0.12f + 0.09f * i) * s, 0.2f * s), GrenadeGreen);
    }

    /// <summary>The shield's object in front of the chest and its loose pieces: boards first, then the rim and bands.</summary>
    public static (GameObject Shield, ShiledData[] Boards, ShiledData[] Frame) ShieldModel(HumanoidRig rig)
    {
        float s = rig.Style.Height / 1.8f;
        var shieldGo = new GameObject("Shield", rig.Transform) { Layer = GameLayers.Shield };
        shieldGo.Transform.LocalPosition = new Vector3(0.05f, 1.0f, 0.5f) * s;
        var boards = new ShiledData[4];
        for (int i = 0; i < boards.Length; i++)
        {
            float x = (-0.3f + 0.2f * i) * s;
            boards[i] = Piece(shieldGo.Transform, "Board", new Vector3(0.19f, 1.15f - 0.06f * (i % 2), 0.07f) * s, new Vector3(x, 0, 0), i % 2 == 0 ? Wood : DarkWood);
        }
        // The rim along the top edge is what shows from the camera above.
        var frame = new[]
        {
            Piece(shieldGo.Transform, "Rim", new Vector3(0.88f, 0.08f, 0.16f) * s, new Vector3(0, 0.58f * s, 0), Iron),
            Piece(shieldGo.Transform, "Band", new Vector3(0.84f, 0.07f, 0.1f) * s, new Vector3(0, 0.25f * s, 0.02f * s), Iron),
            Piece(shieldGo.Transform, "Band", new Vector3(0.84f, 0.07f, 0.1f) * s, new Vector3(0, -0.3f * s, 0.02f * s), Iron),
        };
        return (shieldGo, boards, frame);
    }

    /// <summary>
    /// A shield of four boards on two iron bands in front of the chest. Hits knock boards off; the break sends the
    /// rest and the bands flying. Its trigger reaches well ahead of the body, so a bullet meets it a step before the body.
    /// </summary>
    public static void AddShield(GameObject root, HumanoidRig rig, Enemy enemy, ZombieKind kind, float enemyHitPoints)
    {
        float s = rig.Style.Height / 1.8f;
        var (shieldGo, boards, frame) = ShieldModel(rig);
        var health = shieldGo.AddComponent<Health>();
        health.Max = enemyHitPoints * ShieldHealthFactor;
        var trigger = shieldGo.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(0.9f, 1.3f, 0.7f) * s;
        trigger.Center = new Vector3(0, 0, 0.25f) * s;
        var shield = shieldGo.AddComponent<Shield>();
        shield.Health = health;
        shield.MainCollider = trigger;
        shield.Chanse = 50f;
        shield.ForceImpulse = 4f;
        shield.SparklePoint = Shapes.Empty(shieldGo.Transform, "SparklePoint", new Vector3(0, 0.1f * s, 0)).Transform;

        shield.PartsForDamage = boards;
        shield.PartsForDestroy = frame;

        // The right hand grips the back of the shield once the rig is weighted in.
        var grip = Shapes.Empty(rig.Transform, "RightHandShieldTarget", shieldGo.Transform.LocalPosition + new Vector3(0.1f, -0.1f, -0.12f) * s);
        var rigHolder = new GameObject("RightHandShieldRig", rig.Transform);
        var ik = rigHolder.AddComponent<TwoBoneIK>();
        ik.Root = rig.Part(P.UpperArmR).Transform;
        ik.Mid = rig.Part(P.LowerArmR).Transform;
        ik.Tip = rig.Part(P.HandR).Transform;
        ik.Target = grip.Transform;
        ik.TargetRotationWeight = 0f;
        ik.Weight = 0f;

        var controller = root.AddComponent<ShieldContoller>();
        controller.RhandRig = ik;
        controller.Shield = shield;
        var raiser = root.AddComponent<EnemyShieldController>();
        raiser.ShieldContoller = controller;
        raiser.EnemyMoveToBarricade = enemy.EnemyMoveToBarricade;
    }

    private static ShiledData Piece(Transform parent, string name, Vector3 size, Vector3 at, Color color)
    {
        var go = Shapes.Box(parent, name, size, at, color);
        go.Layer = CombatLayers.Ragdoll;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 2f;
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Enabled = false;
        collider.MakeShapesAhead();
        return new ShiledData { Rigidbody = body, Collider = collider };
    }
}
