using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>The ice zombie's spells and animator, for its cycle and its animation events.</summary>
public class IceEnemyRef : Component
{
    public List<SimpleTrailSpell> IceSpells = new();
    public EnemyAthletAnimator? EnemyAthletAnimator;
    public IceEnemyAttack? IceEnemyAttack;
}
