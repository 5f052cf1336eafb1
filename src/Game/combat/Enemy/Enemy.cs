using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Root of every zombie and boss: the one place through which factories, spawners, trackers, the player's target
/// finder and the enemy's own behaviours reach its parts.
/// </summary>
public class Enemy : Component
{
    public int AmountModifierToProgressBar;
    public new string Name = "";
    public bool IsBoss;
    /// <summary>The point on the player this enemy runs to once it is on the train.</summary>
    public Transform? PlayerTransform;
    public GameObject? Model;
    public MeshRenderer? Renderer;
    public Transform? CenterPoint;
    public EnemyMove? EnemyMove;
    public IEnemyAnimator? EnemyAnimator;
    public EnemyMoveToBarricade? EnemyMoveToBarricade;
    public Death? Death;
    public Health? Health;
    public Component? RagdollActivator;
    public Component? EnemyFriendActivator;
    public CoinSpawner? CoinSpawner;
    public bool IsSuperStrong;
    public bool IsOnTheTrain;
    private readonly List<IDeactivatable> _deactivatables = new();
    public float SpeedMoveToJumpPoint;
    public float MinSpeedMoveToPlayer;
    public float MaxSpeedMoveToPlayer;
    public float JumpPower = 1;
    public int JumpCount = 1;
    public float JumpDuration = 0.6f;

    protected override void Awake() => EnemyAnimator = GetComponent<IEnemyAnimator>();

    // Objects put together in code may add the animator after the root.
    protected override void Start() => EnemyAnimator ??= GetComponent<IEnemyAnimator>();

    public void AddDeaactivatable(IDeactivatable deactivatable) => _deactivatables.Add(deactivatable);

    /// <summary>Switches off the station behaviours, in the order they were added, and forgets them.</summary>
    public void Cleanup()
    {
        foreach (var deactivatable in _deactivatables) deactivatable.Deactivate();
        _deactivatables.Clear();
    }
}
