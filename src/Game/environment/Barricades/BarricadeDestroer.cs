using System.Numerics;
using CodeBase.Combat;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// Enemies standing in the pressure box press on the barricade: every 0.3 s of game time it loses one point per
/// enemy, and a super-strong enemy breaks it at once. The box is unrotated, spanned by the world positions of two
/// opposite corners.
/// </summary>
public class BarricadeDestroer : Component
{
    private const float TickSeconds = 0.3f;
    private const int MaxEnemies = 20;

    public Barricade? Barricade;
    public Transform? BarricadeOrigin;
    public Transform? BarricadeDestination;
    private readonly Collider[] _enemiesColliders = new Collider[MaxEnemies];
    private float _timer;
    private int _enemyMask = -1;
    private Health? _subscribed;

    protected override void Awake()
    {
        Barricade ??= GetComponent<Barricade>();
        var layers = AllServices.Container.Single<IStaticDataService>()?.ForLayers();
        if (layers != null) _enemyMask = layers.EnemyLayer;
    }

    protected override void Start()
    {
        _subscribed = Barricade?.Health;
        if (_subscribed != null) _subscribed.HealthChanged += CheckHealth;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.HealthChanged -= CheckHealth;
    }

    public int EnemyMask { get => _enemyMask; set => _enemyMask = value; }

    protected override void Update()
    {
        if (Barricade == null || !Barricade.IsAlive) return;
        if (ProjectContext.Instance?.PauseService?.IsPaused ?? false) return;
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

    public void DestroyBarricadeImmediate()
    {
        if (Barricade == null) return;
        Barricade.IsAlive = false;
        Barricade.OnBarricadeDestroed?.Invoke();
    }

    public void RestoreBarricade(bool playSounds)
    {
        if (Barricade == null || !Barricade.CamBeRestored) return;
        Barricade.IsAlive = true;
        Barricade.IsDamaged = false;
        Barricade.CamBeRestored = false;
        Barricade.Health?.Restore();
        _timer = 0;
        Barricade.OnBarricadeRestored?.Invoke();
    }

    private int CountEnemies()
    {
        if (!GameObject.ActiveInHierarchy || Transform.LocalScale.LengthSquared() < 1e-10f) return 0;
        if (BarricadeOrigin == null || BarricadeDestination == null) return 0;
        var a = BarricadeOrigin.Position;
        var b = BarricadeDestination.Position;
        return Physics.OverlapBoxNonAlloc((a + b) * 0.5f, Vector3.Abs(b - a) * 0.5f, _enemiesColliders, Quaternion.Identity, _enemyMask);
    }

    private void CheckHealth()
    {
        if (Barricade == null || Barricade.Health == null || !Barricade.IsAlive) return;
        if (Barricade.Health.Current > 0) { Barricade.IsDamaged = true; return; }
        Barricade.IsAlive = false;
        Barricade.OnBarricadeDestroed?.Invoke();
    }
}
