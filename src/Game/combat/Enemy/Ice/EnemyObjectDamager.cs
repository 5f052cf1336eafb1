using CodeBase.Infrastructure;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>A damaging trigger of an enemy's attack: whatever health on <see cref="DamageLayer"/> it touches loses 1 point per contact.</summary>
public class EnemyObjectDamager : Component
{
    public const float DamagePerContact = 1f;

    public int DamageLayer;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LayerMask.Contains(DamageLayer, other.GameObject.Layer)) return;
        if (ProjectContext.Instance?.PauseService?.IsPaused ?? false) return;
        other.GameObject.GetComponent<Health>()?.TakeDamage(DamagePerContact);
    }
}
