
namespace CodeBase.UI.Windows;

/// <summary>The chest opening with its own camera view; pauses the game while it is shown.</summary>
public class OpenChestWindow : WindowBase
{
    protected override void Initialize() => PauseGame();
}
