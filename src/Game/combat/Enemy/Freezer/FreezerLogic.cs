/*
 * Listens for a zombie's death and, when it comes, freezes nearby enemies and slows the player,
 * then puts both back after the freeze time. FreezeZombie is subscribed first, so it runs first
 * and detaches this object from the body; FreezePlayer follows in the same event. A FreezeHold on
 * the target counts overlapping freezes and keeps the original values, so the freeze that releases
 * the last hold is the one that restores them. The delayed restores are linked to this object, so
 * it has to outlive them.
 */
using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// The freezer zombie's death: a frost burst that, for <see cref="FreezeTime"/> seconds, stops every zombie on the
/// train within range (no walking, no animation, the freeze colour) and slows and tints the player when the player
/// is within the same range. Lives on its own object under the zombie and leaves the body at the death, so the
/// restore outlives the corpse.
/// </summary>
public class FreezerLogic : Component
{
    private const float TintTime = 0.3f;
    private const float RemoveAfterRestore = 3f;

    [SerializeField] private Enemy? _enemy;
    [SerializeField] private int _freezeLayerMask;
    [SerializeField] private float _freezeTime = 3f;
    [SerializeField] private float _freezeRange = 4f;
    /// <summary>
    /// A divisor, not a speed: with 2, a player moving at 6 is slowed to 3. It must not be zero.
    /// </summary>
    [SerializeField] private float _playerSlowMoveSpeedValue = 2f;
    [SerializeField] private Color _zombiesFreezeColor = new(0.55f, 0.85f, 1f);
    [SerializeField] private Color _playerFreezeColor = new(0.6f, 0.85f, 1f);
    [SerializeField] private Template? _killedBursEffect;
    private readonly List<Collider> _colliders = new();
    /// <summary>
    /// Records of the enemies this freeze holds. A record is shared through the enemy's FreezeHold,
    /// so two overlapping freezers list the same instance.
    /// </summary>
    private readonly List<ZombieBeforeFreezeData> _freezedEnemies = new();
    private PlayerBeforeFreezeData? _playerBeforeFreezeData;
    private IGameFactory? _gameFactory;
    private Death? _death;

    public float FreezeTime => _freezeTime;
    public float FreezeRange => _freezeRange;
    public IReadOnlyList<ZombieBeforeFreezeData> FreezedEnemies => _freezedEnemies;

    /// <summary>Set by the template.</summary>
    public void Construct(Enemy enemy, int freezeLayerMask, float freezeTime, float freezeRange, float playerSlowDivisor,
        Color zombiesColor, Color playerColor, Template? burst)
    {
        // OnEnable reads this field to subscribe, so it must be set by then; otherwise nothing is
        // subscribed until the next enable.
        _enemy = enemy;
        _freezeLayerMask = freezeLayerMask;
        _freezeTime = freezeTime;
        _freezeRange = freezeRange;
        _playerSlowMoveSpeedValue = playerSlowDivisor;
        _zombiesFreezeColor = zombiesColor;
        _playerFreezeColor = playerColor;
        _killedBursEffect = burst;
    }

    protected override void Awake() => _gameFactory = AllServices.Container.Single<IGameFactory>();

    protected override void OnEnable()
    {
        // The Death is kept in a field so that OnDisable unsubscribes from the same object even if
        // the enemy reference has changed since.
        _death = _enemy != null ? _enemy.Death : null;
        if (_death == null) return;
        _death.OnEnemyDeath += FreezeZombie;
        _death.OnEnemyDeath += FreezePlayer;
    }

    protected override void OnDisable()
    {
        if (_death == null) return;
        _death.OnEnemyDeath -= FreezeZombie;
        _death.OnEnemyDeath -= FreezePlayer;
        _death = null;
    }

    private Vector3 Center => Transform.Position;

    public void FreezeZombie()
    {
        // Keeping the world position matters because Center, read below for the burst and the
        // overlap, is this object's own position.
        Transform.SetParent(null, worldPositionStays: true);
        if (_killedBursEffect != null)
        {
            var burst = EngineObject.Instantiate(_killedBursEffect, Center + Vector3.UnitY, Quaternion.Identity);
            EngineObject.Destroy(burst, 3f);
        }

        _colliders.Clear();
        _colliders.AddRange(Physics.OverlapSphere(Center, _freezeRange, _freezeLayerMask));

        foreach (var collider in _colliders)
        {
            var enemy = collider.GameObject.GetComponent<Enemy>();
            // The dying zombie may still be inside its own sphere, so it is skipped along with
            // enemies that are not on the train.
            if (enemy == null || enemy == _enemy || !enemy.IsOnTheTrain) continue;
            // An enemy with several colliders in range is frozen once.
            if (IsRecorded(enemy)) continue;
            var hold = FreezeHold.Take(enemy.GameObject, out bool first);
            // The original values are read only by the first hold. A later freeze would read
            // speeds that are already 0 and the freeze colour, and would then restore those.
            if (first) hold.Zombie = new ZombieBeforeFreezeData
            {
                Enemy = enemy,
                AnimatorSpeed = AnimatorOf(enemy)?.Speed ?? 1f,
                AgentSpeed = enemy.EnemyMove?.Agent?.Speed ?? 0f,
                DefalutColor = ColorOf(enemy.Renderer),
            };
            var animator = AnimatorOf(enemy);
            if (animator != null) animator.Speed = 0;
            var agent = enemy.EnemyMove?.Agent;
            if (agent != null) agent.Speed = 0;
            Tint(enemy.Renderer, _zombiesFreezeColor, enemy.GameObject);
            // Added even when another freezer took the first hold, because this freeze must
            // release its own hold later.
            _freezedEnemies.Add(hold.Zombie!);
        }

        // With nobody frozen there is nothing to restore, but the leftover object still goes (no sooner than a
        // restore of the player would run).
        if (_freezedEnemies.Count == 0) EngineObject.Destroy(GameObject, _freezeTime + RemoveAfterRestore);
        else Tween.DelayedCall(_freezeTime, RestoreZombies).SetLink(GameObject);
    }

    private bool IsRecorded(Enemy enemy)
    {
        foreach (var record in _freezedEnemies)
            if (record.Enemy == enemy) return true;
        return false;
    }

    private void RestoreZombies()
    {
        // With two overlapping freezes the count is 2: the first restore lowers it to 1 and leaves
        // the enemy frozen, the second reaches 0 and puts the values back.
        foreach (var record in _freezedEnemies)
        {
            var enemy = record.Enemy;
            if (enemy == null) continue;
            var hold = enemy.GetComponent<FreezeHold>();
            // Release comes before the train check, so the hold is given back even for an enemy
            // that has left the train; such an enemy keeps its current values.
            if (hold == null || !hold.Release() || !enemy.IsOnTheTrain) continue;
            var animator = AnimatorOf(enemy);
            if (animator != null) animator.Speed = record.AnimatorSpeed;
            var agent = enemy.EnemyMove?.Agent;
            if (agent != null) agent.Speed = record.AgentSpeed;
            Tint(enemy.Renderer, record.DefalutColor, enemy.GameObject);
        }
        // The wait leaves time for the 0.3 second tint back, and for a player restore due at about
        // the same moment.
        EngineObject.Destroy(GameObject, RemoveAfterRestore);
    }

    public void FreezePlayer()
    {
        var player = _gameFactory?.Level?.Player;
        if (player == null || player.PlayerMovement == null) return;
        // Measured to the player's position rather than to a collider; a player exactly at the
        // range is still slowed.
        if (Vector3.Distance(player.Transform.Position, Center) > _freezeRange) return;

        var hold = FreezeHold.Take(player.GameObject, out bool first);
        if (first) hold.Player = new PlayerBeforeFreezeData
        {
            DefaultMoveSpeed = player.PlayerMovement.Speed,
            DefaultColor = ColorOf(player.SkinnedMesh),
        };
        _playerBeforeFreezeData = hold.Player;
        // Overlapping freezes slow from the original speed, not again from an already slowed one.
        player.PlayerMovement.Speed = hold.Player!.DefaultMoveSpeed / _playerSlowMoveSpeedValue;
        Tint(player.SkinnedMesh, _playerFreezeColor, player.GameObject);

        // Separate from the zombies' timer, so the player is restored whether or not an enemy was
        // frozen.
        Tween.DelayedCall(_freezeTime, () => RestorePlayer(player)).SetLink(GameObject);
    }

    private void RestorePlayer(Player player)
    {
        var record = _playerBeforeFreezeData;
        if (player == null || record == null) return;
        var hold = player.GetComponent<FreezeHold>();
        // While another freeze still holds the player this returns false, and speed and colour
        // stay as they are for that one to restore.
        if (hold != null && hold.Release())
        {
            Tint(player.SkinnedMesh, record.DefaultColor, player.GameObject);
            if (player.PlayerMovement != null) player.PlayerMovement.Speed = record.DefaultMoveSpeed;
        }
        EngineObject.Destroy(GameObject, RemoveAfterRestore);
    }

    /// <summary>
    /// White stands in when there is no renderer or material; Tint does nothing in that case
    /// either.
    /// </summary>
    private static Color ColorOf(MeshRenderer? renderer) => renderer?.Material?.Color ?? Color.White;

    private static void Tint(MeshRenderer? renderer, Color color, GameObject owner)
    {
        var material = renderer?.Material;
        if (material == null) return;
        // Running tweens on the material are stopped first, so a fade to the freeze colour and a
        // fade back cannot pull against each other. The new tween is linked to the tinted object,
        // not to the freezer.
        material.KillTweens();
        material.TweenColor(color, TintTime).SetLink(owner);
    }

    /// <summary>
    /// Prefers the animator held by the enemy's animation component and falls back to one on the
    /// model; null when neither exists, which callers must check.
    /// </summary>
    private static Animator? AnimatorOf(Enemy enemy) =>
        enemy.EnemyAnimator is EnemyAnimatorBase animator && animator.Animator != null ? animator.Animator
            : enemy.Model != null ? enemy.Model.GetComponent<Animator>() : null;
}
