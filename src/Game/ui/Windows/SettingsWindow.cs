using CodeBase.Services.SaveLoad;

namespace CodeBase.UI.Windows;

/// <summary>Sound and vibration switches; pauses the game from `Init` until it closes.</summary>
public class SettingsWindow : WindowBase
{
    protected ISaveLoadService SaveLoadService = null!;

    public void Construct(ISaveLoadService saveLoadService) => SaveLoadService = saveLoadService;

    public virtual void Init() => PauseGame();
}
