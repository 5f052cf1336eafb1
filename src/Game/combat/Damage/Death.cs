using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>An actor's death, once per life, when its health reaches zero.</summary>
public class Death : Component
{
    public bool IsPalyer;
    public bool IsDead;
    public Health? Health;
    public FeedbackPlayer? DeathFeedbacks;

    public event Action? OnEnemyDeath;

    private Health? _subscribed;

    protected override void Awake() => Subscribe();

    protected override void Start() => Subscribe();

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.HealthChanged -= TryDeath;
        _subscribed = null;
    }

    private void Subscribe()
    {
        if (ReferenceEquals(_subscribed, Health)) return;
        if (_subscribed != null) _subscribed.HealthChanged -= TryDeath;
        _subscribed = Health;
        if (_subscribed != null) _subscribed.HealthChanged += TryDeath;
    }

    public void TryDeath()
    {
        if (Health == null || Health.Current > 0 || IsDead) return;
        IsDead = true;
        if (!IsPalyer) OnEnemyDeath?.Invoke();
        if (DeathFeedbacks != null) DeathFeedbacks.Play();
    }
}
