using System.Numerics;
using CodeBase.Infrastructure;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// An actor's damage intake: projectiles entering its trigger on <see cref="DamageLayer"/> hurt its
/// <see cref="Health"/>; on the player, anything on those layers touching the contact sphere hurts it too, at most
/// once per <see cref="Cooldown"/>.
/// </summary>
public class Damager : Component
{
    public float CurrentDamage;
    public int DamageLayer;
    public Health? Health;
    public MeshRenderer? Renderer;
    public bool IsPlayer;
    public bool IsBoss;
    public bool IsDead;
    public float Cooldown = 0.5f;
    public float DamagerRadius = 0.5f;
    public Vector3 DamagerOffset;
    public Color ColorGizmo = Color.Red;
    public float ChangeColorDuration = 0.1f;
    public Color ColorNormal = Color.Black;
    public Color ColorDamaged = new(0.8f, 0.8f, 0.8f);

    public event Action? OnDamage;

    private float _timer;
    // Game time at which the hit flash ends; 0 when none is pending.
    private float _flashEnd;
    private readonly Collider[] _contacts = new Collider[1];

    private static bool Paused => ProjectContext.Instance?.PauseService?.IsPaused ?? false;

    // The renderer's own material is made on first use; made here, the first hit in a fight allocates nothing.
    protected override void Start() => _ = Renderer?.Material;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LayerMask.Contains(DamageLayer, other.GameObject.Layer)) return;
        if (IsPlayer && Paused) return;
        var bullet = other.GameObject.GetComponentInParent<BulletBase>();
        if (bullet == null) return;

        Health?.TakeDamage(bullet.Damage);
        bullet.GameObject.SetActive(false);
        OnDamage?.Invoke();
        Flash();
    }

    protected override void Update()
    {
        if (_flashEnd > 0 && Time.TimeSinceStart >= _flashEnd) EndFlash();
        if (!IsPlayer || IsDead || Paused) return;
        float now = Time.TimeSinceStart;
        if (_timer > now) return;
        var center = Transform.Position + DamagerOffset;
        if (Physics.OverlapSphereNonAlloc(center, DamagerRadius, _contacts, DamageLayer) == 0) return;
        Health?.TakeDamage(CurrentDamage);
        if (Health != null && Health.Current <= 0) IsDead = true;
        _timer = now + Cooldown;
    }

    private void Flash()
    {
        if (Renderer == null) return;
        Renderer.Material?.SetColor(Material.EmissionColor, ColorDamaged);
        _flashEnd = Time.TimeSinceStart + ChangeColorDuration;
        if (_flashEnd <= 0) _flashEnd = float.Epsilon;
    }

    private void EndFlash()
    {
        _flashEnd = 0;
        if (Renderer != null) Renderer.Material?.SetColor(Material.EmissionColor, ColorNormal);
    }
}
