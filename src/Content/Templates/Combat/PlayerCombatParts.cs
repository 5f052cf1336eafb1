/*
 * Assembles the playable character by attaching components to a given root and humanoid rig and
 * wiring them together through fields on Player. Add drives the whole build, and Player doubles as
 * its shared state, since the helpers read what earlier steps stored there. AddArms therefore has
 * to run before AddShooter, which needs the hand targets, and both before AddAttackShooters, which
 * needs the shooter, the arm rig and its constraints. Empty child objects made by Point serve as
 * anchors for aiming, camera, pickups and held weapons.
 */
using System.Numerics;
using CodeBase.Combat;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Combat;

/// <summary>
/// The combat half of the player character: controller, damage intake, health and death, targeting and shooting,
/// movement and animation, the pickup magnet and the skin bonuses. The "Player" template calls <see cref="Add"/>
/// on its root once the body exists.
/// </summary>
public static class PlayerCombatParts
{
    /// <summary>
    /// Sizes a newly added capsule and picks the animator controller. The anchor heights further
    /// down are literals and do not follow a change here.
    /// </summary>
    public const float Height = 1.8f;

    public static Player Add(GameObject root, HumanoidRig rig)
    {
        root.Layer = GameLayers.Player;
        var player = root.AddComponent<Player>();

        var controller = root.GetComponent<CharacterController>();
        // A root that already has a controller keeps its own height, radius and centre; only a
        // newly added one is sized here.
        if (controller == null)
        {
            controller = root.AddComponent<CharacterController>();
            controller.Height = Height;
            controller.Radius = 0.35f;
            // Half the height, 0.9, lifts the capsule so that it stands on the root's origin
            // instead of being sunk halfway below it.
            controller.Center = new Vector3(0, Height / 2, 0);
        }
        // Set outside the branch, so it also overrides the value of a controller that was already
        // there. The ground checker gets its own, larger figure for stairs, 0.45.
        controller.StepOffset = 0.1f;
        player.Controller = controller;

        // One Health instance is shared by the player, the damager and the death component, so all
        // three refer to the same hit points.
        var health = root.AddComponent<Health>();
        health.Max = 50;
        player.Health = health;

        var damager = root.AddComponent<Damager>();
        damager.IsPlayer = true;
        damager.Health = health;
        damager.CurrentDamage = 5;
        // The shift turns a layer index into a one-bit mask: index 3, for instance, would give 8.
        // Assigning the bare index would select different layers.
        damager.DamageLayer = 1 << GameLayers.Enemy;
        damager.DamagerRadius = 0.55f;
        damager.DamagerOffset = new Vector3(0, 0.9f, 0);
        damager.Renderer = FirstRenderer(rig);
        player.Damager = damager;

        var death = root.AddComponent<Death>();
        death.IsPalyer = true;
        death.Health = health;
        player.Death = death;

        // Inactive children are searched too, so a switched-off model does not end up with a
        // second animator. If none is found, the new one goes on the rig's object, not on the
        // root.
        var animator = root.GetComponentInChildren<Animator>(includeInactive: true) ?? rig.GameObject.AddComponent<Animator>();
        // The same controller object comes back for later players of this height in the run, so
        // editing it here would carry over to them.
        animator.Controller = PlayerAnimatorController.ForRun(Height);
        player.Animator = animator;
        player.PlayerAnimator = root.AddComponent<PlayerAnimator>();

        // Must be attached before AddMagnet, which reads it back from the player.
        player.BonusComponent = root.AddComponent<BonusComponent>();

        var finder = root.AddComponent<EnemyFinder>();
        finder.EnemyLayer = CombatLayers.TargetMask;
        finder.Radius = 12;
        player.EnemyFinder = finder;

        AddArms(player, rig, root);
        AddShooter(player, root, finder);
        AddAttackShooters(player, rig, animator);

        var movement = root.AddComponent<PlayerMovement>();
        movement.Player = player;
        movement.CharacterController = controller;
        movement.PlayerAnimator = player.PlayerAnimator;
        movement.Speed = 5;
        player.PlayerMovement = movement;

        var ground = new GameObject("GroundChecker", root.Transform).AddComponent<PlayerGroundChecker>();
        ground.Player = player;
        ground.StepOffsetForStairs = 0.45f;
        var fallGuard = root.AddComponent<PlayerFallGuard>();
        fallGuard.Player = player;
        // One unit below the ground's height, so a character standing on the ground stays clear of
        // the limit.
        fallGuard.FallLimitY = Models.EnvironmentModels.GroundHeight - 1f;

        AddCamera(player, root);
        AddMagnet(player, root);

        player.GrenadePoint = Point(root.Transform, "GrenadePoint", new Vector3(0.2f, 1.5f, 0.3f));
        // In the right hand's space: a held hammer is parented to the hand with this point's local pose.
        player.ThorHammerPoint = Point(rig.HandR, "ThorHammerPoint", new Vector3(0, -0.06f, 0.04f));
        // Parented to the root and not to bones, so these points follow the character's position
        // and facing but not its animation.
        player.Targets = new[]
        {
            Point(root.Transform, "TargetChest", new Vector3(0, 1.25f, 0)),
            Point(root.Transform, "TargetBelly", new Vector3(0, 0.95f, 0)),
            Point(root.Transform, "TargetHead", new Vector3(0, 1.6f, 0)),
        };
        // The same renderer the damager received, or null for a rig without renderers; the outline
        // then gets no width source.
        player.SkinnedMesh = FirstRenderer(rig);
        AddOutline(rig, player.SkinnedMesh);
        return player;
    }

    /// <summary>
    /// The hand targets hang under the root, not under the arms, so solving an arm does not drag
    /// its own goal along. RHandPoint, by contrast, is the real hand bone.
    /// </summary>
    private static void AddArms(Player player, HumanoidRig rig, GameObject root)
    {
        player.RHandTarget = Point(root.Transform, "RHandTarget", new Vector3(0.2f, 1.1f, 0.3f));
        player.LHandTarget = Point(root.Transform, "LHandTarget", new Vector3(-0.05f, 1.1f, 0.5f));
        var rigGo = new GameObject("ArmsRig", rig.Transform);
        player.Rig = rigGo.AddComponent<Rig>();
        player.RHandConstraint = Arm(rigGo, rig, HumanoidParts.UpperArmR, HumanoidParts.LowerArmR, HumanoidParts.HandR, player.RHandTarget);
        player.LHandConstraint = Arm(rigGo, rig, HumanoidParts.UpperArmL, HumanoidParts.LowerArmL, HumanoidParts.HandL, player.LHandTarget);
        player.RHandPoint = rig.HandR;
    }

    /// <summary>
    /// Binds one arm as a chain from upper arm through lower arm to hand. The three part names must
    /// belong to the same side as the target.
    /// </summary>
    private static TwoBoneIK Arm(GameObject rigGo, HumanoidRig rig, string upper, string lower, string hand, Transform target)
    {
        var ik = new GameObject(hand + " IK", rigGo.Transform).AddComponent<TwoBoneIK>();
        ik.Root = rig.Part(upper).Transform;
        ik.Mid = rig.Part(lower).Transform;
        ik.Tip = rig.Part(hand).Transform;
        ik.Target = target;
        return ik;
    }

    private static void AddShooter(Player player, GameObject root, EnemyFinder finder)
    {
        var shooterGo = new GameObject("Shooter", root.Transform);
        var shooter = shooterGo.AddComponent<Shooter>();
        shooter.EnemyFinder = finder;
        // These are the very transforms the arm constraints follow, so moving one of them takes
        // the arm with it.
        shooter.RHandTarget = player.RHandTarget;
        shooter.LHandTarget = player.LHandTarget;
        player.Shooter = shooter;
    }

    // The swing and the throw: shooters beside the aiming one, and the model's relays for their animation events.
    private static void AddAttackShooters(Player player, HumanoidRig rig, Animator animator)
    {
        // The null-forgiving marks here and on Rig check nothing at run time; calling this before
        // AddArms and AddShooter fails with a null reference.
        var shooter = player.Shooter!;
        var pivot = new GameObject("KatanaPivot", rig.HandR);
        pivot.Transform.LocalPosition = new Vector3(0, -0.07f, 0.02f);
        // A quarter turn about X lays the pivot's Z axis along the hand's Y axis.
        pivot.Transform.LocalRotation = MathUtil.FromEuler(90, 0, 0);

        var head = new GameObject("HeadAim", player.Rig!.Transform).AddComponent<AimConstraint>();
        head.Source = rig.Head;
        // At weight 0 the constraint leaves the head to its animation until the weight is raised.
        head.Weight = 0;

        var melee = shooter.GameObject.AddComponent<MeleeShooter>();
        melee.WeaponType = CodeBase.Types.WeaponType.Katana;
        melee.AttackRange = 2.6f;
        melee.Shooter = shooter;
        melee.Animator = animator;
        melee.Rig = player.Rig;
        melee.Rhand = player.RHandConstraint;
        melee.LHand = player.LHandConstraint;
        melee.Head = head;
        melee._katanaPivot = pivot.Transform;

        var thrower = shooter.GameObject.AddComponent<ThrowShooter>();
        thrower.WeaponType = CodeBase.Types.WeaponType.ThorsHammer;
        thrower.Shooter = shooter;
        thrower.Animator = animator;
        thrower.Rig = player.Rig;

        // Both relays sit on the animator's object, not the shooter's, because the swing and throw
        // clips raise their events there.
        animator.GameObject.AddComponent<MeleeWeaponAnimEventsHandler>();
        animator.GameObject.AddComponent<ThrowAnimEventsHandler>().ThrowShooter = thrower;
    }

    private static void AddCamera(Player player, GameObject root)
    {
        // Starts at the same offset as the Stay target, so there is no gap to close at first; the
        // Move target lies one unit further ahead.
        player.CameraPoint = Point(root.Transform, "CameraPoint", new Vector3(0, 1, 1.5f));
        player.CameraTargetpointMove = Point(root.Transform, "CameraTargetPointMove", new Vector3(0, 1, 2.5f));
        player.CameraTargetpointStay = Point(root.Transform, "CameraTargetPointStay", new Vector3(0, 1, 1.5f));
        player.CameraPointMover = root.AddComponent<CameraPointMover>();
        player.CameraPointCanMove = true;
    }

    // On the root, so collected pickups go back under the level root, beside the character.
    private static void AddMagnet(Player player, GameObject root)
    {
        var collector = root.AddComponent<CoinCollector>();
        collector.Radius = 3.5f;
        collector.MoveDuration = 12;
        collector.MovePoint = Point(root.Transform, "CoinPoint", new Vector3(0, 1f, 0));
        collector.Count = 1;
        collector.BonusComponent = player.BonusComponent;
        player.CoinCollector = collector;
    }

    /// <summary>
    /// The offset is in the parent's space, so equal numbers mean different spots under the root
    /// and under a hand bone.
    /// </summary>
    private static Transform Point(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    /// <summary>A dark rim around the character, as wide as its body material says.</summary>
    public static void AddOutline(HumanoidRig rig, MeshRenderer? widthSource)
    {
        var outline = rig.GameObject.AddComponent<MeshOutline>();
        outline.OutlineColor = new Color(0.08f, 0.07f, 0.1f);
        // This 1.8 counts material width units and is unrelated to Height.
        outline.OutlineWidth = 1.8f * MeshOutline.MaterialWidthUnit;
        outline.WidthSource = widthSource;
    }

    private static MeshRenderer? FirstRenderer(HumanoidRig rig) => rig.Renderers.Count > 0 ? rig.Renderers[0] : null;
}
