namespace Quelvar.Engine;

/// <summary>The faces of a box, by the axis each faces along in the box's own space.</summary>
[Flags]
public enum BoxFaces : byte
{
    None = 0,
    NegativeX = 1,
    PositiveX = 2,
    NegativeY = 4,
    PositiveY = 8,
    NegativeZ = 16,
    PositiveZ = 32,
}
