
namespace CodeBase.UI.Windows;

/// <summary>The iris transition around a restart.</summary>
public class CircleSplash : WindowBase
{
    public void Minimize(Action? onComplete) => onComplete?.Invoke();

    public void Maximize(Action? onComplete) => onComplete?.Invoke();
}
