using System.Collections;
using System.Numerics;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// An enemy's lobbed grenade: it jumps to a point on the ground where a marker shows the impact zone, waits, then
/// hurts every player-layer object with a <see cref="Health"/> still within <see cref="ExplosionRange"/>.
/// Made per lob and destroyed by its own explosion, unless it came from its grenadier's <see cref="GrenadeRack"/>:
/// then it goes back to the rack once its trail has faded, keeping its marker and its blast for the next throw.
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
    private DormantObject? _markerAhead;
    private readonly Collider[] _hits = new Collider[16];
    private int _playerLayer;
    private GrenadeRack? _rack;
    private bool _fromRack;
    private readonly Action _landed;
    private readonly Action _trailFaded;
    private WaitForSeconds? _explosionWait;
    private ExplosionRoutine? _explosionSteps;
    private Coroutine? _explosion;

    public GrenadeEnemyBullet()
    {
        _landed = Landed;
        _trailFaded = TrailFaded;
    }

    /// <summary>Raised once the blast has been dealt, before the grenade is destroyed.</summary>
    public event Action? OnExploded;

    public GameObject? SpawnedAttackZone => _spawnedAttackTargetZoneEffect;

    protected override void Awake()
    {
        base.Awake();
        _playerLayer = StaticData?.ForLayers().PlayerLayer ?? 0;
    }

    /// <summary>Keeps <paramref name="marker"/>, an instance of the marker made asleep, for this grenade's first marker.</summary>
    public void HoldMarkerAhead(DormantObject marker)
    {
        _markerAhead?.Discard();
        _markerAhead = marker;
    }

    /// <summary>
    /// Makes what the first landing would make (the wait before the blast, the routine's steps and its handle) now,
    /// for a rack's grenade made asleep: its first throw then makes none of it.
    /// </summary>
    public void MakeLandingAhead()
    {
        _explosionWait ??= new WaitForSeconds(ExplosionDelay);
        _explosionSteps ??= new ExplosionRoutine(this);
        _explosion ??= MakeRoutineHandleAhead();
    }

    /// <summary>Taken from <paramref name="rack"/> for a throw; it goes back there when done.</summary>
    public void ReadyForThrow(GrenadeRack rack)
    {
        _rack = rack;
        _fromRack = true;
    }

    /// <summary>Lets go of the marker made ahead for a grenade that is discarded unused.</summary>
    public void DiscardAhead()
    {
        _markerAhead?.Discard();
        _markerAhead = null;
        EffectVisualiser?.DiscardMadeAhead();
    }

    public override void SpawnAttackZone(Vector3 targetPos)
    {
        if (AttackTargetZoneEffect == null) return;
        var marker = NextMarker();
        marker.Transform.SetParent(null, true);
        marker.Transform.Position = targetPos + new Vector3(0, AttackTargetZoneEffectYOffest, 0);
        marker.SetActive(true);
        _spawnedAttackTargetZoneEffect = marker;
    }

    public override void TakeBackAttackZone(bool forGood)
    {
        var marker = _spawnedAttackTargetZoneEffect;
        if (marker == null || !EngineObject.IsAlive(marker)) return;
        // A rack's grenade keeps its marker, out of sight, for its next throw; any other marker is made per throw.
        if (_rack != null && !forGood)
        {
            if (marker.ActiveSelf) marker.SetActive(false);
            return;
        }
        _spawnedAttackTargetZoneEffect = null;
        EngineObject.Destroy(marker);
    }

    // A marker this grenade showed before is shown again as a new one would be: unscaled, its pulse from the start.
    private GameObject NextMarker()
    {
        var kept = _spawnedAttackTargetZoneEffect;
        if (_rack != null && kept != null && EngineObject.IsAlive(kept) && !kept.ActiveSelf)
        {
            kept.Transform.LocalScale = Vector3.One;
            kept.GetComponent<TweenAnimation>()?.Restart();
            return kept;
        }
        if (_markerAhead != null)
        {
            var ahead = _markerAhead;
            _markerAhead = null;
            return ahead.Wake();
        }
        return EngineObject.Instantiate(AttackTargetZoneEffect!);
    }

    public override void Fly(Vector3 targetPos)
    {
        Transform.TweenJumpReused(targetPos, JumpPower, 1, JumpTime).SetEase(JumpEase).SetLink(GameObject)
            .OnComplete(_landed);
    }

    // The landing's wait and blast run as a routine; a grenade thrown again runs them in the same routine objects.
    private void Landed()
    {
        if (this == null) return;
        var explosion = _explosion is { IsRunning: true } ? new ExplosionRoutine(this) : (_explosionSteps ??= new ExplosionRoutine(this)).Rewound();
        _explosion = StartCoroutine(explosion, _explosion);
    }

    /// <summary>
    /// The explosion's steps, as a routine: it waits <see cref="ExplosionDelay"/>, blasts, and a rack's grenade is put
    /// away at the end of that frame.
    /// </summary>
    private sealed class ExplosionRoutine(GrenadeEnemyBullet grenade) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public ExplosionRoutine Rewound()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = grenade._explosionWait ??= new WaitForSeconds(grenade.ExplosionDelay);
                    return true;
                case 1:
                    _step = 3;
                    if (!grenade.Blast()) return false;
                    // Drawn in this frame as a destroyed one would be, then put away.
                    _step = 2;
                    Current = WaitForEndOfFrame.Instance;
                    return true;
                case 2:
                    _step = 3;
                    grenade.PutAway();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Rewound();
    }

    // Returns whether the grenade waits for the end of the frame to be put away (a rack's); any other is destroyed.
    private bool Blast()
    {
        int count = Physics.OverlapSphereNonAlloc(Transform.Position, ExplosionRange, _hits, _playerLayer, QueryTriggerInteraction.Collide);
        for (int i = 0; i < count; i++)
        {
            var health = _hits[i]?.GameObject.GetComponent<Health>();
            health?.TakeDamage(Damage);
        }
        EffectVisualiser?.ShowEffect(Transform.Position);
        if (SoundType != SoundType.None) AudioService?.PlaySfx(SoundType);
        if (_rack != null)
        {
            if (TrailEffect != null) TrailEffect.Transform.SetParent(null, true);
            if (_spawnedAttackTargetZoneEffect != null) _spawnedAttackTargetZoneEffect.SetActive(false);
            OnExploded?.Invoke();
            return true;
        }
        if (TrailEffect != null)
        {
            TrailEffect.Transform.SetParent(null, true);
            EngineObject.Destroy(TrailEffect, TrailLinger);
        }
        if (_spawnedAttackTargetZoneEffect != null) _spawnedAttackTargetZoneEffect.SetActive(false);
        OnExploded?.Invoke();
        if (_spawnedAttackTargetZoneEffect != null) EngineObject.Destroy(_spawnedAttackTargetZoneEffect);
        EngineObject.Destroy(GameObject);
        return false;
    }

    private void PutAway()
    {
        GameObject.SetActive(false);
        ReusedTweens.DelayedCallReused(TrailLinger, _trailFaded).SetLink(GameObject);
    }

    // The trail has faded where the blast left it: it comes back under the grenade, which goes back to its rack.
    private void TrailFaded()
    {
        var rack = _rack;
        _rack = null;
        if (TrailEffect != null && EngineObject.IsAlive(TrailEffect))
        {
            TrailEffect.Transform.SetParent(Transform, false);
            TrailEffect.Transform.LocalPosition = Vector3.Zero;
            TrailEffect.Transform.LocalRotation = Quaternion.Identity;
            TrailEffect.Transform.LocalScale = Vector3.One;
        }
        rack?.PutBack(this);
    }

    protected override void OnDestroy()
    {
        _markerAhead?.Discard();
        _markerAhead = null;
        if (!_fromRack) return;
        // A marker put away with the rack's grenade goes with it; one still showing stays, as a destroyed grenade's does.
        var marker = _spawnedAttackTargetZoneEffect;
        if (marker != null && EngineObject.IsAlive(marker) && !marker.ActiveSelf) EngineObject.Destroy(marker);
        if (TrailEffect != null && EngineObject.IsAlive(TrailEffect) && TrailEffect.Transform.Parent == null) EngineObject.Destroy(TrailEffect, TrailLinger);
    }
}
