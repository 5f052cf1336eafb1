using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// A safety net under the character: one that has dropped below <see cref="FallLimitY"/> (nothing walkable is that
/// low) is put back where it last stood on walkable ground, or on the nearest walkable point, instead of falling
/// for ever with the stage never ending.
/// </summary>
public class PlayerFallGuard : Component
{
    /// <summary>How far from the character the walkable ground of a grounded spot may be.</summary>
    private const float GroundedSampleRadius = 1f;
    private const float RescueSampleRadius = 60f;

    public Player? Player;
    public float FallLimitY = -2f;

    private Vector3 _lastGrounded;
    private bool _hasLastGrounded;

    public bool HasLastGrounded => _hasLastGrounded;
    public Vector3 LastGrounded => _lastGrounded;

    protected override void LateUpdate()
    {
        var controller = Player?.Controller;
        if (controller == null || (Player!.Health?.IsDead ?? false)) return;
        if (Player.PlayerMovement?.IsMoveByAi ?? false) return;

        var position = Transform.Position;
        if (position.Y < FallLimitY)
        {
            PutBack(position);
            return;
        }
        if (controller.IsGrounded && NavMesh.SamplePosition(position, out _, GroundedSampleRadius, NavMesh.AllAreas))
        {
            _lastGrounded = position;
            _hasLastGrounded = true;
        }
    }

    private void PutBack(Vector3 fellFrom)
    {
        Vector3 to;
        if (_hasLastGrounded) to = _lastGrounded;
        else if (NavMesh.SamplePosition(new Vector3(fellFrom.X, 0, fellFrom.Z), out var hit, RescueSampleRadius, NavMesh.AllAreas)) to = hit.Position;
        else return;
        Log.Warning($"The player fell off the walkable ground at {fellFrom} and was put back at {to}.");
        Transform.Position = to;
    }
}
