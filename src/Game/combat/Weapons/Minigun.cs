/*
 * Drives RotateAnimation from the weapon's start and stop events; Awake subscribes and OnDestroy
 * unsubscribes, so AutomaticWeapon has to be set before Awake runs.
 */
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Spins the barrel while its weapon keeps firing.</summary>
public class Minigun : Component
{
    public AutomaticWeapon? AutomaticWeapon;
    public TweenAnimation? RotateAnimation;

    /// <summary>
    /// The weapon seen in Awake, kept so OnDestroy detaches from it even if the public field has
    /// changed.
    /// </summary>
    private AutomaticWeapon? _subscribed;

    protected override void Awake()
    {
        _subscribed = AutomaticWeapon;
        if (_subscribed == null) return;
        _subscribed.OnStartFire += Spin;
        _subscribed.OnStopFire += Pause;
    }

    protected override void OnDestroy()
    {
        if (_subscribed == null) return;
        _subscribed.OnStartFire -= Spin;
        _subscribed.OnStopFire -= Pause;
    }

    private void Spin() => RotateAnimation?.Play();
    private void Pause() => RotateAnimation?.Pause();
}
