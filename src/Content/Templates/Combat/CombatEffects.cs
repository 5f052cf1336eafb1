/*
 * Builds an idle muzzle flash under the given muzzle: a one-shot burst of four short-lived
 * particles in world space, which stays unplayed until the holder of the returned system starts
 * it.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Combat;

/// <summary>The muzzle flash on each gun; hit sparks and explosions are the shared effect templates.</summary>
public static class CombatEffects
{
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
        // Each burst adds four particles that live at most 0.08 s, so the cap of 16 leaves room
        // for four bursts overlapping.
        ps.MaxParticles = 16;
        return ps;
    }
}
