using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>A coin or crystal pickup; free for re-use while its object is inactive.</summary>
public class Coin : Component
{
    public CurrencyType CurrencyType = CurrencyType.Coins;
    public Rigidbody? Rigidbody;
    public Collider? Collider;
    public bool CanBeCollect = true;
    public MeshRenderer? Renderer;
    public Tween? JumpSequence;

    // Game times at which a fresh drop becomes touchable and collectable; negative when nothing is pending.
    private float _colliderAt = -1;
    private float _collectAt = -1;

    /// <summary>Switches the collider off now and on again after <paramref name="delay"/> seconds of game time.</summary>
    public void EnableColliderAfter(float delay)
    {
        if (Collider == null) return;
        Collider.Enabled = false;
        _colliderAt = Time.TimeSinceStart + delay;
    }

    /// <summary>Sets <see cref="CanBeCollect"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void AllowCollectAfter(float delay) => _collectAt = Time.TimeSinceStart + delay;

    // Timers kept here rather than as a delayed call per drop, so a drop allocates nothing.
    protected override void Update()
    {
        if (_colliderAt < 0 && _collectAt < 0) return;
        float now = Time.TimeSinceStart;
        if (_colliderAt >= 0 && now >= _colliderAt)
        {
            _colliderAt = -1;
            if (Collider != null) Collider.Enabled = true;
        }
        if (_collectAt >= 0 && now >= _collectAt)
        {
            _collectAt = -1;
            CanBeCollect = true;
        }
    }
}
