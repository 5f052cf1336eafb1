using CodeBase.Infrastructure.Services;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// The backpack: tab buttons over full tab windows (weapons first, skins second). It pauses the game while shown and
/// reopens on the tab used last; the tabs' own close buttons close the whole backpack.
/// </summary>
public class BackpackWindow : WindowBase
{
    public List<Button> Buttons = new();
    public List<Image> Focuses = new();
    public List<WindowBase> Windows = new();
    public int CurrentSelectedWindow;

    private IAudioService? _audioService;
    private IGameFactory? _gameFactory;

    protected override void OnAwake()
    {
        _audioService = AllServices.Container.Single<IAudioService>();
        _gameFactory = AllServices.Container.Single<IGameFactory>();
        for (int i = 0; i < Buttons.Count; i++)
        {
            int index = i;
            Buttons[i].OnClick.AddListener(() => ShowWindow(index));
        }
    }

    protected override void Initialize()
    {
        PauseGame();
        // The tabs are windows inside this one; they share its progress.
        foreach (var window in Windows) window.ProgressService ??= ProgressService;
        CurrentSelectedWindow = Progress.CurrentSelectedWindowInBackpack;
        ShowWindow(CurrentSelectedWindow);
    }

    public void ShowWindow(int index)
    {
        if (Windows.Count == 0) return;
        index = Math.Clamp(index, 0, Windows.Count - 1);
        _gameFactory?.Level?.Player?.Shooter?.CurrentWeapon?.Stop();
        _audioService?.PlaySfx(SoundType.ButtonClick01);
        foreach (var window in Windows) window.GameObject.SetActive(false);
        foreach (var focus in Focuses) focus.Enabled = false;
        Windows[index].GameObject.SetActive(true);
        if (index < Focuses.Count) Focuses[index].Enabled = true;
        CurrentSelectedWindow = index;
        Progress.CurrentSelectedWindowInBackpack = index;
    }

    protected override void Close() => ResumeGame();
}
