using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Performs an actor's death once per life, when its health reaches zero: the player's death fails the stage, an
/// enemy's raises <see cref="OnEnemyDeath"/> and counts the kill.
/// </summary>
public class Death : Component
{
    public bool IsPalyer;
    public bool IsDead;
    public Health? Health;
    public FeedbackPlayer? DeathFeedbacks;

    public event Action? OnEnemyDeath;

    private IGameStateMachine? _stateMachine;
    private IVibroService? _vibroService;
    private IGameFactory? _gameFactory;
    private IPersistentProgressService? _progressService;
    private Health? _subscribed;

    protected override void Awake()
    {
        var services = AllServices.Container;
        _stateMachine = services.Single<IGameStateMachine>();
        _vibroService = services.Single<IVibroService>();
        _gameFactory = services.Single<IGameFactory>();
        _progressService = services.Single<IPersistentProgressService>();
        Subscribe();
    }

    // Templates may set Health after creation; the subscription follows it.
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

        if (IsPalyer) DieAsPlayer();
        else
        {
            OnEnemyDeath?.Invoke();
            var stats = _progressService?.Progress?.HeroStats;
            if (stats != null) stats.CountEnemiesKilled++;
        }

        if (DeathFeedbacks != null) DeathFeedbacks.Play();
        _vibroService?.PlayLightImpact();
    }

    private void DieAsPlayer()
    {
        var player = GetComponentInParent<Player>();
        if (player?.Animator != null) player.Animator.ApplyRootMotion = true;
        var weapon = player?.Shooter?.CurrentWeapon;
        if (weapon != null)
        {
            weapon.Stop();
            weapon.GameObject.SetActive(false);
        }
        CombatLevel.MarkLost(_gameFactory);
        _stateMachine?.Enter<FailedState>();
    }
}
