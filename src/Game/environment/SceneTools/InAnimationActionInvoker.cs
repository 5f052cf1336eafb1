using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Relays an animation event ("AnimationEventInvoke") to a callback set in code.</summary>
public class InAnimationActionInvoker : Component
{
    static InAnimationActionInvoker() => MethodRegistry.Register<InAnimationActionInvoker>(nameof(AnimationEventInvoke), r => r.AnimationEventInvoke());

    public Action? ActionToInvoke { get; set; }

    public void AnimationEventInvoke() => ActionToInvoke?.Invoke();
}
