/*
 * Turns a table of looks into one-shot particle bursts. Register walks the EffectType values and
 * stores a factory for each under the folder prefix plus the type's name. When that factory runs,
 * Build looks up the numbers for its type and copies them into a particle system on a new object.
 * The object does not play on its own, so whoever takes one must start it.
 */
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Enemies;

/// <summary>The effect templates behind every <see cref="EffectType"/> ("Effects/" + its name): one particle burst each, played by whoever shows it.</summary>
public static class EffectTemplates
{
    public const string Folder = "Effects/";

    /// <summary>
    /// Size, Speed and Lifetime are upper limits; Build derives the lower end of each random range
    /// from them.
    /// </summary>
    private readonly record struct Look(Color Color, int Count, float Size, float Speed, float Lifetime, float Gravity, ParticleMeshKind Mesh);

    /// <summary>
    /// A type without a row gets the white fallback burst, so a new enum value still builds and
    /// shows something.
    /// </summary>
    private static Look LookOf(EffectType type) => type switch
    {
        EffectType.WoodPartDestroy => new(new Color(0.62f, 0.42f, 0.22f), 14, 0.12f, 3f, 0.8f, 9f, ParticleMeshKind.Cube),
        EffectType.WoodDecal => new(new Color(0.45f, 0.3f, 0.16f), 6, 0.18f, 0.6f, 1.5f, 0f, ParticleMeshKind.Quad),
        EffectType.WoodDestoredPartsContainer => new(new Color(0.55f, 0.36f, 0.18f), 10, 0.2f, 4f, 1.6f, 9f, ParticleMeshKind.Cube),
        EffectType.GrenadeExplosion => new(new Color(1f, 0.6f, 0.15f), 40, 0.35f, 6f, 0.7f, -1f, ParticleMeshKind.Cube),
        EffectType.Smoke01 => new(new Color(0.55f, 0.55f, 0.55f, 0.7f), 16, 0.6f, 1f, 1.6f, -0.5f, ParticleMeshKind.Quad),
        EffectType.ElectricExplosion => new(new Color(0.5f, 0.8f, 1f), 36, 0.2f, 7f, 0.5f, 0f, ParticleMeshKind.Cube),
        EffectType.ThorsFlash => new(new Color(0.85f, 0.9f, 1f), 30, 0.25f, 8f, 0.35f, 0f, ParticleMeshKind.Quad),
        EffectType.MachineGunSparks => new(new Color(1f, 0.85f, 0.3f), 8, 0.06f, 5f, 0.25f, 4f, ParticleMeshKind.Cube),
        EffectType.BloodPoolGrowing_01 => new(new Color(0.35f, 0.55f, 0.2f), 6, 0.5f, 0.3f, 2.5f, 0f, ParticleMeshKind.Quad),
        EffectType.GreenExplosion => new(new Color(0.4f, 0.9f, 0.3f), 40, 0.3f, 6f, 0.7f, -1f, ParticleMeshKind.Cube),
        EffectType.RedExplosion => new(new Color(1f, 0.3f, 0.15f), 48, 0.32f, 6.5f, 0.7f, -1f, ParticleMeshKind.Cube),
        _ => new(Color.White, 10, 0.2f, 3f, 0.5f, 0f, ParticleMeshKind.Quad),
    };

    public static void Register()
    {
        foreach (var type in Enum.GetValues<EffectType>())
        {
            // The splinters of a broken barricade part are bodies, built with the barricades.
            if (type is EffectType.None or EffectType.WoodDestoredPartsContainer) continue;
            // The factory captures the type, so each key goes on building its own effect after the
            // loop has ended.
            var t = type;
            EngineRuntime.Templates.Register(Folder + type, () => Build(t));
        }
    }

    public static GameObject Build(EffectType type)
    {
        var look = LookOf(type);
        var go = new GameObject(type.ToString());
        var p = go.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = false;
        p.Duration = look.Lifetime;
        p.EmissionRate = 0;
        // With the emission rate at zero, this burst at time 0 is the sole source of particles,
        // and MaxParticles below equals its count so that none are cut off.
        p.Bursts.Add(new ParticleBurst(0f, look.Count));
        // Smoke01, with a lifetime of 1.6, gets particles living 0.96 to 1.6.
        p.StartLifetime = new ParticleRange(look.Lifetime * 0.6f, look.Lifetime);
        p.StartSpeed = new ParticleRange(look.Speed * 0.4f, look.Speed);
        p.StartSize = new ParticleRange(look.Size * 0.6f, look.Size);
        p.StartColor = look.Color;
        p.ColorOverLifetime = ColorGradient.Fade(Color.White);
        p.Gravity = look.Gravity;
        p.Drag = 1.5f;
        p.Shape.Kind = ParticleShapeKind.Sphere;
        p.Shape.Radius = 0.2f;
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.MeshKind = look.Mesh;
        p.MaxParticles = look.Count;
        return go;
    }
}
