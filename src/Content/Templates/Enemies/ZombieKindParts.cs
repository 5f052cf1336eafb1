/*
 * Equips ice casters, summoners and freezers with their props, behaviour components and effects.
 * RegisterEffects stores the effect templates that AddSummoner and AddFreezer look up, so it has
 * to run before them. CastClip makes the spell animation whose named events drive a cast, and the
 * controller holding it reaches AddIce and AddSummoner as their casting argument. The Add methods
 * attach components to an already built body and wire them to each other. The private builders at
 * the end make the particle systems, which share one base setup in Particles.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;
using P = Quelvar.Engine.HumanoidParts;
using Shapes = Quelvar.Content.Templates.Level.Shapes;

namespace Quelvar.Content.Templates.Enemies;

/// <summary>
/// The behaviours and props of the special zombies: the ice caster (frost shards on its shoulders, three frost
/// trails in a fan with ground warnings), the summoner (a staff with a glowing orb, pentagrams and bursts where
/// its minions rise) and the freezer (a frost tank on its back, a frost burst at its death).
/// </summary>
public static class ZombieKindParts
{
    /// <summary>
    /// These keys are used both to register the templates and to fetch them.
    /// </summary>
    public const string PentagramEffect = "Effects/Zombies/Pentagram";
    public const string SummonBurstEffect = "Effects/Zombies/SummonBurst";
    public const string FrostBurstEffect = "Effects/Zombies/FrostBurst";

    private static readonly Color Frost = new(0.7f, 0.92f, 1f);
    private static readonly Color DeepFrost = new(0.35f, 0.75f, 1f);
    private static readonly Color Arcane = new(0.85f, 0.3f, 1f);

    /// <summary>
    /// The distance at which the caster stops, shorter than the spell range of 5, so a player at
    /// that distance is within the length of a trail.
    /// </summary>
    public const float IceReach = 3.5f;
    /// <summary>
    /// Sets both the spell's range and the length of its ground warning, so the two stay equal.
    /// </summary>
    public const float IceSpellRange = 5f;
    /// <summary>
    /// Degrees between neighbouring trails.
    /// </summary>
    public const float IceSpellFan = 22f;

    /// <summary>
    /// Each entry is a factory, so every effect is described here but built by the registry's call.
    /// </summary>
    public static void RegisterEffects()
    {
        EngineRuntime.Templates.Register(PentagramEffect, Pentagram);
        EngineRuntime.Templates.Register(SummonBurstEffect, () => Burst("SummonBurst", Arcane, 30, 0.2f, 4f, 0.7f, -2f));
        EngineRuntime.Templates.Register(FrostBurstEffect, () => Burst("FrostBurst", Frost, 60, 0.28f, 7f, 0.9f, 1f));
    }

    /// <summary>Casters get their spell clip (with its events) in the controller they switch to once they chase.</summary>
    public static AnimationClip CastClip(ZombieFamily family)
    {
        // The events go onto a copy named after the family, such as "IceCast", and not onto the
        // library's clip. Their names are plain strings, so the compiler will not notice when one
        // no longer matches its handler. Every family but Ice gets the summoning events.
        var clip = HumanoidClips.Cast().Clone(family + "Cast");
        if (family == ZombieFamily.Ice)
            clip.AddEvent(0.6f, "StartUseSimpleTrailSpell").AddEvent(1.1f, "EndUseSimpleTrailSpell");
        else
            clip.AddEvent(0.35f, "StartCast").AddEvent(0.7f, "SpawnEnemies").AddEvent(1.1f, "EndCast");
        return clip;
    }

    /// <summary>
    /// Hangs the props on body parts, so they follow the animation. Families without a case get
    /// none.
    /// </summary>
    public static void AddProps(HumanoidRig rig, ZombieKind kind)
    {
        // Props are sized for a body 1.8 high; at 2.7 the factor is 1.5, and sizes and offsets
        // grow together.
        float s = rig.Style.Height / 1.8f;
        switch (kind.Family)
        {
            case ZombieFamily.Ice:
                var chest = rig.Part(P.Chest).Transform;
                foreach (float side in new[] { -1f, 1f })
                {
                    var shard = Shapes.Box(chest, "FrostShard", new Vector3(0.09f, 0.34f, 0.09f) * s, new Vector3(0.2f * side, 0.32f, -0.06f) * s, Frost);
                    // The side flips the roll as well as the position, so the shards lean as
                    // mirror images.
                    shard.Transform.LocalRotation = MathUtil.FromEuler(-15, 0, -25 * side);
                    var small = Shapes.Box(chest, "FrostShard", new Vector3(0.07f, 0.22f, 0.07f) * s, new Vector3(0.1f * side, 0.3f, -0.12f) * s, DeepFrost);
                    small.Transform.LocalRotation = MathUtil.FromEuler(-30, 0, -12 * side);
                }
                break;
            case ZombieFamily.Summoner:
                var hand = rig.Part(P.HandR).Transform;
                Shapes.Cylinder(hand, "Staff", 0.025f * s, 1.25f * s, new Vector3(0, -0.55f, 0) * s, new Color(0.3f, 0.2f, 0.12f));
                var orb = Shapes.Box(hand, "Orb", new Vector3(0.14f) * s, new Vector3(0, 0.75f, 0) * s, Arcane);
                orb.Transform.LocalRotation = MathUtil.FromEuler(45, 45, 0);
                break;
            case ZombieFamily.Freezer:
                var back = rig.Part(P.Chest).Transform;
                Shapes.Box(back, "FrostTank", new Vector3(0.3f, 0.42f, 0.18f) * s, new Vector3(0, 0.08f, -0.2f) * s, new Color(0.85f, 0.95f, 1f));
                Shapes.Cylinder(back, "TankCap", 0.06f * s, 0.12f * s, new Vector3(0, 0.3f, -0.2f) * s, DeepFrost);
                // Slightly wider and deeper than the tank (0.32 by 0.2 against 0.3 by 0.18), so
                // the band stands out 0.01 on each side instead of sharing the tank's faces.
                Shapes.Box(back, "TankBand", new Vector3(0.32f, 0.06f, 0.2f) * s, new Vector3(0, 0.12f, -0.2f) * s, DeepFrost);
                break;
        }
    }

    /// <summary>
    /// Needs an enemy whose EnemyMove is already set, and the controller that carries the ice cast
    /// clip.
    /// </summary>
    public static void AddIce(GameObject root, HumanoidRig rig, Animator animator, Enemy enemy, EnemyAthletAnimator athlet, AnimatorController casting)
    {
        float s = rig.Style.Height / 1.8f;
        // The distance is passed squared: 3.5 becomes 12.25.
        enemy.EnemyMove!.SetMionimalDistance(IceReach * IceReach);

        var iceRef = root.AddComponent<IceEnemyRef>();
        iceRef.EnemyAthletAnimator = athlet;
        // Three spells at -22, 0 and 22 degrees, added to the shared reference before the attack
        // component receives it.
        foreach (float yaw in new[] { -IceSpellFan, 0f, IceSpellFan })
            iceRef.IceSpells.Add(Spell(root.Transform, yaw, s));

        var attack = root.AddComponent<IceEnemyAttack>();
        attack.Construct(enemy, iceRef, animator, casting, attackCooldown: 1.2f, delayAfterAttack: 1.5f, rotationSpeed: 4f, timeBeforeZones: 0.3f);
        // The attack and the reference point at each other, so this half of the link can be set
        // only once the attack exists.
        iceRef.IceEnemyAttack = attack;

        // Goes on the rig's object rather than the root, and needs both components made above.
        var events = rig.GameObject.AddComponent<UseSpellAnimEventHandler>();
        events.IceEnemyRef = iceRef;
        events.IceEnemyAttack = attack;
    }

    /// <summary>
    /// Builds one trail along the holder's forward axis. Turning the holder by the yaw turns the
    /// warning, the moving part and the burst together.
    /// </summary>
    private static SimpleTrailSpell Spell(Transform root, float yaw, float s)
    {
        var holder = Shapes.Empty(root, "IceSpell", new Vector3(0, 0, 0.4f * s));
        holder.Transform.LocalRotation = MathUtil.FromEuler(0, yaw, 0);
        var spell = holder.AddComponent<SimpleTrailSpell>();
        spell.AttackRange = IceSpellRange;
        spell.AttackTime = 0.5f;
        spell.AttackEase = Ease.OutQuad;
        spell.DestoryDelay = 0.4f;

        // The box is centred at half the range, so it covers 0 to 5 ahead of the holder. Its
        // length is not scaled by the body, since the range is not either.
        var zone = Shapes.Box(holder.Transform, "Zone", new Vector3(0.8f, 0.02f, IceSpellRange), new Vector3(0, 0.05f, IceSpellRange / 2f), DeepFrost);
        var zoneRenderer = zone.GetComponent<MeshRenderer>()!;
        // Each zone has its own material, so changing the colour of one leaves the other two
        // alone. The alpha of 0 keeps the warning invisible at first.
        zoneRenderer.SharedMaterial = new Material("IceZone", ShaderKind.UnlitTransparent) { Color = new Color(DeepFrost.R, DeepFrost.G, DeepFrost.B, 0f) };
        spell.ZoneSpriteRenderer = zoneRenderer;

        // Carries both the damage collider and the trail, so moving this one transform keeps the
        // hit and its visuals together.
        var movable = Shapes.Empty(holder.Transform, "MovablePart", Vector3.Zero);
        spell.MovablePart = movable.Transform;

        var damage = Shapes.Empty(movable.Transform, "DamageCollider", new Vector3(0, 0.9f * s, 0));
        var sphere = damage.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.55f;
        // The field takes a layer mask, hence the shift; only the player's bit is set.
        damage.AddComponent<EnemyObjectDamager>().DamageLayer = 1 << GameLayers.Player;
        var shard = Shapes.Box(damage.Transform, "IceShard", new Vector3(0.22f, 0.22f, 0.5f), Vector3.Zero, Frost);
        shard.Transform.LocalRotation = MathUtil.FromEuler(0, 0, 45);
        // Inactive from the start, so the trigger can touch nothing until it is switched on.
        damage.SetActive(false);
        spell.DamageColliderObject = damage;

        var trail = new GameObject("Trail", movable.Transform);
        trail.Transform.LocalPosition = new Vector3(0, 0.9f * s, 0);
        var trailParticles = Particles(trail, Frost, 0.16f, 0.6f, 0.6f, 0f);
        trailParticles.Looping = true;
        // At 70 per second and lifetimes up to 0.6, about 42 particles are alive at most, under
        // the cap of 96 from Particles.
        trailParticles.EmissionRate = 70;
        trailParticles.PlayOnAwake = true;
        trailParticles.SimulationSpace = ParticleSimulationSpace.World;
        // The trail plays on awake, so keeping its object inactive holds the particles back until
        // it is activated.
        trail.SetActive(false);
        spell.SpellEffectTrail = trailParticles;

        // A child of the holder and not of the moving part, so the burst stays by the caster while
        // the trail runs on.
        var cast = new GameObject("CastBurst", holder.Transform);
        cast.Transform.LocalPosition = new Vector3(0, 0.9f * s, 0.2f);
        var castParticles = Particles(cast, Frost, 0.12f, 2.5f, 0.4f, 0f);
        castParticles.Bursts.Add(new ParticleBurst(0f, 14));
        spell.SpellEffectToActivate = castParticles;
        return spell;
    }

    /// <summary>
    /// The enemy's speed is read during this call, so it must be set beforehand.
    /// </summary>
    public static void AddSummoner(GameObject root, HumanoidRig rig, Animator animator, Enemy enemy, ZombieKind kind, AnimatorController casting)
    {
        var formation = root.AddComponent<RadialFormation>();
        formation.Configure(amount: 4, radius: 1.6f);
        var logic = root.AddComponent<SummonerLogic>();
        // The minion has the summoner's tier: tier 3 calls Zombie_Small_Fast_Tier_3. Enum.Parse
        // throws if no such member exists, so a new tier needs a matching small zombie.
        var minion = Enum.Parse<MonsterTypeId>($"Zombie_Small_Fast_Tier_{kind.Tier}");
        logic.Construct(enemy, animator, casting, formation, minion, attackRange: 7f, attackCooldown: 1.5f, rotationSpeed: 4f,
            moveSpeed: enemy.MaxSpeedMoveToPlayer, EngineRuntime.Templates.Get(PentagramEffect), EngineRuntime.Templates.Get(SummonBurstEffect));
        rig.GameObject.AddComponent<SummonerAnimEventsHandler>().Construct(logic);
    }

    public static void AddFreezer(GameObject root, Enemy enemy, FeedbackPlayer deathFeedbacks)
    {
        // The radius must stay equal to the freezeRange below, or the patch on the ground would
        // show the wrong reach.
        AddFrostSpray(root, deathFeedbacks, radius: 4.5f);
        var holder = Shapes.Empty(root.Transform, "FreezerLogic", new Vector3(0, 0.05f, 0));
        var logic = holder.AddComponent<FreezerLogic>();
        logic.Construct(enemy, freezeLayerMask: 1 << GameLayers.Enemy, freezeTime: 3f, freezeRange: 4.5f, playerSlowDivisor: 2f,
            zombiesColor: new Color(0.55f, 0.85f, 1f), playerColor: new Color(0.6f, 0.85f, 1f), EngineRuntime.Templates.Get(FrostBurstEffect));
    }

    /// <summary>A frost blob thrown up at the death that leaves a fading frost patch the size of the freeze where it lands.</summary>
    private static void AddFrostSpray(GameObject root, FeedbackPlayer deathFeedbacks, float radius)
    {
        // Right under the root: thrown, it moves up to the root's parent and outlives the body.
        var go = Shapes.Empty(root.Transform, "FrostSpray", new Vector3(0, 1f, 0));
        var spray = go.AddComponent<SpraySpawner>();
        // A layer mask with just layer 0 set.
        spray.Ground = 1 << 0;
        spray.Spray = Shapes.Box(go.Transform, "Blob", new Vector3(0.3f), Vector3.Zero, Frost);
        spray.Spray.SetActive(false);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 10f;
        // Kinematic, and with its trigger disabled below, the spray is simply carried along by the
        // zombie until it is thrown.
        body.IsKinematic = true;
        spray.Rigidbody = body;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.2f;
        trigger.Enabled = false;
        spray.Collider = trigger;
        spray.TriggerEnterCatcher = go.AddComponent<TriggerEnterCatcher>();

        var decal = Shapes.Cylinder(go.Transform, "FrostPatch", radius, 0.01f, Vector3.Zero, Frost);
        var renderer = decal.GetComponent<MeshRenderer>()!;
        // Its own half-transparent material, handed to the spray through the renderer, so a fade
        // does not touch other patches.
        renderer.SharedMaterial = new Material("FrostPatch", ShaderKind.UnlitTransparent) { Color = new Color(Frost.R, Frost.G, Frost.B, 0.45f) };
        decal.SetActive(false);
        spray.Decal = decal;
        spray.DecalRenderer = renderer;
        // Ties the throw to the death: the spray starts when the death feedbacks reach this entry.
        deathFeedbacks.Entries.Add(new FeedbackEntry { Label = "FrostSpray", Action = FeedbackAction.Particles, Callback = spray.Spawn });
    }

    private static GameObject Pentagram()
    {
        var go = new GameObject("Pentagram");
        var ring = Shapes.Cylinder(go.Transform, "Ring", 0.75f, 0.02f, new Vector3(0, 0.03f, 0), Arcane);
        ring.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Pentagram", ShaderKind.UnlitTransparent) { Color = new Color(Arcane.R, Arcane.G, Arcane.B, 0.55f) };
        // Five strokes of a star.
        for (int i = 0; i < 5; i++)
        {
            var stroke = Shapes.Box(go.Transform, "Stroke", new Vector3(1.3f, 0.025f, 0.06f), new Vector3(0, 0.05f, 0), new Color(1f, 0.55f, 1f));
            stroke.Transform.LocalRotation = MathUtil.FromEuler(0, i * 72f, 0);
            // Moves the stroke 0.23 out from the centre in its own turned direction, so the
            // rotation has to be set first. Five strokes 1.3 long, 72 degrees apart, then cross as
            // a star whose tips lie about 0.69 out, inside the ring of 0.75.
            stroke.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0.05f, 0.23f), stroke.Transform.LocalRotation);
        }
        var sparks = Particles(go, Arcane, 0.1f, 1.2f, 0.8f, -1.5f);
        sparks.Looping = true;
        sparks.EmissionRate = 18;
        sparks.PlayOnAwake = true;
        sparks.Shape.Kind = ParticleShapeKind.Sphere;
        sparks.Shape.Radius = 0.7f;
        return go;
    }

    /// <summary>
    /// A burst that plays as soon as its object awakes, so spawning it is enough.
    /// </summary>
    private static GameObject Burst(string name, Color color, int count, float size, float speed, float lifetime, float gravity)
    {
        var go = new GameObject(name);
        var p = Particles(go, color, size, speed, lifetime, gravity);
        p.Bursts.Add(new ParticleBurst(0f, count));
        // Replaces the general cap of 96 with the exact size of the burst.
        p.MaxParticles = count;
        p.PlayOnAwake = true;
        return go;
    }

    /// <summary>
    /// The base setup emits nothing, as the rate is zero and there are no bursts. Each caller must
    /// add a burst or a rate, and may override any other setting afterwards.
    /// </summary>
    private static ParticleSystem Particles(GameObject go, Color color, float size, float speed, float lifetime, float gravity)
    {
        var p = go.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = false;
        p.Duration = lifetime;
        p.EmissionRate = 0;
        // The given values are maxima: a lifetime of 0.9 yields 0.54 to 0.9, and a speed of 7
        // yields 2.8 to 7.
        p.StartLifetime = new ParticleRange(lifetime * 0.6f, lifetime);
        p.StartSpeed = new ParticleRange(speed * 0.4f, speed);
        p.StartSize = new ParticleRange(size * 0.6f, size);
        p.StartColor = color;
        p.ColorOverLifetime = ColorGradient.Fade(Color.White);
        p.SizeOverLifetime = FloatCurve.Linear(1f, 0.3f);
        p.Gravity = gravity;
        p.Drag = 1.5f;
        p.Shape.Kind = ParticleShapeKind.Sphere;
        p.Shape.Radius = 0.2f;
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.MeshKind = ParticleMeshKind.Cube;
        p.MaxParticles = 96;
        return p;
    }
}
