using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Forwards the trigger contacts of the collider on this object.</summary>
public class TriggerEnterCatcher : Component
{
    public event Action<Collider>? OnTriggered;

    protected override void OnTriggerEnter(Collider other) => OnTriggered?.Invoke(other);
}
