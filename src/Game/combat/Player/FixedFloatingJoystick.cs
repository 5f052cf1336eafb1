using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>The on-screen stick; <see cref="Direction"/> is the stick's deflection in [-1, 1] on both axes.</summary>
public class FixedFloatingJoystick : Component
{
    public Vector2 Direction;
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;
}
