
namespace CodeBase.UI.Windows;

/// <summary>The offer of crystals when a crystal price cannot be paid; pauses the game while it is shown.</summary>
public class AddCrystalsWindow : WindowBase
{
    protected override void Initialize() => PauseGame();
}
