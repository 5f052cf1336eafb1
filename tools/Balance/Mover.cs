using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Balance;

/// <summary>
/// How the simple player moves in a fight, through the joystick as a finger would: stays where the fight began,
/// steps to the emptiest side of the carriage when a zombie comes within reach, and walks back once none is near.
/// </summary>
public sealed class Mover
{
    private const float Danger = 3f;
    private const float PushPixels = 60f;
    private readonly BalanceGame _game;
    private Vector3 _home;
    private bool _homeSet;
    private bool _pressed;
    private Vector2 _press;

    public Mover(BalanceGame game) => _game = game;

    /// <summary>Never touches the stick: the player who only shops.</summary>
    public bool StandStill { get; init; }

    public void Reset()
    {
        Release();
        _homeSet = false;
    }

    public void Update()
    {
        if (StandStill) return;
        var player = _game.Player;
        var joystick = _game.Service<CodeBase.UI.Services.IUIFactory>().Joystick;
        // A press that begins while the joystick is hidden (the walk into a station) lands on whatever lies under it.
        if (player == null || player.Health == null || player.Health.Current <= 0 || player.PlayerMovement == null || !player.PlayerMovement.CanMoveByJoystick
            || joystick == null || !joystick.GameObject.ActiveInHierarchy)
        {
            Release();
            _homeSet = false; // after a walk into a station, the player's place is where the walk ended
            return;
        }
        var at = player.Transform.Position;
        if (!_homeSet) { _home = at; _homeSet = true; }

        bool near = false;
        var enemies = _game.Level.Enemies;
        for (int i = 0; i < enemies.Count && !near; i++)
            near = Chasing(enemies[i]) && Flat(enemies[i].Transform.Position - at) < Danger * Danger;

        Vector2 want = Vector2.Zero;
        if (near)
        {
            // Of eight steps, the one that ends farthest from every zombie and stays on the bought carriages.
            float bestScore = float.MinValue;
            for (int k = 0; k < 8; k++)
            {
                var dir = new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4));
                var to = new Vector3(at.X + dir.X * 1.5f, at.Y, at.Z + dir.Y * 1.5f);
                if (!OnTrain(to) || !OnTrain(new Vector3(at.X + dir.X * 0.6f, at.Y, at.Z + dir.Y * 0.6f))) continue;
                float score = float.MaxValue;
                for (int i = 0; i < enemies.Count; i++)
                    if (Chasing(enemies[i])) score = MathF.Min(score, Flat(enemies[i].Transform.Position - to));
                if (score > bestScore) (bestScore, want) = (score, dir);
            }
        }
        else
        {
            var back = new Vector2(_home.X - at.X, _home.Z - at.Z);
            if (back.LengthSquared() > 1f) want = back;
        }
        if (want == Vector2.Zero) { Release(); return; }
        want = Vector2.Normalize(want);
        // The stick turns with the camera at a station: undo the movement's turn to find the push for a world direction.
        var movement = player.PlayerMovement;
        if (movement.RotateDirection != 0)
        {
            float angle = (movement.RotateDirection == 1 ? movement.RotateRightAngle : movement.RotateLeftAngle) * MathF.PI / 180f;
            var world = Vector3.Transform(new Vector3(want.X, 0, want.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle));
            want = new Vector2(world.X, world.Z);
        }
        var screen = new Vector2(want.X, -want.Y) * PushPixels;
        var input = _game.Host.Input;
        if (!_pressed)
        {
            _press = new Vector2(Screen.Width * 0.25f, Screen.Height * 0.6f);
            input.PointerDown(_press);
            _pressed = true;
            return;
        }
        input.MovePointer(_press + screen);
    }

    // On the train only the zombies that got over a barricade come for the player; in a station, all of them.
    private bool Chasing(CodeBase.Combat.Enemy? enemy) =>
        enemy != null && (enemy.IsOnTheTrain || _game.Level.IsOnStation) && enemy.Health != null && enemy.Health.Current > 0;

    private static float Flat(Vector3 d) => d.X * d.X + d.Z * d.Z;

    // Within the floor of a bought carriage (or of the station), a little inside its edges.
    private bool OnTrain(Vector3 point)
    {
        if (_game.Level.IsOnStation) return OnStation(point);
        var carriages = _game.Level.Train?.Carriges;
        if (carriages == null) return true;
        foreach (var carriage in carriages)
        {
            if (carriage == null || !carriage.CarriageData.CarriageActivated) continue;
            var c = carriage.Transform.Position;
            if (MathF.Abs(point.X - c.X) < 1.0f && MathF.Abs(point.Z - c.Z) < 4.2f) return true;
        }
        return false;
    }

    // Floor under the point at the player's height, a little in from any edge.
    private bool OnStation(Vector3 point)
    {
        float y = _game.Player!.Transform.Position.Y;
        for (int k = 0; k < 5; k++)
        {
            var probe = point + (k == 0 ? Vector3.Zero : new Vector3(k == 1 ? 0.8f : k == 2 ? -0.8f : 0, 0, k == 3 ? 0.8f : k == 4 ? -0.8f : 0));
            if (!Physics.Raycast(probe + new Vector3(0, 1f, 0), -Vector3.UnitY, out var hit, 2f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                || MathF.Abs(hit.Point.Y - y) > 0.3f) return false;
        }
        return true;
    }

    public void Release()
    {
        if (!_pressed) return;
        _game.Host.Input.PointerUp(_press);
        _pressed = false;
    }
}
