using System.Numerics;

namespace Quelvar.Engine;

/// <summary>One press or release of a pointer button, where it happened, in the order the host received them.</summary>
public readonly record struct PointerEvent(Vector2 Position, int Button, bool Pressed);
