using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>On the open-chest window's animated object: its animation calls <see cref="CancelAnimation"/> by name when it ends.</summary>
public class ChestWindowActions : Component
{
    public Action? OnAnimationCancel;

    public void CancelAnimation() => OnAnimationCancel?.Invoke();
}
