/*
 * Fills the settings panel with two switch rows and stores their parts in the SettingsWindow. Fill
 * calls Row once per setting; Row returns the slider and hands the action button back through its
 * out parameter. Both components sit on the switch's background and share one Button, so a single
 * press reaches the look and the setting alike.
 */
using System.Numerics;
using CodeBase.UI.Elements;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using static Quelvar.Content.UI.UiKit;

namespace Quelvar.Content.UI;

/// <summary>The settings panel: a row with a sliding switch for the sound and one for the vibration.</summary>
internal static class SettingsWindowTemplate
{
    private static readonly Vector2 SwitchSize = new(200, 96);
    private static readonly Color SwitchOn = Color.FromBytes(0x43, 0xB6, 0x49);
    private static readonly Color SwitchOff = new(0.36f, 0.38f, 0.45f, 1f);

    public static void Fill(WindowBase window, Transform root, RectTransform? panel)
    {
        var settings = (SettingsWindow)window;
        panel!.SizeDelta = new Vector2(860, 580);
        settings.AudioSlider = Row(panel.Transform, "Audio", "Sound", "SOUND", 0, out settings.AudioCheckStateButton);
        settings.VibroSlider = Row(panel.Transform, "Vibro", "Vibro", "VIBRATION", 1, out settings.VibroCheckStateButton);
    }

    /// <summary>One row; the switch's button drives both its slider (the look) and its action button (the flag).</summary>
    private static CheckBoxSlider Row(Transform panel, string name, string icon, string caption, int row, out ActionButton? action)
    {
        // Rows are placed by their centre, 180 apart: row 0 at -220 and row 1 at -400. At 150 high
        // that leaves a gap of 30.
        var back = Image(panel, name + "Row", "Panel", new Color(0.1f, 0.11f, 0.16f, 0.82f), TopCenter, new Vector2(740, 150), new Vector2(0, -220 - row * 180));
        Icon(back.Transform, "Icon", icon, new Vector2(0, 0.5f), new Vector2(96, 96), new Vector2(80, 0));
        Label(back.Transform, "Caption", caption, 48, new Vector2(0, 0.5f), new Vector2(340, 80), new Vector2(310, 2), TextAnchor.MiddleLeft);

        var background = Image(back.Transform, name + "Switch", "Switch", SwitchOff, new Vector2(1, 0.5f), SwitchSize, new Vector2(-140, 0));
        background.Type = ImageType.Sliced;
        var button = background.GameObject.AddComponent<Button>();
        var handle = Image(background.Transform, "Handle", "Circle", Color.White, Center, new Vector2(80, 80), Vector2.Zero);
        handle.RaycastTarget = false;

        var slider = background.GameObject.AddComponent<CheckBoxSlider>();
        slider.Button = button;
        slider.Background = background;
        slider.HandleRect = handle.RectTransform;
        // The 96 is the switch's height, so the handle stops where the rounded ends begin: (200 -
        // 96) / 2 = 52 either side of centre. The 80-wide handle then reaches 92 of 100, leaving a
        // margin of 8, the same as above and below it. Change it along with SwitchSize.Y.
        slider.LeftPos = new Vector2(-(SwitchSize.X - 96) / 2, 0);
        slider.RightPos = new Vector2((SwitchSize.X - 96) / 2, 0);
        slider.Active = SwitchOn;
        slider.NotActive = SwitchOff;
        slider.TweenDuration = 0.18f;
        slider.State = true;

        action = background.GameObject.AddComponent<ActionButton>();
        action.Button = button;
        return slider;
    }
}
