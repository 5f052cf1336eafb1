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

    public void Reset()
    {
        Release();
        _homeSet = false;
    }

    public void Update()
    {
        var player = _game.Player;
        if (player == null || player.Health == null || player.Health.Current <= 0 || player.PlayerMovement == null || !player.PlayerMovement.CanMoveByJoystick)
        {
            Release();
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
                float score = float.MaxValue;
                for (int i = 0; i < enemies.Count; i++)
                    if (Chasing(enemies[i])) score = MathF.Min(score, Flat(enemies[i].Transform.Position - to));
                if (!OnTrain(to)) score -= 100f;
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

    private static bool Chasing(CodeBase.Combat.Enemy? enemy) =>
        enemy != null && enemy.IsOnTheTrain && enemy.Health != null && enemy.Health.Current > 0;

    private static float Flat(Vector3 d) => d.X * d.X + d.Z * d.Z;

    // Within the floor of a bought carriage, a little inside its edges.
    private bool OnTrain(Vector3 point)
    {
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

    public void Release()
    {
        if (!_pressed) return;
        _game.Host.Input.PointerUp(_press);
        _pressed = false;
    }
}
