using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>Relays an animation event to a callback set in code.</summary>
public class AnimationEventInvoker : Component
{
    public Action? ActionToInvoke;

    public void AnimationEventInvoke() => ActionToInvoke?.Invoke();
}
