/*
 * One cycle runs as a chain of tweens, each completion callback starting the next step:
 * OnTriggerEnter, Rise, Hit, Recharge, Rearm. The trigger's Enabled flag is the state that keeps
 * cycles from overlapping, since it goes off on arming and comes back on only in Rearm. Update
 * polls the pause service and freezes or resumes the arming and recharge tweens. With the default
 * timings a full cycle lasts 0.3 + 0.15 + 0.4 + 0.15 + 3 = 4 seconds.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// A floor trap: an enemy stepping into <see cref="Trigger"/> arms it; after a short delay the spikes shoot up, hit
/// every enemy in the damager's area with an upward push, sink back, and recharge behind a filling bar before the
/// trigger is live again. The arming delay and the recharge stop while the game is paused; the rise and fall do not.
/// </summary>
public class Spikes : Component
{
    public Transform? SpikesMoving;
    public Collider? Trigger;
    public AreaDamager? Damager;
    public GameObject? ScaleParent;
    public Image? ScaleRestore;
    /// <summary>
    /// Target local Y at the top of the rise, not a distance: from a rest height of 0.1 the spikes
    /// travel 0.45.
    /// </summary>
    public float Height = 0.55f;
    public float MoveSpikesDuration = 0.15f;
    public float MoveSpikesBackDelay = 0.4f;
    public float DelayToActivateSpikes = 0.3f;
    public float DelayToActivateTrigger = 3f;
    public float Damage = 40f;
    public float ForcePower = 4f;

    private float _startYPos;
    private IStaticDataService? _staticDataService;
    private int _enemyMask;
    private Tween? _activateTween;
    private bool _isPaused;
    private Tween? _restoreTween;
    private Tween? _moveTween;
    /// <summary>
    /// The callbacks are created once in the constructor and reused, so a cycle allocates no new
    /// delegates for its steps.
    /// </summary>
    private readonly Action _rise;
    private readonly Action _hit;
    private readonly Action _recharge;
    private readonly Action _rearm;

    public Spikes()
    {
        _rise = Rise;
        _hit = Hit;
        _recharge = Recharge;
        _rearm = Rearm;
    }

    /// <summary>Armed and waiting for an enemy (false from arming until the recharge ends).</summary>
    public bool IsReady => Trigger != null && Trigger.Enabled;

    protected override void Awake()
    {
        _staticDataService = AllServices.Container.Single<IStaticDataService>();
        _enemyMask = _staticDataService?.ForLayers().EnemyLayer ?? 0;
        // The rest height comes from the placed object, and Hit sinks the spikes back to it.
        if (SpikesMoving != null) _startYPos = SpikesMoving.LocalPosition.Y;
        if (Damager != null)
        {
            Damager.ForceDirection = Vector3.UnitY;
            Damager.ForcePower = ForcePower;
        }
        ScaleParent?.SetActive(false);
        if (ScaleRestore != null) ScaleRestore.FillAmount = 0;
    }

    protected override void OnDestroy()
    {
        _activateTween.KillMe();
        _restoreTween.KillMe();
        _moveTween.KillMe();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Trigger == null || !Trigger.Enabled) return;
        // The mask has one bit per layer: an object on layer 8 tests bit 256. A mask of 0, used
        // when there is no static data, lets nothing arm the trap.
        if ((_enemyMask & (1 << other.GameObject.Layer)) == 0) return;
        Trigger.Enabled = false;
        _activateTween = Tween.DelayedCall(DelayToActivateSpikes, _rise).SetLink(GameObject);
        // Update pauses tweens only at the moment the pause begins, so one created during a pause
        // has to be paused here; Recharge does the same.
        if (_isPaused) _activateTween.Pause();
    }

    private void Rise()
    {
        _activateTween = null;
        if (SpikesMoving == null)
        {
            // Without a moving part there is no tween to wait for, so the damage and then the
            // recharge follow at once.
            Hit();
            return;
        }
        _moveTween = SpikesMoving.TweenLocalMoveY(Height, MoveSpikesDuration).SetLink(GameObject).OnComplete(_hit);
    }

    private void Hit()
    {
        Damager?.SetDamage(Damage);
        if (SpikesMoving == null)
        {
            Recharge();
            return;
        }
        // The delay holds the spikes at the top before they sink; the recharge starts only when
        // they are down.
        _moveTween = SpikesMoving.TweenLocalMoveY(_startYPos, MoveSpikesDuration)
            .SetDelay(MoveSpikesBackDelay).SetLink(GameObject).OnComplete(_recharge);
    }

    private void Recharge()
    {
        _moveTween = null;
        ScaleParent?.SetActive(true);
        if (ScaleRestore == null)
        {
            _restoreTween = Tween.DelayedCall(DelayToActivateTrigger, _rearm).SetLink(GameObject);
        }
        else
        {
            // Linear easing makes the bar show the true share of time passed: half full after 1.5
            // of 3 seconds.
            _restoreTween = ScaleRestore.TweenFillAmount(1f, DelayToActivateTrigger).SetEase(Ease.Linear).SetLink(GameObject).OnComplete(_rearm);
        }
        if (_isPaused) _restoreTween.Pause();
    }

    private void Rearm()
    {
        _restoreTween = null;
        ScaleParent?.SetActive(false);
        // The next recharge tween starts from the current fill, so the bar must be emptied here to
        // run from 0 again.
        if (ScaleRestore != null) ScaleRestore.FillAmount = 0;
        if (Trigger != null) Trigger.Enabled = true;
    }

    protected override void Update()
    {
        // A missing context or pause service counts as not paused.
        bool paused = ProjectContext.Instance?.PauseService?.IsPaused ?? false;
        if (paused)
        {
            if (_isPaused) return;
            _isPaused = true;
            if (_activateTween != null && _activateTween.IsActive()) _activateTween.Pause();
            if (_restoreTween != null && _restoreTween.IsActive()) _restoreTween.Pause();
        }
        else if (_isPaused)
        {
            _isPaused = false;
            _activateTween?.Play();
            _restoreTween?.Play();
        }
    }
}
