using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Passes the throw animation's "Reload" and "Throw" events from the animated model to the character's <see cref="ThrowShooter"/>.</summary>
public class ThrowAnimEventsHandler : Component
{
    static ThrowAnimEventsHandler()
    {
        MethodRegistry.Register<ThrowAnimEventsHandler>(nameof(Reload), h => h.Reload());
        MethodRegistry.Register<ThrowAnimEventsHandler>(nameof(Throw), h => h.Throw());
    }

    public ThrowShooter? ThrowShooter;

    public void Reload() => ThrowShooter?.Reload();
    public void Throw() => ThrowShooter?.Throw();
}
