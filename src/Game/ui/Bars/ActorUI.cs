using CodeBase.Combat;
using CodeBase.Infrastructure.Services;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>
/// Drives the health bar of the actor it sits on: shown at each health change and hidden again a second after the
/// last one (the player's bar stays). A boss's damage also lowers the HUD's boss bar.
/// </summary>
public class ActorUI : Component
{
    public const float HideDelay = 1f;

    public HpBar? HpBar;
    public Damager? Damager;

    private Health? _health;
    private IUIFactory? _uiFactory;
    // Game time at which the bar hides; negative while none is pending. A timer rather than a delayed call, so
    // the hits of a busy fight allocate nothing; the component is switched on only while one is pending, so a crowd
    // of unhurt zombies costs no update each.
    private float _hideAt = -1;

    protected override void Awake()
    {
        _uiFactory = AllServices.Container.Single<IUIFactory>();
        var health = GetComponent<Health>();
        if (health != null) Construct(health);
        Enabled = HidePending;
    }

    public void Construct(Health health)
    {
        Unsubscribe();
        _health = health;
        health.HealthChanged += UpdateHpBar;
        health.HealthRestored += RestoreHpBar;
        health.HealthMaxUpdated += RestoreHpBar;
        health.TakeDamageEvent += TakeDamageUpdate;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        _hideAt = -1;
    }

    protected override void Update()
    {
        if (_hideAt >= 0 && Time.TimeSinceStart >= _hideAt) HideCanvasGroup();
    }

    /// <summary>True while the bar waits to hide after the last health change.</summary>
    public bool HidePending => _hideAt >= 0;

    public void UpdateHpBar()
    {
        if (HpBar == null || _health == null) return;
        HpBar.SetVisible(true);
        HpBar.SetValue(_health.Current, _health.Max, false);
        if (IsPlayer) return;
        _hideAt = Time.TimeSinceStart + HideDelay;
        Enabled = true;
    }

    public void RestoreHpBar()
    {
        if (HpBar == null || _health == null) return;
        if (!HpBar.UseSlider)
        {
            // A fill bar has no range to reset: show the restored health on it.
            HpBar.SetValue(_health.Current, _health.Max, true);
            return;
        }
        HpBar.SetSliderMax(_health.Max);
        HpBar.SetCurrent(_health.Current);
    }

    public void TakeDamageUpdate(float damage)
    {
        if (Damager == null || !Damager.IsBoss) return;
        _uiFactory?.Hud?.StationBossProgressBar?.UpdateBossHpProgress(damage);
    }

    public void HideCanvasGroup()
    {
        _hideAt = -1;
        Enabled = false;
        if (HpBar != null && EngineObject.IsAlive(HpBar)) HpBar.SetVisible(false);
    }

    private bool IsPlayer => Damager != null && Damager.IsPlayer;

    private void Unsubscribe()
    {
        if (_health == null) return;
        _health.HealthChanged -= UpdateHpBar;
        _health.HealthRestored -= RestoreHpBar;
        _health.HealthMaxUpdated -= RestoreHpBar;
        _health.TakeDamageEvent -= TakeDamageUpdate;
        _health = null;
    }
}
