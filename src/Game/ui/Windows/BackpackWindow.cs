
namespace CodeBase.UI.Windows;

/// <summary>The backpack with its skin and weapon tabs; pauses the game while it is shown.</summary>
public class BackpackWindow : WindowBase
{
    protected override void Initialize() => PauseGame();

    protected override void Close() => ResumeGame();
}
