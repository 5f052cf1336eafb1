using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;
using P = Quelvar.Engine.HumanoidParts;
using Shapes = Quelvar.Content.Templates.Level.Shapes;

namespace Quelvar.Content.Templates.Enemies;

/// <summary>
/// The dividing zombies: swollen bodies with blisters, blood balls hidden in the chest, a chest that balloons at the
/// death and a burst of blood. Each kind names the smaller kind it splits into and how many generations follow.
/// </summary>
public static class DividerParts
{
    private static readonly Color Blood = new(0.62f, 0.08f, 0.1f);
    private static readonly Color Blister = new(0.98f, 0.5f, 0.6f);

    /// <summary>What a divider template splits into, its generations still to come, its split count and its grown scale.</summary>
    public readonly record struct Split(StationZombieType Child, int CountParts, int Points, float Scale);

    /// <summary>The station dividing bosses by tier, "Divider_Tier_N", spawned by the boss spawners of their arenas.</summary>
    public const string BossByTierPrefix = "Divider_Tier_";

    /// <summary>
    /// The hit points the stats give the dividing boss of each tier (1 to 5); the boss bar's count of its splits is
    /// built from them, so they must stay equal to the Divider entries of the enemy stats.
    /// </summary>
    public static readonly float[] BossHpByTier = { 1200, 1800, 2400, 4800, 9600 };

    public static bool IsDivider(string name) => name.Contains("Divider", StringComparison.Ordinal);

    /// <summary>Dividers whose hits go to the boss bar: the bosses and every generation they split into.</summary>
    public static bool CountsOnBossBar(string name) =>
        name.StartsWith(BossByTierPrefix, StringComparison.Ordinal) || name.Contains("BossDivider", StringComparison.Ordinal)
        || name == nameof(StationZombieType.Divider_Small_Tier_1);

    public static Split SplitOf(string name) => name switch
    {
        nameof(StationZombieType.StationEnemyBossDividerMain) => new(StationZombieType.StationEnemyBossDividerStandart, 4, 2, 1f),
        _ when name.StartsWith(BossByTierPrefix, StringComparison.Ordinal) => new(StationZombieType.StationEnemyBossDividerStandart, 4, 2, 1f),
        nameof(StationZombieType.StationEnemyBossDividerStandart) => new(StationZombieType.StationEnemyBossDividerStandartSmall, 3, 2, 1f),
        nameof(StationZombieType.StationEnemyBossDividerStandartSmall) => new(StationZombieType.Divider_Small_Tier_1, 1, 2, 0.75f),
        nameof(StationZombieType.Divider_Small_Tier_1) => new(StationZombieType.Divider_Small_Tier_1, 0, 2, 0.55f),
        // The wave dividers: two children, which split once more.
        _ => new(StationZombieType.StationEnemyBossDividerStandartSmall, 2, 2, 1f),
    };

    /// <summary>
    /// The boss bar counts a dividing boss's splits as station kinds times amounts. A split has 1/3.3 of its parent's
    /// health, so the amounts are chosen for the boss's own hit points: two children, four grandchildren, then
    /// sixteen and eight of the smallest, each counted at the static hit points of its kind.
    /// </summary>
    private static void AddBossSplitsHp(EnemyDivider divider, float bossHp)
    {
        const float ratio = 3.3f;
        float children = 2 * bossHp / ratio, grandchildren = 4 * bossHp / (ratio * ratio);
        float smallest = 8 * bossHp / (ratio * ratio * ratio) + 16 * bossHp / (ratio * ratio * ratio * ratio);
        void Add(StationZombieType type, float hp, float staticHp) => divider.DividerChildsForCalculateHpDataList.Add(
            new DividerForCalculateHpData { StationZombieType = type, Amount = Math.Max(1, (int)MathF.Round(hp / staticHp)) });
        Add(StationZombieType.StationEnemyBossDividerStandart, children, 600);
        Add(StationZombieType.StationEnemyBossDividerStandartSmall, grandchildren, 150);
        Add(StationZombieType.Divider_Small_Tier_1, smallest, 40);
    }

    /// <summary>A box whose faces are grids of <paramref name="cells"/> by <paramref name="cells"/> quads.</summary>
    public static Mesh FineBox(Vector3 size, Vector3 center, int cells)
    {
        var b = new FlatMeshBuilder("FineBox");
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        var faces = new[]
        {
            (P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1)),
            (P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1)),
            (P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1)),
            (P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1)),
            (P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1)),
            (P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1)),
        };
        foreach (var (a, bb, c, d) in faces)
        {
            Vector3 At(int i, int j)
            {
                float u = i / (float)cells, v = j / (float)cells;
                return Vector3.Lerp(Vector3.Lerp(a, bb, u), Vector3.Lerp(d, c, u), v);
            }
            for (int i = 0; i < cells; i++)
                for (int j = 0; j < cells; j++)
                    b.Quad(At(i, j), At(i + 1, j), At(i + 1, j + 1), At(i, j + 1));
        }
        return b.Build();
    }

    public static void AddBlisters(HumanoidRig rig)
    {
        float s = rig.Style.Height / 1.8f;
        var chest = rig.Part(P.Chest).Transform;
        // Blisters on the front, the back and the shoulders, so that they show from the camera above too.
        foreach (var (at, size) in new[]
        {
            (new Vector3(0.16f, 0.1f, 0.17f), 0.12f), (new Vector3(-0.12f, -0.08f, 0.18f), 0.1f), (new Vector3(0.02f, 0.2f, -0.18f), 0.14f),
            (new Vector3(0.2f, 0.26f, 0f), 0.15f), (new Vector3(-0.19f, 0.27f, 0.03f), 0.12f),
        })
        {
            var blister = Shapes.Box(chest, "Blister", new Vector3(size) * s, at * s, Blister);
            blister.Transform.LocalRotation = MathUtil.FromEuler(45, 30, 0);
        }
    }

    public static void Add(GameObject root, HumanoidRig rig, Animator animator, Enemy enemy, string name)
    {
        float s = rig.Style.Height / 1.8f;
        var split = SplitOf(name);
        var chest = rig.Part(P.Chest).Transform;
        AddBlisters(rig);

        var formation = root.AddComponent<RadialFormation>();
        formation.Configure(amount: split.Points, radius: 1.2f * s);

        var divider = root.AddComponent<EnemyDivider>();
        divider.Construct(enemy, animator, animator.Controller, runSpeedMultiplier: 1f);
        divider.Death = enemy.Death;
        divider.NavMeshAgent = enemy.EnemyMove?.Agent;
        divider.Formation = formation;
        divider.CountParts = split.CountParts;
        divider.SpawnStationZombieType = split.Child;
        divider.StartScale = new Vector3(split.Scale);
        // Rounder than the usual 0.35, so the balloon reads from the camera above.
        divider.DeformFactor = 0.6f;
        divider.BloodPoolGrowing = EffectType.BloodPoolGrowing_01;
        divider.BloodPoolColor = Blood;
        if (enemy.Renderer != null)
        {
            // A plain box has its corners on its bounding sphere already: only a finer one can balloon.
            if (enemy.Renderer.Mesh is { } chestMesh) enemy.Renderer.Mesh = FineBox(chestMesh.Bounds.Size, chestMesh.Bounds.Center, 4);
            var inflater = enemy.Renderer.GameObject.AddComponent<MeshInflater>();
            inflater.Renderer = enemy.Renderer;
            divider.SphereInflater = inflater;
        }

        var balls = new Transform?[split.Points];
        for (int i = 0; i < balls.Length; i++)
        {
            var ball = Shapes.Box(chest, "BloodBall", new Vector3(0.22f) * s, new Vector3(0, 0.05f, 0) * s, Blood);
            ball.Transform.LocalRotation = MathUtil.FromEuler(45, 45, 0);
            ball.SetActive(false);
            balls[i] = ball.Transform;
        }
        divider.BloodBalls = balls;

        var burst = new GameObject("DividerBurst", root.Transform);
        burst.Transform.LocalPosition = new Vector3(0, 1.1f * s, 0);
        var p = burst.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = false;
        p.Duration = 0.8f;
        p.EmissionRate = 0;
        p.Bursts.Add(new ParticleBurst(0f, 40));
        p.StartLifetime = new ParticleRange(0.5f, 0.9f);
        p.StartSpeed = new ParticleRange(2.5f, 6f);
        p.StartSize = new ParticleRange(0.1f * s, 0.22f * s);
        p.StartColor = Blood;
        p.ColorOverLifetime = ColorGradient.Fade(Color.White);
        p.Gravity = 8f;
        p.Drag = 1f;
        p.Shape.Kind = ParticleShapeKind.Sphere;
        p.Shape.Radius = 0.3f * s;
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.MeshKind = ParticleMeshKind.Cube;
        p.MaxParticles = 48;
        divider.ExplosionEffect = p;

        if (name.StartsWith(BossByTierPrefix, StringComparison.Ordinal))
            AddBossSplitsHp(divider, BossHpByTier[Math.Clamp(int.Parse(name.AsSpan(BossByTierPrefix.Length)) - 1, 0, BossHpByTier.Length - 1)]);
        else if (name == nameof(StationZombieType.StationEnemyBossDividerMain))
        {
            divider.DividerChildsForCalculateHpDataList.Add(new DividerForCalculateHpData { StationZombieType = StationZombieType.StationEnemyBossDividerStandart, Amount = 2 });
            divider.DividerChildsForCalculateHpDataList.Add(new DividerForCalculateHpData { StationZombieType = StationZombieType.StationEnemyBossDividerStandartSmall, Amount = 4 });
            divider.DividerChildsForCalculateHpDataList.Add(new DividerForCalculateHpData { StationZombieType = StationZombieType.Divider_Small_Tier_1, Amount = 24 });
        }
        root.Transform.LocalScale = divider.StartScale;
    }
}
