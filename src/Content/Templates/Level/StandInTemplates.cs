using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>
/// Stand-ins for the held weapons until the weapons ship their own templates: each is registered only while its
/// address is free, and a real template registered later replaces it.
/// </summary>
public static class StandInTemplates
{
    public static void Register()
    {
        foreach (var weapon in Enum.GetValues<WeaponType>())
        {
            if (weapon == WeaponType.None) continue;
            var w = weapon;
            RegisterIfFree("Weapons/" + w, () => BuildWeapon(w));
        }
    }

    private static void RegisterIfFree(string address, Func<GameObject> build)
    {
        if (!EngineRuntime.Templates.TryGet(address, out _)) EngineRuntime.Templates.Register(address, build);
    }

    private static GameObject BuildWeapon(WeaponType weapon)
    {
        var go = Quelvar.Content.Models.WeaponModels.Build(weapon.ToString());
        go.AddComponent<Weapon>().WeaponType = weapon;
        return go;
    }
}
