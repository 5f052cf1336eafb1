using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>A small burst of particles on every hit that takes health.</summary>
public class EnemyHitEffect : Component
{
    public Health? Health;
    public ParticleSystem? Particles;
    public int Count = 6;
    private Health? _subscribed;

    protected override void Start()
    {
        _subscribed = Health;
        if (_subscribed != null) _subscribed.TakeDamageEvent += OnDamage;
        // Emitting nothing sizes the particle buffer now, so the first hit in a fight allocates nothing.
        Particles?.Emit(0);
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.TakeDamageEvent -= OnDamage;
    }

    private void OnDamage(float applied)
    {
        if (applied > 0 && Particles != null) Particles.Emit(Count);
    }
}
