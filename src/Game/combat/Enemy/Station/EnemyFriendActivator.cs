/*
 * ActivateFriends searches afresh on each call and then runs the caller's action on every enemy
 * found. The search reads the enemies listed by EnemyProvider and measures from the owner given to
 * Construct; without an owner the list stays empty and no action runs. Friends shows the result of
 * the last search, not the present surroundings.
 */
using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Wakes the tracked enemies around its owner when the owner is sent at the player.</summary>
public class EnemyFriendActivator : Component
{
    public float FindRadius = 7.5f;
    private EnemyProvider? _enemyProvider;
    private Enemy? _owner;
    private readonly List<Enemy> _enemyList = new();

    public IReadOnlyList<Enemy> Friends => _enemyList;

    protected override void Awake() => _enemyProvider = AllServices.Container.Single<EnemyProvider>();

    public void Construct(Enemy owner) => _owner = owner;

    public void ActivateFriends(Action<Enemy> action)
    {
        FIndFriends();
        // A copy: the action may change what the tracker lists.
        var friends = _enemyList.ToArray();
        foreach (var friend in friends) action(friend);
    }

    public void FIndFriends()
    {
        _enemyList.Clear();
        _enemyProvider ??= AllServices.Container.Single<EnemyProvider>();
        if (_enemyProvider == null || _owner == null) return;
        var centre = _owner.Transform.Position;
        // Squared to match DistanceSquared: a radius of 7.5 gives 56.25, and an enemy exactly on
        // the edge is included.
        float limit = FindRadius * FindRadius;
        foreach (var other in _enemyProvider.Enemies)
        {
            if (!EngineObject.IsAlive(other) || ReferenceEquals(other, _owner)) continue;
            if (Vector3.DistanceSquared(other.Transform.Position, centre) <= limit) _enemyList.Add(other);
        }
    }
}
