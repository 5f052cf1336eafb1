using System.Collections;
using System.Numerics;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// An enemy's lobbed grenade: it jumps to a point on the ground where a marker shows the impact zone, waits, then
/// hurts every player-layer object with a <see cref="Health"/> still within <see cref="ExplosionRange"/>.
/// Created per lob and destroyed by its own explosion.
/// </summary>
public class GrenadeEnemyBullet : BulletBase
{
    public const float TrailLinger = 2f;

    public EffectVisualiser? EffectVisualiser;
    public SoundType SoundType = SoundType.GrenadeBazuka;
    public float JumpPower = 2f;
    public float JumpTime = 1f;
    public Ease JumpEase = Ease.Linear;
    public float ExplosionRange = 1.5f;
    public float ExplosionDelay = 0.5f;
    public GameObject? TrailEffect;
    public Template? AttackTargetZoneEffect;
    public float AttackTargetZoneEffectYOffest = 0.05f;

    private GameObject? _spawnedAttackTargetZoneEffect;
    private readonly Collider[] _hits = new Collider[16];
    private int _playerLayer;

    /// <summary>Raised once the blast has been dealt, before the grenade is destroyed.</summary>
    public event Action? OnExploded;

    public GameObject? SpawnedAttackZone => _spawnedAttackTargetZoneEffect;

    protected override void Awake()
    {
        base.Awake();
        _playerLayer = StaticData?.ForLayers().PlayerLayer ?? 0;
    }

    public override void SpawnAttackZone(Vector3 targetPos)
    {
        if (AttackTargetZoneEffect == null) return;
        var marker = EngineObject.Instantiate(AttackTargetZoneEffect);
        marker.Transform.SetParent(null, true);
        marker.Transform.Position = targetPos + new Vector3(0, AttackTargetZoneEffectYOffest, 0);
        marker.SetActive(true);
        _spawnedAttackTargetZoneEffect = marker;
    }

    public override void Fly(Vector3 targetPos)
    {
        Transform.TweenJump(targetPos, JumpPower, 1, JumpTime).SetEase(JumpEase).SetLink(GameObject)
            .OnComplete(() => { if (this != null) StartCoroutine(Explosion()); });
    }

    private IEnumerator Explosion()
    {
        yield return new WaitForSeconds(ExplosionDelay);
        int count = Physics.OverlapSphereNonAlloc(Transform.Position, ExplosionRange, _hits, _playerLayer, QueryTriggerInteraction.Collide);
        for (int i = 0; i < count; i++)
        {
            var health = _hits[i]?.GameObject.GetComponent<Health>();
            health?.TakeDamage(Damage);
        }
        EffectVisualiser?.ShowEffect(Transform.Position);
        if (SoundType != SoundType.None) AudioService?.PlaySfx(SoundType);
        if (TrailEffect != null)
        {
            TrailEffect.Transform.SetParent(null, true);
            EngineObject.Destroy(TrailEffect, TrailLinger);
        }
        if (_spawnedAttackTargetZoneEffect != null) _spawnedAttackTargetZoneEffect.SetActive(false);
        OnExploded?.Invoke();
        if (_spawnedAttackTargetZoneEffect != null) EngineObject.Destroy(_spawnedAttackTargetZoneEffect);
        EngineObject.Destroy(GameObject);
    }
}
