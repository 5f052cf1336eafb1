namespace CodeBase.Combat;

/// <summary>A weapon thrown by the character's throw animation: one event puts a new one in hand, another lets it go.</summary>
public interface IThrower
{
    void Reload();
    void Throw();
}
