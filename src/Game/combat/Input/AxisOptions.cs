/*
 * Chooses which axes Joystick keeps; its FormatInput zeroes the other.
 */
namespace CodeBase.Combat;

public enum AxisOptions { Both = 0, Horizontal = 1, Vertical = 2 }
