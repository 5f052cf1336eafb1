using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Holds the current weapon of its owner.</summary>
public class Shooter : Component
{
    public Weapon? CurrentWeapon;
    public bool CanShoot = true;
    public event Action? OnWeaponAssigned;

    public void AssignWeapon() => OnWeaponAssigned?.Invoke();
}
