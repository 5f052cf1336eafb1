using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using CodeBase.UI.Elements;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>
/// Stand-ins for templates the level build needs before their own subsystem ships them: the UI root, joystick,
/// HUD and weapons. Each is registered only while its address is free, and a real template registered later
/// replaces it.
/// </summary>
public static class StandInTemplates
{
    public static void Register()
    {
        RegisterIfFree("UIRoot", BuildUIRoot);
        RegisterIfFree("Joystick", BuildJoystick);
        RegisterIfFree("Hud", BuildHud);
        foreach (var weapon in Enum.GetValues<WeaponType>())
        {
            if (weapon == WeaponType.None) continue;
            var w = weapon;
            RegisterIfFree("Weapons/" + w, () => BuildWeapon(w));
        }
    }

    private static void RegisterIfFree(string address, Func<GameObject> build)
    {
        if (!EngineRuntime.Templates.TryGet(address, out _)) EngineRuntime.Templates.Register(address, build);
    }

    private static GameObject BuildUIRoot() => UiBuilder.ScreenCanvas("UIRoot", 10).GameObject;

    private static GameObject BuildJoystick()
    {
        var go = new GameObject("Joystick");
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<FixedFloatingJoystick>();
        return go;
    }

    private static GameObject BuildHud()
    {
        var go = new GameObject("Hud");
        go.AddComponent<RectTransform>().Stretch();
        var hud = go.AddComponent<Hud>();
        var t = go.Transform;

        hud.StartAttackButton = ActionButton(t, "StartAttackButton", "FIGHT", new Color(0.9f, 0.3f, 0.2f), new Vector2(0.5f, 0), new Vector2(0, 220));
        hud.RestoreAllBarricadesButton = ActionButton(t, "RestoreAllBarricadesButton", "2", new Color(0.2f, 0.7f, 0.9f), new Vector2(1, 0), new Vector2(-160, 220));
        hud.RestoreAllBarricadesButton.GameObject.SetActive(false);
        hud.LoadNextLevel = ActionButton(t, "LoadNextLevel", "NEXT", new Color(0.3f, 0.8f, 0.4f), new Vector2(0.5f, 0), new Vector2(0, 420));
        hud.LoadNextLevel.GameObject.SetActive(false);
        hud.ShowSettingPanelButton = WindowButton(t, "ShowSettingPanelButton", WindowId.SettingsPanel, new Vector2(1, 1), new Vector2(-90, -90));
        hud.ShowBackPackButton = WindowButton(t, "ShowBackPackButton", WindowId.BackpackWindow, new Vector2(0, 1), new Vector2(90, -90));

        var bar = UiBuilder.Rect(t, "LevelProgressBar", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(700, 60), new Vector2(0, -60));
        var progress = bar.GameObject.AddComponent<LevelProgressBar>();
        progress.BiomLeft = UiBuilder.Image(bar.Transform, "BiomLeft", new Color(0.3f, 0.7f, 0.35f), new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(30, 0));
        progress.BiomRight = UiBuilder.Image(bar.Transform, "BiomRight", new Color(0.6f, 0.6f, 0.65f), new Vector2(1, 0.5f), new Vector2(60, 60), new Vector2(-30, 0));
        hud.LevelProgressBar = progress;

        hud.CurrencyPanel = UiBuilder.Rect(t, "CurrencyPanel", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 90), new Vector2(0, -140));
        hud.BannerSubstrate = UiBuilder.Image(t, "BannerSubstrate", new Color(0, 0, 0, 0.4f), new Vector2(0.5f, 0), new Vector2(1080, 150), new Vector2(0, 75));
        hud.BannerSubstrate.Enabled = false;
        return go;
    }

    private static ActionButton ActionButton(Transform parent, string name, string text, Color color, Vector2 anchor, Vector2 position)
    {
        var button = UiBuilder.Button(parent, name, text, color, anchor, new Vector2(300, 120), position);
        return button.GameObject.AddComponent<ActionButton>();
    }

    private static OpenWindowButton WindowButton(Transform parent, string name, WindowId window, Vector2 anchor, Vector2 position)
    {
        var button = UiBuilder.Button(parent, name, "", new Color(0.2f, 0.25f, 0.3f, 0.85f), anchor, new Vector2(110, 110), position);
        var open = button.GameObject.AddComponent<OpenWindowButton>();
        open.WindowId = window;
        return open;
    }

    private static GameObject BuildWeapon(WeaponType weapon)
    {
        var go = Quelvar.Content.Models.WeaponModels.Build(weapon.ToString());
        go.AddComponent<Weapon>().WeaponType = weapon;
        return go;
    }
}
