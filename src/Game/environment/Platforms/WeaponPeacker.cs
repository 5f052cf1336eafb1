using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>A weapon stand that offers one weapon.</summary>
public class WeaponPeacker : Component
{
    public WeaponType WeaponType;
    public GameObject? Model;
    public GameObject? TutorialArrow;
    /// <summary>Raised when the player leaves the stand or picks its weapon.</summary>
    public Action? OnWindowHided;

    public void ReturnWeapon() => Model?.SetActive(true);
}
