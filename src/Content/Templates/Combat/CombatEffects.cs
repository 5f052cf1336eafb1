using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Combat;

/// <summary>Particle effects of the guns: the muzzle flash on each weapon and the hit sparks.</summary>
public static class CombatEffects
{
    public const string SparksAddress = "Effects/MachineGunSparks";

    public static ParticleSystem AddMuzzleFlash(Transform muzzle, Color color)
    {
        var go = new GameObject("MuzzleFlash", muzzle);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.06f;
        ps.EmissionRate = 0;
        ps.Bursts.Add(new ParticleBurst(0, 4));
        ps.StartLifetime = new ParticleRange(0.04f, 0.08f);
        ps.StartSpeed = new ParticleRange(1f, 3f);
        ps.StartSize = new ParticleRange(0.08f, 0.16f);
        ps.StartColor = color;
        ps.Shape.Kind = ParticleShapeKind.Cone;
        ps.Shape.Angle = 15;
        ps.Shape.Radius = 0.02f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.ColorOverLifetime = ColorGradient.Fade(color);
        ps.MaxParticles = 16;
        return ps;
    }

    public static GameObject BuildSparks()
    {
        var go = new GameObject("MachineGunSparks");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.EmissionRate = 0;
        ps.Bursts.Add(new ParticleBurst(0, 10));
        ps.StartLifetime = new ParticleRange(0.1f, 0.25f);
        ps.StartSpeed = new ParticleRange(2f, 5f);
        ps.StartSize = new ParticleRange(0.04f, 0.08f);
        ps.StartColor = new Color(1f, 0.85f, 0.3f);
        ps.Gravity = 6f;
        ps.Shape.Kind = ParticleShapeKind.Hemisphere;
        ps.Shape.Radius = 0.05f;
        ps.MeshKind = ParticleMeshKind.Cube;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
        ps.MaxParticles = 24;
        go.Transform.LocalScale = Vector3.One;
        return go;
    }
}
