using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Hit points of anything that can be hurt. Lowering <see cref="Current"/> (or setting it to the same value) raises
/// <see cref="HealthChanged"/>; raising it is silent, so death is only ever detected on the way down.
/// </summary>
public class Health : Component
{
    public event Action? HealthChanged;
    public event Action? HealthRestored;
    public event Action? HealthMaxUpdated;
    public event Action<float>? TakeDamageEvent;

    public float Max = 100;
    [SerializeField] private float _current;

    public float Current
    {
        get => _current;
        set
        {
            float old = _current;
            _current = value;
            if (value <= old) HealthChanged?.Invoke();
        }
    }

    public bool IsDead => Current <= 0;

    protected override void Awake() => Restore();

    public void TakeDamage(float damage)
    {
        float applied = Current < damage ? Current : damage;
        Current -= applied;
        TakeDamageEvent?.Invoke(applied);
    }

    public void Restore()
    {
        Current = Max;
        HealthRestored?.Invoke();
    }

    public void UpdateMax() => HealthMaxUpdated?.Invoke();
}
