/*
 * Checks the settings window's sound and vibration switches against the player's progress: what
 * they show on opening, what a tap changes, and what closing writes to PlayerPrefs. Each test
 * builds its own UiFixture, opens the window through the window service and taps its real buttons.
 * A tap changes the flag in memory at once, while the handle takes the slider's tween time to
 * arrive, so the host is stepped past the tween before end positions are read.
 */
using System.Text.Json;
using CodeBase.Services.SaveLoad;
using CodeBase.UI.Windows;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Ui;

public class SettingsWindowTests
{
    /// <summary>
    /// Goes through the window service as the game does. Single searches inactive windows too, so a
    /// leftover window from an earlier opening fails here.
    /// </summary>
    private static SettingsWindow Open(UiFixture f)
    {
        f.Windows.Open(CodeBase.Types.WindowId.SettingsPanel);
        return Assert.Single(f.Alive<SettingsWindow>());
    }

    [Fact]
    public void Opening_with_sound_off_shows_that_switch_off_at_once()
    {
        using var f = new UiFixture();
        f.Progress.Progress.AudioEnable = false;
        var window = Open(f);
        var (audio, vibro) = (window.AudioSlider!, window.VibroSlider!);
        // No frame has run since Open, so the handle must be placed directly rather than slid. The
        // vibration flag was not touched, so the next check relies on new progress having it on.
        Assert.Equal((false, audio.LeftPos, audio.NotActive), (audio.State, audio.HandleRect!.AnchoredPosition, audio.Background!.Color));
        Assert.Equal((true, vibro.RightPos, vibro.Active), (vibro.State, vibro.HandleRect!.AnchoredPosition, vibro.Background!.Color));
        Assert.True(f.Paused);
    }

    [Fact]
    public void A_tap_on_a_switch_flips_its_flag_and_slides_its_handle_there_and_back()
    {
        using var f = new UiFixture();
        var progress = f.Progress.Progress;
        var window = Open(f);
        var audio = window.AudioSlider!;

        f.Tap(audio.Button!);
        Assert.False(progress.AudioEnable);
        Assert.True(progress.VibroEnable);
        // Under way, then there.
        Assert.NotEqual(audio.LeftPos, audio.HandleRect!.AnchoredPosition);
        // The extra 0.05 s carries the clock past the end of the tween, because position and
        // colour are compared exactly.
        f.Host.StepSeconds(audio.TweenDuration + 0.05f);
        Assert.Equal((audio.LeftPos, audio.NotActive), (audio.HandleRect.AnchoredPosition, audio.Background!.Color));

        f.Tap(audio.Button!);
        f.Host.StepSeconds(audio.TweenDuration + 0.05f);
        Assert.True(progress.AudioEnable);
        Assert.Equal((audio.RightPos, audio.Active), (audio.HandleRect.AnchoredPosition, audio.Background.Color));

        f.Tap(window.VibroSlider!.Button!);
        Assert.False(progress.VibroEnable);
    }

    [Fact]
    public void Closing_saves_the_switches_and_resumes_play_and_a_new_window_shows_them()
    {
        using var f = new UiFixture();
        var window = Open(f);
        f.Tap(window.AudioSlider!.Button!);
        f.Host.StepSeconds(0.3f);
        // The flags change in memory only; nothing is written while the window is open.
        Assert.False(PlayerPrefs.HasKey(SaveLoadService.ProgressKey));

        f.Tap(window.CloseButton!);
        f.Host.StepSeconds(0.2f);
        Assert.Empty(f.Alive<SettingsWindow>());
        Assert.False(f.Paused);
        // The key was absent just before the close, so this JSON was written by closing.
        var saved = JsonDocument.Parse(PlayerPrefs.GetString(SaveLoadService.ProgressKey)).RootElement;
        Assert.False(saved.GetProperty("AudioEnable").GetBoolean());
        Assert.True(saved.GetProperty("VibroEnable").GetBoolean());

        // The same progress object serves the second window; the test reloads nothing from the
        // save.
        var again = Open(f);
        Assert.False(again.AudioSlider!.State);
        Assert.True(f.Paused);
        f.AssertNoErrors();
    }
}
