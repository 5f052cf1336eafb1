/*
 * Turns two named animation events into the start and end of a cast: the start marks the attack as
 * running, hides the warning zones and fires the spells, and the end leaves the attack animation
 * and clears the mark.
 */
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Receives the ice zombie's cast-animation events on the animator's object.</summary>
public class UseSpellAnimEventHandler : Component
{
    public IceEnemyRef? IceEnemyRef;
    public IceEnemyAttack? IceEnemyAttack;

    static UseSpellAnimEventHandler()
    {
        // The names are string literals, so renaming a method does not change the name it is
        // registered under.
        MethodRegistry.Register<UseSpellAnimEventHandler>("StartUseSimpleTrailSpell", h => h.StartUseSimpleTrailSpell());
        MethodRegistry.Register<UseSpellAnimEventHandler>("EndUseSimpleTrailSpell", h => h.EndUseSimpleTrailSpell());
    }

    public void StartUseSimpleTrailSpell()
    {
        var attack = IceEnemyAttack;
        if (attack == null) return;
        attack.IsAttacking = true;
        attack.HideZones();
        if (IceEnemyRef == null) return;
        foreach (var spell in IceEnemyRef.IceSpells)
            if (spell != null) spell.UseSpell();
    }

    public void EndUseSimpleTrailSpell()
    {
        IceEnemyRef?.EnemyAthletAnimator?.SetAttackAnimMode(false);
        if (IceEnemyAttack != null) IceEnemyAttack.IsAttacking = false;
    }
}
