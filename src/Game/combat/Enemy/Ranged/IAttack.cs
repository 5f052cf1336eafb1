namespace CodeBase.Combat;

/// <summary>What an attack animation's events drive: the missile taken in hand, then the attack itself.</summary>
public interface IAttack
{
    void SpawnMissile();
    void Attack();
}
