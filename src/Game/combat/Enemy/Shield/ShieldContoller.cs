using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Holds the shield up by blending the right hand's inverse-kinematics rig in; the hand drops when the shield breaks.</summary>
public class ShieldContoller : Component
{
    public TwoBoneIK? RhandRig;
    public float Duration = 0.3f;
    public Shield? Shield;
    // The blend is a reused tween, held by handle; its reads and writes are made once and go to the rig it blends.
    private TweenHandle _tween;
    private TwoBoneIK? _blended;
    private readonly Func<float> _readWeight;
    private readonly Action<float> _writeWeight;
    private Shield? _subscribed;

    public ShieldContoller()
    {
        _readWeight = () => _blended!.Weight;
        _writeWeight = w => _blended!.Weight = w;
    }

    /// <summary>The blend under way or last run, while it is still this controller's.</summary>
    public Tween? RunningTween => _tween.Tween;

    protected override void Awake() => Subscribe();

    protected override void Start() => Subscribe();

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnShieldDestroed -= UnLockRHand;
        _subscribed = null;
        _tween.Kill();
    }

    private void Subscribe()
    {
        if (ReferenceEquals(_subscribed, Shield)) return;
        if (_subscribed != null) _subscribed.OnShieldDestroed -= UnLockRHand;
        _subscribed = Shield;
        if (_subscribed != null) _subscribed.OnShieldDestroed += UnLockRHand;
    }

    public void SetAnimationState(float weight)
    {
        _tween.Kill();
        var rig = RhandRig;
        if (rig == null) return;
        _blended = rig;
        _tween = new TweenHandle(ReusedTweens.ToReused(_readWeight, _writeWeight, weight, Duration).SetEase(Ease.Linear).SetLink(GameObject));
    }

    public void UnLockRHand() => SetAnimationState(0);
}
