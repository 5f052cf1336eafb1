/*
 * Builds the zombie's run, overhead swing and barricade punches in code, as rotation and offset
 * keys on named body parts. Each call returns a new clip; ZombieController puts them in its
 * states. The run and the punches loop, so their first and last keys hold the same pose, while the
 * swing plays once, from the neutral pose back to it.
 */
using System.Numerics;
using Quelvar.Engine;
using P = Quelvar.Engine.HumanoidParts;

namespace Quelvar.Content.Templates.Enemies;

/// <summary>
/// The zombie's own clips: a lurching run with the arms reaching forward, the two-armed swing and the punches that
/// break a barricade; the rest come from the humanoid library.
/// </summary>
public static class ZombieClips
{
    public const string RunName = "ZombieRun", AttackName = "Attack", BreakName = "Break";

    public static AnimationClip Run(float height)
    {
        // Scales the pelvis offsets alone, with 1 at a height of 1.8; angles suit a body of any
        // size.
        float s = height / 1.8f;
        const float length = 0.7f, legSwing = 38, knee = 65;
        var c = new AnimationClip(RunName, length, loop: true);
        float h = length / 2, q = length / 4;
        for (int i = 0; i <= 2; i++)
        {
            float t = i * h;
            // The side runs 1, -1, 1 at times 0, 0.35 and 0.7, so the strides alternate and the
            // loop closes without a jump.
            float side = i % 2 == 0 ? 1 : -1;
            c.AddEuler(P.UpperLegL, t, -legSwing * side, 0, 0);
            c.AddEuler(P.UpperLegR, t, legSwing * side, 0, 0);
            c.AddEuler(P.UpperArmL, t, -80 + 10 * side, 0, -8);
            c.AddEuler(P.UpperArmR, t, -80 - 10 * side, 0, 8);
            c.AddEuler(P.Chest, t, 10, 8 * side, 4 * side);
            c.AddEuler(P.Head, t, 8, -6 * side, 6 * side);
            c.AddPositionOffset(P.Pelvis, t, new Vector3(0, -0.06f * s, 0));
        }
        // Lifts the pelvis at 0.175 and 0.525, halfway between the low keys above, which gives two
        // bobs per cycle.
        for (int i = 0; i < 2; i++) c.AddPositionOffset(P.Pelvis, q + i * h, new Vector3(0, 0.02f * s, 0));
        for (int i = 0; i <= 4; i++)
        {
            float t = i * q;
            // Each knee bends to 65 degrees in the middle of its own leg's swing from +38 to -38,
            // the left at 0.525 and the right at 0.175; at the other keys it stays at 9.75.
            c.AddEuler(P.LowerLegL, t, i == 3 ? knee : knee * 0.15f, 0, 0);
            c.AddEuler(P.LowerLegR, t, i == 1 ? knee : knee * 0.15f, 0, 0);
        }
        // Two equal keys hold a joint still for the whole clip.
        c.AddEuler(P.LowerArmL, 0, -15, 0, 0).AddEuler(P.LowerArmL, length, -15, 0, 0);
        c.AddEuler(P.LowerArmR, 0, -15, 0, 0).AddEuler(P.LowerArmR, length, -15, 0, 0);
        c.AddEuler(P.Spine, 0, 8, 0, 0).AddEuler(P.Spine, length, 8, 0, 0);
        return c;
    }

    /// <summary>Both arms raised overhead and brought down together (a zombie's swing).</summary>
    public static AnimationClip Swing()
    {
        var c = new AnimationClip(AttackName, 1.0f);
        TwoArms(c, 0f, 0, 0, 0);
        TwoArms(c, 0.35f, -165, -30, -12);
        TwoArms(c, 0.55f, -50, -5, 18);
        TwoArms(c, 1.0f, 0, 0, 0);
        return c;
    }

    /// <summary>Alternating punches (breaking a barricade).</summary>
    public static AnimationClip Break()
    {
        var c = new AnimationClip(BreakName, 0.9f, loop: true);
        void Punch(float t, float left, float right)
        {
            // At 0 the arm is cocked (upper -20, lower -100); at 1 it is straight out (upper -90,
            // lower 0).
            c.AddEuler(P.UpperArmL, t, -90 * left - 20 * (1 - left), 0, -5).AddEuler(P.LowerArmL, t, -100 * (1 - left), 0, 0);
            c.AddEuler(P.UpperArmR, t, -90 * right - 20 * (1 - right), 0, 5).AddEuler(P.LowerArmR, t, -100 * (1 - right), 0, 0);
            c.AddEuler(P.Chest, t, 5, 20 * (left - right), 0);
        }
        Punch(0f, 0, 0);
        Punch(0.2f, 1, 0);
        Punch(0.45f, 0, 0);
        Punch(0.65f, 0, 1);
        Punch(0.9f, 0, 0);
        return c;
    }

    /// <summary>
    /// Both arms share the same swing angles; just the outward tilt is mirrored.
    /// </summary>
    private static void TwoArms(AnimationClip c, float t, float armX, float elbowX, float lean)
    {
        c.AddEuler(P.UpperArmL, t, armX, 0, -8).AddEuler(P.UpperArmR, t, armX, 0, 8);
        c.AddEuler(P.LowerArmL, t, elbowX, 0, 0).AddEuler(P.LowerArmR, t, elbowX, 0, 0);
        c.AddEuler(P.Spine, t, lean, 0, 0);
    }
}
