using Jitter2.Dynamics.Constraints;

namespace Quelvar.Engine;

/// <summary>
/// Puts a joint's constraints back as the physics library hands out new ones (their data zeroed until initialised),
/// so a joint built again into the constraints it has solves exactly as newly made ones would: no impulse kept from
/// an earlier fall warms the solver, no limit state carries over.
/// </summary>
internal static class JointReset
{
    public static void ToFresh(BallSocket socket, ConeLimit cone, TwistAngle twist)
    {
        ref var s = ref socket.Data;
        s.LocalAnchor1 = default; s.LocalAnchor2 = default; s.U = default; s.R1 = default; s.R2 = default;
        s.BiasFactor = 0; s.Softness = 0; s.EffectiveMass = default; s.AccumulatedImpulse = default; s.Bias = default;

        ref var c = ref cone.Data;
        c.LocalAxis1 = default; c.LocalAxis2 = default; c.BiasFactor = 0; c.Softness = 0; c.EffectiveMass = 0;
        c.AccumulatedImpulse = 0; c.Bias = 0; c.MinAngle = 0; c.MaxAngle = 0; c.Clamp = 0; c.J0 = default;

        ref var t = ref twist.Data;
        t.B = default; t.Q0 = default; t.Angle1 = 0; t.Angle2 = 0; t.FixedAngle = 0; t.Clamp = 0; t.Hemisphere = 0;
        t.BiasFactor = 0; t.Softness = 0; t.EffectiveMass = 0; t.AccumulatedImpulse = 0; t.Bias = 0; t.Jacobian = default;
    }
}
