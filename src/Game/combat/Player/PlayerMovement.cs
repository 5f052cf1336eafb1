/*
 * Holds the player's joystick reference and movement speed as plain data.
 */
using Quelvar.Engine;

namespace CodeBase.Combat;

public class PlayerMovement : Component
{
    public FixedFloatingJoystick? Joystick;
    public float MovementSpeed = 5f;
}
