using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.UI.Elements;

namespace CodeBase.UI.Windows;

/// <summary>
/// The sound and vibration switches. Each tap flips the saved flag in memory; the game stays paused from
/// <see cref="Init"/> until the window closes, and closing it requests the save.
/// </summary>
public class SettingsWindow : WindowBase
{
    public ActionButton? AudioCheckStateButton;
    public ActionButton? VibroCheckStateButton;
    public CheckBoxSlider? AudioSlider;
    public CheckBoxSlider? VibroSlider;

    protected ISaveLoadService SaveLoadService = null!;

    public void Construct(ISaveLoadService saveLoadService) => SaveLoadService = saveLoadService;

    public void Construct(ISaveLoadService saveLoadService, IPersistentProgressService progressService)
    {
        SaveLoadService = saveLoadService;
        ProgressService = progressService;
    }

    protected override void OnAwake()
    {
        CloseButton?.OnClick.AddListener(() =>
        {
            SaveLoadService?.SaveProgress();
            ResumeGame();
            DestroyWindow();
        });
    }

    public virtual void Init()
    {
        PauseGame();
        var progress = Progress;
        AudioSlider?.Init(progress.AudioEnable);
        VibroSlider?.Init(progress.VibroEnable);
        AudioCheckStateButton?.Init(() => Progress.AudioEnable = !Progress.AudioEnable);
        VibroCheckStateButton?.Init(() => Progress.VibroEnable = !Progress.VibroEnable);
    }
}
