using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Forwards the trigger contacts of the collider on this object.</summary>
public class TriggerEnterCatcher : Component
{
    /// <summary>Also forward solid contacts (a ragdoll limb landing on solid ground never enters a trigger).</summary>
    public bool CatchCollisions;

    public event Action<Collider>? OnTriggered;

    protected override void OnTriggerEnter(Collider other) => OnTriggered?.Invoke(other);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (CatchCollisions) OnTriggered?.Invoke(collision.Collider);
    }
}
