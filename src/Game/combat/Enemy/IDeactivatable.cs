namespace CodeBase.Combat;

/// <summary>A station behaviour that is switched off when its enemy is sent at the player.</summary>
public interface IDeactivatable
{
    void Deactivate();
}
