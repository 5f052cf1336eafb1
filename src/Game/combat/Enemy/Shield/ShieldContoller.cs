using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Holds the shield up by blending the right hand's inverse-kinematics rig in; the hand drops when the shield breaks.</summary>
public class ShieldContoller : Component
{
    public TwoBoneIK? RhandRig;
    public float Duration = 0.3f;
    public Shield? Shield;
    private Tween? _tween;
    private Shield? _subscribed;

    public Tween? RunningTween => _tween;

    protected override void Awake() => Subscribe();

    protected override void Start() => Subscribe();

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnShieldDestroed -= UnLockRHand;
        _subscribed = null;
        Tween.KillIfActive(_tween);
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
        Tween.KillIfActive(_tween);
        var rig = RhandRig;
        if (rig == null) return;
        _tween = Tween.To(() => rig.Weight, w => rig.Weight = w, weight, Duration).SetEase(Ease.Linear).SetLink(GameObject);
    }

    public void UnLockRHand() => SetAnimationState(0);
}
