using System.Numerics;
using CodeBase.Infrastructure;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Walks the character at a constant <see cref="Speed"/> in the joystick's direction and faces the current target,
/// or the walking direction when there is none; can also walk a scripted route with the joystick switched off.
/// </summary>
public class PlayerMovement : Component
{
    private const float ZeroLength = 0.00001f;

    public Joystick? Joystick;
    public Player? Player;
    public CharacterController? CharacterController;
    public PlayerAnimator? PlayerAnimator;
    public Transform? LookTarget;

    public event Action? OnStartMove;
    public event Action? OnStopMove;

    private bool _isMoving;
    private bool _isStoped;
    private Vector3 _directionToMove;

    public float Speed = 2;
    public float MoveByAiSpeed = 7;
    public float RotationSpeed = 15;
    public float RotateLeftAngle = -90;
    public float RotateRightAngle = 90;

    private bool _canMoveByJoystick = true;
    private bool _isMoveByAi;
    private Action? _playerReachedDestinationEvent;

    /// <summary>0: input as is; 1: turned by <see cref="RotateRightAngle"/>; other values: by <see cref="RotateLeftAngle"/>.</summary>
    public int RotateDirection;

    private Transform? _parent;
    private PathTween? _aiTween;

    public Vector3 DirectionToMove => _directionToMove;
    public bool IsMoveByAi => _isMoveByAi;
    public bool CanMoveByJoystick => _canMoveByJoystick;

    protected override void Update()
    {
        if (ProjectContext.Instance?.PauseService?.IsPaused ?? false) return;
        if (!_canMoveByJoystick) return;

        var direction = Vector3.Zero;
        if (Joystick != null)
        {
            var input = Joystick.Direction;
            direction = new Vector3(input.X, 0, input.Y);
            if (RotateDirection != 0)
            {
                float angle = RotateDirection == 1 ? RotateRightAngle : RotateLeftAngle;
                direction = Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f));
            }
            direction = direction.Length() > ZeroLength ? Vector3.Normalize(direction) : Vector3.Zero;
        }
        _directionToMove = direction;

        var target = Player != null && Player.LookTarget.IsAlive() ? Player.LookTarget : null;
        if (direction.LengthSquared() < 1e-10f)
        {
            if (!_isStoped)
            {
                _isMoving = false;
                _isStoped = true;
                OnStopMove?.Invoke();
            }
            PlayerAnimator?.FromMoveToIdleAnimation();
            if (target != null) TurnTo(target.Position - Transform.Position, spherical: false);
            return;
        }

        PlayerAnimator?.ToMoveAnimation();
        float dt = Time.DeltaTime;
        float g = Physics.Gravity.Y;
        CharacterController?.Move(new Vector3(direction.X * Speed * dt, g * Speed * dt, direction.Z * Speed * dt));
        _directionToMove.Y = g;
        if (!_isMoving)
        {
            _isMoving = true;
            _isStoped = false;
            OnStartMove?.Invoke();
        }

        if (target != null) TurnTo(target.Position - Transform.Position, spherical: false);
        else TurnTo(direction, spherical: true);
        UpdateAnimatorDirections(direction);
    }

    private void TurnTo(Vector3 towards, bool spherical)
    {
        if (towards.X * towards.X + towards.Z * towards.Z < 1e-12f) return;
        var euler = Transform.EulerAngles;
        euler.Y = MathF.Atan2(towards.X, towards.Z) * 180f / MathF.PI;
        var wanted = MathUtil.FromEuler(euler);
        float t = Math.Clamp(Time.DeltaTime * RotationSpeed, 0f, 1f);
        Transform.Rotation = spherical ? Quaternion.Slerp(Transform.Rotation, wanted, t) : Quaternion.Lerp(Transform.Rotation, wanted, t);
    }

    private void UpdateAnimatorDirections(Vector3 direction)
    {
        PlayerAnimator?.SetDirectionMove(Vector3.Dot(direction, Transform.Forward), Vector3.Dot(direction, Transform.Right));
    }

    public void MoveToPointByAi(PathData pathData, Action? callback)
    {
        _canMoveByJoystick = false;
        _isMoveByAi = true;
        PlayerAnimator?.ToMoveAnimation();
        _parent = Transform.Parent;
        _playerReachedDestinationEvent = callback;

        int skip = Math.Clamp(pathData.ShortPathStartPointIndex, 0, pathData.Path.Length);
        var points = new Vector3[pathData.Path.Length - skip];
        Array.Copy(pathData.Path, skip, points, 0, points.Length);
        Transform.SetParent(pathData.Parent, true);
        if (skip > 0 && points.Length > 0) points[0] = Transform.LocalPosition;

        _aiTween?.Kill();
        _aiTween = Transform.TweenLocalPath(points, MoveByAiSpeed, pathData.PathType, 10)
            .SetLookAhead(0.01f)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetLink(GameObject)
            .OnUpdate(KeepUpright)
            .OnComplete(OnPathComplete);
    }

    private void KeepUpright()
    {
        var euler = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(0, euler.Y, 0);
    }

    private void OnPathComplete()
    {
        if (!_isMoveByAi) return;
        Transform.SetParent(_parent, true);
        _canMoveByJoystick = true;
        _isMoveByAi = false;
        if (Player?.Agent != null) Player.Agent.Enabled = false;
        var callback = _playerReachedDestinationEvent;
        _playerReachedDestinationEvent = null;
        callback?.Invoke();
    }
}
