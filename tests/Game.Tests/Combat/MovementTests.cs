/*
 * Drives the player through simulated pointer input and checks the whole path from the joystick's
 * direction to position, facing, animator flag and start and stop events. Arena builds the shared
 * scene of floor, player and stick, and disposes the fixture with itself. A drag needs a press, a
 * step, then a move and further steps, so that the stick sees the press point before the pointer
 * leaves it.
 */
using System.Numerics;
using CodeBase.Combat;
using Quelvar.Content.Templates.Combat;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Combat;

public class MovementTests
{
    private sealed class Arena : IDisposable
    {
        public readonly CombatFixture F = new();
        public readonly Player Player;
        public readonly FixedFloatingJoystick Stick;

        public Arena()
        {
            CombatFixture.Floor();
            Player = F.SpawnPlayer(Vector3.Zero);
            Stick = EngineObject.FindObjectOfType<FixedFloatingJoystick>()!;
            // The stick is looked up in the scene the fixture has made and handed to the movement
            // here, before the two settling steps, so it is connected from the first step on.
            Player.PlayerMovement!.Joystick = Stick;
            F.Host.Step(2);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Dragging_the_stick_walks_the_player_at_full_speed_in_the_drag_direction_and_release_stops_it()
    {
        using var a = new Arena();
        var host = a.F.Host;
        var movement = a.Player.PlayerMovement!;
        int starts = 0, stops = 0;
        movement.OnStartMove += () => starts++;
        movement.OnStopMove += () => stops++;
        Assert.Equal(Vector2.Zero, a.Stick.Direction);
        Assert.False(a.Stick.BackgroundImage!.Enabled);

        var press = new Vector2(270, 700);
        host.Input.PointerDown(press);
        host.Step();
        Assert.True(a.Stick.BackgroundImage.Enabled);
        // A small push to the right and up: direction only, the speed stays full.
        for (int i = 1; i <= 4; i++)
        {
            // Screen Y grows downwards, so a negative offset pushes the stick up. After four moves
            // the pointer is 24 right and 24 up of the press, about 34 units away and short of a
            // full deflection.
            host.Input.MovePointer(press + new Vector2(6 * i, -6 * i));
            host.Step();
        }
        var dir = a.Stick.Direction;
        Assert.True(dir.X > 0 && dir.Y > 0 && dir.Length() < 0.75f, $"direction {dir}");

        var start = a.Player.Transform.Position;
        host.StepSeconds(1f);
        var moved = a.Player.Transform.Position - start;
        var flat = new Vector2(moved.X, moved.Z);
        // Over one second the distance equals the speed. The stick's length is below 0.75, so a
        // speed scaled by deflection would miss the 90 % lower bound.
        Assert.InRange(flat.Length(), movement.Speed * 0.9f, movement.Speed * 1.05f);
        Assert.Equal(MathF.PI / 4, MathF.Atan2(flat.Y, flat.X), 1);
        // One start after a whole second of walking: the event marks the change from rest, not
        // each moving frame.
        Assert.Equal(1, starts);
        Assert.True(a.Player.Animator!.GetBool(PlayerAnimator.Moving));
        Assert.True(Vector3.Dot(a.Player.Transform.Forward, Vector3.Normalize(new Vector3(1, 0, 1))) > 0.95f);

        host.Input.PointerUp();
        host.Step();
        Assert.Equal(Vector2.Zero, a.Stick.Direction);
        Assert.False(a.Stick.BackgroundImage.Enabled);
        // The resting position is sampled one step after the release, so that step may still move
        // the player but the ten after it may not.
        var rest = a.Player.Transform.Position;
        host.Step(10);
        Assert.Equal(rest.X, a.Player.Transform.Position.X, 3);
        Assert.Equal(rest.Z, a.Player.Transform.Position.Z, 3);
        Assert.Equal(1, stops);
        Assert.False(a.Player.Animator.GetBool(PlayerAnimator.Moving));
    }

    /// <summary>
    /// The drag is straight up in each case. With rotate 0 it walks along +z, with 1 the same drag
    /// walks along +x, and with -1 along -x.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f)]
    [InlineData(1, 1f, 0f)]
    [InlineData(-1, -1f, 0f)]
    public void The_camera_turn_rotates_the_stick_input_about_the_vertical(int rotate, float x, float z)
    {
        using var a = new Arena();
        var host = a.F.Host;
        a.Player.PlayerMovement!.RotateDirection = rotate;
        var press = new Vector2(270, 700);
        host.Input.PointerDown(press);
        host.Step();
        host.Input.MovePointer(press + new Vector2(0, -80));
        host.Step();
        var start = a.Player.Transform.Position;
        host.StepSeconds(0.5f);
        // Height is dropped before normalizing so that settling on the floor cannot tilt the
        // result. The player must have moved, as a zero vector has no direction.
        var moved = Vector3.Normalize((a.Player.Transform.Position - start) with { Y = 0 });
        Assert.Equal(x, moved.X, 2);
        Assert.Equal(z, moved.Z, 2);
    }

    [Fact]
    public void Standing_with_a_target_turns_to_it_without_walking_and_a_pause_freezes_everything()
    {
        using var a = new Arena();
        var host = a.F.Host;
        var enemy = CombatFixture.SpawnEnemy(new Vector3(6, 0, 0));
        var start = a.Player.Transform.Position;
        host.StepSeconds(1f);
        // A dot product above 0.99 means facing within about 8 degrees of +x, where the enemy
        // stands.
        Assert.True(Vector3.Dot(a.Player.Transform.Forward, Vector3.UnitX) > 0.99f);
        Assert.Equal(start.X, a.Player.Transform.Position.X, 3);
        Assert.False(a.Player.Animator!.GetBool(PlayerAnimator.Moving));

        // The pause is set before the drag begins. An upward drag would otherwise walk the player
        // along +z, which is why Z is the coordinate compared at the end.
        a.F.Paused = true;
        EngineObject.Destroy(enemy.GameObject);
        var press = new Vector2(270, 700);
        host.Input.PointerDown(press);
        host.Step();
        host.Input.MovePointer(press + new Vector2(0, -80));
        host.StepSeconds(0.5f);
        Assert.Equal(start.Z, a.Player.Transform.Position.Z, 3);
    }
}
