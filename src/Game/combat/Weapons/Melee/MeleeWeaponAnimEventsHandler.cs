using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Receives the swing animation's events on the animated model and opens or closes the held katana's damage
/// window, showing its trail while it is open.
/// </summary>
public class MeleeWeaponAnimEventsHandler : Component
{
    static MeleeWeaponAnimEventsHandler()
    {
        MethodRegistry.Register<MeleeWeaponAnimEventsHandler>(nameof(OpenDamageWindow), h => h.OpenDamageWindow());
        MethodRegistry.Register<MeleeWeaponAnimEventsHandler>(nameof(CloseDamageWindow), h => h.CloseDamageWindow());
    }

    private Shooter? _shooter;

    protected override void Awake()
    {
        var parent = Transform.Parent;
        _shooter = parent != null ? parent.GameObject.GetComponentInChildren<Shooter>(includeInactive: true) : null;
    }

    public void OpenDamageWindow()
    {
        if (Katana() is not { } blade) return;
        if (blade.SplashTrail != null) blade.SplashTrail.SetActive(true);
        blade.OpenDamageWindow();
    }

    public void CloseDamageWindow()
    {
        if (Katana() is not { } blade) return;
        if (blade.SplashTrail != null) blade.SplashTrail.SetActive(false);
        blade.CloseDamageWindow();
    }

    private MeleeWeapon? Katana() =>
        _shooter != null && _shooter.CurrentWeapon is MeleeWeapon blade && blade.WeaponType == WeaponType.Katana ? blade : null;
}
