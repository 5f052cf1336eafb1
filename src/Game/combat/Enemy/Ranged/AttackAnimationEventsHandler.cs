/*
 * Every call goes on to the EnemyRangeAttack that Awake looks up through the parents, and does
 * nothing when there is none. The static constructor registers the three calls by name, once for
 * the type rather than per enemy.
 */
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Passes the grenadier's attack-animation events, raised on the animator's object, to its ranged attack.</summary>
public class AttackAnimationEventsHandler : Component, IAttack
{
    private EnemyRangeAttack? _rangeAttack;

    static AttackAnimationEventsHandler()
    {
        MethodRegistry.Register<AttackAnimationEventsHandler>("SpawnMissile", h => h.SpawnMissile());
        MethodRegistry.Register<AttackAnimationEventsHandler>("SpawnAttackZone", h => h.SpawnAttackZone());
        MethodRegistry.Register<AttackAnimationEventsHandler>("Attack", h => h.Attack());
    }

    /// <summary>
    /// Looked up once, so an attack component added later is not picked up.
    /// </summary>
    protected override void Awake() => _rangeAttack = GetComponentInParent<EnemyRangeAttack>();

    public void SpawnMissile() => _rangeAttack?.SpawnMissile();

    public void SpawnAttackZone() => _rangeAttack?.SpawnAttackZone();

    public void Attack() => _rangeAttack?.Attack();
}
