
namespace CodeBase.UI.Windows;

/// <summary>The shop; pauses the game while it is shown.</summary>
public class ShopWindow : WindowBase
{
    protected override void Initialize() => PauseGame();

    protected override void Close() => ResumeGame();
}
