using System.Collections;
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.StaticData;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// Enemies standing in the pressure box press on the barricade: every 0.3 s of game time it loses one point per
/// enemy collider in the box, and a super-strong enemy breaks it at once. As health falls below each part's threshold
/// the next part breaks off; the last one destroys the barricade. The box is unrotated: its centre is the
/// destroyer's world position plus <see cref="BarricadeOrigin"/>, its half-extents <see cref="BarricadeDestination"/>.
/// </summary>
public class BarricadeDestroer : Component
{
    public const float TickSeconds = 0.3f;
    private const int MaxEnemies = 20;

    public Barricade? Barricade;
    public Vector3 BarricadeOrigin;
    public Vector3 BarricadeDestination;
    private readonly Collider[] _enemiesColliders = new Collider[MaxEnemies];
    private float _timer;
    private int _enemyMask = -1;
    private int _playerLayer = -1;
    private IGameFactory? _gameFactory;
    private IAudioService? _audioService;
    private IVibroService? _vibroService;
    private Health? _subscribed;
    private float _lastHealth;
    private readonly Action _checkHealth;

    public BarricadeDestroer() => _checkHealth = CheckHealth;

    public int EnemyMask { get => _enemyMask; set => _enemyMask = value; }

    protected override void Awake()
    {
        Barricade ??= GetComponent<Barricade>();
        var services = AllServices.Container;
        var layers = services.Single<IStaticDataService>()?.ForLayers();
        if (layers != null)
        {
            _enemyMask = layers.EnemyLayer;
            _playerLayer = layers.PlayerLayer;
        }
        _gameFactory = services.Single<IGameFactory>();
        _audioService = services.Single<IAudioService>();
        _vibroService = services.Single<IVibroService>();
        Subscribe();
    }

    protected override void Start() => Subscribe();

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.HealthChanged -= _checkHealth;
        _subscribed = null;
    }

    private void Subscribe()
    {
        var health = Barricade?.Health;
        if (health == null || ReferenceEquals(health, _subscribed)) return;
        if (_subscribed != null) _subscribed.HealthChanged -= _checkHealth;
        _subscribed = health;
        _lastHealth = health.Current;
        health.HealthChanged += _checkHealth;
    }

    protected override void Update()
    {
        if (ProjectContext.Instance?.PauseService?.IsPaused ?? false) return;
        if (Barricade == null || !Barricade.IsAlive) return;
        if (_timer > Time.TimeSinceStart) return;
        _timer = Time.TimeSinceStart + TickSeconds;

        int count = CountEnemies();
        for (int i = 0; i < count; i++)
        {
            var enemy = _enemiesColliders[i].GameObject.GetComponentInParent<Enemy>();
            if (enemy != null && enemy.IsSuperStrong)
            {
                DestroyBarricadeImmediate();
                return;
            }
        }
        if (count > 0) DamageOnBarricade(count);
    }

    public void DamageOnBarricade(float damage) => Barricade?.Health?.TakeDamage(damage);

    /// <summary>Destroys the barricade at once: every part still standing breaks, in order.</summary>
    public void DestroyBarricadeImmediate()
    {
        var barricade = Barricade;
        if (barricade == null) return;
        barricade.IsAlive = false;
        barricade.RaiseDestroyed();
        foreach (var part in barricade.BarricadeParts)
            if (!part.IsDestoroed) BreakPart(part);
    }

    /// <summary>Sets a new health maximum and spreads the parts' thresholds evenly below it.</summary>
    public void Upgrade(float newMax)
    {
        var barricade = Barricade;
        if (barricade == null) return;
        barricade.IsAlive = true;
        if (barricade.Health != null) barricade.Health.Max = newMax;
        int n = barricade.PartsParent != null ? barricade.PartsParent.ChildCount : barricade.BarricadeParts.Length;
        if (n == 0) return;
        for (int i = 0; i < barricade.BarricadeParts.Length; i++)
            barricade.BarricadeParts[i].MinHeatlhToDestroy = newMax - (i + 1) * newMax / n;
    }

    /// <summary>Repairs the barricade when a repair is allowed now (once per build phase).</summary>
    public void RestoreBarricade(bool playSounds)
    {
        var barricade = Barricade;
        if (barricade == null || !barricade.CamBeRestored) return;
        barricade.ShowRestoreIcon(false);
        barricade.IsAlive = true;
        barricade.IsDamaged = false;
        barricade.CamBeRestored = false;
        var health = barricade.Health;
        if (health != null)
        {
            // Back to full is not a hit: the part check must not see it as one.
            _lastHealth = health.Max;
            health.Restore();
            _lastHealth = health.Current;
        }
        barricade.CurrentPartIndex = 0;
        _timer = 0;
        barricade.OnBarricadeRestored?.Invoke();
        foreach (var part in barricade.BarricadeParts) part.IsDestoroed = false;

        if (playSounds && barricade.Feedbacks != null && barricade.Feedbacks.Entries.Count > 0)
            StartCoroutine(PlayRepairSounds(barricade));
        barricade.Feedbacks?.Play();
    }

    private IEnumerator PlayRepairSounds(Barricade barricade)
    {
        var entries = barricade.Feedbacks!.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            _audioService?.PlaySfx(SoundType.BarricadeRepair, barricade.AudioSource);
            _vibroService?.PlayLightImpact();
            if (entries[i].InitialDelay > 0) yield return new WaitForSeconds(entries[i].InitialDelay);
        }
    }

    private int CountEnemies()
    {
        if (!GameObject.ActiveInHierarchy || Transform.LocalScale.LengthSquared() < 1e-10f) return 0;
        return Physics.OverlapBoxNonAlloc(Transform.Position + BarricadeOrigin, BarricadeDestination, _enemiesColliders, Quaternion.Identity, _enemyMask);
    }

    private void CheckHealth()
    {
        var barricade = Barricade;
        var health = barricade?.Health;
        if (barricade == null || health == null) return;
        float previous = _lastHealth;
        _lastHealth = health.Current;
        // A repair to full raises the same event; only a hit counts.
        if (health.Current >= previous && health.Current >= health.Max) return;
        if (!barricade.IsAlive) return;
        var parts = barricade.BarricadeParts;
        if (parts.Length == 0 || barricade.CurrentPartIndex >= parts.Length)
        {
            // Nothing left to break off: the wall goes when its health does.
            if (health.Current <= 0) Destroyed(barricade);
            return;
        }

        ShowEffect(barricade.EffectVisualiserDamage, parts[barricade.CurrentPartIndex]);
        // A heavy hit takes off every part whose threshold it passed, so the wall never stands at no health.
        while (barricade.IsAlive && health.Current <= parts[barricade.CurrentPartIndex].MinHeatlhToDestroy)
        {
            var part = parts[barricade.CurrentPartIndex];
            if (barricade.CurrentPartIndex >= parts.Length - 1) Destroyed(barricade);
            else barricade.CurrentPartIndex++;
            BreakPart(part);
            barricade.IsDamaged = true;
        }
    }

    private static void Destroyed(Barricade barricade)
    {
        barricade.IsAlive = false;
        barricade.RaiseDestroyed();
    }

    private static void ShowEffect(EffectVisualiser? visualiser, BarricadePartData part)
    {
        if (visualiser == null || part.Part == null) return;
        visualiser.ShowEffect(part.Part.Parent, part.Part.Position);
    }

    private void BreakPart(BarricadePartData part)
    {
        part.IsDestoroed = true;
        if (part.Part == null) return;
        part.Part.LocalScale = Vector3.Zero;
        ShowEffect(Barricade?.EffectVisualiserDestroy, part);
        _audioService?.PlaySfx(SoundType.BarricadePartBroke, Barricade?.AudioSource);
        // With the level's effects loaded, the template the load would hand out at once is at hand.
        var level = _gameFactory?.Level;
        var reserve = EngineObject.IsAlive(level) ? level!.GetComponent<EffectReserve>() : null;
        if (reserve != null && reserve.TryTemplate(EffectType.WoodDestoredPartsContainer, out var template)) ThrowSplinters(part.Part, template, reserve);
        else LoadAndThrowSplinters(part.Part).Forget("Barricade splinters");
    }

    private async Task LoadAndThrowSplinters(Transform part)
    {
        if (_gameFactory == null) return;
        var template = await _gameFactory.CreateEffect(EffectType.WoodDestoredPartsContainer);
        if (template == null || part == null || this == null) return;
        ThrowSplinters(part, template, null);
    }

    // Splinters made ahead with the level wake as instantiating the template there would make them.
    private void ThrowSplinters(Transform part, Template template, EffectReserve? reserve)
    {
        var material = part.GameObject.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Material;
        var parent = _gameFactory?.Level?.Transform;
        var container = reserve?.Take(EffectType.WoodDestoredPartsContainer, part.Position, part.Rotation, parent)
            ?? EngineObject.Instantiate(template, part.Position, part.Rotation, parent);
        var splinters = container.GetComponent<BarricadeBrokenParts>();
        if (splinters == null) return;
        if (material != null) splinters.SetMaterial(material);
        splinters.ForcBrokenParts();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var barricade = Barricade;
        if (barricade == null || (_playerLayer & (1 << other.GameObject.Layer)) == 0) return;
        if (!barricade.IsAlive || barricade.IsDamaged) RestoreBarricade(true);
    }
}
