using System.Numerics;
using CodeBase.Env;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>The surroundings of each world: ground, track, scenery, and where a station stands. The train runs along +z.</summary>
public static class EnvironmentTemplates
{
    public readonly record struct Palette(Color Ground, Color Bed, Color Foliage, Color FoliageDark, Color Trunk, Color Rock);

    private static readonly (string Address, EnvinronmentType Type, Palette Colors)[] Worlds =
    {
        ("Env/Forest", EnvinronmentType.Forest, new Palette(new Color(0.45f, 0.72f, 0.35f), new Color(0.55f, 0.5f, 0.45f),
            new Color(0.2f, 0.6f, 0.3f), new Color(0.12f, 0.45f, 0.25f), new Color(0.45f, 0.3f, 0.18f), new Color(0.6f, 0.6f, 0.62f))),
        ("Env/EnvCity", EnvinronmentType.EnvCity, new Palette(new Color(0.6f, 0.62f, 0.66f), new Color(0.4f, 0.4f, 0.42f),
            new Color(0.3f, 0.6f, 0.35f), new Color(0.2f, 0.45f, 0.3f), new Color(0.4f, 0.3f, 0.2f), new Color(0.75f, 0.72f, 0.68f))),
        ("Env/CityRoad", EnvinronmentType.CityRoad, new Palette(new Color(0.35f, 0.36f, 0.4f), new Color(0.3f, 0.3f, 0.32f),
            new Color(0.3f, 0.6f, 0.35f), new Color(0.2f, 0.45f, 0.3f), new Color(0.4f, 0.3f, 0.2f), new Color(0.8f, 0.8f, 0.3f))),
        ("Env/EnvBeach", EnvinronmentType.EnvBeach, new Palette(new Color(0.95f, 0.86f, 0.6f), new Color(0.8f, 0.7f, 0.5f),
            new Color(0.3f, 0.75f, 0.4f), new Color(0.2f, 0.6f, 0.35f), new Color(0.6f, 0.45f, 0.25f), new Color(0.3f, 0.7f, 0.9f))),
        ("Env/EnvDesert", EnvinronmentType.EnvDesert, new Palette(new Color(0.92f, 0.72f, 0.45f), new Color(0.75f, 0.6f, 0.4f),
            new Color(0.45f, 0.65f, 0.3f), new Color(0.35f, 0.55f, 0.25f), new Color(0.55f, 0.4f, 0.25f), new Color(0.8f, 0.55f, 0.35f))),
        ("Env/EnvNewYork", EnvinronmentType.EnvNewYork, new Palette(new Color(0.5f, 0.52f, 0.58f), new Color(0.38f, 0.38f, 0.42f),
            new Color(0.3f, 0.55f, 0.35f), new Color(0.25f, 0.45f, 0.3f), new Color(0.4f, 0.3f, 0.2f), new Color(0.7f, 0.45f, 0.35f))),
        ("Env/EnvVegas", EnvinronmentType.EnvVegas, new Palette(new Color(0.85f, 0.6f, 0.45f), new Color(0.6f, 0.45f, 0.4f),
            new Color(0.9f, 0.3f, 0.6f), new Color(0.6f, 0.25f, 0.7f), new Color(0.5f, 0.35f, 0.25f), new Color(0.95f, 0.8f, 0.3f))),
    };

    public static void Register()
    {
        foreach (var world in Worlds)
        {
            var w = world;
            EngineRuntime.Templates.Register(w.Address, () => Build(w.Type, w.Colors));
        }
    }

    private static GameObject Build(EnvinronmentType type, Palette colors)
    {
        var root = new GameObject("Env" + type);
        var envinronment = root.AddComponent<Envinronment>();
        envinronment.Type = type;

        var escalator = Shapes.Empty(root.Transform, "Escalator", Vector3.Zero);
        envinronment.Escalator = escalator.AddComponent<Escalator>();
        var mover = Shapes.Empty(escalator.Transform, "InfiniteMover", Vector3.Zero);
        envinronment.Escalator.InfiniteMover = mover.Transform;

        const float near = -90f, far = 60f, length = far - near, middle = (near + far) / 2;
        Shapes.Box(mover.Transform, "Ground", new Vector3(140f, 0.2f, length), new Vector3(0, -0.1f, middle), colors.Ground);
        Shapes.Box(mover.Transform, "TrackBed", new Vector3(3.6f, 0.12f, length), new Vector3(0, 0.02f, middle), colors.Bed);
        foreach (var x in new[] { -0.75f, 0.75f })
            Shapes.Box(mover.Transform, "Rail", new Vector3(0.1f, 0.12f, length), new Vector3(x, 0.14f, middle), WorldColors.Wheel);
        for (float z = near; z < far; z += 1.5f)
            Shapes.Box(mover.Transform, "Sleeper", new Vector3(2.4f, 0.06f, 0.3f), new Vector3(0, 0.09f, z), colors.Trunk);

        var random = new SeededRandom(17 + (int)type);
        for (int i = 0; i < 180; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float r = random.Value;
            float x = side * (4.5f + r * r * 34f);
            float z = random.Range(near, far);
            if (MathF.Abs(x) < 12f && random.Value < 0.5f) { Rock(mover.Transform, x, z, colors, random); continue; }
            Tree(mover.Transform, x, z, colors, random);
        }

        envinronment.StationSpawnPoint = Shapes.Empty(root.Transform, "StationSpawnPoint", new Vector3(-9f, 0, -13.5f)).Transform;
        return root;
    }

    private static void Tree(Transform parent, float x, float z, Palette colors, SeededRandom random)
    {
        float height = MathF.Round(random.Range(2.2f, 4.2f) * 2f) / 2f;
        Shapes.Cylinder(parent, "Trunk", 0.18f, height * 0.35f, new Vector3(x, 0, z), colors.Trunk);
        var foliage = random.Value < 0.5f ? colors.Foliage : colors.FoliageDark;
        Shapes.Cone(parent, "Crown", height * 0.32f, height * 0.75f, new Vector3(x, height * 0.3f, z), foliage);
    }

    private static void Rock(Transform parent, float x, float z, Palette colors, SeededRandom random)
    {
        float s = MathF.Round(random.Range(0.4f, 1.1f) * 4f) / 4f;
        Shapes.Box(parent, "Rock", new Vector3(s * 1.3f, s * 0.7f, s), new Vector3(x, s * 0.3f, z), colors.Rock);
    }
}
