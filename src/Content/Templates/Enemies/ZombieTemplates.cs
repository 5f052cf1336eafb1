/*
 * Registers a factory for each zombie address and assembles the zombie when that factory runs.
 * Register walks the list from All and hands each kind to Build, or to FreeWalkerTemplate for the
 * free walker. Build makes the rig first, then the enemy, health, collider and movement, and last
 * the animator, effects and family extras. That order matters, because later steps look up
 * components and references that earlier ones left on the root or the enemy. Animator controllers
 * are the one thing shared between zombies, through a cache that the factories capture.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Content.Templates.Combat;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Enemies;

/// <summary>
/// The zombie templates named by the static data: every wave kind ("Enemies/" + its <see cref="MonsterTypeId"/>)
/// and every station kind ("Enemies/Station/..."), each a humanoid of primitives with its animator, rigs, hit
/// trigger on the enemy layer, navigation agent and death and hit effects.
/// </summary>
public static class ZombieTemplates
{
    public const string Folder = "Enemies/";
    public const string StationFolder = "Enemies/Station/";

    /// <summary>
    /// A lazy sequence of address, kind and whether it is a wave kind. Register derives a zombie's
    /// name from the address, and Build picks its barricade route by the wave flag.
    /// </summary>
    public static IEnumerable<(string Address, ZombieKind Kind, bool Wave)> All()
    {
        foreach (var id in Enum.GetValues<MonsterTypeId>())
            yield return (Folder + id, ZombieKind.Of(id), true);
        foreach (var id in Enum.GetValues<StationZombieType>())
            yield return (StationFolder + id, ZombieKind.Of(id), false);
        // The enum's number is raised by one for the address, so a tier whose value is 0 ends in
        // "_Tier_1".
        foreach (var type in Enum.GetValues<EnemyType>())
            foreach (var tier in Enum.GetValues<EnemyTier>())
                yield return (StationFolder + $"{type}_Tier_{(int)tier + 1}", ZombieKind.Of(type, tier), false);
    }

    public static void Register()
    {
        // One controller per body height, shared by every zombie of that height.
        var controllers = new Dictionary<(float, ZombieFamily), AnimatorController>();
        AnimatorController ControllerFor(float height, ZombieFamily family = ZombieFamily.Normal)
        {
            // Families without an attack clip of their own fold into the Normal key, so an elite
            // and a normal zombie of equal height would share a controller. Casters and grenadiers
            // keep separate entries, since their clip is part of the controller.
            var key = (height, HasOwnAttack(family) ? family : ZombieFamily.Normal);
            if (!controllers.TryGetValue(key, out var c))
                controllers[key] = c = ZombieController.Build(height, AttackClip(family));
            return c;
        }

        ZombieKindParts.RegisterEffects();
        FreeWalkerTemplate.RegisterLayer();
        foreach (var (address, kind, wave) in All())
        {
            // The text after the last slash, so "Enemies/Station/X_Tier_2" becomes "X_Tier_2". The
            // free walker and divider checks go by this name, not by the kind.
            string name = address[(address.LastIndexOf('/') + 1)..];
            var k = kind;
            bool w = wave;
            // Worked out once here, while ControllerFor is called inside the factories, so a
            // controller is made only when a template first needs it. Grenadiers get just the one
            // with their throw; other kinds get a plain and a family controller, which are the
            // same object unless the family casts.
            float height = ZombieLooks.Height(k);
            if (name == nameof(MonsterTypeId.FreeWalkZombie))
                EngineRuntime.Templates.Register(address, () => FreeWalkerTemplate.Build(name, ControllerFor(height)));
            else if (k.Family == ZombieFamily.Grenadier)
                EngineRuntime.Templates.Register(address, () => Build(name, k, w, ControllerFor(height, k.Family)));
            else
                EngineRuntime.Templates.Register(address, () => Build(name, k, w, ControllerFor(height), ControllerFor(height, k.Family)));
        }
    }

    private static bool IsCaster(ZombieFamily family) => family is ZombieFamily.Ice or ZombieFamily.Summoner;

    /// <summary>
    /// Must name exactly the families for which AttackClip returns a clip. One missing here would
    /// share the Normal entry, and whichever zombie was built first would decide the attack for
    /// both.
    /// </summary>
    private static bool HasOwnAttack(ZombieFamily family) => IsCaster(family) || family == ZombieFamily.Grenadier;

    private static AnimationClip? AttackClip(ZombieFamily family) =>
        IsCaster(family) ? ZombieKindParts.CastClip(family) : family == ZombieFamily.Grenadier ? ArmedZombieParts.ThrowClip() : null;

    /// <param name="casting">The controller a caster switches to once it chases the player.</param>
    public static GameObject Build(string name, ZombieKind kind, bool wave, AnimatorController controller, AnimatorController? casting = null)
    {
        float height = ZombieLooks.Height(kind);
        float s = height / 1.8f;
        var style = ZombieLooks.Style(kind);
        // Scale against the 1.8 base height times bulk. A tier 1 normal zombie is 1.05 wide, which
        // gives a hit radius of 0.336; a tier 1 boss is 3 * 1.5 = 4.5 wide, with a radius of 1.44.
        float width = s * style.Bulk;

        var root = new GameObject(name) { Layer = GameLayers.Enemy };
        var rig = HumanoidRig.Build(style, root.Transform, name: "Model");
        ZombieKindParts.AddProps(rig, kind);
        var animator = rig.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        // Out of view the rig is left unposed, save for the kinds whose play reads a part: a grenade leaves the
        // grenadier's hand, a caster's spells start from its rig.
        if (kind.Family is not (ZombieFamily.Grenadier or ZombieFamily.Ice or ZombieFamily.Summoner))
        {
            animator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
            // Mid-height, reaching a body and a half every way: raised arms, a staff, a body lying on the ground.
            animator.CullingBounds = new Bounds(new Vector3(0, 0.5f * height, 0), new Vector3(3 * height));
        }

        Level.Shapes.Disc(root.Transform, "BlobShadow", 0.4f * width, new Vector3(0, 0.05f, 0), new Color(0.3f, 0.3f, 0.25f));
        // The hit and death bursts hang from this point, and an explosive zombie's blast is
        // centred on it.
        var center = Child("CenterPoint", root, new Vector3(0, 0.6f * height, 0));
        var coinPoint = Child("CoinSpawner", root, new Vector3(0, 0.5f * height, 0));

        var enemy = root.AddComponent<Enemy>();
        enemy.Name = name;
        enemy.Model = rig.GameObject;
        // The chest stands for the whole body: the damager and the ragdoll activator are given
        // this same renderer.
        enemy.Renderer = rig.Part(HumanoidParts.Chest).GameObject.GetComponent<MeshRenderer>();
        enemy.CenterPoint = center;
        enemy.IsBoss = kind.Family == ZombieFamily.Boss;
        enemy.IsSuperStrong = kind.Family == ZombieFamily.Boss;
        float speed = ZombieLooks.SpeedFactor(kind);
        enemy.SpeedMoveToJumpPoint = 3f * speed;
        enemy.MinSpeedMoveToPlayer = 2.2f * speed;
        enemy.MaxSpeedMoveToPlayer = 2.7f * speed;
        // Its Health is filled in further down, once the health component exists.
        enemy.CoinSpawner = coinPoint.GameObject.AddComponent<CoinSpawner>();

        var health = root.AddComponent<Health>();
        health.Max = ZombieLooks.HitPoints(kind);
        enemy.Health = health;

        // A trigger: projectiles enter it and barricades count it; the combat parts add the body the target finder sees.
        var hitCollider = root.AddComponent<CapsuleCollider>();
        hitCollider.IsTrigger = true;
        hitCollider.Radius = 0.32f * width;
        hitCollider.Height = height;
        hitCollider.Center = new Vector3(0, height / 2, 0);
        var damager = root.AddComponent<Damager>();
        damager.Health = health;
        damager.DamageLayer = CombatLayers.PlayerBulletMask;
        damager.Renderer = enemy.Renderer;
        // Wider than enemy.IsBoss: some dividers count here by name without being of the boss
        // family.
        damager.IsBoss = enemy.IsBoss || DividerParts.CountsOnBossBar(name);
        damager.ColorDamaged = new Color(0.9f, 0.9f, 0.85f);
        enemy.CoinSpawner.Health = health;
        // Sits 0.35 above the head. The minimum of 1.4 applies to slim bodies: a width of 1.05
        // would give only 1.365, while a tier 1 elite gets 2.2.
        UI.HpBarTemplate.Attach(root, height + 0.35f, MathF.Max(1.4f, 1.3f * width), UI.HpBarTemplate.EnemyFill, damager);

        var agent = root.AddComponent<NavMeshAgent>();
        // Starts at the top chase speed, so the speeds above must be set first.
        agent.Speed = enemy.MaxSpeedMoveToPlayer;
        agent.Radius = 0.3f * width;
        agent.Height = height;
        agent.AngularSpeed = 540f;
        var move = root.AddComponent<EnemyMove>();
        move.Agent = agent;
        enemy.EnemyMove = move;
        // Only wave kinds get a route to the barricades; for station kinds this reference is not
        // set here.
        if (wave)
        {
            var route = root.AddComponent<EnemyMoveToBarricade>();
            route.Enemy = enemy;
            enemy.EnemyMoveToBarricade = route;
        }

        // These three calls keep their order. AddEffects creates the feedback player and Death,
        // which the ragdoll and the freezer's extras then use, and the ice extras look for the
        // athletic animator that AddAnimator adds.
        AddAnimator(root, rig, animator, kind);
        AddEffects(root, rig, animator, enemy, health, center, kind);
        ZombieRagdoll.Add(root, rig, animator, enemy);
        if (kind.Family == ZombieFamily.Explosive) AddBlast(root, enemy, center, height);
        // The athletic animator is present because AddAnimator includes the ice family; taking ice
        // out of that list would silently drop these extras. Without a casting controller the
        // ordinary one stands in.
        if (kind.Family == ZombieFamily.Ice && root.GetComponent<EnemyAthletAnimator>() is { } athlet)
            ZombieKindParts.AddIce(root, rig, animator, enemy, athlet, casting ?? controller);
        if (kind.Family == ZombieFamily.Summoner) ZombieKindParts.AddSummoner(root, rig, animator, enemy, kind, casting ?? controller);
        if (kind.Family == ZombieFamily.Freezer) ZombieKindParts.AddFreezer(root, enemy, enemy.Death!.DeathFeedbacks!);
        if (kind.Family == ZombieFamily.Grenadier) ArmedZombieParts.AddGrenadier(root, rig, enemy, kind);
        if (kind.Family == ZombieFamily.Shield) ArmedZombieParts.AddShield(root, rig, enemy, kind, health.Max);
        if (DividerParts.IsDivider(name)) DividerParts.Add(root, rig, animator, enemy, name);
        // Station casters never start a chase that would switch them to their casting controller.
        if (!wave && casting != null && IsCaster(kind.Family)) animator.Controller = casting;
        EnemyCombatParts.Add(root, enemy, health, hitCollider);
        return root;
    }

    // Athletic zombies (the small fast ones and the ice casters) get arm rigs and the athletic animator; all others
    // feet and head rigs.
    private static void AddAnimator(GameObject root, HumanoidRig rig, Animator animator, ZombieKind kind)
    {
        // Grenadiers belong to this group too, whereas summoners, though casters, take the
        // ordinary animator below.
        if (kind.Family is ZombieFamily.SmallFast or ZombieFamily.Ice or ZombieFamily.Grenadier)
        {
            var athlet = root.AddComponent<EnemyAthletAnimator>();
            athlet.Animator = animator;
            athlet.ArmRigs = new[]
            {
                Ik(rig, "LeftArmRig", HumanoidParts.UpperArmL, HumanoidParts.LowerArmL, HumanoidParts.HandL, new Vector3(0, 0, 0.3f)),
                Ik(rig, "RightArmRig", HumanoidParts.UpperArmR, HumanoidParts.LowerArmR, HumanoidParts.HandR, new Vector3(0, 0, 0.3f)),
            };
            return;
        }
        var ordinary = root.AddComponent<EnemyAnimator>();
        ordinary.Animator = animator;
        ordinary.LeftFootRig = Ik(rig, "LeftFootRig", HumanoidParts.UpperLegL, HumanoidParts.LowerLegL, HumanoidParts.FootL, Vector3.Zero);
        ordinary.RightFootRig = Ik(rig, "RightFootRig", HumanoidParts.UpperLegR, HumanoidParts.LowerLegR, HumanoidParts.FootR, Vector3.Zero);
        // Only the head target's offset grows with the body: at scale 1.3 it lies 0.078 below and
        // 0.234 in front of the head. The arm targets keep a fixed 0.3.
        float s = rig.Style.Height / 1.8f;
        ordinary.HeadRig = Ik(rig, "HeadRig", HumanoidParts.Spine, HumanoidParts.Chest, HumanoidParts.Head, new Vector3(0, -0.06f * s, 0.18f * s));
    }

    // A constraint whose target sits where the tip rests (plus an offset), off until the enemy animator weights it.
    private static TwoBoneIK Ik(HumanoidRig rig, string name, string rootPart, string midPart, string tipPart, Vector3 offset)
    {
        var holder = new GameObject(name, rig.Transform);
        var target = Child(name + "Target", rig.GameObject, Vector3.Zero);
        // Replaces the zero local position from Child with a world position, so the offset runs
        // along world axes and does not follow any rotation of the rig.
        target.Position = rig.Part(tipPart).Transform.Position + offset;
        var ik = holder.AddComponent<TwoBoneIK>();
        ik.Root = rig.Part(rootPart).Transform;
        ik.Mid = rig.Part(midPart).Transform;
        ik.Tip = rig.Part(tipPart).Transform;
        ik.Target = target;
        // The target steers only where the tip goes, not how it is turned.
        ik.TargetRotationWeight = 0f;
        ik.Weight = 0f;
        return ik;
    }

    private static void AddEffects(GameObject root, HumanoidRig rig, Animator animator, Enemy enemy, Health health, Transform center, ZombieKind kind)
    {
        float s = rig.Style.Height / 1.8f;
        var blood = kind.Family == ZombieFamily.Explosive ? new Color(0.9f, 0.35f, 0.15f) : new Color(0.35f, 0.6f, 0.2f);

        var hitParticles = Burst("HitEffect", center, blood, 0.07f * s, 2.5f, 0.45f);
        var hit = root.AddComponent<EnemyHitEffect>();
        hit.Health = health;
        hit.Particles = hitParticles;

        var deathParticles = Burst("DeathEffect", center, blood, 0.12f * s, 4f, 0.9f);
        var deathEffect = root.AddComponent<EnemyDeathEffect>();
        deathEffect.Enemy = enemy;
        deathEffect.Particles = deathParticles;
        deathEffect.Animator = animator;
        // Has to stay within the 96 particles that Burst allows, or part of the boss's burst would
        // be lost.
        deathEffect.Count = kind.Family == ZombieFamily.Boss ? 80 : 24;

        // Added without looking for an existing player, so this must run before ZombieRagdoll.Add,
        // which reuses the one it finds.
        var feedbacks = root.AddComponent<FeedbackPlayer>();
        feedbacks.Entries.Add(new FeedbackEntry { Label = "Death", Action = FeedbackAction.Particles, Callback = deathEffect.Play });
        var death = root.AddComponent<Death>();
        death.Health = health;
        death.DeathFeedbacks = feedbacks;
        enemy.Death = death;
    }

    private static void AddBlast(GameObject root, Enemy enemy, Transform center, float height)
    {
        var blast = root.AddComponent<ExplosiveBlast>();
        blast.Enemy = enemy;
        blast.Center = center;
        // Grows with the body: a tier 1 explosive zombie is 1.89 high and reaches 3.02. The visual
        // scale below stays at 1.5 for all tiers.
        blast.Radius = 1.6f * height;
        var visualiser = root.AddComponent<EffectVisualiser>();
        visualiser.EffectType = EffectType.RedExplosion;
        visualiser.ScaleTo = new Vector3(1.5f);
        blast.Effect = visualiser;
    }

    /// <summary>
    /// Prepares a one-shot spray that stays idle until an effect component sets it off. Size, speed
    /// and lifetime are upper limits, with each particle drawn from a range below them: a lifetime
    /// of 0.9 gives 0.54 to 0.9 seconds.
    /// </summary>
    private static ParticleSystem Burst(string name, Transform parent, Color color, float size, float speed, float lifetime)
    {
        var go = new GameObject(name, parent);
        var p = go.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = false;
        p.Duration = lifetime;
        // With no steady emission and no play on awake, nothing appears by itself; particles have
        // to be emitted by count.
        p.EmissionRate = 0;
        p.StartLifetime = new ParticleRange(lifetime * 0.6f, lifetime);
        p.StartSpeed = new ParticleRange(speed * 0.5f, speed);
        p.StartSize = new ParticleRange(size * 0.6f, size);
        p.StartColor = color;
        p.Gravity = 6f;
        p.Drag = 1f;
        p.Shape.Kind = ParticleShapeKind.Sphere;
        p.Shape.Radius = 0.15f;
        // Particles already thrown stay behind in the world instead of being dragged along as the
        // zombie moves.
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.MeshKind = ParticleMeshKind.Cube;
        p.MaxParticles = 96;
        p.SizeOverLifetime = FloatCurve.Linear(1f, 0.2f);
        return p;
    }

    private static Transform Child(string name, GameObject parent, Vector3 localPosition)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    private static Transform Child(string name, Transform parent, Vector3 localPosition) => Child(name, parent.GameObject, localPosition);
}
