/*
 * Builds keyframe clips for a box humanoid, entirely from constants and a body height. Each public
 * builder creates one AnimationClip, adds rotation keys addressed by part name and, where the hips
 * must move, position offsets on the pelvis, then returns it; All gathers one of each, and Walk
 * and Run are two parameter sets for the shared Gait. Only the pelvis offsets scale with height
 * (by height / 1.8, the ratio the rig builder uses for its boxes), since angles fit a body of any
 * size. No state is kept between calls, so the builders can run in any order.
 */
using System.Numerics;
using P = Quelvar.Engine.HumanoidParts;

namespace Quelvar.Engine;

/// <summary>
/// Standard clips for <see cref="HumanoidRig"/> parts, authored as Euler keys relative to the rest pose (arms and
/// legs hanging straight). Angles: -x swings a limb forwards, +x bends a knee back; -z lifts the left arm out,
/// +z the right. Each call builds a new clip; build them once and share them between controllers.
/// </summary>
public static class HumanoidClips
{
    /// <summary>
    /// Each builder passes its own constant as the clip's name, so code that refers to a clip by
    /// name should use these and not repeat the text.
    /// </summary>
    public const string IdleName = "Idle", WalkName = "Walk", RunName = "Run", JumpName = "Jump", DeathName = "Death", ShootName = "Shoot", ThrowName = "Throw", MeleeSlashName = "MeleeSlash",
        RoarName = "Roar", CastName = "Cast", StrafeName = "Strafe";

    /// <summary>
    /// Height reaches only the clips that offset the pelvis; the others hold rotations alone. Pass
    /// the height the rig was built with, or the hips will sink too far or too little for its legs.
    /// </summary>
    public static AnimationClip[] All(float height = 1.8f) => new[]
    {
        Idle(), Walk(height), Run(height), Jump(height), Death(height), Shoot(), Throw(), MeleeSlash(), Roar(), Cast(),
        Strafe(height),
    };

    /// <summary>
    /// A slow breath: k runs 0, 1, 0, so the last key equals the first and the loop closes without
    /// a jump. The chest tips back 3 degrees while the head, carried by it, tips 2 forward, which
    /// leaves the face only 1 degree off level.
    /// </summary>
    public static AnimationClip Idle()
    {
        var c = new AnimationClip(IdleName, 2f, loop: true);
        foreach (var t in new[] { 0f, 1f, 2f })
        {
            float k = t == 1f ? 1 : 0;
            c.AddEuler(P.Chest, t, -3 * k, 0, 0);
            c.AddEuler(P.Head, t, 2 * k, 0, 0);
            c.AddEuler(P.UpperArmL, t, 0, 0, -4 - 2 * k);
            c.AddEuler(P.UpperArmR, t, 0, 0, 4 + 2 * k);
            c.AddEuler(P.LowerArmL, t, -8, 0, 0);
            c.AddEuler(P.LowerArmR, t, -8, 0, 0);
        }
        return c;
    }

    public static AnimationClip Walk(float height = 1.8f) =>
        Gait(WalkName, 1.0f, legSwing: 25, knee: 35, armSwing: 22, elbow: -15, lean: 3, bob: 0.02f, height, planted: 0.9f);

    public static AnimationClip Run(float height = 1.8f) =>
        Gait(RunName, 0.6f, legSwing: 45, knee: 75, armSwing: 45, elbow: -70, lean: 12, bob: 0.05f, height, planted: 0.45f);

    // A two-step cycle: left leg forward at 0, right leg forward at half time. With the legs apart the hips drop so the
    // feet stay near the ground (fully for a walk, partly for a run, which has a flight phase).
    private static AnimationClip Gait(string name, float length, float legSwing, float knee, float armSwing, float elbow, float lean,
        float bob, float height, float planted)
    {
        float s = height / 1.8f;
        // The height lost when straight legs swing apart: leg length times (1 - cos). 0.82 is the
        // rig's thigh plus shin (0.42 + 0.4) at height 1.8 and normal leg length. At 1.8, a walk
        // gives 0.82 * (1 - cos 25) * 0.9, about 0.07 down; a run with 45 degrees and 0.45 gives
        // about 0.11.
        float drop = -0.82f * s * (1 - MathF.Cos(legSwing * MathUtil.Deg2Rad)) * planted;
        bob *= s;
        var c = new AnimationClip(name, length, loop: true);
        float h = length / 2, q = length / 4;
        // Three keys, with side going +1, -1, +1, so the key at full length repeats the one at 0
        // and the loop is seamless. Each arm takes the opposite sign to the leg on its side, which
        // makes it swing against that leg.
        for (int i = 0; i <= 2; i++)
        {
            float t = i * h;
            float side = i % 2 == 0 ? 1 : -1;   // +1: left leg forward
            c.AddEuler(P.UpperLegL, t, -legSwing * side, 0, 0);
            c.AddEuler(P.UpperLegR, t, legSwing * side, 0, 0);
            c.AddEuler(P.UpperArmL, t, armSwing * side, 0, -5);
            c.AddEuler(P.UpperArmR, t, -armSwing * side, 0, 5);
            c.AddPositionOffset(P.Pelvis, t, new Vector3(0, drop, 0));
            c.AddEuler(P.Pelvis, t, 0, 6 * side, 0);
        }
        // At the quarter points the legs pass each other and the hips are highest, at bob instead
        // of drop. These keys go in after those for half and full length, so they are not added in
        // time order.
        for (int i = 0; i < 2; i++)
        {
            float t = q + i * h;
            c.AddPositionOffset(P.Pelvis, t, new Vector3(0, bob, 0));
        }
        // Knees fold on the leg swinging through, straight on the planted one.
        for (int i = 0; i <= 4; i++)
        {
            float t = i * q;
            // The right leg travels from back to front in the first half and the left in the
            // second, so they pass at quarters 1 and 3. At the other keys the knee keeps 15
            // percent of its bend, 5.25 degrees for a walk. Keys 0 and 4 match, as the loop needs.
            bool leftPassing = i == 3, rightPassing = i == 1;
            c.AddEuler(P.LowerLegL, t, leftPassing ? knee : knee * 0.15f, 0, 0);
            c.AddEuler(P.LowerLegR, t, rightPassing ? knee : knee * 0.15f, 0, 0);
        }
        // Two equal keys, at the start and the end, hold a joint at one angle through the whole
        // cycle.
        c.AddEuler(P.LowerArmL, 0, elbow, 0, 0).AddEuler(P.LowerArmL, length, elbow, 0, 0);
        c.AddEuler(P.LowerArmR, 0, elbow, 0, 0).AddEuler(P.LowerArmR, length, elbow, 0, 0);
        c.AddEuler(P.Spine, 0, lean, 0, 0).AddEuler(P.Spine, length, lean, 0, 0);
        return c;
    }

    /// <summary>Side-steps to the right (+x); played backwards it steps to the left.</summary>
    public static AnimationClip Strafe(float height = 1.8f)
    {
        float s = height / 1.8f;
        var c = new AnimationClip(StrafeName, 0.5f, loop: true);
        // Spread is 1 with the feet apart and 0 with them together. The right thigh goes from 27
        // degrees out to 5, the left from -12 to 5, and the left knee bends from 8 to 38 as the
        // legs close.
        foreach (var (t, spread) in new[] { (0f, 1f), (0.25f, 0f), (0.5f, 1f) })
        {
            c.AddEuler(P.UpperLegR, t, -5, 0, 5 + 22 * spread).AddEuler(P.UpperLegL, t, -5, 0, 5 - 17 * spread);
            c.AddEuler(P.LowerLegR, t, 8, 0, 0).AddEuler(P.LowerLegL, t, 8 + 30 * (1 - spread), 0, 0);
            // Turns each foot back by 70 percent of its thigh's sideways tilt, so the soles stay
            // nearer level: a right thigh at 27 gives a foot at -18.9. Change these together with
            // the thigh angles above.
            c.AddEuler(P.FootR, t, 0, 0, -(5 + 22 * spread) * 0.7f).AddEuler(P.FootL, t, 0, 0, -(5 - 17 * spread) * 0.7f);
            c.AddPositionOffset(P.Pelvis, t, new Vector3(0, -0.05f * s * spread, 0));
            c.AddEuler(P.UpperArmL, t, -10, 0, -8 - 6 * spread).AddEuler(P.UpperArmR, t, -10, 0, 8 + 6 * spread);
            c.AddEuler(P.LowerArmL, t, -35, 0, 0).AddEuler(P.LowerArmR, t, -35, 0, 0);
            c.AddEuler(P.Spine, t, 5, 0, -3 * spread);
        }
        return c;
    }

    public static AnimationClip Jump(float height = 1.8f)
    {
        // The pelvis rises only 0.05 * s above rest, at 0.3, so this clip supplies the poses of a
        // jump and not its height.
        float s = height / 1.8f;
        var c = new AnimationClip(JumpName, 0.8f);
        Keys(c, 0f, crouch: 0, arms: 0, drop: 0);
        Keys(c, 0.15f, crouch: 1, arms: 0.3f, drop: -0.25f * s);
        Keys(c, 0.3f, crouch: -0.2f, arms: -1, drop: 0.05f * s);
        Keys(c, 0.55f, crouch: 0.6f, arms: -0.5f, drop: 0);
        Keys(c, 0.8f, crouch: 0, arms: 0, drop: 0);
        return c;

        static void Keys(AnimationClip c, float t, float crouch, float arms, float drop)
        {
            c.AddEuler(P.UpperLegL, t, -55 * crouch, 0, 0).AddEuler(P.UpperLegR, t, -55 * crouch, 0, 0);
            // A negative crouch stretches the body: -0.2 takes the thighs 11 degrees back.
            // Clamping at 0 keeps the knees from folding the wrong way and the spine from arching
            // then.
            c.AddEuler(P.LowerLegL, t, 90 * MathF.Max(crouch, 0), 0, 0).AddEuler(P.LowerLegR, t, 90 * MathF.Max(crouch, 0), 0, 0);
            c.AddEuler(P.Spine, t, 20 * MathF.Max(crouch, 0), 0, 0);
            float armX = arms < 0 ? 150 * arms : 40 * arms;   // negative: up in front, positive: swung back
            c.AddEuler(P.UpperArmL, t, armX, 0, -10).AddEuler(P.UpperArmR, t, armX, 0, 10);
            c.AddPositionOffset(P.Pelvis, t, new Vector3(0, drop, 0));
        }
    }

    /// <summary>Falls backwards onto the back and stays down.</summary>
    public static AnimationClip Death(float height = 1.8f)
    {
        float s = height / 1.8f;
        var c = new AnimationClip(DeathName, 1.2f);
        // The pelvis is the root joint, so its pitch lays the whole body down. It goes to -88 and
        // settles back to -86 as a small bounce.
        c.AddEuler(P.Pelvis, 0, 0, 0, 0).AddEuler(P.Pelvis, 0.3f, -15, 0, 0).AddEuler(P.Pelvis, 0.9f, -88, 0, 0).AddEuler(P.Pelvis, 1.2f, -86, 0, 0);
        // The rig's pelvis joint rests at 0.94 * s with normal legs, so the final drop of 0.8 * s
        // leaves it 0.14 * s above the root's origin, a little more than half the torso's depth.
        // The negative z carries the hips backwards, as the rig faces +z.
        c.AddPositionOffset(P.Pelvis, 0, Vector3.Zero).AddPositionOffset(P.Pelvis, 0.3f, new Vector3(0, -0.1f * s, -0.05f * s))
            .AddPositionOffset(P.Pelvis, 0.9f, new Vector3(0, -0.78f * s, -0.35f * s)).AddPositionOffset(P.Pelvis, 1.2f, new Vector3(0, -0.8f * s, -0.35f * s));
        c.AddEuler(P.UpperLegL, 0, 0, 0, 0).AddEuler(P.UpperLegL, 0.3f, -20, 0, 0).AddEuler(P.UpperLegL, 0.9f, -15, 0, -8).AddEuler(P.UpperLegL, 1.2f, -10, 0, -10);
        c.AddEuler(P.UpperLegR, 0, 0, 0, 0).AddEuler(P.UpperLegR, 0.3f, -10, 0, 0).AddEuler(P.UpperLegR, 0.9f, -12, 0, 8).AddEuler(P.UpperLegR, 1.2f, -8, 0, 10);
        c.AddEuler(P.LowerLegL, 0, 0, 0, 0).AddEuler(P.LowerLegL, 0.3f, 40, 0, 0).AddEuler(P.LowerLegL, 1.2f, 35, 0, 0);
        c.AddEuler(P.LowerLegR, 0, 0, 0, 0).AddEuler(P.LowerLegR, 0.3f, 20, 0, 0).AddEuler(P.LowerLegR, 1.2f, 28, 0, 0);
        c.AddEuler(P.UpperArmL, 0, 0, 0, 0).AddEuler(P.UpperArmL, 0.5f, -60, 0, -40).AddEuler(P.UpperArmL, 1.2f, -160, 0, -60);
        c.AddEuler(P.UpperArmR, 0, 0, 0, 0).AddEuler(P.UpperArmR, 0.5f, -60, 0, 40).AddEuler(P.UpperArmR, 1.2f, -160, 0, 60);
        c.AddEuler(P.Head, 0, 0, 0, 0).AddEuler(P.Head, 0.4f, -25, 0, 0).AddEuler(P.Head, 1.2f, 5, 25, 0);
        return c;
    }

    /// <summary>Both arms held forward (a gun at shoulder height) with a small recoil.</summary>
    public static AnimationClip Shoot()
    {
        var c = new AnimationClip(ShootName, 0.5f, loop: true);
        // The kick peaks at 0.06 and is gone by 0.25; the equal key at 0.5 holds the aim steady
        // until the loop restarts.
        foreach (var (t, kick) in new[] { (0f, 0f), (0.06f, 1f), (0.25f, 0f), (0.5f, 0f) })
        {
            c.AddEuler(P.UpperArmL, t, -85 + 8 * kick, 25, 0).AddEuler(P.LowerArmL, t, -10 - 6 * kick, 0, 0);
            c.AddEuler(P.UpperArmR, t, -88 + 8 * kick, -8, 0).AddEuler(P.LowerArmR, t, -5 - 6 * kick, 0, 0);
            c.AddEuler(P.Chest, t, -2 * kick, 0, 0);
        }
        return c;
    }

    /// <summary>Right arm winds back and throws overhand.</summary>
    public static AnimationClip Throw()
    {
        var c = new AnimationClip(ThrowName, 0.9f);
        c.AddEuler(P.UpperArmR, 0, 0, 0, 5).AddEuler(P.UpperArmR, 0.3f, -150, 0, 30).AddEuler(P.UpperArmR, 0.5f, -60, 0, 10).AddEuler(P.UpperArmR, 0.9f, 0, 0, 5);
        c.AddEuler(P.LowerArmR, 0, 0, 0, 0).AddEuler(P.LowerArmR, 0.3f, -90, 0, 0).AddEuler(P.LowerArmR, 0.5f, -10, 0, 0).AddEuler(P.LowerArmR, 0.9f, -5, 0, 0);
        c.AddEuler(P.UpperArmL, 0, 0, 0, -5).AddEuler(P.UpperArmL, 0.3f, -70, 0, -10).AddEuler(P.UpperArmL, 0.5f, 20, 0, -10).AddEuler(P.UpperArmL, 0.9f, 0, 0, -5);
        // The chest turns the right shoulder back until 0.3, then forward through 55 degrees by
        // 0.5, in step with the arm keys above. Move these times together or the throw falls
        // apart.
        c.AddEuler(P.Chest, 0, 0, 0, 0).AddEuler(P.Chest, 0.3f, -8, 30, 0).AddEuler(P.Chest, 0.5f, 12, -25, 0).AddEuler(P.Chest, 0.9f, 0, 0, 0);
        return c;
    }

    /// <summary>A horizontal sword slash with the right arm, the chest twisting through.</summary>
    public static AnimationClip MeleeSlash()
    {
        var c = new AnimationClip(MeleeSlashName, 0.6f);
        // Starts and ends in a guard pose, not at rest. Between 0.18 and 0.35 the arm yaws from 60
        // to -50 while the chest adds its own turn from 35 to -40.
        c.AddEuler(P.UpperArmR, 0, -30, 0, 10).AddEuler(P.UpperArmR, 0.18f, -95, 60, 60).AddEuler(P.UpperArmR, 0.35f, -90, -50, 20).AddEuler(P.UpperArmR, 0.6f, -30, 0, 10);
        c.AddEuler(P.LowerArmR, 0, -40, 0, 0).AddEuler(P.LowerArmR, 0.18f, -70, 0, 0).AddEuler(P.LowerArmR, 0.35f, -5, 0, 0).AddEuler(P.LowerArmR, 0.6f, -40, 0, 0);
        c.AddEuler(P.Chest, 0, 0, 0, 0).AddEuler(P.Chest, 0.18f, 0, 35, 0).AddEuler(P.Chest, 0.35f, 5, -40, 0).AddEuler(P.Chest, 0.6f, 0, 0, 0);
        c.AddEuler(P.UpperArmL, 0, -10, 0, -10).AddEuler(P.UpperArmL, 0.35f, 15, 0, -25).AddEuler(P.UpperArmL, 0.6f, -10, 0, -10);
        return c;
    }

    /// <summary>Leans back with arms spread and head up.</summary>
    public static AnimationClip Roar()
    {
        var c = new AnimationClip(RoarName, 1.6f);
        // Equal values of k at 0.35 and 1.2 hold the pose between them. Spine, chest and head are
        // nested, so their pitches add up: 12 + 10 + 28 tips the head back 50 degrees.
        foreach (var (t, k) in new[] { (0f, 0f), (0.35f, 1f), (1.2f, 1f), (1.6f, 0f) })
        {
            c.AddEuler(P.Spine, t, -12 * k, 0, 0).AddEuler(P.Chest, t, -10 * k, 0, 0).AddEuler(P.Head, t, -28 * k, 0, 0);
            c.AddEuler(P.UpperArmL, t, -35 * k, 0, -65 * k).AddEuler(P.UpperArmR, t, -35 * k, 0, 65 * k);
            c.AddEuler(P.LowerArmL, t, -50 * k, 0, 0).AddEuler(P.LowerArmR, t, -50 * k, 0, 0);
        }
        // An extra key inside the hold takes the head 4 degrees further back and lets it return,
        // so the pose is not frozen.
        c.AddEuler(P.Head, 0.8f, -32, 0, 0);
        return c;
    }

    /// <summary>Both arms rise forward, gather, then thrust out (a spell).</summary>
    public static AnimationClip Cast()
    {
        var c = new AnimationClip(CastName, 1.2f);
        foreach (var (t, up, thrust) in new[] { (0f, 0f, 0f), (0.4f, 1f, 0f), (0.7f, 0f, 1f), (0.95f, 0f, 1f), (1.2f, 0f, 0f) })
        {
            // No row has up and thrust both set, so the arm pitch goes 0, -130, -90, -90, 0. A row
            // with both at 1 would add them to -220.
            float x = -130 * up - 90 * thrust;
            c.AddEuler(P.UpperArmL, t, x, 20 * up, -15 * up).AddEuler(P.UpperArmR, t, x, -20 * up, 15 * up);
            c.AddEuler(P.LowerArmL, t, -60 * up, 0, 0).AddEuler(P.LowerArmR, t, -60 * up, 0, 0);
            c.AddEuler(P.Chest, t, -8 * up + 8 * thrust, 0, 0);
        }
        return c;
    }
}
